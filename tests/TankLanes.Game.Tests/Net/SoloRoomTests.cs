/*
 * Checks that a battle scene loaded without a lobby turns the device into its own host and still
 * passes the player's tank through a room slot. One RoomPeer is stepped by hand, since no second
 * device takes part.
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

[Collection("battle")]
public class SoloRoomTests
{
    [Fact]
    public void a_solo_battle_starts_its_own_host_and_gets_its_tank_through_the_room()
    {
        // Has to be false before the battle scene loads, because StartHost is not called anywhere
        // in this test.
        MyRoomManager.bLobby = false;
        MyRoomManager.isSameTeam = false;
        var peer = new RoomPeer(new TankLanes.Net.Transports.MemoryNetwork().CreateTransport("solo"), "tank31", new[] { 1, 1, 1, 1, 1, 1 }, 1);
        try
        {
            peer.rt.Scenes.LoadNow(MyRoomManager.BattleSceneName);
            // 25 frames make half a second, in which the host starts, the room player is made and
            // the tank spawns.
            for (var i = 0; i < 25; i++) peer.rt.Frame(0.02f);

            Assert.Equal(TankLanes.Net.Core.NetworkManagerMode.Host, peer.manager.mode);
            var rp = (MyRoomPlayer)Assert.Single(peer.manager.roomSlots);
            Assert.Equal((0, "tank31"), (rp.slot, rp.tankID));
            var role = SceneLogic.role!;
            Assert.NotNull(role);
            Assert.True(role.isLocalPlayer);
            Assert.Equal(("tank31", false, 1), (role.id, role.isEnemy, role.bulletType));
            Assert.Equal(new System.Numerics.Vector2(4, 4), role.transform.position2D);
            Assert.Equal(new[] { 1, 1, 1, 1, 1, 1 }, role.addParam.ToArray());
            var units = peer.rt.Find("SceneLogic")!.GetComponent<SceneLogic>()!.AllUnits();
            // One room slot is taken, so nine of the ten tanks are driven by the AI.
            Assert.Equal(9, units.Count(u => u.category == Tank.CATEGORY_TANK && u.isAI));
        }
        finally
        {
            peer.Dispose();
            SceneLogic.room = null;
            SceneLogic.role = null;
        }
    }
}
