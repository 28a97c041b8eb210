/*
 * Runs whole solo battles with a fixed seed and checks the rules of the match: starting units and
 * soldier waves, walkable lanes, lane assignment, revival, driving speed and the kill count. Each
 * test builds its own SoloBattle, advances it with Run in simulated seconds and reads the outcome
 * from its logic object or from the static SceneLogic.role. Some tests skip the fighting and call
 * the logic's death handlers directly. The collection that keeps the battle tests from running in
 * parallel is declared here too.
 */
using System.Numerics;
using TankLanes.Engine.Navigation;
using TankLanes.Game.Battle.Units;
using TankLanes.Game.Battle;
using TankLanes.Game.Battle.Shells;
using Xunit;

namespace TankLanes.Game.Tests.Battle;

/// <summary>
/// The battle tests read and set static state such as SceneLogic.role and SceneLogic.roleEnemy, so
/// two battles running at once could disturb each other. Test classes join by naming "battle" in
/// their Collection attribute.
/// </summary>
[CollectionDefinition("battle", DisableParallelization = true)]
public class BattleCollection { }

[Collection("battle")]
public class SoloBattleTests
{
    [Fact]
    public void a_45_second_solo_battle_has_its_structures_tanks_and_two_soldier_waves()
    {
        using var b = new SoloBattle(seed: 1);
        b.Run(1f);
        // Every unit starts with its full hit points (later the AI takes them into fights).
        Assert.All(b.logic.AllUnits(), u => Assert.Equal(u.hp, u.curHp));
        // Together with the first second this makes 45 s, by which time two waves have come: 12
        // soldiers, or 6 a wave over both sides. The tanks are the player, four AI friends and
        // five foes.
        b.Run(44f);
        Assert.Equal(1, b.room.hostsStarted);
        var units = b.logic.AllUnits();
        Assert.Equal(2, units.Count(u => u.category == Tank.CATEGORY_FORTRESS));
        Assert.Equal(6, units.Count(u => u.category == Tank.CATEGORY_TOWER));
        Assert.Equal(10, units.Count(u => u.category == Tank.CATEGORY_TANK));
        Assert.Equal(12, units.Count(u => u.category == Tank.CATEGORY_SOLDIER));
        var player = Assert.Single(units, u => u.isLocalPlayer);
        Assert.Same(player, SceneLogic.role);
        Assert.False(player.isAI);
        Assert.Equal(9, units.Count(u => u.category == Tank.CATEGORY_TANK && u.isAI));
        // Four AI tanks beside the player, five against.
        Assert.Equal(5, units.Count(u => u.category == Tank.CATEGORY_TANK && u.isEnemy));
        Assert.All(units, u => Assert.Equal("SceneLogic", u.transform.parent?.gameObject.name));
    }

    [Fact]
    public void soldiers_and_tanks_can_walk_every_lane_stretch_of_the_battlefield()
    {
        using var b = new SoloBattle(seed: 1);
        var nav = NavigationWorld.For(b.rt);
        var path = new NavPath();
        foreach (var enemy in new[] { false, true })
            for (var lane = 0; lane < 3; lane++)
            {
                var pts = WarLine.LanePoints(lane, enemy);
                // The walk starts at point 1 and goes through points 2 to 5, each shifted by the
                // first entry of vertexArr. That makes four stretches a lane, tried at both radii
                // for three lanes and two sides: 48 path queries in all. A partial path counts as
                // a failure.
                var walk = new List<Vector2> { pts[1] };
                for (var i = 2; i < 6; i++) walk.Add(pts[i] + WarLine.vertexArr[0]);
                for (var i = 0; i + 1 < walk.Count; i++)
                    foreach (var radius in new[] { 0.3f, 0.6f })
                    {
                        var status = nav.CalculatePath(new Vector3(walk[i], 0), new Vector3(walk[i + 1], 0), radius, path);
                        Assert.True(status == NavPathStatus.Complete, $"lane {lane} ({(enemy ? "second" : "first")} side) {walk[i]} -> {walk[i + 1]} at radius {radius}: {status}");
                    }
            }
    }

    [Fact]
    public void dead_ai_tanks_go_home_after_n_plus_5_and_revive_after_n_plus_7_seconds()
    {
        using var b = new SoloBattle(seed: 1);
        b.Run(1f);
        var logic = b.logic;
        var tank = logic.AllUnits().First(u => u.category == Tank.CATEGORY_TANK && u.isAI && !u.isEnemy);
        for (var death = 1; death <= 2; death++)
        {
            // The test marks the tank dead by hand and then calls the handler that a real death
            // would reach. The handler raises deadNum, on which the waiting times depend.
            tank.isDead = true;
            tank.curHp = 0;
            tank.PlaceAt(new Vector2(20, 12));
            logic.OnServerTankDead(tank);
            Assert.Equal(death, tank.deadNum);
            var home = death + 5f;
            var revive = death + 7f;
            // The runs probe just before and just after each moment. For the first death, home is
            // at 6 s and revival at 8 s, so the checks fall at 5.9, 6.1, 7.9 and 8.1 s. The second
            // death moves both moments one second later.
            b.Run(home - 0.1f);
            Assert.Equal(new Vector2(20, 12), tank.transform.position2D);
            b.Run(0.2f);
            // Tanks waiting at the base may shove it a little once it lands there.
            Assert.InRange(Vector2.Distance(SceneLogic.FirstBase, tank.transform.position2D), 0f, 0.5f);
            Assert.Equal(0, tank.curHp);
            b.Run(revive - home - 0.2f);
            Assert.Equal(0, tank.curHp);
            b.Run(0.2f);
            Assert.Equal(tank.hp, tank.curHp);
            Assert.False(tank.isDead);
        }
    }

    [Fact]
    public void ai_tanks_get_lanes_in_assignment_order_unless_a_gank_lane_is_set()
    {
        using var b = new SoloBattle(seed: 1);
        b.Run(0.1f);
        var logic = b.logic;
        var ai = logic.AllUnits().Where(u => u.category == Tank.CATEGORY_TANK && u.isAI).ToList();
        var ours = ai.Where(u => !u.isEnemy).ToList();
        var theirs = ai.Where(u => u.isEnemy).ToList();
        // The numbers are positions in the side's own lane array. The order is 0, 1, 2, 1 and then
        // 2 for a fifth tank, so lane 0 gets a single AI tank on either side.
        Assert.Equal(new[] { 0, 1, 2, 1 }, ours.Select(t => Array.IndexOf(logic.OurWarlines, logic.LaneFor(t))).ToArray());
        Assert.Equal(new[] { 0, 1, 2, 1, 2 }, theirs.Select(t => Array.IndexOf(logic.EnemyWarlines, logic.LaneFor(t))).ToArray());
        // The assignment sticks.
        Assert.Equal(1, ours[1].lineID);
        Assert.Same(logic.OurWarlines[1], logic.LaneFor(ours[1]));
        // A gank lane wins while it is set, for that side only.
        logic.ourLine = logic.OurWarlines[2];
        Assert.Same(logic.OurWarlines[2], logic.LaneFor(ours[0]));
        Assert.Same(logic.EnemyWarlines[0], logic.LaneFor(theirs[0]));
        logic.ClearGank();
        // Clearing the gank brings back the tank's own lane, so the gank must override the stored
        // assignment without overwriting it.
        Assert.Same(logic.OurWarlines[0], logic.LaneFor(ours[0]));
        Assert.Equal(logic.OurWarlines[1]!.GetNextTowerPos(), logic.GetTacticalPos(ours[1], false));
    }

    [Fact]
    public void a_steered_tank_reaches_the_path_speed_of_its_row()
    {
        using var b = new SoloBattle(seed: 1, tankId: "tank4");
        b.Run(0.5f);
        var player = SceneLogic.role!;
        Assert.Equal("tank4", player.id);
        player.PlaceAt(new Vector2(8, 20.5f));
        player.SetOrientation(new Vector3(0, 1, 0), true);
        player.front = 1;
        b.Run(3f);
        var v = player.rigid!.velocity.Length();
        // After 3 s of full forward drive the speed may fall 3 % short of the row's value but
        // exceed it by no more than 0.1 %.
        Assert.InRange(v, player.speed * 0.97f, player.speed * 1.001f);
    }

    public static TheoryData<string, int> KillCounts => new()
    {
        // whose kill, of whom: the change of the local player's kill count
        { "mine of a foe", 1 },
        { "mine of a friend", -1 },
        { "another's of a foe", 0 },
    };

    [Theory]
    [MemberData(nameof(KillCounts))]
    public void the_local_players_kill_count_rises_for_a_foe_and_falls_for_a_friend(string kill, int change)
    {
        using var b = new SoloBattle(seed: 1);
        b.Run(0.5f);
        var role = SceneLogic.role!;
        var ai = b.logic.AllUnits().Where(u => u.category == Tank.CATEGORY_TANK && u.isAI).ToList();
        var foe = ai.First(u => u.isEnemy != role.isEnemy);
        var friend = ai.First(u => u.isEnemy == role.isEnemy);
        // The case text is parsed: its end picks the dead tank and its start picks the killer. In
        // "another's of a foe" the killer is an AI tank of the player's own side, so the 0 shows
        // that a team mate's kill is not credited to the player.
        var dead = kill.EndsWith("friend", StringComparison.Ordinal) ? friend : foe;
        var killer = kill.StartsWith("mine", StringComparison.Ordinal) ? role : ai.First(u => u != dead && u.isEnemy != dead.isEnemy);
        var before = b.logic.killNum;

        // The client-side handler is called directly with the killer's network id. No tank is
        // really killed, so the count can be checked without a fight.
        b.logic.OnClientTankDead(new DeadthParam(dead, "", killer.netId));

        Assert.Equal(before + change, b.logic.killNum);
    }
}
