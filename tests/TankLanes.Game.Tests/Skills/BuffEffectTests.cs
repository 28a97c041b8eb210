/*
 * Checks what each buff does to a unit's values, how long it lasts and what is left when it ends.
 * The tests put a unit in a LaneFixture and add buffs directly, without a network. Time passes
 * only where a test calls a buff's OnFixedUpdate itself, with steps of 0.02 s; elsewhere
 * RemoveBuff ends a buff by its id. Expected numbers follow from the values that ArmouredTank
 * sets.
 */
using System.Numerics;
using TankLanes.Engine.Core;
using TankLanes.Game.Battle.Buffs;
using TankLanes.Game.Battle.Skills;
using TankLanes.Game.Battle.Units;
using TankLanes.Game.Tests.Battle;
using Xunit;

namespace TankLanes.Game.Tests.Skills;

public class BuffEffectTests
{
    /// <summary>
    /// The values are chosen to make changes easy to read: armour 40 rises to 60, force 2100 halves
    /// to 1050 or grows to 3150, and speed 2 becomes 1 or 3.
    /// </summary>
    private static Tank ArmouredTank(LaneFixture f)
    {
        var t = f.Unit(Vector2.Zero, false, hp: 400, curHp: 400);
        t.armor = 40;
        t.ricochet = 0.2f;
        t.power = 2100;
        t.speed = 2f;
        return t;
    }

    [Fact]
    public void Armour_buff_raises_armour_and_halves_power_then_gives_back_exactly()
    {
        using var f = new LaneFixture();
        var t = ArmouredTank(f);
        t.AddBuff(new AdditionalArmorBuff());
        Assert.Equal(60f, t.armor);
        Assert.Equal(1050, t.power);
        Assert.Equal(0.3f, t.ricochet, 5);
        Assert.Equal(1f, t.nav2d!.speed);
        // Buffs are removed by id, and 6 is the armour buff. The values after it are compared
        // without a tolerance, so a small rounding error left on the unit would fail the test.
        t.RemoveBuff(6);
        Assert.Equal(40f, t.armor);
        Assert.Equal(2100, t.power);
        Assert.Equal(0.2f, t.ricochet);
        Assert.Equal(2f, t.nav2d.speed);
    }

    public static TheoryData<bool, bool> EndOrders => new()
    {
        // armour starts first?, armour ends first?
        { true, true }, { true, false }, { false, true }, { false, false },
    };

    /// <summary>
    /// Changes that are undone by reversing them, or by restoring what was seen at the start, can
    /// leave a remainder when two buffs overlap. All four orders of starting and ending must
    /// therefore lead back to 40, 0.2, 2100 and 2.
    /// </summary>
    [Theory]
    [MemberData(nameof(EndOrders))]
    public void Overlapping_armour_and_speed_buffs_end_back_at_the_units_own_values(bool armourFirst, bool armourEndsFirst)
    {
        using var f = new LaneFixture();
        var t = ArmouredTank(f);
        Buff armour = new AdditionalArmorBuff(), speed = new FullSpeedBuff();
        t.AddBuff(armourFirst ? armour : speed);
        t.AddBuff(armourFirst ? speed : armour);
        Assert.Equal(60f, t.armor);
        // The speed buff sets the path speed when it starts, whatever else runs.
        Assert.Equal(armourFirst ? 3f : 1f, t.nav2d!.speed);

        t.RemoveBuff(armourEndsFirst ? armour : speed);
        // The buff still running applies to the unit's own force again.
        Assert.Equal(armourEndsFirst ? 3150 : 1050, t.power);
        t.RemoveBuff(armourEndsFirst ? speed : armour);

        Assert.Equal(40f, t.armor);
        Assert.Equal(0.2f, t.ricochet);
        Assert.Equal(2100, t.power);
        Assert.Equal(2f, t.nav2d.speed);
    }

    [Fact]
    public void A_second_buff_of_a_held_kind_only_restarts_its_lifetime()
    {
        using var f = new LaneFixture();
        var t = ArmouredTank(f);
        var first = new AdditionalArmorBuff();
        t.AddBuff(first);
        // totalTime is the time the buff has already run. Adding the same kind again sets it back
        // to 0 on the object already held, and the new object is not kept, so armour stays at 60
        // and does not rise twice.
        first.totalTime = 5;
        t.AddBuff(new AdditionalArmorBuff());
        Assert.Single(t.buffList);
        Assert.Equal(0f, first.totalTime);
        Assert.Equal(60f, t.armor);
    }

    [Fact]
    public void Stun_ending_during_broken_tracks_keeps_the_tracks_locked()
    {
        using var f = new LaneFixture();
        var t = ArmouredTank(f);
        t.AddBuff(new CrawlerBreakBuff());
        t.AddBuff(new VertigoBuff());
        Assert.True(t.isPalsy);
        Assert.True(t.isTurretPalsy);
        // Both buffs lock the tracks, but only the stun (id 1) locks the turret. Ending it frees
        // the turret at once, while the tracks wait for the broken-tracks buff (id 3).
        t.RemoveBuff(1);
        Assert.True(t.isPalsy);
        Assert.False(t.isTurretPalsy);
        t.RemoveBuff(3);
        Assert.False(t.isPalsy);
    }

    [Fact]
    public void A_stun_hit_again_lasts_three_seconds_from_the_second_hit()
    {
        using var f = new LaneFixture();
        var t = ArmouredTank(f);
        var stun = new VertigoBuff();
        t.AddBuff(stun);
        var expiredAt = -1;
        // The loop ends at the first step on which the buff reports that it is over. The limit of
        // 400 steps, or 8 s, keeps a buff that never ends from hanging the test; expiredAt would
        // then stay -1 and fail the range.
        for (var step = 1; step <= 400 && expiredAt < 0; step++)
        {
            if (step == 100) t.AddBuff(new VertigoBuff()); // hit again after 2 s
            if (stun.OnFixedUpdate(0.02f)) expiredAt = step;
        }
        // 3 s after the second hit at step 100: step 100 + 150 (the lifetime ends once it is over 3 s).
        Assert.InRange(expiredAt, 250, 251);
    }

    [Fact]
    public void Quick_reload_cuts_reload_time_and_gives_it_back()
    {
        using var f = new LaneFixture();
        var t = ArmouredTank(f);
        // The buff changes fireCD on the turret and not on the tank, so the unit needs a turret
        // before the buff is added.
        var turretGo = new GameObject("Turret", f.rt);
        turretGo.transform.SetParent(t.transform, false);
        t.turret = turretGo.AddComponent<Turret>();
        t.turret.fireCD = 2.5f;
        t.AddBuff(new QuickReloadBuff());
        Assert.Equal(1.5f, t.turret.fireCD, 5);
        t.RemoveBuff(9);
        Assert.Equal(2.5f, t.turret.fireCD);
    }

    [Fact]
    public void Repair_heals_a_tenth_of_hit_points_per_second_in_whole_points_and_never_past_full()
    {
        using var f = new LaneFixture();
        var t = f.Unit(Vector2.Zero, false, hp: 400, curHp: 100);
        var repair = new RepairBuff();
        t.AddBuff(repair);
        var seen = new List<int>();
        // The health is noted after each step, so the check below sees how the points arrive and
        // not just their sum.
        for (var i = 0; i < 50; i++) { repair.OnFixedUpdate(0.02f); seen.Add(t.curHp); }
        // 40 points a second on the host, paid as they gather (0.8 per step, so one point most steps).
        Assert.InRange(t.curHp, 138, 140);
        Assert.All(seen.Zip(seen.Skip(1)), p => Assert.InRange(p.Second - p.First, 0, 1));

        // With one point missing, 20 steps would pay 16 points, so the healing has to stop at 400.
        t.curHp = 399;
        for (var i = 0; i < 20; i++) repair.OnFixedUpdate(0.02f);
        Assert.Equal(400, t.curHp);
    }

    [Theory]
    [InlineData(400)]
    [InlineData(4000)] // 400 points a second: 8 a step, far more than the one point missing
    public void Repair_of_a_unit_one_point_short_ends_at_exactly_full_health(int hp)
    {
        using var f = new LaneFixture();
        var t = f.Unit(Vector2.Zero, false, hp: hp, curHp: hp - 1);
        var repair = new RepairBuff();
        t.AddBuff(repair);
        // The larger unit gathers 8 points in a step with one missing. It must still receive that
        // point, and no more.
        for (var i = 0; i < 100; i++) repair.OnFixedUpdate(0.02f); // 2 s
        Assert.Equal(hp, t.curHp);
    }

    [Fact]
    public void A_dead_unit_takes_no_buff()
    {
        using var f = new LaneFixture();
        var t = ArmouredTank(f);
        t.isDead = true;
        t.AddBuff(new AdditionalArmorBuff());
        // The buff is refused as a whole: it is neither listed nor allowed to change the armour.
        Assert.Empty(t.buffList);
        Assert.Equal(40f, t.armor);
    }

    /// <summary>Every buff class with its id and lifetime in seconds (−1: until taken away).</summary>
    public static TheoryData<string, int, float> BuffRows => new()
    {
        { "VertigoBuff", 1, 3f },
        { "RepairBuff", 2, 6f },
        { "CrawlerBreakBuff", 3, 4f },
        { "HiddenBuff", 5, -1f },
        { "AdditionalArmorBuff", 6, 8f },
        { "FullSpeedBuff", 7, 5f },
        { "QuickReloadBuff", 9, 10f },
    };

    [Theory]
    [MemberData(nameof(BuffRows))]
    public void Buff_classes_by_name_with_their_ids_and_lifetimes(string cls, int id, float duration)
    {
        // The table finds a buff by its class name, so renaming a class breaks the lookup.
        var b = BuffTable.Create(cls);
        Assert.NotNull(b);
        Assert.Equal(id, b!.id);
        Assert.Equal(duration, b.duration);
    }
}
