using System.Diagnostics;
using TankLanes.Net.Relay;
using TankLanes.Relay;

namespace TankLanes.Net.Benchmarks;

/// <summary>
/// One forwarder (in this process) with 50 rooms of 10 peers on 127.0.0.1. Every client keeps a few
/// 32-byte messages in flight to its host, which sends each straight back; the figure is messages
/// forwarded per second, through the <see cref="BareForwarder"/> and through the relay under the same load.
/// </summary>
public static class RelayThroughput
{
    private const int Rooms = 50;
    private const int PeersPerRoom = 10;
    private const int InFlight = 4;
    private const int DriverThreads = 4;

    public sealed record Figures(double bare, double relay)
    {
        public double Ratio => relay / bare;
    }

    /// <summary>Rounds of each forwarder, taken in turns so that a busy moment of the machine hits both alike.</summary>
    private const int Rounds = 3;

    public static Figures Run(double seconds)
    {
        var settings = BenchSettings.Relay(0);
        var bare = new List<double>();
        var relayed = new List<double>();
        for (var round = 0; round < Rounds; round++)
        {
            using (var b = new BareForwarder(settings)) bare.Add(Load(settings with { Port = b.Port }, b.ForwardedNow, seconds));
            using var relay = new RelayHost(settings);
            relay.Start(0);
            relay.StartBackground();
            relayed.Add(Load(settings with { Port = relay.Port }, () => relay.Forwarded, seconds));
        }
        var f = new Figures(Median(bare), Median(relayed));
        Console.WriteLine($"{Rooms} rooms of {PeersPerRoom} peers, {InFlight} messages in flight per client, median of {Rounds} rounds of {seconds:F1} s each on loopback:");
        Console.WriteLine($"  bare forwarder {f.bare:F0} messages/s forwarded ({string.Join(", ", bare.Select(x => x.ToString("F0")))})");
        Console.WriteLine($"  relay          {f.relay:F0} messages/s forwarded ({string.Join(", ", relayed.Select(x => x.ToString("F0")))}; {f.Ratio:F2} of the bare forwarder)");
        return f;
    }

    private static double Median(List<double> xs) => xs.OrderBy(x => x).ElementAt(xs.Count / 2);

    /// <summary>Messages per second the forwarder at <paramref name="settings"/>'s port passes under the load.</summary>
    public static double Load(RelaySettings settings, Func<long> forwardedSoFar, double seconds)
    {
        var hosts = Enumerable.Range(0, Rooms).Select(_ => new RawRelayPeer(settings)).ToList();
        var clients = Enumerable.Range(0, Rooms * (PeersPerRoom - 1)).Select(_ => new RawRelayPeer(settings)).ToList();
        var everyone = hosts.Concat(clients).ToList();
        var payload = new byte[32];

        // Hosts echo every message back to its sender; clients send another when one comes back.
        foreach (var h in hosts) { var host = h; host.received = (from, data) => host.ToClient(from, data); }
        foreach (var c in clients) { var client = c; client.received = (_, _) => client.ToHost(payload); }

        Drive(everyone, () => everyone.All(p => p.connected), 20);
        foreach (var h in hosts) h.Create();
        Drive(everyone, () => hosts.All(h => h.roomId != null), 20);
        for (var i = 0; i < clients.Count; i++) clients[i].Join(hosts[i / (PeersPerRoom - 1)].roomId!);
        Drive(everyone, () => clients.All(c => c.joined) && hosts.All(h => h.clients.Count == PeersPerRoom - 1), 20);

        foreach (var c in clients) for (var k = 0; k < InFlight; k++) c.ToHost(payload);
        Drive(everyone, () => false, 1.0);
        var forwarded0 = forwardedSoFar();
        var clock = Stopwatch.StartNew();
        Drive(everyone, () => false, seconds);
        var elapsed = clock.Elapsed.TotalSeconds;
        var forwarded = forwardedSoFar() - forwarded0;
        foreach (var p in everyone) p.Stop();
        return forwarded / elapsed;
    }

    /// <summary>Pumps the peers from a few threads until done or out of time.</summary>
    public static void Drive(List<RawRelayPeer> peers, Func<bool> done, double seconds)
    {
        var stop = false;
        var threads = Enumerable.Range(0, DriverThreads).Select(t => new Thread(() =>
        {
            var mine = peers.Where((_, i) => i % DriverThreads == t).ToList();
            var clock = Stopwatch.StartNew();
            var last = 0.0;
            while (!Volatile.Read(ref stop))
            {
                var now = clock.Elapsed.TotalMilliseconds;
                var dt = (float)(now - last);
                last = now;
                foreach (var p in mine) p.Pump(dt);
                Thread.Sleep(0);
            }
        }) { IsBackground = true }).ToList();
        foreach (var t in threads) t.Start();
        var wait = Stopwatch.StartNew();
        while (wait.Elapsed.TotalSeconds < seconds && !done()) Thread.Sleep(5);
        Volatile.Write(ref stop, true);
        foreach (var t in threads) t.Join();
    }
}
