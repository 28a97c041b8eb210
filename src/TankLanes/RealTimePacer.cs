using System.Diagnostics;
using TankLanes.Engine.Core;

namespace TankLanes;

/// <summary>
/// Keeps a headless game on the wall clock: a dedicated host or a headless client talks to other
/// processes, so its frames must not run ahead of real time.
/// </summary>
internal sealed class RealTimePacer
{
    private readonly GameRuntime rt;
    private readonly Stopwatch clock = Stopwatch.StartNew();

    public RealTimePacer(GameRuntime rt)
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
