using TankLanes.Engine.Core;
using TankLanes.Game.Net;
using TankLanes.Net.Core;

namespace TankLanes.Game.Report;

/// <summary>
/// Passes this peer's state hashes to the battle tally for the report: the host's server hashes what it
/// sends, a client what it applied. Looks each frame for the peer's hash source (a host or client starts
/// after the game does) and listens to one at a time, the server where this peer hosts.
/// </summary>
public sealed class StateHashLog : IFrameSystem
{
    private readonly GameRuntime runtime;
    private readonly Action<long, ulong> onHashed;
    private IStateHashSource? source;

    private StateHashLog(GameRuntime runtime)
    {
        this.runtime = runtime;
        onHashed = (tick, hash) => BattleTally.Of(runtime).StateHashed(tick, hash);
    }

    /// <summary>Starts listening on <paramref name="rt"/> (one log per runtime).</summary>
    public static StateHashLog Attach(GameRuntime rt)
    {
        var existing = rt.GetSystem<StateHashLog>();
        if (existing != null) return existing;
        var log = new StateHashLog(rt);
        rt.AddSystem(log);
        return log;
    }

    public void FrameUpdate(float deltaTime, float unscaledDeltaTime)
    {
        var manager = MyRoomManager.instance;
        IStateHashSource? now = null;
        if (manager != null && manager.IsAlive && manager.runtime == runtime)
        {
            object? peer = manager.server is { active: true } ? manager.server : manager.client;
            now = peer as IStateHashSource;
        }
        if (ReferenceEquals(now, source)) return;
        if (source != null) source.StateHashed -= onHashed;
        source = now;
        if (source != null) source.StateHashed += onHashed;
    }
}
