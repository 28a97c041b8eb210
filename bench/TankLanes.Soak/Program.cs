using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using TankLanes.Net.Tests.Support;

namespace TankLanes.Soak;

/// <summary>
/// The long run: a headless host and N bot clients (default 9) on 127.0.0.1, the clients reaching the host
/// through a proxy that drops a share of the datagrams each way and delays the rest. They play for the asked
/// minutes on the wall clock; then the bots stop and the host freezes its battle for a quiet second (--quiet S), and
/// every process writes its report at the same Unix millisecond. The harness samples memory (and the host
/// logs a census of its objects) all along, and at the end compares every client's report with the host's.
/// Exit code 0 only when no process failed, nothing grew without bound and every client agrees.
/// <c>--analyse DIR</c> gives the verdict again on the folder of an earlier run.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        var o = SoakOptions.Parse(args);
        if (o == null)
        {
            Console.Error.WriteLine("usage: soak [--minutes M] [--clients N] [--loss PERCENT] [--delay MS] [--sample S] [--quiet S] [--out DIR] [--analyse DIR]");
            return 2;
        }
        if (o.analyse)
        {
            // The verdict again on an earlier run's folder (exit codes from its summary, datagram counts from its samples).
            var last = MemorySamples.Read(Path.Combine(o.outDir, "memory.csv")).LastOrDefault();
            return Verdict.Write(o, Verdict.CodesFrom(o.outDir, o.clients), last?.passed ?? 0, last?.dropped ?? 0);
        }
        Directory.CreateDirectory(o.outDir);
        var dll = Path.Combine(AppContext.BaseDirectory, "tanklanes-testgame.dll");
        if (!File.Exists(dll)) { Console.Error.WriteLine($"soak: {dll} is missing; build the harness first"); return 2; }

        var hostPort = FreeUdpPort();
        using var proxy = new LossyUdpProxy(hostPort, o.lossPercent, o.delayMs);
        var discovery = FreeUdpPort().ToString(CultureInfo.InvariantCulture);
        Dictionary<string, string> Env(int port) => new()
        {
            ["TANKLANES_NET_LAN_PORT"] = port.ToString(CultureInfo.InvariantCulture),
            ["TANKLANES_NET_LAN_BINDADDRESS"] = "127.0.0.1",
            ["TANKLANES_DISCOVERY_PORT"] = discovery,
            ["TANKLANES_DISCOVERY_BINDADDRESS"] = "127.0.0.1",
            ["TANKLANES_DISCOVERY_BROADCASTADDRESS"] = "127.0.0.1",
        };

        // Joining takes some seconds; the quiet moment comes that long after the run's minutes began.
        var start = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
        var quietAt = start + (long)((o.minutes * 60 + o.joinAllowance) * 1000);
        var reportAt = quietAt + (long)(o.quietSeconds * 1000);
        // The reports are written twice, a second apart (the first kept as FILE.first); then the clients leave, then the host.
        var clientSeconds = (reportAt - start) / 1000.0 + 4;
        var hostSeconds = clientSeconds + 4;
        string S(double v) => v.ToString("F1", CultureInfo.InvariantCulture);
        string L(long v) => v.ToString(CultureInfo.InvariantCulture);
        Console.WriteLine($"soak: {o.clients} bot clients, {o.lossPercent} % loss and {o.delayMs} ms each way, {o.minutes} min (quiet at {L(quietAt)}, reports at {L(reportAt)}), output in {o.outDir}");

        var peers = new List<SoakPeer>();
        try
        {
            var host = new SoakPeer("host", dll, new[]
            {
                "--headless", "--host", "--players", L(o.clients + 1), "--tank", "tank1", "--seed", "1", "--seconds", S(hostSeconds),
                "--census-every", S(o.sampleSeconds), "--quiet-at", L(quietAt), "--report-at-unix", L(reportAt),
                "--report", Path.Combine(o.outDir, "host.json"), "--profile-dir", Path.Combine(o.outDir, "host"),
            }, Env(hostPort), Path.Combine(o.outDir, "host.log"));
            peers.Add(host);
            if (!WaitForLine(host, "hosting a LAN room", TimeSpan.FromSeconds(60)))
            {
                Console.Error.WriteLine("soak: the host did not open its room; see host.log");
                return 1;
            }
            for (var i = 1; i <= o.clients; i++)
            {
                peers.Add(new SoakPeer($"client{i}", dll, new[]
                {
                    "--headless", "--join", "127.0.0.1", "--bot", "--tank", "tank31", "--seed", L(100 + i), "--seconds", S(clientSeconds - (DateTimeOffset.UtcNow.ToUnixTimeMilliseconds() - start) / 1000.0),
                    "--census-every", "60", "--quiet-at", L(quietAt), "--report-at-unix", L(reportAt),
                    "--report", Path.Combine(o.outDir, $"client{i}.json"), "--profile-dir", Path.Combine(o.outDir, $"client{i}"),
                }, Env(proxy.Port), Path.Combine(o.outDir, $"client{i}.log")));
                // One at a time, as players arrive: the host drops connections beyond a few waiting for their handshake.
                if (!WaitForLine(host, $"is in slot {i} ", TimeSpan.FromSeconds(30)))
                {
                    Console.Error.WriteLine($"soak: client{i} did not get into the room; see host.log and client{i}.log");
                    return 1;
                }
            }

            var samples = new MemorySamples(Path.Combine(o.outDir, "memory.csv"));
            var clock = Stopwatch.StartNew();
            var bound = TimeSpan.FromSeconds(hostSeconds + 60);
            while (!host.HasExited && clock.Elapsed < bound)
            {
                // Up to the quiet moment: after it the battle stands still and the clients begin to leave.
                if (DateTimeOffset.UtcNow.ToUnixTimeMilliseconds() < quietAt) samples.Take(clock.Elapsed.TotalSeconds, host, peers.Skip(1), proxy);
                Thread.Sleep(TimeSpan.FromSeconds(o.sampleSeconds));
            }

            var codes = peers.Select(p => (p.Name, code: p.WaitForExit(TimeSpan.FromSeconds(30)))).ToList();
            return Verdict.Write(o, codes, proxy.Passed, proxy.Dropped);
        }
        finally
        {
            foreach (var p in peers) p.Dispose();
        }
    }

    private static bool WaitForLine(SoakPeer peer, string text, TimeSpan bound)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < bound)
        {
            if (File.Exists(peer.LogPath) && ReadShared(peer.LogPath).Contains(text, StringComparison.Ordinal)) return true;
            if (peer.HasExited) return false;
            Thread.Sleep(100);
        }
        return false;
    }

    /// <summary>A log file a running process is still writing.</summary>
    public static string ReadShared(string path)
    {
        using var f = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        using var r = new StreamReader(f);
        return r.ReadToEnd();
    }

    private static int FreeUdpPort()
    {
        using var s = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
        s.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        return ((IPEndPoint)s.LocalEndPoint!).Port;
    }
}
