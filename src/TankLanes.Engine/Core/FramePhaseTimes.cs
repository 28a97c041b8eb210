using System.Diagnostics;

namespace TankLanes.Engine.Core;

/// <summary>
/// Wall-clock time spent, and bytes allocated on the game thread, in each <see cref="FramePhase"/> while attached to a runtime
/// (<see cref="GameRuntime.PhaseTimes"/>), summed over frames; a fixed-step phase sums over every step.
/// For benchmarks and profiling: a runtime without one pays nothing for it.
/// </summary>
public sealed class FramePhaseTimes
{
    private static readonly int Count = Enum.GetValues<FramePhase>().Length;
    private readonly long[] ticks = new long[Count];
    private readonly long[] runs = new long[Count];
    private readonly long[] bytes = new long[Count];

    /// <summary>Frames measured.</summary>
    public long Frames { get; private set; }

    public double Seconds(FramePhase phase) => ticks[(int)phase] / (double)Stopwatch.Frequency;

    /// <summary>Bytes allocated on the game thread during the phase.</summary>
    public long Bytes(FramePhase phase) => bytes[(int)phase];

    /// <summary>How often the phase ran (once a frame, or once a fixed step).</summary>
    public long Runs(FramePhase phase) => runs[(int)phase];

    public double TotalSeconds
    {
        get
        {
            long sum = 0;
            foreach (var t in ticks) sum += t;
            return sum / (double)Stopwatch.Frequency;
        }
    }

    public void Reset()
    {
        Array.Clear(ticks);
        Array.Clear(runs);
        Array.Clear(bytes);
        Frames = 0;
    }

    internal void Add(FramePhase phase, long startTimestamp, long allocatedBefore)
    {
        ticks[(int)phase] += Stopwatch.GetTimestamp() - startTimestamp;
        bytes[(int)phase] += GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;
        runs[(int)phase]++;
    }

    internal void CountFrame() => Frames++;
}
