namespace TankLanes.Net.Benchmarks;

/// <summary>
/// The relay's goals, measured in one run: on loopback it adds at most 0.5 ms to a round trip at the
/// median and 1 ms at p99, and forwards at least 0.9 times what the bare forwarder does.
/// </summary>
public static class RelayGoals
{
    public const double MaxAddedMedianMs = 0.5;
    public const double MaxAddedP99Ms = 1.0;
    public const double MinThroughputRatio = 0.9;

    public static bool Run(double seconds)
    {
        var latency = RelayLatency.Run();
        var throughput = RelayThroughput.Run(seconds);
        var ok = latency.AddedMedian <= MaxAddedMedianMs && latency.AddedP99 <= MaxAddedP99Ms && throughput.Ratio >= MinThroughputRatio;
        Console.WriteLine($"Relay goals: added {latency.AddedMedian:F3} ms median (at most {MaxAddedMedianMs}), {latency.AddedP99:F3} ms p99 (at most {MaxAddedP99Ms}), "
            + $"throughput {throughput.Ratio:F2} of the bare forwarder (at least {MinThroughputRatio}): {(ok ? "met" : "NOT met")}");
        return ok;
    }
}
