using System.Diagnostics;
using TankLanes.Relay;

namespace TankLanes.Net.Benchmarks;

/// <summary>
/// One relay (in this process, on its own thread) with 50 rooms of 10 peers on 127.0.0.1. Every
/// client keeps a few 32-byte messages in flight to its host, which sends each straight back; the
/// figure is the relay's forwarded messages per second.
/// </summary>
public static class RelayThroughput
{
    private const int Rooms = 50;
    private const int PeersPerRoom = 10;
    private const int InFlight = 4;
    private const int DriverThreads = 4;

    public static void Run(double seconds)
    {
        var port = LoopbackBandwidth.FreePort();
        var settings = BenchSettings.Relay(port);
        using var relay = new RelayHost(settings);
        relay.Start(port);
        relay.StartBackground();

        var hosts = Enumerable.Range(0, Rooms).Select(_ => new RawRelayPeer(settings)).ToList();
        var clients = Enumerable.Range(0, Rooms * (PeersPerRoom - 1)).Select(_ => new RawRelayPeer(settings)).ToList();
        var everyone = hosts.Concat(clients).ToList();
        var payload = new byte[32];
        var completed = 0L;

        // Hosts echo every message back to its sender; clients send another when one comes back.
        foreach (var h in hosts) { var host = h; host.received = (from, data) => host.ToClient(from, data); }
        foreach (var c in clients) { var client = c; client.received = (_, _) => { Interlocked.Increment(ref completed); client.ToHost(payload); }; }

        Drive(everyone, () => everyone.All(p => p.connected), 20);
        foreach (var h in hosts) h.Create();
        Drive(everyone, () => hosts.All(h => h.roomId != null), 20);
        for (var i = 0; i < clients.Count; i++) clients[i].Join(hosts[i / (PeersPerRoom - 1)].roomId!);
        Drive(everyone, () => clients.All(c => c.joined) && hosts.All(h => h.clients.Count == PeersPerRoom - 1), 20);

        foreach (var c in clients) for (var k = 0; k < InFlight; k++) c.ToHost(payload);
        Drive(everyone, () => false, 1.0);
        var forwarded0 = relay.Core.Forwarded;
        var completed0 = Interlocked.Read(ref completed);
        var clock = Stopwatch.StartNew();
        Drive(everyone, () => false, seconds);
        var elapsed = clock.Elapsed.TotalSeconds;
        var forwarded = relay.Core.Forwarded - forwarded0;
        var trips = Interlocked.Read(ref completed) - completed0;

        Console.WriteLine($"Relay, {Rooms} rooms of {PeersPerRoom} peers, {InFlight} messages in flight per client, {elapsed:F1} s on loopback:");
        Console.WriteLine($"  {forwarded / elapsed:F0} messages/s forwarded ({trips / elapsed:F0} client-host-client round trips/s)");
        foreach (var p in everyone) p.Stop();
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
