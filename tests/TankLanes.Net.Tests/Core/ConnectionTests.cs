/*
 * Tests how a server and its clients open, keep and drop connections, over an in-memory network
 * whose time moves only when a test steps it. PeerGroup supplies a host and full clients;
 * RawClient joins the same network with the bare transport, so a test can leave out the handshake
 * or send bytes a full client would not. Tests queue their messages, step enough frames for them
 * to arrive, then look at both ends. Timed rules are crossed by turning seconds into frames of
 * 0.02 s, with a few to spare.
 */
using TankLanes.Net.Core;
using TankLanes.Net.Serialization;
using TankLanes.Net.Tests.Support;
using TankLanes.Net.Transports;
using Xunit;

namespace TankLanes.Net.Tests.Core;

public class ConnectionTests
{
    /// <summary>A bare transport client that speaks the protocol by hand.</summary>
    private sealed class RawClient
    {
        public readonly MemoryTransport transport;
        public bool connected;
        /// <summary>
        /// Null until the transport reports the end of the connection, so the tests use it as the
        /// sign of a drop.
        /// </summary>
        public string? disconnected;
        public readonly List<byte[]> received = new();

        public RawClient(PeerGroup g)
        {
            // The events are hooked up before ClientConnect, so that none can be missed. The
            // group's name serves both as the transport's address and as the one to connect to.
            transport = g.Network.CreateTransport(g.Name);
            transport.ClientConnected += () => connected = true;
            transport.ClientDisconnected += r => disconnected = r;
            transport.ClientDataReceived += (d, _) => received.Add(d.ToArray());
            transport.ClientConnect(g.Name);
        }

        public void Send(Action<NetWriter> message)
        {
            // The message is written to a buffer of its own first, because its length goes in
            // front of it and is known only afterwards. The length is cast to a ushort, so a
            // message must stay within 65535 bytes.
            var m = new NetWriter();
            message(m);
            var packet = new NetWriter();
            packet.WriteUShort((ushort)m.Position);
            packet.WriteBytes(m.Span);
            transport.ClientSendUnchecked(packet.Span, Channel.Reliable);
        }

        /// <summary>
        /// The handshake is a message like the others: its kind, then the number that the server
        /// compares with its settings.
        /// </summary>
        public void Auth(ulong handshake) => Send(w => { w.WriteUShort(MessageKind.Auth); w.WriteULong(handshake); });
    }

    /// <summary>
    /// The group does not know the raw client, so its transport is polled here by hand after each
    /// step of the group. Stepping the group alone would leave the raw client's flags as they were.
    /// </summary>
    private static void Step(PeerGroup g, RawClient raw, int frames = 2)
    {
        for (var i = 0; i < frames; i++)
        {
            g.Step();
            raw.transport.Poll();
        }
    }

    [Fact]
    public void a_typed_message_reaches_its_handler_with_every_field()
    {
        using var g = new PeerGroup(clients: 1);
        TestMessage? got = null;
        NetworkConnectionToClient? from = null;
        g.Host.Server.RegisterHandler<TestMessage>((c, m) => { got = m; from = c; });
        // The empty name is deliberate test data: it has to arrive as an empty string and not as
        // null.
        g.Clients[0].Client.Send(new TestMessage { tankID = "KV-1", name = "", addParam = new[] { 1, 2, 3, 4, 5, 6 }, bulletType = 3 });
        g.Step(3);
        Assert.NotNull(got);
        Assert.Equal("KV-1", got!.tankID);
        Assert.Equal("", got.name);
        Assert.Equal(new[] { 1, 2, 3, 4, 5, 6 }, got.addParam);
        Assert.Equal(3, got.bulletType);
        Assert.True(from!.isAuthenticated);
        // A remote client must not carry the address that marks the host's own connection.
        Assert.NotEqual(NetworkConnection.LocalAddress, from.address);
    }

    [Fact]
    public void the_hosts_own_client_is_a_local_connection_called_localhost()
    {
        // With no remote clients, the one connection that can send the message is the host's own.
        using var g = new PeerGroup(clients: 0);
        string? address = null;
        g.Host.Server.RegisterHandler<TestMessage>((c, _) => address = c.address);
        g.Host.Client.Send(new TestMessage());
        g.Step(2);
        Assert.Equal("localhost", address);
        Assert.True(g.Host.Server.localConnection!.isLocal);
        Assert.Equal(0, g.Host.Manager.rtt);
    }

    [Fact]
    public void a_wrong_handshake_is_refused_and_the_connection_dropped()
    {
        using var g = new PeerGroup(clients: 1);
        var raw = new RawClient(g);
        Step(g, raw);
        Assert.True(raw.connected);
        raw.Auth(0xBAD);
        Step(g, raw, 3);
        Assert.NotNull(raw.disconnected);
        // The refusal must touch the offending connection only, so the client that joined properly
        // is still there.
        Assert.True(g.Clients[0].Client.isConnected);
    }

    [Fact]
    public void messages_before_the_handshake_drop_the_connection_unless_their_handler_allows_it()
    {
        using var g = new PeerGroup(clients: 0);
        var hellos = 0;
        g.Host.Server.RegisterHandler<HelloMessage>((_, _) => hellos++, requireAuthentication: false);
        // Throws if the server hands it a message from a connection that has not shaken hands.
        g.Host.Server.RegisterHandler<TestMessage>((_, _) => throw new InvalidOperationException("must not run"));

        var raw = new RawClient(g);
        Step(g, raw);
        // Writes by hand what a typed send would: the message id, then the fields, here a single
        // int.
        raw.Send(w => { w.WriteUShort(MessageIds.Of<HelloMessage>()); w.WriteInt(1); });
        Step(g, raw);
        Assert.Equal(1, hellos);
        Assert.Null(raw.disconnected);

        // This message has several fields, so its own Serialize writes the body and the test adds
        // just the id in front.
        var msg = new NetWriter();
        new TestMessage().Serialize(msg);
        raw.Send(w => { w.WriteUShort(MessageIds.Of<TestMessage>()); w.WriteBytes(msg.Span); });
        Step(g, raw);
        Assert.NotNull(raw.disconnected);
    }

    [Fact]
    public void a_connection_that_never_shakes_hands_is_dropped_after_the_time_out()
    {
        using var g = new PeerGroup(clients: 0);
        var raw = new RawClient(g);
        Step(g, raw);
        Assert.True(raw.connected);
        // Turns the time-out into frames and adds ten: a time-out of 1 s would give 50 + 10 = 60
        // frames, or 1.2 s.
        Step(g, raw, (int)(TestSettings.Net().AuthTimeout / 0.02f) + 10);
        Assert.NotNull(raw.disconnected);
    }

    [Fact]
    public void the_server_accepts_at_most_max_connections_counting_its_own()
    {
        // The host's own connection takes one of the three places, so two of the three clients get
        // in and the third ends without a connection.
        var settings = TestSettings.Net() with { MaxConnections = 3 };
        using var g = new PeerGroup(clients: 3, settings);
        g.Step(5);
        Assert.Equal(3, g.Host.Server.connectionsList.Count);
        Assert.True(g.Clients[0].Manager.client!.isAuthenticated);
        Assert.True(g.Clients[1].Manager.client!.isAuthenticated);
        Assert.Null(g.Clients[2].Manager.client);
    }

    [Fact]
    public void a_player_refused_for_a_full_room_is_told_so_in_one_line()
    {
        var settings = TestSettings.Net() with { MaxConnections = 2 };
        using var g = new PeerGroup(clients: 1, settings);
        var late = g.AddClient(settings);
        var reasons = new List<string>();
        // Hooked up before the first step after joining, so that the refusal is caught.
        // Assert.Single then also fails if the reason comes twice.
        late.Client.Disconnected += reasons.Add;
        g.Step(6);
        Assert.Null(late.Manager.client);
        Assert.Equal("server full (2/2)", Assert.Single(reasons));
        Assert.True(g.Clients[0].Client.isAuthenticated);
    }

    [Fact]
    public void a_connection_that_shakes_hands_but_never_becomes_a_player_is_closed_and_makes_room()
    {
        var settings = TestSettings.Net() with { MaxConnections = 3, JoinTimeout = 1f };
        using var g = new PeerGroup(clients: 0, settings);
        // The raw clients shake hands but never ask for a player; with the host's own connection
        // they fill all three places.
        var idle = new[] { new RawClient(g), new RawClient(g) };
        foreach (var r in idle) Step(g, r);
        foreach (var r in idle) r.Auth(settings.Handshake);
        foreach (var r in idle) Step(g, r, 3);
        Assert.Equal(3, g.Host.Server.connectionsList.Count(c => c.isAuthenticated));

        // A player that joins now is refused: the room is full of silent connections...
        var first = g.AddClient(settings);
        g.Step(5);
        Assert.Null(first.Manager.client);

        // ...until they have had their time to become players.
        foreach (var r in idle) Step(g, r, (int)(1f / 0.02f) + 5);
        Assert.All(idle, r => Assert.NotNull(r.disconnected));
        Assert.Equal(2, g.Host.Server.idleClosed);
        var player = g.AddClient(settings);
        g.Step(5);
        Assert.True(player.Client.isAuthenticated);
        // The silent connections are closed and the first player was refused, so exactly one
        // remote connection is left; Single fails otherwise.
        var conn = g.Host.Server.connectionsList.Single(c => !c.isLocal);
        Assert.True(g.Host.Server.AddPlayerForConnection(conn, g.Host.Server.InstantiateTemplate(Peer.ProbeTemplate)!));
        // Waits past JoinTimeout once more: a connection that has its player must outlive it, and
        // the count of closed ones stays at two.
        g.Step((int)(1f / 0.02f) + 5);
        Assert.True(player.Client.isAuthenticated);
        Assert.Equal(2, g.Host.Server.idleClosed);
    }

    [Fact]
    public void a_flooding_connection_is_dropped_and_the_others_go_on()
    {
        var settings = TestSettings.Net() with { MaxMessagesPerSecond = 100 };
        using var g = new PeerGroup(clients: 2, settings);
        // The 500 messages are queued without a step between them, so they reach the server within
        // far less than a second, at five times the limit of 100. The handler can still be
        // registered afterwards, as nothing is delivered before the next step.
        for (var i = 0; i < 500; i++) g.Clients[0].Client.Send(new HelloMessage { value = i });
        var got = 0;
        g.Host.Server.RegisterHandler<HelloMessage>((_, _) => got++);
        g.Step(3);
        Assert.Null(g.Clients[0].Manager.client);
        g.Clients[1].Client.Send(new HelloMessage());
        g.Step(3);
        Assert.True(got >= 1);
        Assert.True(g.Clients[1].Client.isConnected);
    }

    [Fact]
    public void an_oversized_packet_drops_the_connection()
    {
        var settings = TestSettings.Net() with { MaxPacketSize = 2048 };
        using var g = new PeerGroup(clients: 1, settings);
        var raw = new RawClient(g);
        Step(g, raw);
        // Shakes hands first and checks that the connection stands, so that the later drop comes
        // from the packet of 4096 bytes, twice the limit, and not from a missing handshake.
        raw.Auth(settings.Handshake);
        Step(g, raw);
        Assert.Null(raw.disconnected);
        raw.transport.ClientSendUnchecked(new byte[4096], Channel.Reliable);
        Step(g, raw);
        Assert.NotNull(raw.disconnected);
        Assert.True(g.Clients[0].Client.isConnected);
    }

    [Fact]
    public void the_client_keeps_a_round_trip_estimate_and_the_time_of_the_last_message()
    {
        using var g = new PeerGroup(clients: 1);
        var c = g.Clients[0].Client;
        // Sixty frames are 1.2 s of game time, enough for the estimate to settle on measured
        // values.
        g.Step(60);
        // Memory packets wait one frame each way: the estimate is a frame or two of game time.
        Assert.InRange(c.rtt, 0.01, 0.1);
        // The last message must lie within the past second of the client's own clock, and not
        // ahead of it.
        Assert.InRange(c.lastMessageTime, g.Clients[0].Runtime.Time.unscaledTime - 1.0, g.Clients[0].Runtime.Time.unscaledTime);
        Assert.True(g.Host.Server.connectionsList.Single(x => !x.isLocal).lastMessageTime > 0);
    }

    [Fact]
    public void a_client_leaves_a_host_that_sends_garbage()
    {
        using var g = new PeerGroup(clients: 1);
        // The id is needed because the bytes go straight through the host's transport, past the
        // server's own message writing.
        var conn = g.Host.Server.connectionsList.Single(x => !x.isLocal).connectionId;
        ((MemoryTransport)g.Host.Transport).ServerSend(conn, new byte[] { 3, 0, 0xFF, 0xFF, 0 }, Channel.Reliable);
        g.Step(3);
        Assert.Null(g.Clients[0].Manager.client);
        // Leaving is the client's decision, so the host goes on serving.
        Assert.True(g.Host.Manager.server!.active);
    }
}
