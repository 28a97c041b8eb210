/*
 * Checks the relay's room rules by driving the relay core through a RelayBench, without opening
 * sockets in these tests. A test connects numbered peers, sends requests with Op or straight to
 * Core.OnPacket, and reads the replies with Take. Take also empties the peer's queue, so a Take
 * whose result is ignored clears earlier traffic before a strict Single or Empty check. Dropped
 * peers gather in b.disconnected, and time moves only when a test sets b.now.
 */
using TankLanes.Net.Relay;
using TankLanes.Net.Serialization;
using TankLanes.Net.Transports;
using TankLanes.Relay.Tests.Support;
using Xunit;

namespace TankLanes.Relay.Tests;

public class RelayCoreTests
{
    /// <summary>
    /// Takes a refusal apart: byte 0 is the Refused op, byte 1 the op that was refused and byte 2
    /// the reason. The tuple puts the reason first, the reverse of the order in the packet.
    /// </summary>
    private static (RelayRefusal why, RelayOp op) RefusalOf(byte[] packet)
    {
        Assert.Equal(RelayOp.Refused, RelayBench.OpOf(packet));
        return ((RelayRefusal)packet[2], (RelayOp)packet[1]);
    }

    [Fact]
    public void the_list_shows_public_rooms_of_a_region_or_of_all_with_their_players()
    {
        var b = new RelayBench();
        for (var i = 1; i <= 5; i++) b.Connect(i);
        var eu = b.CreateRoom(1, "one", "2", region: "eu");
        var us = b.CreateRoom(2, "two", "5", region: "us");
        b.CreateRoom(3, "hidden", "1", isPublic: false, region: "eu");
        b.Op(4, RelayOp.JoinRoom, w => w.WriteString(eu));
        b.Take(1);

        var all = b.List(5);
        // Sorting puts the eu room first, so the check does not depend on the order in which the
        // relay lists rooms. Comparing the whole sequence also proves that the hidden room is
        // absent.
        Assert.Equal(new[] { eu, us }, all.Select(r => r.id).OrderBy(x => x == eu ? 0 : 1));
        var one = all.Single(r => r.id == eu);
        // The player count of 2 is the host plus peer 4: a host counts as a player of its own
        // room.
        Assert.Equal(("one", "2", 4, 2, true, "eu"), (one.name, one.data, one.maxPlayers, one.currentPlayers, one.isPublic, one.region));
        Assert.Equal(new[] { us }, b.List(5, "us").Select(r => r.id));
        Assert.Empty(b.List(5, "asia"));
        Assert.True(eu.Length >= 2);
    }

    [Fact]
    public void the_room_list_never_grows_past_the_packet_limit()
    {
        var b = new RelayBench();
        for (var i = 1; i <= 5; i++) b.Connect(i);
        // An ASCII letter takes one byte in UTF-8, so this string sits exactly at the data limit
        // and four such rooms make the list as heavy as possible.
        var bulky = new string('d', RelayLimits.MaxDataBytes);
        for (var i = 1; i <= 4; i++) b.CreateRoom(i, data: bulky);

        b.Op(5, RelayOp.ListRooms, w => w.WriteString(null));
        // Single demands that the answer is one packet, so a long list may not be split over
        // several. The NotEmpty check below rules out keeping to the limit by listing nothing.
        var packet = b.Take(5).Single();
        Assert.InRange(packet.Length, 1, b.Settings.MaxPacketSize);
        Assert.NotEmpty(b.List(5));
    }

    [Fact]
    public void host_and_clients_exchange_packets_only_within_their_room()
    {
        var b = new RelayBench();
        for (var i = 1; i <= 5; i++) b.Connect(i);
        var a = b.CreateRoom(1);
        var other = b.CreateRoom(2);
        b.Op(3, RelayOp.JoinRoom, w => w.WriteString(a));
        b.Op(4, RelayOp.JoinRoom, w => w.WriteString(a));
        b.Op(5, RelayOp.JoinRoom, w => w.WriteString(other));
        Assert.Equal(RelayOp.Joined, RelayBench.OpOf(b.Take(3).Single()));
        var joinedAtHost = b.Take(1);
        Assert.Equal(new[] { RelayOp.ClientJoined, RelayOp.ClientJoined }, joinedAtHost.Select(RelayBench.OpOf));
        // A ClientJoined packet holds the op byte, the client's id as an int and then its address
        // as a string; they must be read in that order.
        var jr = new NetReader(joinedAtHost[0]);
        jr.ReadByte();
        Assert.Equal(3, jr.ReadInt());
        Assert.Equal("10.0.0.3", jr.ReadString());
        b.Take(2); b.Take(4); b.Take(5);

        b.Op(3, RelayOp.ToHost, w => w.WriteBytes(new byte[] { 7, 8, 9 }));
        var fromClient = b.Take(1).Single();
        // ToHost carries no sender id; the relay adds it. Peer 3 becomes the little-endian int 3,
        // 0, 0, 0 between the op and the untouched payload, so 3 payload bytes arrive as 8.
        Assert.Equal(new byte[] { (byte)RelayOp.FromClient, 3, 0, 0, 0, 7, 8, 9 }, fromClient);

        // ToClient starts with the target's id, which the relay strips: client 4 sees just the
        // FromHost op and the payload 1, 2.
        b.Op(1, RelayOp.ToClient, w => { w.WriteInt(4); w.WriteBytes(new byte[] { 1, 2 }); }, Channel.Unreliable);
        Assert.Equal(new byte[] { (byte)RelayOp.FromHost, 1, 2 }, b.Take(4).Single());
        Assert.Empty(b.Take(3));

        // A host cannot reach a client of another room, nor a client another room's host.
        b.Op(1, RelayOp.ToClient, w => { w.WriteInt(5); w.WriteBytes(new byte[] { 6 }); });
        b.Op(2, RelayOp.ToClient, w => { w.WriteInt(3); w.WriteBytes(new byte[] { 6 }); });
        Assert.Empty(b.Take(5));
        Assert.Empty(b.Take(3));
        // A packet addressed to a client outside the host's room is discarded without a penalty:
        // the sender stays connected.
        Assert.Empty(b.disconnected);
    }

    [Fact]
    public void the_rooms_host_may_change_its_name_and_data()
    {
        var b = new RelayBench();
        b.Connect(1);
        b.Connect(2);
        b.CreateRoom(1, "v1.2", "3");
        b.Op(1, RelayOp.UpdateName, w => w.WriteString("fighting"));
        b.Op(1, RelayOp.UpdateData, w => w.WriteString("-1"));
        // Peer 2 is in no room, so this checks what an outsider sees after both updates.
        var room = b.List(2).Single();
        Assert.Equal(("fighting", "-1"), (room.name, room.data));
        Assert.Empty(b.disconnected);
    }

    /// <summary>Requests only a room's host may make, sent by peer 2 or 3 (clients of the room) or 5 (in no room).</summary>
    public static IEnumerable<object[]> HostOnlyRequests()
    {
        // Builds just the body that follows the op byte; the test passes the op separately to
        // b.Op. WriteBytes adds no length prefix, so the body goes out exactly as built.
        byte[] Body(Action<NetWriter> write) { var w = new NetWriter(); write(w); return w.ToArray(); }
        yield return new object[] { "a client renames the room", 2, RelayOp.UpdateName, Body(w => w.WriteString("fighting")) };
        yield return new object[] { "a client changes the room's data", 3, RelayOp.UpdateData, Body(w => w.WriteString("-1")) };
        yield return new object[] { "a peer in no room changes data", 5, RelayOp.UpdateData, Body(w => w.WriteString("-1")) };
        yield return new object[] { "a client kicks another client", 2, RelayOp.Kick, Body(w => w.WriteInt(3)) };
        yield return new object[] { "a client kicks itself", 3, RelayOp.Kick, Body(w => w.WriteInt(3)) };
        yield return new object[] { "a client kicks the host", 2, RelayOp.Kick, Body(w => w.WriteInt(1)) };
        yield return new object[] { "a peer in no room kicks a client", 5, RelayOp.Kick, Body(w => w.WriteInt(2)) };
    }

    [Theory]
    [MemberData(nameof(HostOnlyRequests))]
    public void requests_only_the_host_may_make_are_refused_from_anyone_else_and_change_nothing(string what, int from, RelayOp op, byte[] body)
    {
        var b = new RelayBench();
        // Peer 1 hosts, 2 and 3 join, 4 stays idle to read the room list, and 5 stays idle to send
        // requests from outside a room.
        for (var i = 1; i <= 5; i++) b.Connect(i);
        var id = b.CreateRoom(1, "v1.2", "3");
        b.Op(2, RelayOp.JoinRoom, w => w.WriteString(id));
        b.Op(3, RelayOp.JoinRoom, w => w.WriteString(id));
        // Clears the join traffic, so that the refusal is the only packet the sender can have when
        // Single reads it.
        for (var i = 1; i <= 5; i++) b.Take(i);

        b.Op(from, op, w => w.WriteBytes(body));

        Assert.Equal((RelayRefusal.NotHost, op), RefusalOf(b.Take(from).Single()));
        // The expected count of 3 is the host and both clients, so a kick that took effect would
        // show here as 2.
        var room = b.List(4).Single();
        Assert.True(("v1.2", "3", 3) == (room.name, room.data, room.currentPlayers), $"{what}: the room became {room}");
        foreach (var peer in new[] { 1, 2, 3 })
            Assert.DoesNotContain(b.Take(peer), p => RelayBench.OpOf(p) is RelayOp.RoomClosed or RelayOp.ClientLeft);
        Assert.Empty(b.disconnected);
        // The room still carries its clients' packets.
        b.Op(3, RelayOp.ToHost, w => w.WriteBytes(new byte[] { 9 }));
        Assert.Equal(new byte[] { (byte)RelayOp.FromClient, 3, 0, 0, 0, 9 }, b.Take(1).Single());
    }

    [Fact]
    public void one_address_hosts_at_most_its_share_of_the_rooms_and_an_honest_host_still_gets_one()
    {
        // The share per address is far below the total, so with 2 of 8 rooms open a refusal can
        // only come from the address limit.
        var b = new RelayBench(RelayBench.Default with { MaxRooms = 8, MaxRoomsPerAddress = 2 });
        const string greedy = "203.0.113.7";
        for (var i = 1; i <= 8; i++) b.Connect(i, greedy);
        var opened = new List<string>();
        for (var i = 1; i <= 8; i++)
        {
            // The body of a creation is, in order, the name, the data, the most players wanted,
            // whether the room is public, and the region.
            b.Op(i, RelayOp.CreateRoom, w => { w.WriteString("r"); w.WriteString(""); w.WriteInt(4); w.WriteBool(true); w.WriteString("eu"); });
            var answer = b.Take(i).Single();
            if (RelayBench.OpOf(answer) == RelayOp.RoomCreated) opened.Add($"peer {i}");
            else Assert.Equal((RelayRefusal.TooManyRoomsFromAddress, RelayOp.CreateRoom), RefusalOf(answer));
        }
        Assert.Equal(new[] { "peer 1", "peer 2" }, opened);

        b.Connect(20, "198.51.100.4");
        b.CreateRoom(20);
        Assert.Equal(3, b.Core.RoomCount);

        // A room of the greedy address closes: the address may open one again.
        b.Core.OnDisconnected(1);
        b.CreateRoom(3);
        // Closing peer 1's room brings the count from 3 to 2, and peer 3's new one restores it.
        // Peer 3 was refused earlier, so a refusal does not bar a later attempt.
        Assert.Equal(3, b.Core.RoomCount);
    }

    [Fact]
    public void joins_and_creations_are_refused_when_they_cannot_be_met()
    {
        var settings = RelayBench.Default with { MaxRooms = 2, MaxClientsPerRoom = 2 };
        var b = new RelayBench(settings);
        for (var i = 1; i <= 6; i++) b.Connect(i);
        var id = b.CreateRoom(1, max: 10);
        // The host asked for 10 players, but the relay lowers this to MaxClientsPerRoom instead of
        // refusing. That limit includes the host, so peer 2 fills the room and peer 3 finds it
        // full.
        Assert.Equal(2, b.List(6).Single().maxPlayers);
        b.Op(2, RelayOp.JoinRoom, w => w.WriteString(id));
        Assert.Equal(RelayOp.Joined, RelayBench.OpOf(b.Take(2).Single()));
        b.Op(3, RelayOp.JoinRoom, w => w.WriteString(id));
        Assert.Equal((RelayRefusal.RoomFull, RelayOp.JoinRoom), RefusalOf(b.Take(3).Single()));
        b.Op(3, RelayOp.JoinRoom, w => w.WriteString("ZZ"));
        Assert.Equal((RelayRefusal.RoomNotFound, RelayOp.JoinRoom), RefusalOf(b.Take(3).Single()));
        // The room is full as well, yet the answer is AlreadyInRoom: being in a room is judged
        // before whether there is space.
        b.Op(2, RelayOp.JoinRoom, w => w.WriteString(id));
        Assert.Equal((RelayRefusal.AlreadyInRoom, RelayOp.JoinRoom), RefusalOf(b.Take(2).Single()));
        // This second room reaches MaxRooms = 2, so peer 5's creation is refused for the total.
        b.CreateRoom(4);
        b.Op(5, RelayOp.CreateRoom, w => { w.WriteString("x"); w.WriteString(""); w.WriteInt(2); w.WriteBool(true); w.WriteString("eu"); });
        Assert.Equal((RelayRefusal.TooManyRooms, RelayOp.CreateRoom), RefusalOf(b.Take(5).Single()));
    }

    [Fact]
    public void when_the_host_leaves_the_room_closes_and_its_clients_are_told()
    {
        var b = new RelayBench();
        for (var i = 1; i <= 4; i++) b.Connect(i);
        var id = b.CreateRoom(1);
        b.Op(2, RelayOp.JoinRoom, w => w.WriteString(id));
        b.Op(3, RelayOp.JoinRoom, w => w.WriteString(id));
        b.Take(2); b.Take(3);
        // Reports the lost connection straight to the core; no LeaveRoom request comes before it,
        // so the disconnect alone must close the room.
        b.Core.OnDisconnected(1);
        Assert.Equal(RelayOp.RoomClosed, RelayBench.OpOf(b.Take(2).Single()));
        Assert.Equal(RelayOp.RoomClosed, RelayBench.OpOf(b.Take(3).Single()));
        Assert.Empty(b.List(4));
        Assert.Equal(0, b.Core.RoomCount);
        // The clients are idle again and may host.
        b.CreateRoom(2);
    }

    [Fact]
    public void a_client_leaving_is_told_to_the_host_and_a_kicked_client_to_the_client()
    {
        var b = new RelayBench();
        for (var i = 1; i <= 3; i++) b.Connect(i);
        var id = b.CreateRoom(1);
        b.Op(2, RelayOp.JoinRoom, w => w.WriteString(id));
        b.Op(3, RelayOp.JoinRoom, w => w.WriteString(id));
        b.Take(1); b.Take(2); b.Take(3);
        b.Op(2, RelayOp.LeaveRoom);
        // The notice is the op and the leaver's id as a little-endian int, 5 bytes in all.
        Assert.Equal(new byte[] { (byte)RelayOp.ClientLeft, 2, 0, 0, 0 }, b.Take(1).Single());
        b.Op(1, RelayOp.Kick, w => w.WriteInt(3));
        // A kicked client receives RoomClosed, the same op as when a host leaves, so a client
        // handles both in one way.
        Assert.Equal(RelayOp.RoomClosed, RelayBench.OpOf(b.Take(3).Single()));
        Assert.Equal(1, b.List(2).Single().currentPlayers);
    }

    [Fact]
    public void silent_peers_are_dropped_after_the_heartbeat_time_out()
    {
        var b = new RelayBench();
        b.Connect(1);
        b.Connect(2);
        var id = b.CreateRoom(1);
        b.Op(2, RelayOp.JoinRoom, w => w.WriteString(id));
        // The clock advances in steps of one second up to 10, so the time-out must be shorter than
        // that. Peer 2 sends its heartbeat before each Tick and is therefore never stale when the
        // core looks; peer 1 sends nothing after creating its room.
        for (var t = 1; t <= 10; t++)
        {
            b.now = t;
            b.Op(2, RelayOp.Heartbeat);
            b.Core.Tick();
        }
        Assert.Contains(1, b.disconnected);
        Assert.DoesNotContain(2, b.disconnected);
        // Dropping a silent host closes its room just as a disconnect does, so the client is told.
        Assert.Contains(b.Take(2), p => RelayBench.OpOf(p) == RelayOp.RoomClosed);
    }

    public static IEnumerable<object[]> Offences()
    {
        yield return new object[] { "unknown op", new byte[] { 200 } };
        yield return new object[] { "empty packet", Array.Empty<byte>() };
        yield return new object[] { "truncated creation", new byte[] { (byte)RelayOp.CreateRoom, 5, 0, 1 } };
        // A heartbeat has no body, so even one extra byte counts as malformed: a packet must be
        // used up exactly.
        yield return new object[] { "trailing bytes on a heartbeat", new byte[] { (byte)RelayOp.Heartbeat, 0 } };
        yield return new object[] { "oversized", new byte[5000] };
        var longName = new NetWriter();
        longName.WriteByte((byte)RelayOp.CreateRoom);
        longName.WriteString(new string('n', 300));
        yield return new object[] { "room name too long", longName.ToArray() };
    }

    [Theory]
    [MemberData(nameof(Offences))]
    public void a_malformed_or_oversized_packet_drops_its_sender_only(string what, byte[] packet)
    {
        var b = new RelayBench();
        b.Connect(1);
        b.Connect(2);
        var id = b.CreateRoom(1);
        b.Connect(3);
        b.Op(3, RelayOp.JoinRoom, w => w.WriteString(id));
        // Goes past b.Op, which would put an op byte in front and make the empty packet impossible
        // to send.
        b.Core.OnPacket(2, new ArraySegment<byte>(packet), Channel.Reliable);
        // SetEquals requires that peer 2 is dropped and nobody else is, neither the room's host
        // nor its client.
        Assert.True(b.disconnected.SetEquals(new[] { 2 }), what);
        Assert.Single(b.List(3));
    }

    [Fact]
    public void a_peer_over_its_packet_rate_is_dropped()
    {
        var b = new RelayBench();
        b.Connect(1);
        // The test leaves b.now alone, so all 300 heartbeats fall at one instant and no allowance
        // can build up between them.
        for (var i = 0; i < 300; i++) b.Op(1, RelayOp.Heartbeat);
        Assert.Contains(1, b.disconnected);
    }
}
