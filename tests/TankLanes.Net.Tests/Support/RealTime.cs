using System.Diagnostics;

namespace TankLanes.Net.Tests.Support;

/// <summary>Steps peers that talk over real sockets with real elapsed time, until a condition holds or a deadline passes.</summary>
public static class RealTime
{
    public static bool RunUntil(IReadOnlyList<Peer> peers, Func<bool> done, double seconds)
    {
        var clock = Stopwatch.StartNew();
        var last = 0.0;
        while (clock.Elapsed.TotalSeconds < seconds)
        {
            var now = clock.Elapsed.TotalSeconds;
            var dt = (float)Math.Clamp(now - last, 0.001, 0.05);
            last = now;
            foreach (var p in peers) p.Frame(dt);
            if (done()) return true;
            Thread.Sleep(2);
        }
        return done();
    }

    public static void Run(IReadOnlyList<Peer> peers, double seconds) => RunUntil(peers, () => false, seconds);
}
