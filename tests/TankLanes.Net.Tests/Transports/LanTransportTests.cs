using System.Net;
using System.Net.Sockets;
using System.Numerics;
using TankLanes.Engine.Core;
using TankLanes.Net.Core;
using TankLanes.Net.Objects;
using TankLanes.Net.Tests.Support;
using TankLanes.Net.Transports;
using Xunit;

namespace TankLanes.Net.Tests.Transports;

public class LanTransportTests
{
    /// <summary>A LAN host on a port the system picks, and clients that connect to it (or to a proxy in front of it).</summary>
    private static (Peer host, List<Peer> clients) Start(int clients, string? clientKey = null, Func<int, LossyUdpProxy>? proxyFor = null, float? disconnectTimeout = null)
    {
        var hostSettings = TestSettings.Net(0);
        if (disconnectTimeout is { } t) hostSettings = hostSettings with { DisconnectTimeout = t };
        var host = new Peer(new LanTransport(hostSettings), hostSettings);
        Assert.True(host.Manager.StartHost());
        var settings = hostSettings with { LanPort = ((LanTransport)host.Transport).Port };
        var proxy = proxyFor?.Invoke(settings.LanPort);
        var list = new List<Peer>();
        for (var i = 0; i < clients; i++)
        {
            var s = clientKey == null ? settings : settings with { ConnectionKey = clientKey };
            if (proxy != null) s = s with { LanPort = proxy.Port };
            var c = new Peer(new LanTransport(s), s);
            c.Manager.networkAddress = "127.0.0.1";
            c.Manager.StartClient();
            list.Add(c);
        }
        return (host, list);
    }

    private static void Dispose(Peer host, List<Peer> clients)
    {
        foreach (var c in clients) c.Dispose();
        host.Dispose();
    }

    [Fact]
    public void host_and_clients_on_loopback_spawn_replicate_and_command()
    {
        var (host, clients) = Start(2);
        var all = clients.Prepend(host).ToList();
        try
        {
            Assert.True(RealTime.RunUntil(all, () => clients.All(c => c.Manager.client?.isReady == true), 10), "clients did not connect");
            // The host's own local connection is in the list too and has to be skipped. Which
            // client comes first is open, so the owner is found below through isOwned.
            var conn = host.Server.connectionsList.First(c => !c.isLocal);
            Assert.Equal("127.0.0.1", conn.address);
            // Setting hp to 5 in init means that a client showing 5 has received the state as well
            // as the object.
            var go = host.Server.SpawnTemplate(Peer.ProbeTemplate, new Vector3(2, 3, 0), owner: conn, init: o => o.GetComponent<Probe>()!.hp.Value = 5)!;
            var netId = go.GetComponent<NetworkIdentity>()!.netId;
            Assert.True(RealTime.RunUntil(all, () => clients.All(c => c.Find<Probe>(netId)?.hp.Value == 5), 5), "spawn did not arrive");

            // Single also checks that exactly one client believes it owns the object.
            var owned = clients.Single(c => c.Find<Probe>(netId)!.isOwned).Find<Probe>(netId)!;
            // The command adds 77 on the server, and the synced list then carries it to both
            // clients, the one that didn't send it included.
            Probe.CmdAdd.Send(owned, 77);
            Assert.True(RealTime.RunUntil(all, () => clients.All(c => c.Find<Probe>(netId)!.values.Contains(77)), 5), "command did not go round");
            Assert.True(clients[0].Client.rtt > 0);
        }
        finally
        {
            Dispose(host, clients);
        }
    }

    [Fact]
    public void a_client_learns_whether_its_host_left_or_went_silent()
    {
        // The host stops: the client is told so at once.
        var (host, clients) = Start(1);
        var all = clients.Prepend(host).ToList();
        try
        {
            Assert.True(RealTime.RunUntil(all, () => clients[0].Manager.client?.isReady == true, 10), "client did not connect");
            host.Manager.StopHost();
            Assert.True(RealTime.RunUntil(all, () => clients[0].Manager.lastClientDisconnectReason != null, 5), "the client never heard");
            Assert.Equal("RemoteConnectionClose", clients[0].Manager.lastClientDisconnectReason);
        }
        finally
        {
            Dispose(host, clients);
        }

        // The path goes dead: the client gives up after its time-out.
        LossyUdpProxy? proxy = null;
        (host, clients) = Start(1, proxyFor: port => proxy = new LossyUdpProxy(port, lossPercent: 0, delayMs: 0), disconnectTimeout: 1f);
        using var _ = proxy!;
        all = clients.Prepend(host).ToList();
        try
        {
            Assert.True(RealTime.RunUntil(all, () => clients[0].Manager.client?.isReady == true, 10), "client did not connect");
            proxy!.LossPercent = 100;
            Assert.True(RealTime.RunUntil(all, () => clients[0].Manager.lastClientDisconnectReason != null, 8), "the client never gave up");
            Assert.Equal("Timeout", clients[0].Manager.lastClientDisconnectReason);
        }
        finally
        {
            Dispose(host, clients);
        }
    }

    [Fact]
    public void a_host_whose_port_is_taken_does_not_start_and_says_why()
    {
        // Holds the port until the test ends; being declared first, it is disposed last, after the
        // peer.
        using var squatter = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
        squatter.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        var settings = TestSettings.Net(((IPEndPoint)squatter.LocalEndPoint!).Port);
        using var peer = new Peer(new LanTransport(settings), settings);
        // Has to exist before StartHost, or the line would be written with nobody listening.
        using var log = new LogCapture("cannot start");
        Assert.False(peer.Manager.StartHost());
        Assert.False(peer.Manager.isNetworkActive);
        Assert.Single(log.Lines);
    }

    [Fact]
    public void a_client_with_the_wrong_connection_key_is_refused()
    {
        var (host, clients) = Start(1, clientKey: "not-the-key");
        var all = clients.Prepend(host).ToList();
        try
        {
            // The manager clears its client when the connection ends, so null is the sign of the
            // refusal.
            Assert.True(RealTime.RunUntil(all, () => clients[0].Manager.client == null, 10), "the client was not refused");
            // The one connection left is the host's local one.
            Assert.Single(host.Server.connectionsList);
        }
        finally
        {
            Dispose(host, clients);
        }
    }

    [Fact]
    public void with_ten_percent_loss_and_100_ms_delay_each_way_every_peer_ends_with_the_same_state()
    {
        LossyUdpProxy? proxy = null;
        var (host, clients) = Start(2, proxyFor: port => proxy = new LossyUdpProxy(port, lossPercent: 10, delayMs: 100));
        // Disposed when the method ends, after the finally block has closed the peers that talk
        // through it.
        using var _ = proxy!;
        var all = clients.Prepend(host).ToList();
        try
        {
            // A round trip takes at least 200 ms here and lost datagrams add more, hence a longer
            // limit than on the direct path.
            Assert.True(RealTime.RunUntil(all, () => clients.All(c => c.Manager.client?.isReady == true), 15), "clients did not connect");
            var objects = new List<GameObject>();
            for (var i = 0; i < 4; i++) objects.Add(host.Server.SpawnTemplate(Peer.MoverTemplate, new Vector3(i, 0, 0))!);
            var rounds = 0;
            // The condition doubles as the workload: it runs once after each frame of all peers.
            // The result is ignored, since either 300 rounds or 10 seconds may end it.
            RealTime.RunUntil(all, () =>
            {
                // The host keeps changing everything for a while, then stops.
                rounds++;
                for (var i = 0; i < objects.Count; i++)
                {
                    var p = objects[i].GetComponent<Probe>()!;
                    // The periods differ so that the fields change in shifting combinations. In
                    // round 15 the second object gets hp 30, label r1 and flag true, and 15 joins
                    // its list; in round 55 a value is added and the oldest one removed.
                    p.hp.Value = rounds * (i + 1);
                    p.label.Value = $"r{rounds % 7}";
                    p.flag.Value = rounds % 3 == 0;
                    if (rounds % 5 == 0) p.values.Add(rounds);
                    if (rounds % 11 == 0 && p.values.Count > 0) p.values.RemoveAt(0);
                    objects[i].transform.position = new Vector3(i + rounds * 0.05f, rounds * 0.02f, 0);
                }
                return rounds >= 300;
            }, 10);
            // Give the path time to lose and delay what was sent last.
            RealTime.Run(all, 0.3);

            // Describes all objects as one peer sees them, in the host's order. Positions are cut
            // to three decimals so that tiny float differences don't count, and an absent copy
            // reads "missing", which can't match the host's text.
            string State(Peer p) => string.Join(";", objects.Select(o =>
            {
                var id = o.GetComponent<NetworkIdentity>()!.netId;
                var copy = p.Find(id);
                if (copy == null) return "missing";
                var pos = copy.transform.position;
                return $"{copy.GetComponent<Probe>()!.StateText}@{pos.X:F3},{pos.Y:F3}";
            }));
            // Taken once, after the changes have stopped, so the clients have a fixed target to
            // reach.
            var expected = State(host);
            var settled = RealTime.RunUntil(all, () => clients.All(c => State(c) == expected), 15);
            Assert.True(settled, $"host {expected} / clients {string.Join(" / ", clients.Select(State))}");
            // Shows that the traffic really went through the proxy and that some of it was lost.
            Assert.True(proxy!.Dropped > 0 && proxy.Passed > 0);
        }
        finally
        {
            Dispose(host, clients);
        }
    }

    [Fact]
    public void garbage_datagrams_at_the_host_port_change_nothing()
    {
        var (host, clients) = Start(1);
        var all = clients.Prepend(host).ToList();
        try
        {
            Assert.True(RealTime.RunUntil(all, () => clients[0].Manager.client?.isReady == true, 10));
            var port = ((LanTransport)host.Transport).Port;
            using var library = new LogCapture("litenetlib: [NM]");
            using var raw = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
            var target = new IPEndPoint(IPAddress.Loopback, port);
            // A fixed seed sends the same junk on every run.
            var random = new GameRandom(99);
            var buffer = new byte[1400];
            for (var i = 0; i < 20_000; i++)
            {
                // The lower bound of 1 rules out empty datagrams.
                var n = random.Range(1, buffer.Length);
                for (var k = 0; k < n; k++) buffer[k] = (byte)random.Range(0, 256);
                raw.SendTo(buffer.AsSpan(0, n), SocketFlags.None, target);
                // Steps the peers 10 times during the 20,000 sends, so the host handles junk while
                // its client is still connected.
                if (i % 2000 == 0) foreach (var p in all) p.Frame(0.02f);
            }
            // A fresh spawn that reaches the client shows that the host still serves and the old
            // connection survived.
            var go = host.Server.SpawnTemplate(Peer.ProbeTemplate, default, init: o => o.GetComponent<Probe>()!.hp.Value = 9)!;
            var netId = go.GetComponent<NetworkIdentity>()!.netId;
            Assert.True(RealTime.RunUntil(all, () => clients[0].Find<Probe>(netId)?.hp.Value == 9, 10));
            Assert.True(host.Server.active);
            // The library's complaints about the junk come through the game's log (held to its repeat limit), not the console.
            Assert.NotEmpty(library.Lines);
            // The library's logger is static; this checks that the one installed comes from the
            // transport's assembly.
            Assert.Same(typeof(LanTransport).Assembly, LiteNetLib.NetDebug.Logger?.GetType().Assembly);
        }
        finally
        {
            Dispose(host, clients);
        }
    }

    [Fact]
    public void a_connection_dropped_for_its_refusals_is_logged_once_with_that_reason()
    {
        var (host, clients) = Start(2);
        var all = clients.Prepend(host).ToList();
        try
        {
            Assert.True(RealTime.RunUntil(all, () => clients.All(c => c.Manager.client?.isReady == true), 10), "clients did not connect");
            var owner = host.Server.connectionsList.First(c => !c.isLocal);
            var go = host.Server.SpawnTemplate(Peer.ProbeTemplate, default, owner: owner)!;
            var netId = go.GetComponent<NetworkIdentity>()!.netId;
            Assert.True(RealTime.RunUntil(all, () => clients.All(c => c.Find<Probe>(netId) != null), 5), "spawn did not arrive");
            // Client order need not match the order of the host's connections, so each side finds
            // the non-owner in its own way: here by isOwned, below by excluding the owner's
            // connection.
            var liar = clients.Single(c => !c.Find<Probe>(netId)!.isOwned);
            var liarConn = host.Server.connectionsList.Single(c => !c.isLocal && c != owner);
            using var log = new LogCapture($"{liarConn}");

            // Commands on an object it does not own, more than the refusal limit allows.
            var w = new TankLanes.Net.Serialization.NetWriter();
            // Builds the command's wire form by hand: kind, netId, one byte, the call's hash, then
            // its int argument. It must follow any change to that layout.
            w.WriteUShort(MessageKind.Command);
            w.WriteUInt(netId);
            w.WriteByte(0);
            w.WriteInt(Probe.CmdSetHp.hash);
            w.WriteInt(1);
            // Ten refused commands are twice the MaxRefusals of 5 in the test settings.
            for (var i = 0; i < 10; i++) liar.Client.connection!.SendMessage(w.Span, Channel.Reliable);
            Assert.True(RealTime.RunUntil(all, () => liar.Manager.client == null, 5), "the liar was not dropped");

            // Both wordings are collected, so a second line about the same ending would fail the
            // Single check.
            var ends = log.Lines.Where(l => l.Contains("dropped") || l.Contains("ended")).ToList();
            var end = Assert.Single(ends);
            Assert.Contains("refused operations", end);
        }
        finally
        {
            Dispose(host, clients);
        }
    }

    [Theory]
    [InlineData(2000)]
    public void a_player_joins_while_connections_without_a_handshake_flood_the_host(int perSecond)
    {
        // A long handshake time-out: only the policy for waiting connections can make room here.
        var hostSettings = TestSettings.Net(0) with
        {
            AuthTimeout = 30f, MaxPendingConnections = 1024, MaxPendingPerAddress = 960, FloodHandshakeTimeout = 0.2f,
        };
        var host = new Peer(new LanTransport(hostSettings), hostSettings);
        Peer? player = null;
        ConnectionFlood? flood = null;
        try
        {
            Assert.True(host.Manager.StartHost());
            var port = ((LanTransport)host.Transport).Port;
            // Enough sockets that the flood's requests live as long as the host lets them wait.
            flood = new ConnectionFlood(port, hostSettings.ConnectionKey, perSecond / 2);
            var clock = System.Diagnostics.Stopwatch.StartNew();
            var last = 0.0;
            void Pump()
            {
                var now = clock.Elapsed.TotalSeconds;
                flood.Pump(now - last, perSecond);
                last = now;
            }
            var alone = new[] { host };
            Assert.True(RealTime.RunUntil(alone, () =>
            {
                Pump();
                return host.Server.connectionsList.Count(c => !c.isAuthenticated) >= 100;
            }, 10), "the flood did not arrive");

            var settings = hostSettings with { LanPort = port };
            player = new Peer(new LanTransport(settings), settings);
            player.Manager.networkAddress = "127.0.0.1";
            player.Manager.StartClient();
            var peers = new[] { host, player };
            var sentBefore = flood.sent;
            var joined = RealTime.RunUntil(peers, () =>
            {
                Pump();
                return player.Manager.client?.isReady == true;
            }, 8);
            Assert.True(joined, $"the player did not get in ({host.Server.connectionsList.Count} connections, {host.Server.connectionsList.Count(c => !c.isAuthenticated)} without a handshake, {flood.sent - sentBefore} requests meanwhile)");
            Assert.True(host.Server.connectionsList.Count(c => !c.isAuthenticated) <= hostSettings.MaxPendingConnections);
        }
        finally
        {
            flood?.Dispose();
            player?.Dispose();
            host.Dispose();
        }
    }

    [Fact]
    public void a_peer_that_falls_silent_is_logged_as_timed_out_not_as_closed_by_the_peer()
    {
        // A time-out no other test uses, so the log line is this test's own.
        var hostSettings = TestSettings.Net(0) with { AuthTimeout = 30f, DisconnectTimeout = 1.37f };
        var host = new Peer(new LanTransport(hostSettings), hostSettings);
        var silent = new LiteNetLib.NetManager(new LiteNetLib.EventBasedNetListener()) { IPv6Enabled = false, DisconnectTimeout = 30_000 };
        using var log = new LogCapture("timed out (nothing heard for 1.37 s)");
        try
        {
            Assert.True(host.Manager.StartHost());
            silent.Start(IPAddress.Loopback, IPAddress.IPv6None, 0);
            silent.Connect("127.0.0.1", ((LanTransport)host.Transport).Port, hostSettings.ConnectionKey);
            var alone = new[] { host };
            Assert.True(RealTime.RunUntil(alone, () => { silent.PollEvents(); return host.Server.connectionsList.Any(c => !c.isLocal); }, 5), "no connection");
            // Gone without a word: no disconnect packet reaches the host.
            silent.Stop(false);
            Assert.True(RealTime.RunUntil(alone, () => !host.Server.connectionsList.Any(c => !c.isLocal), 6), "the silent peer was never given up");
            Assert.Single(log.Lines);
        }
        finally
        {
            silent.Stop();
            host.Dispose();
        }
    }
}
