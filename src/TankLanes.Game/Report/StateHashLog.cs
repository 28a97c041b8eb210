using TankLanes.Engine.Core;
using TankLanes.Game.Net;
using TankLanes.Net.Core;

namespace TankLanes.Game.Report;

/// <summary>
/// Passes this peer's state hashes to the battle tally for the report: the host's server hashes what it
/// sends, a client what it applied. The peer's hash source appears after the game starts (and may change
/// when a host or client starts again), so its owner asks it to follow the current one now and then; it
/// listens to one at a time, the server where this peer hosts.
/// </summary>
public sealed class StateHashLog
{
    private readonly GameRuntime runtime;
    private readonly Action<long, ulong> onHashed;
    private IStateHashSource? source;

    public StateHashLog(GameRuntime runtime)
    {
        this.runtime = runtime;
        onHashed = (tick, hash) => BattleTally.Of(runtime).StateHashed(tick, hash);
    }

    /// <summary>Listens to this peer's hash source as it is now.</summary>
    public void Follow()
    {
        var manager = MyRoomManager.instance;
        IStateHashSource? now = null;
        if (manager != null && manager.IsAlive && manager.runtime == runtime)
        {
            object? peer = manager.server is { active: true } ? manager.server : manager.client;
            now = peer as IStateHashSource;
        }
        if (ReferenceEquals(now, source)) return;
        if (source != null)
        {
            source.StateHashed -= onHashed;
            source.hashEvery = 1;
        }
        source = now;
        if (source == null) return;
        // The tally keeps one hash in so many steps: the others need not be taken.
        source.hashEvery = BattleTally.HashEvery;
        source.StateHashed += onHashed;
    }
}
