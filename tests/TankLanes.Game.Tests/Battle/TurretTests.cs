/*
 * Checks how a turret ranks enemies, leads moving ones, judges its line of fire, and turns and
 * shoots, including a gun fixed to its hull. Each test builds its own CombatFixture, places units
 * and walls in it, and runs Step before reading anything. The targeting tests then call
 * FindNextTarget or CanAttack themselves and read what those calls leave in valuation, enemyArr
 * and leadPos. The later tests let Step drive the turret and read dir, target, isAimed and
 * cdTotal, where a cdTotal of 0 is taken as a shot just fired.
 */
using System.Numerics;
using TankLanes.Game.Battle.Units;
using Xunit;

namespace TankLanes.Game.Tests.Battle;

public sealed class TurretTests
{
    [Fact]
    public void a_clear_line_beats_a_nearer_enemy_behind_a_wall()
    {
        using var f = new CombatFixture();
        var me = f.Unit(new Vector2(10, 10), false);
        var hidden = f.Unit(new Vector2(7, 10), true);
        // Stands at x 8.5, between me at 10 and hidden at 7; open is on the other side, so only
        // the nearer enemy is cut off.
        f.Wall(new Vector2(8.5f, 10), new Vector2(0.4f, 3));
        var open = f.Unit(new Vector2(16, 10), true);
        f.Step();

        var chosen = me.turret!.FindNextTarget();

        Assert.Same(open, chosen);
        // Nearness scores 100 for each unit inside the range of 8, and a clear line adds 1000. At
        // distance 6 that is (8 − 6) × 100 = 200 on top of the 1000.
        Assert.Equal(1000 + 200, open.valuation);
        // Distance 3 gives (8 − 3) × 100 = 500, with no 1000 because the wall is in the way.
        Assert.Equal(500, hidden.valuation);
        // A blocked enemy stays in the list, only ranked lower. The order is by score, not by
        // spawning: hidden was placed first.
        Assert.Equal(new[] { open, hidden }, me.turret.enemyArr);
    }

    [Theory]
    [InlineData(3.5f, false)] // 1000 + 300 + 160 against 1000 + 450: the target stays
    [InlineData(3.3f, true)] // 1000 + 470 takes over
    public void the_current_target_keeps_its_place_unless_a_rival_is_more_than_1_6_nearer(float rivalDistance, bool rivalWins)
    {
        using var f = new CombatFixture();
        var me = f.Unit(new Vector2(20, 20), false);
        var current = f.Unit(new Vector2(25, 20), true);
        var rival = f.Unit(new Vector2(20 - rivalDistance, 20), true);
        f.Step();
        // Set after the step and right before the query, so the bonus for the current target goes
        // to this unit whatever the step picked.
        me.turret!.target = current;

        var chosen = me.turret.FindNextTarget();

        Assert.Same(rivalWins ? rival : current, chosen);
        // The bonus of 160 is worth 1.6 units at 100 a unit, so a rival has to be nearer than 5 −
        // 1.6 = 3.4. At 3.5 it loses by 10 points, at 3.3 it wins by 10.
        Assert.Equal(1460, current.valuation);
    }

    [Fact]
    public void friends_the_dead_the_hidden_and_units_out_of_range_are_no_candidates()
    {
        using var f = new CombatFixture();
        var me = f.Unit(new Vector2(20, 20), false);
        // This unit and the next two each stand 2 away with no wall about, so a single property
        // rules each of them out.
        f.Unit(new Vector2(22, 20), false);
        f.Unit(new Vector2(18, 20), true).isDead = true;
        f.Unit(new Vector2(20, 22), true).isHide = true;
        f.Unit(new Vector2(28, 20), true); // exactly at the range of 8: not below it
        f.Step();

        Assert.Null(me.turret!.FindNextTarget());
        // These are dropped before ranking, unlike an enemy behind a wall, which keeps a place in
        // the list.
        Assert.Empty(me.turret.enemyArr);
    }

    [Theory]
    [InlineData(1f, 1f)]
    [InlineData(-1f, -1f)] // reversing: led backwards along the body direction
    public void a_moving_target_is_led_by_its_speed_times_the_shell_flight_time(float front, float expectedLead)
    {
        using var f = new CombatFixture();
        var me = f.Unit(new Vector2(10, 10), false);
        var turret = me.turret!;
        // 5.7 from the gun's origin: (5.7 − 0.7) / 10 = 0.5 s of flight.
        var at = CombatFixture.OffGun(turret, 0, 5.7f);
        var target = f.Unit(at, true);
        f.Step();
        target.dir = Vector3.UnitY;
        target.front = front;
        target.rigid!.velocity = new Vector2(0, 2 * front);

        // CanAttack also writes leadPos, so it has to run before the lead is read.
        Assert.True(turret.CanAttack(target));

        Assert.Equal(at.X, turret.leadPos.X, 4);
        Assert.Equal(at.Y + expectedLead, turret.leadPos.Y, 4);
        Assert.Equal(0, turret.leadPos.Z);
    }

    [Theory]
    [InlineData(1f, 0.70710677f, 1f)] // a screen direction, longer than one
    [InlineData(-0.3f, 0.2f, 1f)] // shorter than one
    [InlineData(0.5f, -0.5f, -1f)] // reversing
    [InlineData(0f, 0f, 1f)] // no direction: led along +x
    public void a_moving_target_is_led_along_its_heading_whatever_the_length_of_its_direction(float x, float y, float front)
    {
        using var f = new CombatFixture();
        var me = f.Unit(new Vector2(10, 10), false);
        var turret = me.turret!;
        var at = CombatFixture.OffGun(turret, 0, 5.7f);
        var target = f.Unit(at, true);
        f.Step();
        target.dir = new Vector3(x, y, 0);
        target.front = front;
        // The velocity points along +x in every case, so only its length of 2 may count; the
        // direction of the lead has to come from dir and front.
        target.rigid!.velocity = new Vector2(2, 0);

        turret.CanAttack(target);

        // 0.5 s of flight at a speed of 2, along the heading's angle (turned round when reversing).
        var heading = MathF.Atan2(y, x) + (front < 0 ? MathF.PI : 0f);
        // The lead is 2 × 0.5 = 1 long, so the bare cosine and sine are the expected offsets.
        // Multiplying by an unnormalised (1, 0.707) would give about 1.22 and fail.
        Assert.Equal(at.X + MathF.Cos(heading), turret.leadPos.X, 4);
        Assert.Equal(at.Y + MathF.Sin(heading), turret.leadPos.Y, 4);
    }

    [Fact]
    public void the_line_of_fire_is_blocked_by_walls_friends_and_wrecks_but_not_by_live_enemies()
    {
        using var f = new CombatFixture();
        var me = f.Unit(new Vector2(10, 10), false);
        var target = f.Unit(new Vector2(16, 10.14f), true);
        var between = f.Unit(new Vector2(13, 10.14f), true);
        f.Step();
        var turret = me.turret!;
        Assert.True(turret.CanAttack(target));

        // No step runs between the flag changes and the queries, so CanAttack has to read isDead
        // and isEnemy afresh at each call.
        between.isDead = true;
        Assert.False(turret.CanAttack(target));

        between.isDead = false;
        between.isEnemy = false;
        Assert.False(turret.CanAttack(target));
    }

    [Fact]
    public void a_target_005_rad_off_the_gun_is_aimed_at_and_fired_on_in_the_same_step()
    {
        using var f = new CombatFixture();
        var me = f.Unit(new Vector2(10, 10), false);
        var turret = CombatFixture.Armed(me);
        // 0.05 rad is less than the 0.1 a turret turns in one step, so a single step can finish
        // the turn and still fire.
        f.Unit(CombatFixture.OffGun(turret, 0.05f, 4), true);
        f.Step();

        Assert.True(turret.isAimed);
        Assert.Equal(0, turret.cdTotal); // the shot reset the reload clock
        Assert.NotNull(turret.target);
    }

    [Fact]
    public void a_target_03_rad_off_is_turned_to_at_01_per_step_and_fired_on_from_the_third_step()
    {
        using var f = new CombatFixture();
        var me = f.Unit(new Vector2(10, 10), false);
        var turret = CombatFixture.Armed(me);
        f.Unit(CombatFixture.OffGun(turret, 0.3f, 4), true);
        var firedAt = 0;
        var before = MathF.Atan2(turret.dir.Y, turret.dir.X);
        // Stops at the first shot. If none comes in six steps, firedAt stays 0 and fails the range
        // check below.
        for (var step = 1; step <= 6 && firedAt == 0; step++)
        {
            f.Step();
            if (step == 1) Assert.Equal(before + 0.1f, MathF.Atan2(turret.dir.Y, turret.dir.X), 4);
            if (turret.cdTotal == 0) firedAt = step;
        }

        // Three turns of 0.1 cover the 0.3 rad. A shot in step 1 or 2 would leave the gun before
        // it had turned that far.
        Assert.InRange(firedAt, 3, 4);
    }

    [Fact]
    public void a_turret_handed_to_the_player_aims_but_never_fires_by_itself()
    {
        using var f = new CombatFixture();
        var me = f.Unit(new Vector2(10, 10), false, isAI: false);
        var turret = CombatFixture.Armed(me);
        turret.HandToPlayer();
        f.Unit(CombatFixture.OffGun(turret, 0.02f, 4), true);

        f.Step(30);

        Assert.True(turret.isAimed);
        // A shot would have put the clock back to 0, so a value above 5 shows that none was fired
        // although the gun was on target.
        Assert.True(turret.cdTotal > 5);
    }

    [Fact]
    public void the_gun_stays_still_without_logic_and_while_the_turret_is_disabled()
    {
        using var f = new CombatFixture();
        var me = f.Unit(new Vector2(10, 10), false);
        var turret = CombatFixture.Armed(me);
        f.Unit(CombatFixture.OffGun(turret, 0.5f, 4), true);
        // Set before the first step, so the turret never gets a chance to pick the enemy 4 away or
        // start turning.
        me.isTurretPalsy = true;
        f.Step(5);
        Assert.Equal(Vector3.UnitX, turret.dir);
        Assert.Null(turret.target);
        Assert.True(turret.cdTotal > 5); // the clocks run on
    }

    [Fact]
    public void a_fixed_gun_ai_unit_aims_by_turning_its_hull_and_fires()
    {
        using var f = new CombatFixture();
        var me = f.Unit(new Vector2(10, 10), false);
        var turret = CombatFixture.Armed(me);
        turret.isFixed = true;
        // Precondition: the unit has to be under control for its hull to be turned towards the
        // target.
        Assert.True(me.isControl);
        f.Unit(CombatFixture.OffGun(turret, 0.6f, 4), true);
        var fired = false;
        for (var i = 0; i < 20 && !fired; i++)
        {
            f.Step();
            fired = turret.cdTotal == 0;
        }

        Assert.True(fired);
        // The hull starts along +x, at angle 0, so passing 0.3 of the 0.6 rad shows that the body
        // itself did the turning.
        Assert.True(MathF.Atan2(me.dir.Y, me.dir.X) > 0.3f);
    }

    [Fact]
    public void a_fixed_gun_player_tank_stops_aiming_while_steered_by_hand()
    {
        using var f = new CombatFixture();
        var me = f.Unit(new Vector2(10, 10), false, isAI: false);
        var turret = CombatFixture.Armed(me);
        turret.HandToPlayer();
        turret.isFixed = true;
        f.Unit(CombatFixture.OffGun(turret, 0.6f, 4), true);
        f.Step(10);
        // Turning the hull to aim would take the steering from the player, so it stays along +x
        // and no target is held. A turret that isn't fixed still aims after HandToPlayer.
        Assert.Equal(Vector3.UnitX, me.dir);
        Assert.Null(turret.target);
    }
}
