/*
 * Pins how units switch between idle, moving, assisting, combat and soldier states, and what each
 * state does per thinking tick. Most tests put a unit in a state with ChangeState, call
 * AIFixture.Tick and compare unit.state with the object they held before, so staying put and
 * re-entering the same class are told apart. Orders to drive move nothing in the fixture, so
 * arrival is staged with PlaceAt. The spawned-soldier test runs real frames instead, because its
 * switch comes some time after the spawn.
 */
using System.Numerics;
using TankLanes.Game.Battle;
using TankLanes.Game.Battle.AI;
using TankLanes.Game.Battle.Units;
using Xunit;

namespace TankLanes.Game.Tests.Battle.AI;

public class StateMachineTests
{
    [Theory]
    [InlineData("MoveState")]
    [InlineData("CombatState")]
    [InlineData("AssistState")]
    [InlineData("SoldierState")]
    public void broken_tracks_refuse_a_switch_unless_it_is_forced(string cls)
    {
        // A refused switch returns the state the unit already has, not null, so callers must look
        // at the returned object to learn whether it worked. The forced call gets through although
        // the tracks are still broken.
        using var f = new AIFixture();
        var unit = f.Armed(new Vector2(10, 10), false);
        var idle = unit.state;
        unit.isPalsy = true;
        Assert.Same(idle, unit.ChangeState(cls));
        Assert.Same(idle, unit.state);
        var forced = unit.ChangeState(cls, true);
        Assert.Equal(cls, forced.GetType().Name);
        Assert.Same(forced, unit.state);
        Assert.Same(unit, forced.owner);
    }

    [Fact]
    public void every_state_name_makes_its_own_class()
    {
        // The name doubles as the failure message, so a missing table entry is reported by name.
        foreach (var cls in new[] { "State", "MoveState", "CombatState", "AssistState", "SoldierState" })
            Assert.True(StateTable.Contains(cls), cls);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void a_soldier_whose_switch_is_refused_stays_idle_without_a_path(bool brokenTracks)
    {
        using var f = new AIFixture();
        var lane = new WarLine(0, false, 1, f.lanes);
        var soldier = lane.SpawnSolider()!;
        // Must be set before the frames run, because the soldier's own switch is attempted during
        // them. The 55 frames of 0.02 s cover 1.1 s.
        soldier.isPalsy = brokenTracks;
        for (var i = 0; i < 55; i++) f.rt.Frame(0.02f);
        if (brokenTracks)
        {
            // Compares the exact type, since the other states may also pass as a State. The early
            // return is needed because an idle state has no path to check.
            Assert.Equal(typeof(State), soldier.state.GetType());
            Assert.Equal(Vector3.Zero, soldier.state.destPos);
            return;
        }
        var walk = Assert.IsType<SoldierState>(soldier.state);
        Assert.Equal(new Vector3(15, 15, 0), walk.destPos);
        // The first waypoint has already been taken off the path to become destPos, so three
        // remain.
        Assert.Equal(new[] { new Vector2(21, 21), new Vector2(27, 27), new Vector2(33, 33) }, walk.path.ToArray());
    }

    [Fact]
    public void a_soldier_takes_its_next_waypoint_within_1_2_and_keeps_the_last_one()
    {
        using var f = new AIFixture();
        var soldier = f.Armed(new Vector2(11, 11), false, Tank.CATEGORY_SOLDIER);
        var walk = Assert.IsType<SoldierState>(soldier.ChangeState("SoldierState"));
        // Points are queued in walking order; the first tick takes (15, 15) as the destination.
        foreach (var p in new[] { new Vector2(15, 15), new Vector2(21, 21) }) walk.AddPathPoint(p);
        AIFixture.Tick(soldier);
        Assert.Equal(new Vector3(15, 15, 0), walk.destPos);
        // 0.9 from the waypoint is inside the 1.2 limit, so the next point is taken before the
        // soldier stands on this one.
        soldier.PlaceAt(new Vector2(15.9f, 15));
        AIFixture.Tick(soldier);
        Assert.Equal(new Vector3(21, 21, 0), walk.destPos);
        // The queue is now empty, so arriving leaves destPos as it is instead of clearing it.
        soldier.PlaceAt(new Vector2(21, 21));
        AIFixture.Tick(soldier);
        Assert.Equal(new Vector3(21, 21, 0), walk.destPos);
        Assert.Empty(walk.path);
    }

    /// <summary>
    /// The ticks at which a soldier with a target starts a flank manoeuvre. Its hull turns 0.035 rad per step,
    /// 1.75 rad per second: a flank point ahead is reached by a short turn, one behind takes over a second.
    /// </summary>
    [Theory]
    [InlineData(10f, 7)]   // target ahead: turn of about 0.3 rad, 0.17 s → every 6 + 1 ticks
    [InlineData(-10f, 8)]  // target behind: turn of about 2.85 rad, 1.63 s → every 6 + 2 ticks
    public void a_soldier_flanks_every_6_plus_the_whole_seconds_of_its_turn(float targetX, int period)
    {
        using var f = new AIFixture();
        var soldier = f.Armed(new Vector2(20, 20), false, Tank.CATEGORY_SOLDIER);
        soldier.rotateRev = 0.035f;
        // The hull faces along +X, which puts a target at +10 straight ahead and one at -10
        // straight behind. Neither unit moves, so each manoeuvre starts from the same geometry and
        // the period stays constant.
        soldier.dir = Vector3.UnitX;
        var foe = f.Armed(new Vector2(20 + targetX, 20), true, Tank.CATEGORY_SOLDIER);
        var walk = Assert.IsType<SoldierState>(soldier.ChangeState("SoldierState"));
        soldier.turret!.target = foe;
        var starts = new List<int>();
        // Runs just long enough for four starts: with a period of 7 that is 22 ticks, with starts
        // at 1, 8, 15 and 22.
        for (var tick = 1; tick <= 3 * period + 1; tick++)
        {
            var before = walk.asleep;
            AIFixture.Tick(soldier);
            // A manoeuvre shows itself by raising asleep; on the ticks between starts the counter
            // does not grow.
            if (walk.asleep > before)
            {
                starts.Add(tick);
                Assert.Equal(5f, walk.t1);
                // The flank point lies 3 units from the target itself, compared to 4 decimals
                // because it comes from float arithmetic.
                Assert.Equal(3f, Vector3.Distance(walk.atkPos, foe.transform.position), 4);
                // Turns toward the flank point: counter-clockwise when it lies to the left of the hull (above it here).
                var left = walk.atkPos.Y > soldier.transform.position.Y;
                Assert.Equal(left ? 1 : -1, soldier.turn);
            }
        }
        Assert.Equal(new[] { 1, 1 + period, 1 + 2 * period, 1 + 3 * period }, starts.ToArray());
    }

    [Fact]
    public void a_new_tank_holds_on_its_lane_assists_on_arrival_and_attacks_from_its_fourth_healthy_tick()
    {
        using var f = new AIFixture();
        var logic = f.WithLanes();
        var tank = f.Armed(new Vector2(3, 3), false);
        var move = Assert.IsType<MoveState>(tank.ChangeState("MoveState"));
        Assert.Equal(0, tank.lineID);
        // Lane 0 of the first side holds around (17, 17): one of the ring offsets of 2.
        var hold = move.destPos;
        // The test does not fix which ring offset is picked, so each axis is allowed up to 2
        // either way.
        Assert.InRange(Math.Abs(hold.X - 17), 0f, 2f);
        Assert.InRange(Math.Abs(hold.Y - 17), 0f, 2f);
        AIFixture.Tick(tank);
        Assert.Same(move, tank.state);

        // 1.09 short of the exact point already counts as arrival. The tank then assists from
        // where it stands, not from the holding point.
        tank.PlaceAt(new Vector2(hold.X + 1.09f, hold.Y));
        AIFixture.Tick(tank);
        var assist = Assert.IsType<AssistState>(tank.state);
        Assert.Equal(tank.transform.position, assist.destPos);
        // asleep counts the quiet ticks 1, 2 and 3; the fourth tick at full hit points starts the
        // attack.
        for (var i = 1; i <= 3; i++)
        {
            AIFixture.Tick(tank);
            Assert.Same(assist, tank.state);
            Assert.Equal(i, assist.asleep);
        }
        AIFixture.Tick(tank);
        var attack = Assert.IsType<MoveState>(tank.state);
        // An attack move is not forced, so meeting a target on the way can still turn it into
        // combat.
        Assert.False(attack.isForce);
        Assert.Equal(new Vector3(logic.OurWarlines[0]!.GetNextTowerPos(), 0), attack.destPos);
        Assert.Equal(new Vector3(23, 23, 0), attack.destPos);
    }

    [Fact]
    public void a_damaged_tank_never_goes_on_the_offensive_by_itself()
    {
        using var f = new AIFixture();
        f.WithLanes();
        // One missing hit point is enough to hold the tank back: 30 ticks pass, where a tank at
        // full health leaves on the fourth.
        var tank = f.Armed(new Vector2(17, 17), false, hp: 400, curHp: 399);
        var assist = Assert.IsType<AssistState>(tank.ChangeState("AssistState"));
        for (var i = 0; i < 30; i++) AIFixture.Tick(tank);
        Assert.Same(assist, tank.state);
        Assert.Equal(30, assist.asleep);
    }

    [Fact]
    public void a_target_turns_moving_and_assisting_into_combat_but_a_forced_retreat_ignores_it_until_arrival()
    {
        using var f = new AIFixture();
        f.WithLanes();
        var tank = f.Armed(new Vector2(3, 3), false);
        var foe = f.Armed(new Vector2(6, 3), true, hp: 400, curHp: 10);
        tank.ChangeState("MoveState");
        // The target stays set for the rest of the test, so each later switch, or lack of one,
        // comes from the state and the hit points.
        tank.turret!.target = foe;
        AIFixture.Tick(tank);
        Assert.IsType<CombatState>(tank.state);

        tank.ChangeState("AssistState");
        AIFixture.Tick(tank);
        Assert.IsType<CombatState>(tank.state);

        // Badly hurt: the fight turns into a forced move to the holding position.
        tank.curHp = 50;
        AIFixture.Tick(tank);
        var retreat = Assert.IsType<MoveState>(tank.state);
        Assert.True(retreat.isForce);
        // The target is still there, yet the state object is the same one, which shows that the
        // forced flag suppresses the switch to combat.
        AIFixture.Tick(tank);
        Assert.Same(retreat, tank.state);
        tank.PlaceAt(new Vector2(retreat.destPos.X, retreat.destPos.Y));
        AIFixture.Tick(tank);
        Assert.IsType<AssistState>(tank.state);
        // Arrival ends the forced move, so the target counts again on the very next tick, even
        // with 50 hit points.
        AIFixture.Tick(tank);
        Assert.IsType<CombatState>(tank.state);
    }
}
