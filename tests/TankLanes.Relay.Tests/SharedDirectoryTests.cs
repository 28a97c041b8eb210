/*
 * Checks how one relay treats the rooms and address counts that other relays report, with no
 * process or Redis involved. A FixedDirectory supplies the others' view and records what this
 * relay publishes, while RelayBench sends the requests of numbered peers and collects the replies.
 * Calls run in sequence, so a reply can be taken right after its request. The view is set before
 * the bench is built, and the closing theory covers the parser for relay addresses.
 */
using TankLanes.Net.Relay;
using TankLanes.Net.Serialization;
using TankLanes.Relay.Rooms;
using TankLanes.Relay.Tests.Support;
using Xunit;

namespace TankLanes.Relay.Tests;

/// <summary>A relay among others sharing one room directory, the others given by the test.</summary>
public class SharedDirectoryTests
{
    /// <summary>
    /// Defaults describe a public room in region eu, so a test spells out just the property it is
    /// about.
    /// </summary>
    private static RelayRoomInfo Remote(string id, string region = "eu", bool isPublic = true, string relay = "127.0.0.1:9001") =>
        new(id, "far " + id, "1", 4, 1, isPublic, region, relay);

    private static DirectoryView ViewOf(IEnumerable<RelayRoomInfo> rooms, Dictionary<string, (int, int)>? perAddress = null) =>
        new(rooms.ToList(), perAddress ?? new Dictionary<string, (int, int)>());

    [Fact]
    public void the_list_holds_every_relays_public_rooms_each_naming_its_relay()
    {
        var dir = new FixedDirectory { view = ViewOf(new[] { Remote("BBAAAA"), Remote("BBAAAB", region: "us"), Remote("BBAAAC", isPublic: false) }) };
        var b = new RelayBench(directory: dir);
        b.Connect(1);
        b.Connect(2);
        var mine = b.CreateRoom(1, region: "eu");

        // Of the three remote rooms one is in another region and one is private, which leaves
        // BBAAAA behind the relay's own room, listed first.
        var eu = b.List(2, "eu");
        Assert.Equal(new[] { (mine, ""), ("BBAAAA", "127.0.0.1:9001") }, eu.Select(r => (r.id, r.relay)));
        // Without a region the us room joins the other two, while the private one stays out.
        Assert.Equal(3, b.List(2).Count);
        Assert.Equal(3, b.LastTotal);
    }

    [Fact]
    public void a_long_list_comes_in_pages_with_the_total_on_each()
    {
        var dir = new FixedDirectory { view = ViewOf(Enumerable.Range(0, 450).Select(i => Remote($"BB{i:D4}"))) };
        var b = new RelayBench(directory: dir);
        b.Connect(1);

        var seen = new List<string>();
        // The offset is the number of rooms already seen. The cap of ten pages ends the loop even
        // if the pages came back too small.
        for (var page = 0; page < 10 && seen.Count < 450; page++)
        {
            var rooms = b.List(1, null, seen.Count);
            Assert.NotEmpty(rooms);
            Assert.True(rooms.Count <= RelayLimits.MaxListedRooms);
            Assert.Equal(450, b.LastTotal);
            seen.AddRange(rooms.Select(r => r.id));
        }
        // A page that overlapped the one before would repeat ids and bring the distinct count
        // below 450.
        Assert.Equal(450, seen.Distinct().Count());
        // An offset equal to the total is answered with an empty page, not a refusal.
        Assert.Empty(b.List(1, null, 450));
    }

    [Fact]
    public void joining_a_room_of_another_relay_sends_the_client_there()
    {
        var dir = new FixedDirectory { view = ViewOf(new[] { Remote("BBAAAA", relay: "relay-b.example:7791") }) };
        var b = new RelayBench(directory: dir);
        b.Connect(1);
        b.Op(1, RelayOp.JoinRoom, w => w.WriteString("BBAAAA"));

        var packet = Assert.Single(b.Take(1));
        Assert.Equal(RelayOp.Redirect, RelayBench.OpOf(packet));
        var r = new NetReader(packet);
        r.ReadByte();
        Assert.Equal(("BBAAAA", "relay-b.example:7791"), (r.ReadString(), r.ReadString()));

        // No relay in the view holds this id, so there is nowhere to send the client.
        b.Op(1, RelayOp.JoinRoom, w => w.WriteString("ZZZZZZ"));
        Assert.Equal(RelayOp.Refused, RelayBench.OpOf(Assert.Single(b.Take(1))));
    }

    [Fact]
    public void the_rooms_an_address_hosts_on_other_relays_count_against_its_limit()
    {
        var settings = RelayBench.Default with { MaxRoomsPerAddress = 3 };
        var dir = new FixedDirectory { view = ViewOf(Array.Empty<RelayRoomInfo>(), new() { ["10.0.0.1"] = (2, 2) }) };
        var b = new RelayBench(settings, dir);
        b.Connect(1, "10.0.0.1");
        b.Connect(2, "10.0.0.1");
        b.CreateRoom(1);
        // Sent by hand because the bench's CreateRoom expects a RoomCreated reply and would throw
        // on a refusal. The fields keep the same order as there.
        b.Op(2, RelayOp.CreateRoom, w => { w.WriteString("x"); w.WriteString(""); w.WriteInt(4); w.WriteBool(true); w.WriteString("eu"); });

        // One here and two elsewhere reach the limit of three.
        var refusal = Assert.Single(b.Take(2));
        Assert.Equal(RelayOp.Refused, RelayBench.OpOf(refusal));
        Assert.Equal(RelayRefusal.TooManyRoomsFromAddress, (RelayRefusal)refusal[2]);
        // RoomCount covers this relay's rooms alone: the two elsewhere are left out and the
        // refused one left nothing behind.
        Assert.Equal(1, b.Core.RoomCount);

        // With 3 connections elsewhere and a limit of 4, the first take reaches the limit and
        // gives null; the second would make 5 and gets a refusal.
        var quota = new ConnectionQuota(4, 100);
        Assert.Null(quota.TryTake("10.0.0.9", 3));
        Assert.NotNull(quota.TryTake("10.0.0.9", 3));
    }

    [Fact]
    public void the_relay_hands_the_directory_its_rooms_and_counts_per_address()
    {
        var dir = new FixedDirectory();
        var b = new RelayBench(directory: dir);
        b.Connect(1, "10.0.0.1");
        b.Connect(2, "10.0.0.1");
        b.Connect(3, "10.0.0.3");
        var id = b.CreateRoom(1);
        b.Core.Tick();

        // The last entry is read because the directory keeps each one handed in, and the newest
        // shows the state after the tick.
        var entry = dir.published[^1];
        Assert.Equal(new[] { id }, entry.rooms.Select(r => r.id));
        // The pair is rooms, then connections: peers 1 and 2 share this address and one of them
        // hosts. An address without a room is still reported, as (0, 1) below.
        Assert.Equal((1, 2), entry.perAddress["10.0.0.1"]);
        Assert.Equal((0, 1), entry.perAddress["10.0.0.3"]);
    }

    /// <summary>
    /// Ports 1 and 7790 pass, 0 and 70000 are out of range, and a missing host, a missing port or a
    /// signed number is rejected.
    /// </summary>
    public static TheoryData<string, bool, string, int> Addresses => new()
    {
        { "127.0.0.1:7790", true, "127.0.0.1", 7790 },
        { "relay-b.example.org:1", true, "relay-b.example.org", 1 },
        { "relay:0", false, "", 0 },
        { "relay:70000", false, "", 0 },
        { ":7790", false, "", 0 },
        { "relay", false, "", 0 },
        { "relay:+80", false, "", 0 },
    };

    [Theory, MemberData(nameof(Addresses))]
    public void a_relay_address_reads_as_host_and_port(string text, bool ok, string host, int port)
    {
        Assert.Equal(ok, RelayTransport.TryHostPort(text, out var h, out var p));
        // Host and port are compared for accepted texts alone; the values in the rejected rows are
        // not checked.
        if (ok) Assert.Equal((host, port), (h, p));
    }
}
