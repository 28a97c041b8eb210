using TankLanes.Engine.Diagnostics;

namespace TankLanes.Relay;

/// <summary>
/// Warnings of one kind, at most a few per period: the rest are counted and summed up in one line when
/// the period is over (at the next warning or <see cref="Flush"/>). A flood of bad requests then costs a
/// few lines, not one per request. Safe to call from any thread.
/// </summary>
public sealed class LogThrottle
{
    private readonly object gate = new();
    private readonly string kind;
    private readonly int perPeriod;
    private readonly double period;
    private readonly Func<double> clock;
    private double periodStart;
    private int shown;
    private long held;

    /// <param name="kind">What the summary line counts, "relay: wrong-key requests" for example.</param>
    public LogThrottle(string kind, int perPeriod, double periodSeconds, Func<double> clock)
    {
        this.kind = kind;
        this.perPeriod = perPeriod;
        period = periodSeconds;
        this.clock = clock;
        periodStart = clock();
    }

    /// <summary>Lines written so far, summaries included.</summary>
    public long Written { get; private set; }

    public void Warn(string line)
    {
        lock (gate)
        {
            Roll();
            if (shown < perPeriod)
            {
                shown++;
                Written++;
                Log.Warn(line);
            }
            else held++;
        }
    }

    /// <summary>Writes the summary of a period that is over.</summary>
    public void Flush()
    {
        lock (gate) Roll();
    }

    private void Roll()
    {
        var now = clock();
        if (now - periodStart < period) return;
        if (held > 0)
        {
            Written++;
            Log.Warn($"{kind}: {held} more not shown in the last {now - periodStart:F0} s");
        }
        periodStart = now;
        shown = 0;
        held = 0;
    }
}
