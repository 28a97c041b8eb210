/*
 * Runs a whole battle in a SoloBattle with a fixed seed and watches what state each unit is in and
 * where it goes. Time advances only through Run, so tests set up the units, run some seconds and
 * then look, sometimes in many short steps so that brief states are not missed. Targets are
 * controlled from here: Blind switches the turrets' own search off and clears their targets, while
 * AimAtNearest switches it off and sets targets by hand. Tests that need one decision place a
 * unit, change its state and tick it directly.
 */
using System.Numerics;
using TankLanes.Game.Battle;
using TankLanes.Game.Battle.AI;
using TankLanes.Game.Battle.Units;
using Xunit;

namespace TankLanes.Game.Tests.Battle.AI;

[Collection("battle")]
public class AIBattleTests
{
    [Fact]
    public void ai_tanks_wait_then_drive_their_lanes_and_soldiers_march_down_theirs()
    {
        using var b = new SoloBattle(seed: 1);
        // Nobody looks for targets here, so the lanes' walking and driving is all there is.
        Blind(b);
        // The tanks are still waiting at 1.4 s and must be moving at 1.6 s, so the two runs
        // bracket the moment they start. The type is compared exactly, since the derived states
        // would also count as a State.
        b.Run(1.4f);
        var ai = b.logic.AllUnits().Where(u => u.category == Tank.CATEGORY_TANK && u.isAI).ToList();
        Assert.Equal(9, ai.Count);
        Assert.All(ai, t => Assert.Equal(typeof(State), t.state.GetType()));
        // Taken before the tanks move, to show later that the holding point was a real drive away
        // and not where they already stood.
        var starts = ai.Select(t => t.transform.position2D).ToList();
        b.Run(0.2f);
        Assert.All(ai, t => Assert.IsType<MoveState>(t.state));

        // Every tank reaches its lane's holding position and assists there, or is already on the way on.
        // A holding point can fall on the lane's own tower: a tank sent there stops at its wall, just out of
        // reach, and keeps moving there.
        var holds = ai.ToDictionary(t => t, t => t.state.destPos);
        // Gathers the name of each state seen at the end of a step, because a tank may assist for
        // a while and be in another state when the loop is over.
        var seen = ai.ToDictionary(t => t, _ => new HashSet<string>());
        // 300 steps of 0.2 s, one minute of battle.
        for (var s = 0; s < 60 * 5; s++)
        {
            b.Run(0.2f);
            // Repeated after each step, since soldiers that have appeared meanwhile come with
            // turrets that still search.
            Blind(b);
            foreach (var t in ai) seen[t].Add(t.state.GetType().Name);
        }
        foreach (var t in ai)
            Assert.True(seen[t].Contains("AssistState") || Vector3.Distance(t.transform.position, holds[t]) < 2f,
                $"{t.id} at {t.transform.position2D} never assisted on its way to {holds[t]}");
        for (var i = 0; i < ai.Count; i++)
        {
            // Lines are kept per side, so the tank's side picks the set and its lineID the line
            // within it.
            var lane = (ai[i].isEnemy ? b.logic.EnemyWarlines : b.logic.OurWarlines)[ai[i].lineID]!;
            var hold = lane.posArr[lane.towerIdx];
            Assert.True(Vector2.Distance(starts[i], hold) > 10f);
            // Now at the holding position or beyond it on the way to attack.
            var d = Vector2.Distance(ai[i].transform.position2D, lane.GetNextTowerPos());
            // A tank may be nearer to the next tower than the holding point is, but at most 4
            // units further from it. With the holding point 20 away, 23 passes and 25 does not.
            Assert.True(d < Vector2.Distance(hold, lane.GetNextTowerPos()) + 4f, $"{ai[i].name} of lane {ai[i].lineID} at {ai[i].transform.position2D}");
        }

        // The first wave (10 s) has walked well down its lanes by now.
        var soldiers = b.logic.AllUnits().Where(u => u.category == Tank.CATEGORY_SOLDIER).ToList();
        Assert.NotEmpty(soldiers);
        Assert.All(soldiers, s => Assert.IsType<SoldierState>(s.state));
        var walked = soldiers.Count(s =>
        {
            // Point 1 of lane 0 on the soldier's own side serves as the start from which its
            // distance is measured.
            var spawn = WarLine.LanePoints(0, s.isEnemy)[1];
            return Vector2.Distance(s.transform.position2D, spawn) > 8f;
        });
        Assert.True(walked >= 6, $"{walked} soldiers walked");
    }

    [Fact]
    public void with_targets_in_sight_units_fight_retreat_from_stronger_enemies_and_soldiers_flank()
    {
        using var b = new SoloBattle(seed: 1);
        var combat = 0;
        var retreats = 0;
        var flanks = 0;
        // 450 steps of 0.2 s, 90 s of battle. The counters add up units per step and not separate
        // events, so one long fight counts many times; only zero or more than zero matters.
        for (var s = 0; s < 90 * 5; s++)
        {
            b.Run(0.2f);
            // Targets are renewed once per second of battle. In between a turret keeps the one it
            // has, even if that unit has moved out of range.
            if (s % 5 == 0) AimAtNearest(b);
            foreach (var u in b.logic.AllUnits())
            {
                if (u.state is CombatState) combat++;
                // A forced move is what tells a retreat from ordinary driving, which uses the same
                // state.
                if (u.state is MoveState { isForce: true }) retreats++;
                if (u.state is SoldierState && u.turn != 0) flanks++;
            }
        }
        Assert.True(combat > 0 && retreats > 0 && flanks > 0, $"combat {combat}, retreats {retreats}, flanks {flanks}");
    }

    /// <summary>Each turret names the nearest live enemy in sight (the turret's own search is not part of this test).</summary>
    private static void AimAtNearest(SoloBattle b)
    {
        var units = b.logic.AllUnits();
        foreach (var u in units)
        {
            if (u.turret == null) continue;
            u.turret.isNoLogic = true;
            // Becomes null when no live enemy is within this turret's own view range, so an old
            // target is dropped as well.
            u.turret.target = units
                .Where(e => e.isEnemy != u.isEnemy && !e.isDead && Vector3.Distance(e.transform.position, u.transform.position) < u.turret.viewRange)
                .OrderBy(e => Vector3.Distance(e.transform.position, u.transform.position))
                .FirstOrDefault();
        }
    }

    [Fact]
    public void an_assisting_tank_follows_a_friendly_soldier_walking_away_one_unit_behind_it()
    {
        using var b = new SoloBattle(seed: 1);
        // The first wave comes at 10 s, so by now there are soldiers on the march to follow.
        b.Run(14f);
        Blind(b);
        var units = b.logic.AllUnits();
        var soldier = units.First(u => u.category == Tank.CATEGORY_SOLDIER && !u.isEnemy && u.state is SoldierState);
        var tank = units.First(u => u.category == Tank.CATEGORY_TANK && u.isAI && !u.isEnemy);
        var facing = Vector3.Normalize(soldier.dir);
        // Puts the tank 3 units behind the soldier, with the vertical part stretched by 1.4. For a
        // soldier at (10, 5) facing right the tank stands at (7, 5); for one facing up it stands
        // at (10, 0.8).
        var behind = soldier.transform.position - 3f * new Vector3(facing.X, facing.Y * 1.4f, 0);
        tank.PlaceAt(new Vector2(behind.X, behind.Y));
        var assist = Assert.IsType<AssistState>(tank.ChangeState("AssistState"));
        // Worked out before the tick, from the position the decision will see; the soldier walks
        // on during the run that follows. With the soldier at (10, 5) facing right, the tank must
        // head for (9, 5).
        var expected = soldier.transform.position - facing;
        AIFixture.Tick(tank);
        b.Run(0.2f);
        // It has to follow from within the same assist state, not by switching to a new one.
        Assert.Same(assist, tank.state);
        Assert.True(Vector2.Distance(new Vector2(expected.X, expected.Y), tank.nav2d!.destination) < 0.01f,
            $"heads for {tank.nav2d.destination}, one behind the soldier is {expected}");
    }

    [Fact]
    public void an_assisting_tank_with_nobody_to_escort_wanders_within_2_of_where_it_stopped_or_stands()
    {
        using var b = new SoloBattle(seed: 1);
        b.Run(2f);
        Blind(b);
        var tank = b.logic.AllUnits().First(u => u.category == Tank.CATEGORY_TANK && u.isAI && !u.isEnemy);
        tank.PlaceAt(new Vector2(30, 8));
        // A scratch keeps it from going on the offensive (and no repair skill takes it away).
        tank.curHp = tank.hp - 1;
        for (var i = 0; i < tank.skillList.Length; i++) tank.skillList[i] = null;
        b.Run(0.1f);
        var assist = Assert.IsType<AssistState>(tank.ChangeState("AssistState"));
        // Read once, on entry; each later wander is measured from this point and not from where
        // the previous one ended.
        var spot = assist.destPos;
        var wanders = 0;
        var stands = 0;
        for (var i = 0; i < 12; i++)
        {
            AIFixture.Tick(tank);
            b.Run(0.2f);
            // An enabled agent means that the tick ordered a move, a disabled one that the tank
            // chose to stand.
            if (tank.nav2d!.agentEnabled)
            {
                wanders++;
                var d = tank.nav2d.destination;
                Assert.InRange(d.X, spot.X - 2f, spot.X + 2f);
                Assert.InRange(d.Y, spot.Y - 2f, spot.Y + 2f);
                // Ends the walk before the next tick, so that one wander is not counted again as
                // the next tick's choice.
                tank.StopMove();
            }
            else stands++;
        }
        // Even odds each tick: twelve ticks all alike would come up once in 2048 seeds.
        Assert.True(wanders > 0 && stands > 0, $"{wanders} wanders, {stands} stands");
        Assert.Same(assist, tank.state);
    }

    /// <summary>
    /// Stops each turret's search and clears its target, so units act as if no enemy were in sight.
    /// It reaches only units alive at the call; those that appear later need another one.
    /// </summary>
    private static void Blind(SoloBattle b)
    {
        foreach (var u in b.logic.AllUnits())
        {
            if (u.turret == null) continue;
            u.turret.isNoLogic = true;
            u.turret.target = null;
        }
    }

    [Fact]
    public void a_unit_with_broken_tracks_keeps_its_state_and_does_not_think()
    {
        using var b = new SoloBattle(seed: 1);
        // Long enough for the first wait to be over, so the tank is already in its move state.
        b.Run(2f);
        var tank = b.logic.AllUnits().First(u => u.category == Tank.CATEGORY_TANK && u.isAI);
        var move = Assert.IsType<MoveState>(tank.state);
        tank.isPalsy = true;
        // Serves as the sign of thinking: it must stand still for 5 s while the tracks are broken,
        // and change within 1.2 s once they work again.
        var total = move.refreshTotal;
        b.Run(5f);
        Assert.Same(move, tank.state);
        Assert.Equal(total, move.refreshTotal);
        tank.isPalsy = false;
        b.Run(1.2f);
        Assert.NotEqual(total, move.refreshTotal);
    }
}
