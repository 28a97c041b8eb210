using System.Diagnostics;
using LiteNetLib;
using TankLanes.Relay;

namespace TankLanes.Net.Benchmarks;

/// <summary>
/// The round trip the relay adds: the median of sequential echoes client → relay → host → relay →
/// client, against the median of client → echo server → client over LiteNetLib directly, both on
/// 127.0.0.1 and driven by the same loop.
/// </summary>
public static class RelayLatency
{
    private const int Samples = 1000;

    public static void Run()
    {
        var direct = Direct();
        var relayed = Relayed();
        Console.WriteLine($"Round trip on loopback, median of {Samples}: direct {direct:F3} ms, through the relay {relayed:F3} ms; the relay adds {relayed - direct:F3} ms");
    }

    private static double Median(List<double> xs)
    {
        xs.Sort();
        return xs[xs.Count / 2];
    }

    private static double Direct()
    {
        var serverListener = new EventBasedNetListener();
        var server = new NetManager(serverListener) { AutoRecycle = true, UpdateTime = 5 };
        serverListener.ConnectionRequestEvent += r => r.AcceptIfKey("echo");
        serverListener.NetworkReceiveEvent += (p, r, _, _) => { p.Send(r.GetRemainingBytesSpan(), DeliveryMethod.ReliableOrdered); server.TriggerUpdate(); };
        server.Start(System.Net.IPAddress.Loopback, System.Net.IPAddress.IPv6None, 0);
        // The echo server runs its own loop, as the relay does.
        var stop = false;
        var loop = new Thread(() => { while (!Volatile.Read(ref stop)) { server.PollEvents(); Thread.Sleep(1); } }) { IsBackground = true };
        loop.Start();

        var clientListener = new EventBasedNetListener();
        var client = new NetManager(clientListener) { AutoRecycle = true };
        var connected = false;
        var back = false;
        clientListener.PeerConnectedEvent += _ => connected = true;
        clientListener.NetworkReceiveEvent += (_, _, _, _) => back = true;
        client.StartInManualMode(0);
        var peer = client.Connect("127.0.0.1", server.LocalPort, "echo")!;
        var times = Measure(client, () => connected, () => { back = false; peer.Send(new byte[16], DeliveryMethod.ReliableOrdered); }, () => back);
        client.Stop();
        Volatile.Write(ref stop, true);
        loop.Join();
        server.Stop();
        return Median(times);
    }

    private static double Relayed()
    {
        var port = LoopbackBandwidth.FreePort();
        var settings = BenchSettings.Relay(port);
        using var relay = new RelayHost(settings);
        relay.Start(port);
        relay.StartBackground();
        var host = new RawRelayPeer(settings);
        var client = new RawRelayPeer(settings);
        host.received = (from, data) => host.ToClient(from, data);
        var back = false;
        client.received = (_, _) => back = true;
        var peers = new List<RawRelayPeer> { host, client };
        RelayThroughput.Drive(peers, () => host.connected && client.connected, 10);
        host.Create();
        RelayThroughput.Drive(peers, () => host.roomId != null, 10);
        client.Join(host.roomId!);
        RelayThroughput.Drive(peers, () => client.joined && host.clients.Count == 1, 10);

        // The host answers from its own loop; the client is measured as in the direct case.
        var stop = false;
        var hostLoop = new Thread(() =>
        {
            var clock = Stopwatch.StartNew();
            var last = 0.0;
            while (!Volatile.Read(ref stop))
            {
                var now = clock.Elapsed.TotalMilliseconds;
                host.Pump((float)(now - last));
                last = now;
                Thread.Sleep(1);
            }
        }) { IsBackground = true };
        hostLoop.Start();
        var times = new List<double>();
        var sw = Stopwatch.StartNew();
        var lastPump = 0.0;
        for (var i = 0; i < Samples; i++)
        {
            back = false;
            var start = sw.Elapsed.TotalMilliseconds;
            client.ToHost(new byte[16]);
            while (!back && sw.Elapsed.TotalMilliseconds - start < 1000)
            {
                var now = sw.Elapsed.TotalMilliseconds;
                client.Pump((float)(now - lastPump));
                lastPump = now;
            }
            times.Add(sw.Elapsed.TotalMilliseconds - start);
        }
        Volatile.Write(ref stop, true);
        hostLoop.Join();
        host.Stop();
        client.Stop();
        return Median(times);
    }

    private static List<double> Measure(NetManager client, Func<bool> ready, Action send, Func<bool> answered)
    {
        var sw = Stopwatch.StartNew();
        var last = 0.0;
        void Pump()
        {
            var now = sw.Elapsed.TotalMilliseconds;
            client.ManualUpdate((float)(now - last));
            client.PollEvents();
            last = now;
        }
        while (!ready() && sw.Elapsed.TotalSeconds < 10) Pump();
        var times = new List<double>();
        for (var i = 0; i < Samples; i++)
        {
            var start = sw.Elapsed.TotalMilliseconds;
            send();
            while (!answered() && sw.Elapsed.TotalMilliseconds - start < 1000) Pump();
            times.Add(sw.Elapsed.TotalMilliseconds - start);
        }
        return times;
    }
}
