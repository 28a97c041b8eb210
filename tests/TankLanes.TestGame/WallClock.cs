using System.Diagnostics;
using TankLanes.Engine.Core;

namespace TankLanes.TestGame;

/// <summary>--wall-clock: a headless game whose frames do not run ahead of real time (its menus talk to other processes).</summary>
internal sealed class WallClock
{
    private readonly GameRuntime rt;
    private readonly Stopwatch clock = Stopwatch.StartNew();

    public WallClock(GameRuntime rt)
    {
        this.rt = rt;
        rt.FrameEnded += Wait;
    }

    private void Wait()
    {
        var ahead = rt.Time.unscaledTimeAsDouble - clock.Elapsed.TotalSeconds;
        if (ahead > 0.001) Thread.Sleep(TimeSpan.FromSeconds(Math.Min(ahead, 0.1)));
    }
}
