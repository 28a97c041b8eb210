/*
 * Measures the traffic of a host and its clients, which all live in this process and are stepped
 * in turn on one thread by Pace. Run connects the clients, spawns the objects, lets the traffic
 * settle for a second, and only then notes the byte counters, so that joining and spawning stay
 * out of the result. After the timed stretch the differences are divided by the time that really
 * passed. MakePeer builds host and clients alike; only StartHost or StartClient makes them differ.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using TankLanes.Engine.Core;
using TankLanes.Engine.Platform;
using TankLanes.Net.Core;
using TankLanes.Net.Objects;
using TankLanes.Net.Transports;

namespace TankLanes.Net.Benchmarks;

/// <summary>
/// A LAN host with 10 clients on 127.0.0.1 and 60 replicated objects whose fields and positions
/// change at 50 Hz, all peers stepped at 60 frames a second of real time. Reports what each client
/// receives per second: UDP payload as LiteNetLib counts it, and the layer's own packet bytes, against
/// the goal of at most <see cref="GoalKiBPerClient"/> KiB/s per client.
/// </summary>
public static class LoopbackBandwidth
{
    private const string UnitPath = "bench/Unit";
    private const int Clients = 10;
    private const int Objects = 60;
    public const double GoalKiBPerClient = 16;

    public static void Run(double seconds)
    {
        var port = FreePort();
        var settings = BenchSettings.Net(port);
        var host = MakePeer(settings, out var hostTransport);
        host.manager.StartHost();
        var clients = new List<(GameRuntime rt, NetworkManager manager, LanTransport transport, long[] appBytes)>();
        for (var i = 0; i < Clients; i++)
        {
            var c = MakePeer(settings, out var t);
            // A one-element array, so the handler and the tuple share one counter; a plain long
            // would be copied into the tuple and stay at zero there.
            var counter = new long[1];
            // Subscribed before the client starts, so no packet goes uncounted.
            t.ClientDataReceived += (data, _) => counter[0] += data.Count;
            c.manager.networkAddress = "127.0.0.1";
            c.manager.StartClient();
            clients.Add((c.rt, c.manager, t, counter));
        }
        // The host comes first, so in each round it steps before the clients.
        var all = clients.Select(c => c.rt).Prepend(host.rt).ToList();
        // Waits until the clients are ready, for 15 seconds at most. Pace returns the same way on
        // success and on timeout.
        Pace(all, () => clients.All(c => c.manager.client?.isReady == true), 15);
        for (var i = 0; i < Objects; i++)
        {
            var go = host.manager.server!.InstantiateTemplate(UnitPath, new System.Numerics.Vector3(i, 0, 0))!;
            // Set before Spawn, so the unit has its own phase before it is replicated.
            go.GetComponent<BenchUnit>()!.phase = i;
            host.manager.server.Spawn(go);
        }
        Pace(all, () => clients.All(c => c.manager.client!.spawned.Count == Objects), 15);
        // A condition that is never true makes Pace run for the full time.
        Pace(all, () => false, 1.0);

        var udp0 = clients.Select(c => c.transport.BytesReceived).ToArray();
        var app0 = clients.Select(c => c.appBytes[0]).ToArray();
        var sent0 = hostTransport.BytesSent;
        var frames0 = host.rt.Time.frameCount;
        var clock = Stopwatch.StartNew();
        Pace(all, () => false, seconds);
        var elapsed = clock.Elapsed.TotalSeconds;
        var fps = (host.rt.Time.frameCount - frames0) / elapsed;
        // The counters run from the start of the connection, hence the subtraction: 32768 bytes
        // before and 360448 after 5 s give 65536 bytes/s, printed as 64.0 KiB/s.
        var udp = clients.Select((c, i) => (c.transport.BytesReceived - udp0[i]) / elapsed).ToArray();
        var app = clients.Select((c, i) => (c.appBytes[0] - app0[i]) / elapsed).ToArray();
        var hostOut = (hostTransport.BytesSent - sent0) / elapsed;

        Console.WriteLine($"LAN host, {Clients} clients, {Objects} objects changing at 50 Hz, {elapsed:F1} s on loopback:");
        Console.WriteLine($"  per client: {udp.Average() / 1024:F1} KiB/s UDP payload (min {udp.Min() / 1024:F1}, max {udp.Max() / 1024:F1}), {app.Average() / 1024:F1} KiB/s of the layer's packets");
        Console.WriteLine($"  host sends {hostOut / 1024:F1} KiB/s in all; every peer stepped at {fps:F0} frames/s");
        // The busiest client decides, not the average: an average of 15 with a maximum of 17 is
        // "NOT met".
        var met = udp.Max() / 1024 <= GoalKiBPerClient;
        Console.WriteLine($"  goal: at most {GoalKiBPerClient:F0} KiB/s UDP payload per client: {(met ? "met" : "NOT met")}");

        foreach (var c in clients) { c.manager.StopClient(); c.rt.Dispose(); c.transport.Dispose(); }
        host.manager.StopHost();
        host.rt.Dispose();
        hostTransport.Dispose();
    }

    private static (GameRuntime rt, NetworkManager manager) MakePeer(NetSettings settings, out LanTransport transport)
    {
        var rt = new GameRuntime(new HeadlessPlatform());
        // Host and clients register the same factory under the same path, so a unit has the same
        // components on every peer.
        rt.Templates.Register(UnitPath, () =>
        {
            var go = new GameObject("unit", rt);
            go.AddComponent<NetworkIdentity>();
            go.AddComponent<BenchUnit>();
            go.AddComponent<NetworkTransform>();
            return go;
        });
        var net = new GameObject("Network", rt);
        rt.DontDestroyOnLoad(net);
        var manager = net.AddComponent<NetworkManager>();
        manager.settings = settings;
        transport = new LanTransport(settings);
        manager.transport = transport;
        return (rt, manager);
    }

    /// <summary>Steps every runtime at 60 frames per second of real time until done or out of time.</summary>
    public static void Pace(List<GameRuntime> runtimes, Func<bool> done, double seconds)
    {
        // The condition is checked after a round of steps, so at least one round runs before an
        // early return; with zero seconds nothing is stepped.
        var clock = Stopwatch.StartNew();
        var next = 0.0;
        var last = 0.0;
        while (clock.Elapsed.TotalSeconds < seconds)
        {
            var now = clock.Elapsed.TotalSeconds;
            if (now < next)
            {
                Thread.Sleep(1);
                continue;
            }
            // Counted from the present time, not from the previous deadline, so a slow round
            // delays the following ones instead of causing a burst to catch up.
            next = now + 1.0 / 60;
            // Caps the step after a stall: a gap of 0.25 s advances the runtimes by only 0.1 s.
            var dt = (float)Math.Min(0.1, now - last);
            last = now;
            foreach (var rt in runtimes) rt.Frame(dt);
            if (done()) return;
        }
    }

    public static int FreePort()
    {
        using var s = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
        // Port 0 lets the system choose a free one. The socket is UDP like the transport's
        // traffic, and closing it on return releases the port for the host to bind.
        s.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        return ((IPEndPoint)s.LocalEndPoint!).Port;
    }
}
