/*
 * Checks LogThrottle against a clock that moves only when the test sets now, reading the lines
 * from the log's static event.
 */
using TankLanes.Engine.Diagnostics;
using Xunit;

namespace TankLanes.Relay.Tests;

public class LogThrottleTests
{
    [Fact]
    public void a_flood_shows_its_first_lines_and_then_one_line_that_counts_the_rest()
    {
        var now = 0.0;
        var lines = new List<string>();
        // Other tests may log at the same time, so foreign lines are filtered out and the list is
        // locked.
        void Sink(LogLevel level, string line) { if (line.Contains("throttle-test")) lock (lines) lines.Add(line); }
        var throttle = new LogThrottle("throttle-test: bad requests", 3, 10, () => now);
        Log.LineWritten += Sink;
        try
        {
            for (var i = 0; i < 1000; i++) throttle.Warn($"throttle-test: bad request {i}");
            // No time has passed yet, so this flush must add nothing.
            throttle.Flush();
            Assert.Equal(3, lines.Count);
            now = 10.5;
            throttle.Flush();
            // The first flush reports 1000 - 3 = 997 hidden lines; the second must stay silent,
            // which the final count of 5 confirms.
            throttle.Flush();
            throttle.Warn("throttle-test: bad request after");
        }
        finally
        {
            Log.LineWritten -= Sink;
        }
        Assert.Equal(new[] { "bad request 0", "bad request 1", "bad request 2" }, lines.Take(3).Select(l => l[(l.IndexOf("bad", StringComparison.Ordinal))..]));
        Assert.Contains("throttle-test: bad requests: 997 more not shown in the last 10 s", lines[3]);
        Assert.EndsWith("throttle-test: bad request after", lines[4]);
        Assert.Equal(5, lines.Count);
    }
}
