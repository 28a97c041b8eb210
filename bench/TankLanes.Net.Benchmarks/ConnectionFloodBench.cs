/*
 * Measures each flood rate on a fresh headless host, so nothing carries over from one rate to the
 * next. A background thread keeps sending requests while the calling thread steps the host and the
 * current honest client together through LoopbackBandwidth.Pace. Watch rides along as the
 * condition of those waits and keeps the peak of unauthenticated connections. The pump thread is
 * stopped and joined before the host is taken down and the flood disposed.
 */
using System.Diagnostics;
using TankLanes.Engine.Core;
using TankLanes.Engine.Platform;
using TankLanes.Net.Core;
using TankLanes.Net.Tests.Support;
using TankLanes.Net.Transports;

namespace TankLanes.Net.Benchmarks;

/// <summary>
/// A LAN host on 127.0.0.1 under a flood of connection requests with the right key that never shake hands,
/// at 200, 500 and 2,000 requests per second (the game's own pending-connection settings), and an honest
/// player joining five times during each: how many joins succeed, how long they take, how many waiting
/// connections the host held at most, and the host's frame rate. <c>-- flood [seconds per rate]</c>.
/// </summary>
public static class ConnectionFloodBench
{
    public static void Run(double secondsPerRate)
    {
        // At least 3 seconds a rate leaves each of the five joins 0.6 seconds or more.
        foreach (var rate in new[] { 200, 500, 2000 }) RunOne(rate, Math.Max(3, secondsPerRate));
    }

    private static NetSettings Settings(int port) => BenchSettings.Net(port) with
    {
        MaxConnections = 10, AuthTimeout = 3f, MaxPendingConnections = 1024, MaxPendingPerAddress = 960, FloodHandshakeTimeout = 0.2f,
    };

    private static void RunOne(int rate, double seconds)
    {
        // Port 0 lets the system choose a free port, so the real number is read from the transport
        // only after StartHost and then handed to the flood and the clients.
        var settings = Settings(0);
        var (hostRt, host, hostTransport) = Make(settings);
        host.StartHost();
        var port = hostTransport.Port;
        using var flood = new ConnectionFlood(port, settings.ConnectionKey, Math.Max(64, rate));
        // Shared with the pump thread, hence the Volatile read and write: the loop must notice the
        // change made by this thread.
        var stop = false;
        var pump = new Thread(() =>
        {
            var clock = Stopwatch.StartNew();
            var last = 0.0;
            while (!Volatile.Read(ref stop))
            {
                var now = clock.Elapsed.TotalSeconds;
                // Passes the time that really went by, since Sleep(1) may take longer than a
                // millisecond: a round of 5 ms at 2,000 requests per second stands for 10
                // requests.
                flood.Pump(now - last, rate);
                last = now;
                Thread.Sleep(1);
            }
        }) { IsBackground = true };
        pump.Start();
        var runtimes = new List<GameRuntime> { hostRt };
        var peak = 0;
        // Returns false so that a wait using it as its condition runs for its full time; the
        // result that counts is the raised peak.
        bool Watch()
        {
            var waiting = host.server!.connectionsList.Count(c => !c.isAuthenticated);
            if (waiting >= 950 && Environment.GetEnvironmentVariable("FLOOD_DEBUG") == "1")
            {
                var now = host.server.Now;
                var ages = host.server.connectionsList.Where(c => !c.isAuthenticated).Select(c => now - c.connectedAt).OrderBy(a => a).ToList();
                Console.WriteLine($"debug: {waiting} waiting, ages min {ages[0]:F3} median {ages[ages.Count / 2]:F3} max {ages[^1]:F3}, frame dt {hostRt.Time.unscaledDeltaTime:F3}");
            }
            peak = Math.Max(peak, waiting);
            return false;
        }
        // Two seconds of flood come first, so the honest joins meet a host already under load. The
        // frame and request counts start after it, but the peak includes it.
        LoopbackBandwidth.Pace(runtimes, Watch, 2);
        var frames0 = hostRt.Time.frameCount;
        var clock = Stopwatch.StartNew();
        var sent0 = flood.sent;
        var joins = new List<double>();
        var failures = 0;
        var each = seconds / 5;
        for (var i = 0; i < 5; i++)
        {
            var clientSettings = settings with { LanPort = port };
            var (rt, client, transport) = Make(clientSettings);
            client.networkAddress = "127.0.0.1";
            var t = Stopwatch.StartNew();
            client.StartClient();
            runtimes.Add(rt);
            var joined = false;
            // Assigns and returns joined in one step, so the wait ends as soon as the client is
            // authenticated; one that takes longer than its share of the time counts as a failure.
            LoopbackBandwidth.Pace(runtimes, () => { Watch(); return joined = client.client?.isAuthenticated == true; }, each);
            if (joined) joins.Add(t.Elapsed.TotalMilliseconds);
            else failures++;
            client.StopClient();
            // The runtime leaves the list before it is disposed, because the next Pace steps
            // whatever the list holds.
            runtimes.Remove(rt);
            rt.Dispose();
            transport.Dispose();
            LoopbackBandwidth.Pace(runtimes, Watch, 0.2);
        }
        var elapsed = clock.Elapsed.TotalSeconds;
        var achieved = (flood.sent - sent0) / elapsed;
        var fps = (hostRt.Time.frameCount - frames0) / elapsed;
        Volatile.Write(ref stop, true);
        pump.Join();
        var server = host.server!;
        joins.Sort();
        // With four joins this takes index 2, the third fastest; with none the median is NaN.
        var median = joins.Count > 0 ? joins[joins.Count / 2] : double.NaN;
        Console.WriteLine($"flood at {rate}/s (achieved {achieved:F0}/s over {elapsed:F1} s): honest joins {joins.Count}/5, " +
            $"median {median:F0} ms, slowest {(joins.Count > 0 ? joins[^1] : double.NaN):F0} ms; at most {peak} connections waiting; " +
            $"{server.pendingRefused} turned away, {server.pendingExpired} timed out waiting; host at {fps:F0} frames/s");
        host.StopHost();
        hostRt.Dispose();
        hostTransport.Dispose();
    }

    /// <summary>
    /// Serves host and client alike; the caller owns the runtime and the transport and disposes
    /// both.
    /// </summary>
    private static (GameRuntime rt, NetworkManager manager, LanTransport transport) Make(NetSettings settings)
    {
        var rt = new GameRuntime(new HeadlessPlatform());
        var net = new GameObject("Network", rt);
        rt.DontDestroyOnLoad(net);
        var manager = net.AddComponent<NetworkManager>();
        manager.settings = settings;
        var transport = new LanTransport(settings);
        manager.transport = transport;
        return (rt, manager, transport);
    }
}
