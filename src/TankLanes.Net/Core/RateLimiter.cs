namespace TankLanes.Net.Core;

/// <summary>A token bucket: <c>rate</c> events per second, bursts up to one second's worth.</summary>
public sealed class RateLimiter
{
    private readonly double rate;
    private double tokens;
    private double last;

    public RateLimiter(double ratePerSecond, double now)
    {
        rate = ratePerSecond;
        tokens = ratePerSecond;
        last = now;
    }

    /// <summary>Takes one token; false when the bucket is empty.</summary>
    public bool TryTake(double now) => TryTake(now, rate);

    /// <summary>Takes one token from a bucket that refills at <paramref name="currentRate"/> per second (for limits that grow with load).</summary>
    public bool TryTake(double now, double currentRate)
    {
        if (now > last)
        {
            tokens = Math.Min(currentRate, tokens + (now - last) * currentRate);
            last = now;
        }
        if (tokens < 1) return false;
        tokens -= 1;
        return true;
    }
}
