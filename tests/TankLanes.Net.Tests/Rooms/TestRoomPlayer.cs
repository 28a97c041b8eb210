using TankLanes.Net.Objects;
using TankLanes.Net.Rooms;

namespace TankLanes.Net.Tests.Rooms;

/// <summary>A room player shaped like the game's: four fields after the base two, and a list.</summary>
public sealed class TestRoomPlayer : NetworkRoomPlayer
{
    public readonly SyncVar<string?> tankID = new(null);
    public readonly SyncVar<string?> url = new(null);
    public readonly SyncVar<int> bulletType = new(0);
    public readonly SyncVar<bool> isSameTeam;
    public readonly SyncList<int> addParam = new();
    public int sameTeamHooks;

    public TestRoomPlayer()
    {
        isSameTeam = new SyncVar<bool>(false, (_, _) => sameTeamHooks++);
        DeclareSyncVars(tankID, url, bulletType, isSameTeam);
        DeclareSyncObjects(addParam);
    }
}
