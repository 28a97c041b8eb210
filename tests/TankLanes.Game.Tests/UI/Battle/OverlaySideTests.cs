using System.Numerics;
using TankLanes.Engine.Core;
using TankLanes.Game.Battle;
using TankLanes.Game.Battle.Units;
using TankLanes.Game.Tests.Battle;
using Xunit;

namespace TankLanes.Game.Tests.UI.Battle;

/// <summary>
/// Overlay colours and bars as each peer sees them: a host with its player on the first side, a client
/// whose player joins the second side after the battle's units already reached it.
/// </summary>
[Collection("battle")]
public sealed class OverlaySideTests : IDisposable
{
    private readonly CombatPair pair = new();

    public OverlaySideTests()
    {
        OverlayFixture.Use(pair.clientRt);
        new GameObject("SceneLogic", pair.hostRt).AddComponent<SceneLogic>();
        new GameObject("SceneLogic", pair.clientRt).AddComponent<SceneLogic>();
        pair.Step(2);
    }

    public void Dispose()
    {
        pair.Dispose();
        SceneLogic.role = null;
        SceneLogic.roleEnemy = false;
        TankLanes.Game.UI.UIManager.Reset();
    }

    private Tank Player(bool isEnemy, bool local, Vector2 at)
    {
        var conn = pair.server.connectionsList.First(c => c.isLocal == local);
        var t = SceneLogic.SpawnPlayerTank(pair.server, conn, "tank1", isEnemy, null, 0, at)!;
        pair.Step(5);
        return t;
    }

    [Fact]
    public void every_peer_colours_overlays_by_its_own_players_side_even_for_units_it_saw_before_its_tank()
    {
        // A client that joined a battle in the second side from a host whose player was on the first:
        // the static side left by the host's tank is the wrong one for the client.
        SceneLogic.roleEnemy = false;
        var units = new List<Tank>
        {
            pair.Spawn("fortress0", false, new Vector2(6, 6), Tank.CATEGORY_FORTRESS),
            pair.Spawn("fortress1", true, new Vector2(35, 35), Tank.CATEGORY_FORTRESS),
            pair.Spawn("bunker0", false, new Vector2(12, 6), Tank.CATEGORY_TOWER),
            pair.Spawn("bunker1", true, new Vector2(29, 35), Tank.CATEGORY_TOWER),
            pair.Spawn("tank2", false, new Vector2(10, 10)),
            pair.Spawn("tank2", true, new Vector2(30, 30)),
        };
        var hostPlayer = Player(false, true, new Vector2(4, 4));
        var clientPlayer = Player(true, false, new Vector2(37, 37));
        units.Add(hostPlayer);
        units.Add(clientPlayer);
        // Units that appear once both sides are known.
        units.Add(pair.Spawn("tank100", false, new Vector2(14, 14), Tank.CATEGORY_SOLDIER));
        units.Add(pair.Spawn("tank100", true, new Vector2(26, 26), Tank.CATEGORY_SOLDIER));

        Assert.True(pair.OnClient(clientPlayer).isLocalPlayer);
        foreach (var u in units)
        {
            var onHost = u.hud!;
            var onClient = pair.OnClient(u).hud!;
            var what = $"{u.id} isEnemy={u.isEnemy}";
            // The host's player is on the first side, the client's on the second.
            Assert.True(u.isEnemy == onHost.bEnemy, "host: " + what);
            Assert.True(u.isEnemy != onClient.bEnemy, "client: " + what);
            Assert.Equal(onHost.bEnemy ? 1f : 0f, onHost.nameColor.r);
            Assert.Equal(onClient.bEnemy ? 1f : 0f, onClient.nameColor.r);
            Assert.Equal(onClient.bEnemy ? "pic_jinducheng" : "pic_jindulv", onClient.hpBar!.sprite?.name.Replace("_ziji", ""));
            Assert.Equal(u.category != Tank.CATEGORY_SOLDIER, onClient.bHero);
        }
    }

    [Fact]
    public void the_overhead_bar_shows_the_share_of_hit_points_left_on_host_and_client()
    {
        var t = pair.Spawn("tank2", true, new Vector2(10, 10));
        var c = pair.OnClient(t);
        Assert.Equal(1f, t.hud!.hpRatio);
        Assert.Equal(1f, c.hud!.hpRatio);
        for (var i = 0; i < 3; i++)
        {
            t.Hurt(40, null, false);
            pair.Step(3);
            var share = t.curHp / (float)t.hp;
            Assert.InRange(share, 0.05f, 0.99f);
            Assert.Equal(share, t.hud.hpRatio, 4);
            Assert.Equal(share, c.hud.hpRatio, 4);
        }
    }
}
