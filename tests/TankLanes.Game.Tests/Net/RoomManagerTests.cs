/*
 * Tests how a room is filled, shown to every peer and turned into a battle. Most tests build a
 * RoomPeers, whose host runs the room manager, and add clients with Join. They call Step to let
 * messages and synced values travel, then compare the host's room players and tanks with the
 * copies a client finds by netId. Changing the scene to the battle makes the room's slots into
 * tanks, after which newcomers are refused. A few tests call the manager's static helpers or its
 * scene hook directly.
 */
using System.Net.Sockets;
using System.Net;
using System.Numerics;
using TankLanes.Engine.Core;
using TankLanes.Game.Battle.Units;
using TankLanes.Game.Battle;
using TankLanes.Game.Data;
using TankLanes.Game.Net;
using TankLanes.Net.Discovery;
using Xunit;

namespace TankLanes.Game.Tests.Net;

/// <summary>
/// The tests read and write statics such as isSameTeam, ownAddress and instance. Test classes that
/// share an xunit collection don't run in parallel with each other, so another class of this
/// collection can't change these values in the middle of a test.
/// </summary>
[Collection("battle")]
public class RoomManagerTests
{
    /// <summary>
    /// The prefix is removed as often as it leads the address: the doubled one in the last row
    /// still ends as 10.0.0.1. A plain IPv4 address and a real IPv6 address such as fe80::1 come
    /// back unchanged.
    /// </summary>
    [Theory]
    [InlineData("::ffff:192.168.1.20", "192.168.1.20")]
    [InlineData("10.0.0.3", "10.0.0.3")]
    [InlineData("fe80::1", "fe80::1")]
    [InlineData("::ffff:::ffff:10.0.0.1", "10.0.0.1")]
    public void a_peer_address_is_shown_without_the_ipv6_mapping_prefix(string address, string shown) =>
        Assert.Equal(shown, MyRoomManager.GetIpAddress(address));

    [Fact]
    public void the_hosts_own_connection_shows_this_devices_ipv4_address()
    {
        var shown = MyRoomManager.GetIpAddress("localhost");
        Assert.Equal(HostAddress.FirstIPv4(), shown);
        // The comparison above uses FirstIPv4 on both sides, so it alone would accept any text the
        // two agree on. Parsing proves that the text is an IPv4 address.
        Assert.True(IPAddress.TryParse(shown, out var ip) && ip.AddressFamily == AddressFamily.InterNetwork, shown);

        // The address source is a static delegate, so the finally block must put it back even when
        // the assertion fails, or later tests would see an empty address.
        var before = MyRoomManager.ownAddress;
        try
        {
            // A device that finds no address of its own yields an empty text, and the loopback
            // address is shown instead.
            MyRoomManager.ownAddress = () => "";
            Assert.Equal("127.0.0.1", MyRoomManager.GetIpAddress("localhost"));
        }
        finally { MyRoomManager.ownAddress = before; }
    }

    /// <summary>
    /// Without same-team mode the odd slots are red, so neighbours in the room face each other. In
    /// same-team mode slots 0 to 4 share one side and 5 to 9 are red. Slot 3 is therefore red in
    /// the first mode and not in the second, while slot 6 is the reverse.
    /// </summary>
    [Theory]
    [InlineData(0, false, false)] [InlineData(1, false, true)] [InlineData(2, false, false)] [InlineData(3, false, true)]
    [InlineData(4, false, false)] [InlineData(5, false, true)] [InlineData(6, false, false)] [InlineData(7, false, true)]
    [InlineData(8, false, false)] [InlineData(9, false, true)]
    [InlineData(0, true, false)] [InlineData(1, true, false)] [InlineData(2, true, false)] [InlineData(3, true, false)]
    [InlineData(4, true, false)] [InlineData(5, true, true)] [InlineData(6, true, true)] [InlineData(7, true, true)]
    [InlineData(8, true, true)] [InlineData(9, true, true)]
    public void a_room_slot_puts_its_tank_on_a_side_and_at_that_sides_start(int slot, bool sameTeam, bool red)
    {
        using var peers = new RoomPeers();
        var rt = peers.host.rt;
        var rp = new GameObject("rp", rt).AddComponent<MyRoomPlayer>();
        rp.tankID = "tank31";
        rp.bulletType = 2;
        rp.addParam.AddRange(new[] { 1, 2, 3, 4, 0, 1 });
        rp.index.Value = slot;
        var unit = new GameObject("unit", rt);
        var tank = unit.AddComponent<Tank>();
        tank.enabled = false;
        // The side is worked out from this static during the call below, so it has to be set
        // first. Each row writes it and does not depend on the row before.
        MyRoomManager.isSameTeam = sameTeam;

        // The hook copies the room player's choices to the tank and places the unit; true means
        // that the unit may enter the battle. No connection is needed for this, hence the null.
        Assert.True(peers.host.manager.OnRoomServerSceneLoadedForPlayer(null!, rp, unit));
        Assert.Equal(red, tank.isEnemy);
        Assert.Equal(red ? new Vector3(37, 37, 0) : new Vector3(4, 4, 0), unit.transform.position);
        Assert.Equal(("tank31", 2), (tank.id, tank.bulletType));
        Assert.Equal(new[] { 1, 2, 3, 4, 0, 1 }, tank.addParam.ToArray());
        Assert.False(tank.isAI);
    }

    [Fact]
    public void a_unit_without_a_room_player_is_put_away_and_never_spawned()
    {
        using var peers = new RoomPeers();
        var unit = new GameObject("unit", peers.host.rt);
        unit.AddComponent<Tank>().enabled = false;
        // False refuses the unit. It is moved out of the field within the call itself, but is only
        // gone after the next step, so the position must be checked before stepping.
        Assert.False(peers.host.manager.OnRoomServerSceneLoadedForPlayer(null!, null, unit));
        Assert.Equal(MyRoomManager.Nowhere, unit.transform.position);
        peers.Step();
        Assert.False(unit.IsAlive);
    }

    [Fact]
    public void every_connection_gets_one_room_player_in_join_order_with_what_it_brings()
    {
        using var peers = new RoomPeers(hostTank: "tank1");
        var finder = peers.host.manager.gameObject.AddComponent<MyNetworkDiscovery>();
        var refreshes = 0;
        // The listener is added before the two joins, so their refreshes are counted.
        DataManager.instance.AddEventListener(GameEvents.RefreshUI, peers.host.manager, () => refreshes++);
        // The first client brings a mapped address and the second a plain one, so the expected
        // rows below also cover the stripping of the prefix on a real join.
        var a = peers.Join("tank31", new[] { 1, 0, 2, 0, 0, 3 }, 1, address: "::ffff:10.1.2.3");
        var b = peers.Join("tank61", null, 2, address: "10.1.2.4");
        peers.Step(5);

        Assert.Equal(3, peers.host.manager.roomSlots.Count);
        var expected = new[]
        {
            (0, "tank1", HostAddress.FirstIPv4(), 0),
            (1, "tank31", "10.1.2.3", 1),
            (2, "tank61", "10.1.2.4", 2),
        };
        for (var i = 0; i < 3; i++)
        {
            var rp = peers.SlotOnHost(i);
            Assert.Equal(expected[i], (rp.slot, rp.tankID, rp.url, rp.bulletType));
            // Every peer sees the same room.
            foreach (var c in peers.clients)
            {
                // The netId is the same on every peer, so it leads from the host's room player to
                // this client's copy of it.
                var copy = c.Find<MyRoomPlayer>(rp.netId)!;
                Assert.Equal(expected[i], (copy.slot, copy.tankID, copy.url, copy.bulletType));
                Assert.Equal(rp.addParam.ToArray(), copy.addParam.ToArray());
            }
        }
        Assert.Equal(new[] { 1, 0, 2, 0, 0, 3 }, peers.SlotOnHost(1).addParam.ToArray());
        Assert.Equal(3, a.manager.roomPlayers.Count);
        // The last client to join must also learn of the players who were there before it, and
        // hold them in slot order.
        Assert.Equal(new[] { 0, 1, 2 }, b.manager.roomPlayers.Select(p => p.index.Value).ToArray());
        Assert.Equal(3, finder.curPlayers);
        Assert.True(refreshes >= 3);
    }

    [Fact]
    public void a_second_message_from_a_connection_changes_nothing()
    {
        using var peers = new RoomPeers();
        var a = peers.Join("tank31");
        // Join has already sent the first message. This one names a drivable tank and six levels,
        // so only its being the second can be the reason that it is ignored.
        a.manager.client!.Send(new CreateRoomPlayerMessage { tankID = "tank61", addParam = new int[6], bulletType = 2 });
        peers.Step(5);
        Assert.Equal(2, peers.host.manager.roomSlots.Count);
        Assert.Equal(("tank31", 0), (peers.SlotOnHost(1).tankID, peers.SlotOnHost(1).bulletType));
    }

    [Theory]
    [InlineData("tank9999")]
    [InlineData("")]
    [InlineData("fortress0")]
    [InlineData("bunker1")]
    [InlineData("tank100")]
    public void a_tank_a_player_cannot_drive_gets_no_room_player(string tankId)
    {
        using var peers = new RoomPeers();
        var a = peers.Join(tankId);
        Assert.Single(peers.host.manager.roomSlots);
        // A refused choice leaves the connection open but without an identity, so the client stays
        // connected while the only slot taken is the host's.
        Assert.Null(peers.host.server.connectionsList.Single(c => !c.isLocal).identity);
        Assert.True(a.manager.client!.isConnected);
    }

    [Fact]
    public void levels_are_cut_to_six_and_clamped_and_the_ammunition_kind_too()
    {
        using var peers = new RoomPeers();
        // Only the first six of the eight levels are kept, and each is held within 0 to 4, so 9
        // becomes 4 and -3 becomes 0. The ammunition kind 7 is lowered to 3.
        peers.Join("tank31", new[] { 9, -3, 2, 1, 0, 4, 4, 4 }, 7);
        var rp = peers.SlotOnHost(1);
        Assert.Equal(new[] { 4, 0, 2, 1, 0, 4 }, rp.addParam.ToArray());
        Assert.Equal(3, rp.bulletType);

        // The choice is checked here without a network. A short level list is not padded to six, a
        // negative ammunition kind rises to 0, and a null refusal means that the choice was
        // accepted.
        var low = RoomPlayerChoice.From(new CreateRoomPlayerMessage { tankID = "tank31", addParam = new[] { 1, 2 }, bulletType = -5 });
        Assert.Equal(new[] { 1, 2 }, low.addParam);
        Assert.Equal((0, (string?)null), (low.bulletType, low.refusal));
    }

    [Fact]
    public void same_team_mode_set_on_the_host_reaches_every_peer_through_the_hook()
    {
        using var peers = new RoomPeers();
        var a = peers.Join("tank31");
        var refreshes = 0;
        DataManager.instance.AddEventListener(GameEvents.RefreshUI, a.manager, () => refreshes++);
        peers.SlotOnHost(0).isSameTeam = true;
        Assert.True(MyRoomManager.isSameTeam);     // the host's own hook
        MyRoomManager.isSameTeam = false;           // so the client's hook shows itself
        // The count is taken after the host's change and before the step, so only a refresh that
        // comes with the synced value can raise it.
        var before = refreshes;
        peers.Step(5);
        var copy = a.Find<MyRoomPlayer>(peers.SlotOnHost(0).netId)!;
        Assert.True(copy.isSameTeam);
        Assert.True(MyRoomManager.isSameTeam);
        Assert.True(refreshes > before);
    }

    [Fact]
    public void the_battle_makes_each_room_player_a_tank_on_the_side_of_its_slot()
    {
        using var peers = new RoomPeers(hostTank: "tank1");
        var a = peers.Join("tank31", new[] { 0, 0, 0, 0, 2, 0 }, 2);
        peers.host.manager.ServerChangeScene(MyRoomManager.BattleSceneName);
        peers.Step(20);

        // Spawned objects without a Tank component and the AI's tanks drop out, which leaves one
        // tank for each human player.
        var hostTanks = peers.host.server.spawned.Values.Select(i => i.GetComponent<Tank>()).Where(t => t != null && !t.isAI).ToList();
        Assert.Equal(2, hostTanks.Count);
        var mine = hostTanks.Single(t => t!.connectionToClient!.isLocal)!;
        var theirs = hostTanks.Single(t => !t!.connectionToClient!.isLocal)!;
        Assert.Equal(("tank1", false), (mine.id, mine.isEnemy));
        Assert.Equal(new Vector2(4, 4), mine.transform.position2D);
        Assert.Equal(("tank31", true, 2), (theirs.id, theirs.isEnemy, theirs.bulletType));
        Assert.Equal(new Vector2(37, 37), theirs.transform.position2D);
        Assert.Equal(new[] { 0, 0, 0, 0, 2, 0 }, theirs.addParam.ToArray());
        Assert.True(mine.isLocalPlayer);
        // The bought speed and ammunition are what the unit has, on the host and on its owner's device.
        var row = TankLanes.Game.Data.DataManager.instance.FindTank("tank31")!;
        // The fifth level is 2 and each level adds 5 percent of the table's speed, so the tank
        // drives at 1.1 times the row's value.
        Assert.Equal(row.speed + row.speed * (2 * 0.05f), theirs.speed, 5);
        Assert.IsType<TankLanes.Game.Battle.Skills.APCRSkill>(theirs.skillList[0]);

        var onClient = a.Find<Tank>(theirs.netId)!;
        Assert.True(onClient.isLocalPlayer);
        Assert.Equal(theirs.speed, onClient.speed, 5);
        Assert.IsType<TankLanes.Game.Battle.Skills.APCRSkill>(onClient.skillList[0]);
        Assert.True(onClient.isEnemy);
        Assert.Equal(new Vector2(37, 37), onClient.transform.position2D);
        // The room players stay, so the battle counts the room's slots for its AI fill.
        Assert.Equal(2, peers.host.manager.roomSlots.Count);
        // Two human players leave eight places for AI tanks, ten tanks in all. The category check
        // keeps other AI units out of the count.
        Assert.Equal(8, peers.host.server.spawned.Values.Count(i => i.GetComponent<Tank>() is { isAI: true, category: Tank.CATEGORY_TANK }));
    }

    [Fact]
    public void a_newcomer_is_turned_away_once_the_battle_runs()
    {
        using var peers = new RoomPeers();
        peers.host.manager.ServerChangeScene(MyRoomManager.BattleSceneName);
        peers.Step(5);
        var late = peers.Join("tank31");
        peers.Step(5);
        Assert.Single(peers.host.manager.roomSlots);
        // A client that is gone counts as turned away just like one that is still there but
        // disconnected.
        Assert.False(late.manager.client?.isConnected ?? false);
    }

    [Fact]
    public void a_second_network_object_goes_away_and_the_first_keeps_the_battle()
    {
        using var peers = new RoomPeers();
        var first = peers.host.manager;
        Assert.Same(first, SceneLogic.room);
        // A second object with the same network components appears beside the running one. After
        // one step the copy must be destroyed, and the static references must still point to the
        // first manager.
        var copy = new GameObject("Network", peers.host.rt);
        var lan = copy.AddComponent<LANconnect>();
        copy.AddComponent<MyRoomManager>();
        peers.Step();
        Assert.True(lan.isDuplicate);
        Assert.False(copy.IsAlive);
        Assert.Same(first, SceneLogic.room);
        Assert.Same(first, MyRoomManager.instance);
    }
}
