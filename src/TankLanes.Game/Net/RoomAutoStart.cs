using TankLanes.Engine.Core;
using TankLanes.Engine.Diagnostics;

namespace TankLanes.Game.Net;

/// <summary>
/// A host started from the command line: once <see cref="players"/> players are in the room it stops
/// advertising and switches every peer to the battle scene (the room screen's "Battle" button does this
/// in the menus).
/// </summary>
public sealed class RoomAutoStart : Component
{
    public int players = 1;
    private bool started;

    protected override void Update()
    {
        if (started) return;
        var manager = MyRoomManager.instance;
        if (manager?.server is not { active: true }) return;
        if (manager.roomSlots.Count < players) return;
        started = true;
        Log.Info($"room: {manager.roomSlots.Count} of {players} players are in; the battle begins");
        MyNetworkDiscovery.Of(runtime)?.StopDiscovery();
        manager.ServerChangeScene(manager.gameplayScene);
    }
}
