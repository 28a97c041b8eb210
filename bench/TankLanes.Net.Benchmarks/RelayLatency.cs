/*
 * Times single echoes over three paths and prints how much the relay adds to the direct one. Run
 * takes the paths one after another: Direct builds its own LiteNetLib server and client, while
 * Through sets up a room of two RawRelayPeers on whichever forwarder listens at the given port.
 * Both leave the timing to Measure, which pumps the client on the calling thread while Spin pumps
 * the echoing end on another. The raw times then become a median and a p99 in Stats.
 */
using System.Diagnostics;
using LiteNetLib;
using TankLanes.Net.Relay;
using TankLanes.Relay;

namespace TankLanes.Net.Benchmarks;

/// <summary>
/// The round trip the relay adds: sequential 16-byte echoes client → relay → host → relay → client,
/// against client → echo server → client over LiteNetLib directly, and against the same path through
/// the <see cref="BareForwarder"/>. All on 127.0.0.1; the client and the echoing end spin on their own
/// threads in every case, so the difference is the forwarder's alone.
/// </summary>
public static class RelayLatency
{
    private const int Samples = 2000;
    /// <summary>
    /// These first echoes are sent and awaited like the rest, but their times are thrown away.
    /// </summary>
    private const int Warmup = 200;

    public sealed record Figures(Stats direct, Stats bare, Stats relay)
    {
        /// <summary>
        /// A difference of two medians, not the median of paired differences, so noise can make it
        /// negative.
        /// </summary>
        public double AddedMedian => relay.median - direct.median;
        public double AddedP99 => relay.p99 - direct.p99;
    }

    public sealed record Stats(double median, double p99)
    {
        public static Stats Of(List<double> xs)
        {
            // Sorts the caller's list in place; the order in which the samples were taken is lost.
            xs.Sort();
            // With 2000 samples the median is index 1000, the upper of the two middle values, and
            // p99 is index 1980 - 1 = 1979. An empty list would throw here.
            return new Stats(xs[xs.Count / 2], xs[(int)Math.Ceiling(xs.Count * 0.99) - 1]);
        }

        public override string ToString() => $"median {median:F3} ms, p99 {p99:F3} ms";
    }

    public static Figures Run()
    {
        var direct = Stats.Of(Direct());
        List<double> bareTimes;
        var port = LoopbackBandwidth.FreePort();
        var settings = BenchSettings.Relay(port);
        // The bare forwarder is disposed before the relay is created, so the two never compete for
        // the processor.
        using (var bare = new BareForwarder(settings)) bareTimes = Through(settings with { Port = bare.Port });
        List<double> relayTimes;
        using (var relay = new RelayHost(settings with { Port = 0 }))
        {
            relay.Start(0);
            relay.StartBackground();
            relayTimes = Through(settings with { Port = relay.Port });
        }
        var f = new Figures(direct, Stats.Of(bareTimes), Stats.Of(relayTimes));
        Console.WriteLine($"Round trip on loopback, {Samples} sequential echoes:");
        Console.WriteLine($"  direct            {f.direct}");
        Console.WriteLine($"  bare forwarder    {f.bare}");
        Console.WriteLine($"  relay             {f.relay}");
        Console.WriteLine($"  the relay adds {f.AddedMedian:F3} ms at the median, {f.AddedP99:F3} ms at p99");
        return f;
    }

    /// <summary>Spins a pump on a thread of its own until stopped.</summary>
    private static Thread Spin(Action<float> pump, Func<bool> stop)
    {
        var t = new Thread(() =>
        {
            var clock = Stopwatch.StartNew();
            var last = 0.0;
            while (!stop())
            {
                var now = clock.Elapsed.TotalMilliseconds;
                // The pump receives the milliseconds since its previous call. The loop does not
                // sleep, so waiting adds no scheduler delay to an echo, at the price of a busy
                // core.
                pump((float)(now - last));
                last = now;
            }
        }) { IsBackground = true, Name = "echo" };
        t.Start();
        return t;
    }

    private static List<double> Direct()
    {
        var serverListener = new EventBasedNetListener();
        var server = new NetManager(serverListener) { AutoRecycle = true, IPv6Enabled = false };
        serverListener.ConnectionRequestEvent += r => r.AcceptIfKey("echo");
        serverListener.NetworkReceiveEvent += (p, r, _, _) => p.Send(r.GetRemainingBytesSpan(), DeliveryMethod.ReliableOrdered);
        server.StartInManualMode(System.Net.IPAddress.Loopback, System.Net.IPAddress.IPv6None, 0);
        var stop = false;
        // Polling comes before updating so that an echo queued by the receive event is sent in the
        // same pass.
        var loop = Spin(dt => { server.PollEvents(); server.ManualUpdate(dt); }, () => Volatile.Read(ref stop));

        var clientListener = new EventBasedNetListener();
        var client = new NetManager(clientListener) { AutoRecycle = true, IPv6Enabled = false };
        var connected = false;
        var back = false;
        clientListener.PeerConnectedEvent += _ => connected = true;
        clientListener.NetworkReceiveEvent += (_, _, _, _) => back = true;
        client.StartInManualMode(0);
        var peer = client.Connect("127.0.0.1", server.LocalPort, "echo")!;
        var payload = new byte[16];
        var times = Measure(dt => { client.ManualUpdate(dt); client.PollEvents(); }, () => connected,
            () => { back = false; peer.Send(payload, DeliveryMethod.ReliableOrdered); }, () => back);
        client.Stop();
        // The server's loop must have ended before server.Stop, otherwise it could pump a manager
        // that is already stopped.
        Volatile.Write(ref stop, true);
        loop.Join();
        server.Stop();
        return times;
    }

    /// <summary>A host and a client of one room on the forwarder at <paramref name="settings"/>'s port; the host echoes.</summary>
    private static List<double> Through(RelaySettings settings)
    {
        var host = new RawRelayPeer(settings);
        var client = new RawRelayPeer(settings);
        host.received = (from, data) => host.ToClient(from, data);
        var back = false;
        client.received = (_, _) => back = true;
        var peers = new List<RawRelayPeer> { host, client };
        // Drive pumps both peers on its own threads and joins them before returning, so the room
        // calls between the Drives do not run alongside a pump.
        RelayThroughput.Drive(peers, () => host.connected && client.connected, 10);
        host.Create();
        RelayThroughput.Drive(peers, () => host.roomId != null, 10);
        client.Join(host.roomId!);
        RelayThroughput.Drive(peers, () => client.joined && host.clients.Count == 1, 10);

        var stop = false;
        // From here the host belongs to this thread alone: its echo runs inside host.Pump, so its
        // writer is not shared with the client's side.
        var hostLoop = Spin(host.Pump, () => Volatile.Read(ref stop));
        var payload = new byte[16];
        // Connecting was already awaited above, hence the constant ready. The back flag is set
        // inside client.Pump on this same thread and needs no Volatile, unlike stop, which crosses
        // threads.
        var times = Measure(client.Pump, () => true, () => { back = false; client.ToHost(payload); }, () => back);
        Volatile.Write(ref stop, true);
        hostLoop.Join();
        host.Stop();
        client.Stop();
        return times;
    }

    private static List<double> Measure(Action<float> pump, Func<bool> ready, Action send, Func<bool> answered)
    {
        var sw = Stopwatch.StartNew();
        var last = 0.0;
        void Pump()
        {
            var now = sw.Elapsed.TotalMilliseconds;
            pump((float)(now - last));
            last = now;
        }
        while (!ready() && sw.Elapsed.TotalSeconds < 10) Pump();
        var times = new List<double>();
        for (var i = 0; i < Warmup + Samples; i++)
        {
            // The clock starts before send, so queuing the message and the pump that flushes it
            // both count. An echo still missing after 1000 ms ends the wait and is recorded as
            // roughly 1000 ms.
            var start = sw.Elapsed.TotalMilliseconds;
            send();
            while (!answered() && sw.Elapsed.TotalMilliseconds - start < 1000) Pump();
            // Indexes 0 to 199 are warm-up; 200 to 2199 give the 2000 samples.
            if (i >= Warmup) times.Add(sw.Elapsed.TotalMilliseconds - start);
        }
        return times;
    }
}
