using TankLanes.Net.Objects;

namespace TankLanes.Net.Rooms;

/// <summary>
/// A player waiting in a room: one per connection, kept across scene loads on every peer. Its
/// replicated fields are the readiness flag (dirty bit 1, unused by the game) and the slot index
/// (bit 2), assigned by the host in join order; a subclass declares its own fields after them.
/// </summary>
public class NetworkRoomPlayer : NetworkBehaviour
{
    public readonly SyncVar<bool> readyToBegin;
    public readonly SyncVar<int> index;

    public NetworkRoomPlayer()
    {
        readyToBegin = new SyncVar<bool>(false);
        index = new SyncVar<int>(0, (_, _) => Manager?.NotifyRoomPlayersChanged());
        DeclareSyncVars(readyToBegin, index);
    }

    private NetworkRoomManager? Manager =>
        (boundIdentity?.Client?.Manager ?? boundIdentity?.Server?.Manager) as NetworkRoomManager;

    public override void OnStartServer() => runtime.DontDestroyOnLoad(gameObject);

    public override void OnStartClient()
    {
        runtime.DontDestroyOnLoad(gameObject);
        Manager?.ClientEnterRoom(this);
    }

    public override void OnStopClient() => Manager?.ClientExitRoom(this);
}
