using TankLanes.Game.Data;
using TankLanes.Net.Objects;
using TankLanes.Net.Rooms;

namespace TankLanes.Game.Net;

/// <summary>
/// One connected player waiting in a room. Replicated fields after the base's ready flag (dirty bit 1)
/// and slot index (bit 2): <see cref="tankID"/> (4), <see cref="url"/> (8), <see cref="bulletType"/> (16)
/// and <see cref="isSameTeam"/> (32, hook <see cref="SameTeamChange"/>). Full state: ready, slot, tankID,
/// url, bulletType, isSameTeam, then the upgrade list; a change: the dirty mask with ready and slot, the
/// dirty mask again with this class's fields, then the list's changes.
/// </summary>
public sealed class MyRoomPlayer : NetworkRoomPlayer
{
    public const ulong BIT_READY = 1, BIT_INDEX = 2, BIT_TANK_ID = 4, BIT_URL = 8, BIT_BULLET_TYPE = 16, BIT_IS_SAME_TEAM = 32;

    private readonly SyncVar<string> tankIDVar;
    private readonly SyncVar<string> urlVar;
    private readonly SyncVar<int> bulletTypeVar;
    private readonly SyncVar<bool> isSameTeamVar;

    /// <summary>Upgrade levels of the player's tank, replicated as a list.</summary>
    public readonly SyncList<int> addParam;

    public MyRoomPlayer()
    {
        // The list exists and is registered before anything else can touch it.
        addParam = new SyncList<int>();
        DeclareSyncObjects(addParam);
        tankIDVar = new SyncVar<string>("");
        urlVar = new SyncVar<string>("");
        bulletTypeVar = new SyncVar<int>(0);
        isSameTeamVar = new SyncVar<bool>(false, SameTeamChange);
        DeclareSyncVars(tankIDVar, urlVar, bulletTypeVar, isSameTeamVar);
    }

    /// <summary>Chosen tank id.</summary>
    public string tankID { get => tankIDVar.Value ?? ""; set => tankIDVar.Value = value ?? ""; }
    /// <summary>The player's address seen from the host, which the room shows as the name.</summary>
    public string url { get => urlVar.Value ?? ""; set => urlVar.Value = value ?? ""; }
    /// <summary>Chosen ammunition.</summary>
    public int bulletType { get => bulletTypeVar.Value; set => bulletTypeVar.Value = value; }
    /// <summary>One-side mode; the host's slot decides it for the room.</summary>
    public bool isSameTeam { get => isSameTeamVar.Value; set => isSameTeamVar.Value = value; }

    /// <summary>Which of the ten room places the player holds, from 0.</summary>
    public int slot => index.Value;

    /// <summary>Change hook of <see cref="isSameTeam"/>: every peer takes the room's mode and redraws.</summary>
    public void SameTeamChange(bool oldValue, bool newValue)
    {
        MyRoomManager.isSameTeam = newValue;
        DataManager.instance.DispatchEvent(GameEvents.RefreshUI);
    }
}
