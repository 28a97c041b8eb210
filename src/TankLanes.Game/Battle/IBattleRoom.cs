using TankLanes.Net.Core;

namespace TankLanes.Game.Battle;

/// <summary>
/// What the battle asks of the room that started it. The room code provides it (the room manager and
/// its room players); a test can provide its own to run a battle without rooms.
/// </summary>
public interface IBattleRoom
{
    /// <summary>The battle was entered from a multiplayer room (the lobby flag): no host is started here.</summary>
    bool bLobby { get; }

    /// <summary>The room's same-team setting: the last five AI tanks fight for the second side.</summary>
    bool isSameTeam { get; }

    /// <summary>The room screen's AI-fill switch (on by default).</summary>
    bool isAIFill { get; }

    /// <summary>How many places the room has, or null outside a room.</summary>
    int? roomSlots { get; }

    /// <summary>The host's server on this device while it runs; null on a client.</summary>
    NetworkServer? server { get; }

    /// <summary>Starts a host on this device for a single-player battle; its own client then brings the player's tank.</summary>
    void StartHost(SceneLogic scene);
}
