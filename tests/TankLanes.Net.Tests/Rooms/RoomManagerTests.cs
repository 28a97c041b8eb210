/*
 * Checks the room manager against a group of peers made of one host and some clients. A test
 * builds the group, lets Step carry messages and scene changes between the peers, then compares
 * the host's slots and recorded callbacks with what each peer sees. TestRoomManager and
 * TestRoomPlayer supply the room's behaviour, and Probe stands on the unit that a player receives
 * in the battle scene. The wire order test needs no peers and serialises a single component
 * directly.
 */
using TankLanes.Engine.Core;
using TankLanes.Net.Core;
using TankLanes.Net.Objects;
using TankLanes.Net.Serialization;
using TankLanes.Net.Tests.Support;
using Xunit;

namespace TankLanes.Net.Tests.Rooms;

public class RoomManagerTests
{
    /// <summary>
    /// The client count leaves out the host, which joins as a player too: three clients make four
    /// room slots.
    /// </summary>
    private static PeerGroup Room(int clients, NetSettings? settings = null) =>
        new(clients, settings, go => go.AddComponent<TestRoomManager>(), TestRoomManager.Setup);

    /// <summary>
    /// The cast holds because the factories given to the group and to AddClient add a
    /// TestRoomManager to each peer.
    /// </summary>
    private static TestRoomManager M(Peer p) => (TestRoomManager)p.Manager;

    [Fact]
    public void room_players_get_slots_in_join_order_and_close_up_when_one_leaves()
    {
        using var g = Room(clients: 3);
        // The same reference is read again after a player leaves, so the test relies on roomSlots
        // being the live list and not a snapshot.
        var slots = M(g.Host).roomSlots;
        Assert.Equal(4, slots.Count);
        Assert.Equal(new[] { 0, 1, 2, 3 }, slots.Select(s => s.index.Value));
        Assert.True(slots[0].connectionToClient!.isLocal);
        foreach (var p in g.All)
        {
            var seen = M(p).roomPlayers;
            Assert.Equal(4, seen.Count);
            Assert.Equal(new[] { 0, 1, 2, 3 }, seen.Select(s => s.index.Value));
            Assert.Equal("T-34", ((TestRoomPlayer)seen[0]).tankID.Value);
            // Clients send seven numbers ending in 9, and the server's handler keeps the first
            // six, so the 9 must not arrive.
            Assert.Equal(new[] { 1, 2, 3, 4, 0, 0 }, ((TestRoomPlayer)seen[3]).addParam);
        }
        Assert.Equal("localhost", ((TestRoomPlayer)slots[0]).url.Value);

        // Taken before the client stops, because the slots close up afterwards and slots[1] is
        // then another player.
        var leaving = slots[1].netId;
        g.Clients[0].Manager.StopClient();
        g.Step(4);
        Assert.Equal(3, slots.Count);
        Assert.Equal(new[] { 0, 1, 2 }, slots.Select(s => s.index.Value));
        // The client that left is skipped, since it no longer follows the room.
        foreach (var p in g.All.Where(p => p != g.Clients[0]))
        {
            Assert.DoesNotContain(M(p).roomPlayers, r => r.netId == leaving);
            Assert.Equal(new[] { 0, 1, 2 }, M(p).roomPlayers.Select(s => s.index.Value));
        }
        Assert.Contains("exit", M(g.Clients[1]).calls);
        // The four enters match the four room players, this client's own included, and the single
        // exit matches the one departure.
        Assert.Equal(new[] { "client connect", "enter", "enter", "enter", "enter", "exit" }, M(g.Clients[1]).calls.Where(c => c != "start server"));
        Assert.Contains("client disconnect", M(g.Clients[0]).calls);
        Assert.Equal("start server", M(g.Host).calls[0]);
    }

    [Fact]
    public void the_room_stops_at_its_maximum_number_of_connections()
    {
        // The host's own connection counts towards the maximum: host plus two clients make 3, so
        // the third client is turned away and its manager ends up without a client.
        using var g = Room(clients: 3, TestSettings.Net() with { MaxConnections = 3 });
        Assert.Equal(3, M(g.Host).roomSlots.Count);
        Assert.Null(g.Clients[2].Manager.client);
    }

    [Fact]
    public void the_room_players_fields_travel_in_their_wire_order_with_a_mask_per_class()
    {
        using var rt = new GameRuntime(new TankLanes.Engine.Platform.HeadlessPlatform());
        var rp = new GameObject("rp", rt).AddComponent<TestRoomPlayer>();
        rp.index.Value = 3;
        rp.tankID.Value = "A";
        rp.url.Value = "1.2.3.4";
        rp.bulletType.Value = 2;
        rp.isSameTeam.Value = true;
        var initial = new NetWriter();
        rp.SerializeInitial(initial);
        var expected = new NetWriter();
        // The base class's first field, left at its default, goes out ahead of index.
        expected.WriteBool(false);
        expected.WriteVarInt(3);  // replicated ints travel as zigzag variable-length integers
        expected.WriteString("A");
        expected.WriteString("1.2.3.4");
        expected.WriteVarInt(2);
        expected.WriteBool(true);
        expected.WriteInt(0); // the list's (empty) content
        Assert.Equal(Convert.ToHexString(expected.ToArray()), Convert.ToHexString(initial.ToArray()));

        // Without this the bits set by the assignments above would still be in the mask, and the
        // delta would carry more than the two changes below.
        rp.ClearDirty();
        rp.index.Value = 4;
        rp.tankID.Value = "B";
        // Bits follow declaration order across both classes: index is the second field (bit 1,
        // value 2) and tankID the third (bit 2, value 4).
        Assert.Equal(2UL | 4UL, rp.syncVarDirtyBits);
        var delta = new NetWriter();
        rp.SerializeDelta(delta);
        expected.Reset();
        expected.WriteVarUInt(6); // each class's dirty mask, as a variable-length integer
        expected.WriteVarInt(4);
        // The derived class repeats the whole mask, not just its own part. The final 0 is the mask
        // of changed lists, as addParam was not touched. In bytes: 06, 08 (zigzag of 4), 06, 02 00
        // 42 ("B"), 00.
        expected.WriteVarUInt(6);
        expected.WriteString("B");
        expected.WriteVarUInt(0);
        Assert.Equal(Convert.ToHexString(expected.ToArray()), Convert.ToHexString(delta.ToArray()));
    }

    [Fact]
    public void the_scene_change_moves_every_peer_and_each_player_gets_its_unit()
    {
        using var g = Room(clients: 2);
        M(g.Host).ServerChangeScene("Battle");
        g.Step(6);
        foreach (var p in g.All) Assert.Equal("Battle", p.Runtime.Scenes.ActiveScene);

        var host = M(g.Host);
        Assert.Equal(3, host.handOvers.Count);
        // Three hand-overs on three distinct connections: nobody is served twice and nobody is
        // left out.
        Assert.Equal(3, host.handOvers.Select(h => h.conn).Distinct().Count());
        foreach (var conn in g.Host.Server.connectionsList)
        {
            var unit = conn.identity!.GetComponent<Probe>()!;
            Assert.Equal("T-34", unit.label.Value);
        }
        foreach (var p in g.All)
        {
            var local = p.Client.localPlayer!;
            var probe = local.GetComponent<Probe>()!;
            Assert.Equal("T-34", probe.label.Value);
            Assert.Equal("[1, 2, 3, 4, 0, 0]", probe.values.ToString());
            Assert.Equal(1, probe.startLocalPlayerCalls);
            // The room players survived the scene change on every peer.
            Assert.Equal(3, M(p).roomPlayers.Count);
            Assert.All(M(p).roomPlayers, r => Assert.True(r.IsAlive));
        }
        // The connection's identity is the unit by now, so its room player is looked up among the
        // objects the connection still owns. Index 1 is odd, which places the unit at 37, 37.
        var slot1 = g.Host.Server.connectionsList.Single(c => c.ownedSet.Any(i => i.GetComponent<TestRoomPlayer>()?.index.Value == 1));
        Assert.Equal(new System.Numerics.Vector3(37, 37, 0), slot1.identity!.transform.position);
    }

    [Fact]
    public void a_single_player_host_started_in_the_battle_scene_gets_its_unit()
    {
        // Battle is loaded after the Room scene that Setup loads, and ServerChangeScene is not
        // called, so the unit has to come from the start itself.
        using var g = new PeerGroup(0, null, go => go.AddComponent<TestRoomManager>(), rt =>
        {
            TestRoomManager.Setup(rt);
            rt.Scenes.LoadNow("Battle");
        });
        g.Step(3);
        var unit = g.Host.Client.localPlayer!.GetComponent<Probe>()!;
        Assert.Equal("T-34", unit.label.Value);
        Assert.Equal(0, M(g.Host).roomSlots[0].index.Value);
        Assert.Equal(new System.Numerics.Vector3(4, 4, 0), unit.transform.position);
    }

    [Fact]
    public void a_connection_without_a_room_player_gets_no_unit()
    {
        using var g = Room(clients: 1);
        // With sendOnConnect off this client connects but never asks for a room player, so the
        // server has none for it.
        var silent = g.AddClient(null, go => { var m = go.AddComponent<TestRoomManager>(); m.sendOnConnect = false; return m; });
        g.Step(3);
        M(g.Host).ServerChangeScene("Battle");
        g.Step(6);
        // The hand-over callback still runs with a null room player and a fresh unit. It returns
        // false, so the connection gets no identity, and the position shows that the refusing
        // branch ran.
        var refused = M(g.Host).handOvers.Single(h => h.roomPlayer == null);
        Assert.Null(refused.conn.identity);
        Assert.Equal(new System.Numerics.Vector3(-100, -100, 0), refused.unit.transform.position);
        Assert.Null(silent.Client.localPlayer);
        Assert.NotNull(g.Clients[0].Client.localPlayer);
    }

    [Fact]
    public void a_hosts_room_player_change_reaches_every_peer_through_its_hook()
    {
        using var g = Room(clients: 2);
        var first = (TestRoomPlayer)M(g.Host).roomSlots[0];
        first.isSameTeam.Value = true;
        g.Step(3);
        foreach (var p in g.All)
        {
            var seen = (TestRoomPlayer)M(p).roomPlayers[0];
            Assert.True(seen.isSameTeam.Value);
            // Exactly one call on every peer, including the host, where the value is written.
            Assert.Equal(1, seen.sameTeamHooks);
        }
    }
}
