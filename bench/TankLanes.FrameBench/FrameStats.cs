using System.Diagnostics;

namespace TankLanes.FrameBench;

/// <summary>Frame times of one run in milliseconds, kept in a buffer sized up front so the timed frames allocate nothing.</summary>
public sealed class FrameStats
{
    private readonly double[] ms;

    public FrameStats(int capacity) { ms = new double[capacity]; }

    public int Count { get; private set; }

    public void AddTicks(long ticks)
    {
        if (Count < ms.Length) ms[Count++] = ticks * 1000.0 / Stopwatch.Frequency;
    }

    /// <summary>Total time of a part of the frames (the bare replay's drawing calls), in seconds.</summary>
    public double DrawSeconds { get; private set; }

    public void AddDrawTicks(long ticks) => DrawSeconds += ticks / (double)Stopwatch.Frequency;

    public double Median => Percentile(0.5);
    public double P99 => Percentile(0.99);
    public double Mean => Count == 0 ? 0 : ms.AsSpan(0, Count).ToArray().Average();

    public double Percentile(double q)
    {
        if (Count == 0) return 0;
        var sorted = ms.AsSpan(0, Count).ToArray();
        Array.Sort(sorted);
        var i = (int)Math.Ceiling(q * Count) - 1;
        return sorted[Math.Clamp(i, 0, Count - 1)];
    }
}
