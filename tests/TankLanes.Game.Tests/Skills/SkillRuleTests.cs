using System.Numerics;
using TankLanes.Engine.Core;
using TankLanes.Engine.Physics;
using TankLanes.Game.Battle.AI;
using TankLanes.Game.Battle.Skills;
using TankLanes.Game.Battle.Units;
using TankLanes.Game.Tests.Battle;
using Xunit;

namespace TankLanes.Game.Tests.Skills;

public class SkillRuleTests
{
    /// <summary>
    /// The new turret has no target until the caller sets one, which the test without a target
    /// relies on.
    /// </summary>
    private static Turret GiveTurret(LaneFixture f, Tank t)
    {
        var go = new GameObject("Turret", f.rt);
        go.transform.SetParent(t.transform, false);
        t.turret = go.AddComponent<Turret>();
        return t.turret;
    }

    /// <summary>Asks the rule once per step for <paramref name="decisions"/> seconds; the share of seconds it said yes.</summary>
    private static double YesPerSecond(Skill s, int decisions)
    {
        // 51 steps of 0.02 s are just over one second and count as one decision. The share is
        // right only if a rule says yes at most once in that span: 800 yeses in 2000 × 51 calls
        // give 0.4.
        var yes = 0;
        for (var i = 0; i < decisions * 51; i++)
            if (s.WhetherToUse()) yes++;
        return yes / (double)decisions;
    }

    /// <summary>
    /// APHE against a tank and APCR against a tower go from 0.4 to 0.6 when the target is down to
    /// 250 of 400, but HEAT against a soldier stays at 0.4 even then. Towers get neither APHE nor
    /// HEAT, and APCR against a healthy tank has only half the usual odds.
    /// </summary>
    public static TheoryData<string, int, int, double> ArmingCases => new()
    {
        // skill, target category, target hit points of 400, expected share per second
        { "APHESkill", Tank.CATEGORY_TANK, 400, 0.4 },
        { "APHESkill", Tank.CATEGORY_TANK, 250, 0.6 },
        { "HEATSkill", Tank.CATEGORY_TANK, 400, 0.4 },
        { "HEATSkill", Tank.CATEGORY_SOLDIER, 250, 0.4 },
        { "APHESkill", Tank.CATEGORY_TOWER, 250, 0.0 },
        { "HEATSkill", Tank.CATEGORY_TOWER, 400, 0.0 },
        { "APCRSkill", Tank.CATEGORY_TOWER, 400, 0.4 },
        { "APCRSkill", Tank.CATEGORY_TOWER, 250, 0.6 },
        { "APCRSkill", Tank.CATEGORY_TANK, 400, 0.2 },
    };

    [Theory]
    [MemberData(nameof(ArmingCases))]
    public void AI_arms_special_shells_by_target(string cls, int category, int targetHp, double expected)
    {
        using var f = new LaneFixture(seed: 7);
        var t = f.Unit(Vector2.Zero, false, hp: 400, curHp: 400);
        var enemy = f.Unit(new Vector2(4, 0), true, category, hp: 400, curHp: targetHp);
        GiveTurret(f, t).target = enemy;
        var s = SkillTable.Create(cls, t)!;
        // 2,000 seeded decisions: a fair coin's share stays within 0.05 of its odds with room to spare
        // (about five standard deviations), while a rule off by 0.2 lands far outside.
        Assert.InRange(YesPerSecond(s, 2000), expected - 0.05, expected + 0.05);
    }

    [Fact]
    public void Rules_that_need_a_target_say_no_without_one()
    {
        using var f = new LaneFixture();
        var t = f.Unit(Vector2.Zero, false);
        // The turret exists but its target is null, so each rule has to check the target before
        // reading anything from it.
        GiveTurret(f, t);
        foreach (var cls in new[] { "APHESkill", "HEATSkill", "APCRSkill", "ArtillerySupportSkill", "QuickReloadSkill", "RocketSkill" })
            Assert.Equal(0, YesPerSecond(SkillTable.Create(cls, t)!, 20));
    }

    [Fact]
    public void Rocket_goes_at_once_at_a_weak_target_in_the_open()
    {
        using var f = new LaneFixture();
        var t = f.Unit(Vector2.Zero, false);
        t.level = 3;
        var enemy = f.Unit(new Vector2(5, 0), true, hp: 400, curHp: 299);
        GiveTurret(f, t).target = enemy;
        // A single call must say yes, so no chance or waiting time is involved. The limit is
        // strict, 299 passing and 300 not, and a new skill for each question keeps the first
        // answer from affecting the second.
        Assert.True(new RocketSkill(t).WhetherToUse());
        enemy.curHp = 300;
        Assert.False(new RocketSkill(t).WhetherToUse());
    }

    [Fact]
    public void Repair_rule_never_fires_at_full_health_and_often_when_hurt()
    {
        using var f = new LaneFixture(seed: 3);
        var t = f.Unit(Vector2.Zero, false, hp: 400, curHp: 400);
        GiveTurret(f, t);
        Assert.Equal(0, YesPerSecond(new RepairSkill(t), 200));
        // One lost point is enough to switch the rule on, at odds of about 0.7 per decision.
        t.curHp = 399;
        Assert.InRange(YesPerSecond(new RepairSkill(t), 2000), 0.65, 0.75);
    }

    /// <summary>Puts the unit in an AI state by class name without entering it (entering would plan a route).</summary>
    private static void InState(Tank t, string state) => t.state = StateTable.Create(state, t)!;

    public static TheoryData<string, int, double> ArmourUseCases => new()
    {
        // AI state, hit points of 400, expected share per second
        { nameof(CombatState), 400, 0.6 }, // at full health the odds double
        { nameof(CombatState), 399, 0.3 },
        { nameof(MoveState), 400, 0.0 },
        { nameof(AssistState), 400, 0.0 },
        { nameof(State), 400, 0.0 },
    };

    [Theory]
    [MemberData(nameof(ArmourUseCases))]
    public void AI_puts_on_armour_only_in_a_fight_and_more_readily_unhurt(string state, int curHp, double expected)
    {
        using var f = new LaneFixture(seed: 11);
        var t = f.Unit(Vector2.Zero, false, hp: 400, curHp: curHp);
        GiveTurret(f, t);
        InState(t, state);
        Assert.InRange(YesPerSecond(new AdditionalArmorSkill(t), 2000), expected - 0.05, expected + 0.05);
    }

    public static TheoryData<string, bool> ArmourCancelCases => new()
    {
        // AI state, whether the armour is switched off
        { nameof(MoveState), true },
        { nameof(AssistState), true },
        { nameof(CombatState), false },
        { nameof(State), false },
    };

    [Theory]
    [MemberData(nameof(ArmourCancelCases))]
    public void AI_takes_armour_off_once_it_is_out_of_the_fight(string state, bool cancels)
    {
        using var f = new LaneFixture();
        var t = f.Unit(Vector2.Zero, false);
        InState(t, state);
        Assert.Equal(cancels, new AdditionalArmorSkill(t).WhetherToCanncel());
    }

    public static TheoryData<string, bool, bool, bool, double> SpeedCases => new()
    {
        // AI state, has a target, moving, tracks broken, expected share per second
        { nameof(MoveState), true, true, false, 1.0 },
        { nameof(MoveState), false, true, false, 0.0 },
        { nameof(CombatState), true, true, false, 0.3 },
        { nameof(CombatState), true, false, false, 0.0 },
        { nameof(CombatState), true, true, true, 0.0 },
        { nameof(AssistState), true, true, false, 0.0 },
    };

    [Theory]
    [MemberData(nameof(SpeedCases))]
    public void AI_speeds_up_towards_a_target_on_the_move_and_sometimes_in_a_fight(string state, bool hasTarget, bool moving, bool palsy, double expected)
    {
        using var f = new LaneFixture(seed: 5);
        var t = f.Unit(Vector2.Zero, false);
        var turret = GiveTurret(f, t);
        if (hasTarget) turret.target = f.Unit(new Vector2(4, 0), true);
        t.rigid = t.gameObject.AddComponent<Rigidbody2D>();
        t.rigid.velocity = moving ? new Vector2(1.5f, 0) : Vector2.Zero;
        t.isPalsy = palsy;
        InState(t, state);
        Assert.InRange(YesPerSecond(new FullSpeedSkill(t), 2000), expected - 0.05, expected + 0.05);
    }

    public static TheoryData<int, int, double, double> ReloadWaitCases => new()
    {
        // target category, target hit points (the unit has 400), shortest and longest wait in seconds
        { Tank.CATEGORY_TANK, 500, 2.2, 4.2 },    // a stronger target: 0.8 s sooner
        { Tank.CATEGORY_SOLDIER, 500, 2.2, 4.2 },
        { Tank.CATEGORY_TANK, 400, 2.0, 4.0 },    // a tank no stronger: 1 s sooner
        { Tank.CATEGORY_SOLDIER, 300, 3.0, 5.0 }, // anything else waits the full 3 to 5 s
        { Tank.CATEGORY_TOWER, 400, 3.0, 5.0 },
    };

    [Theory]
    [MemberData(nameof(ReloadWaitCases))]
    public void AI_quick_reload_waits_3_to_5_seconds_less_against_a_stronger_target_or_a_tank(int category, int targetHp, double shortest, double longest)
    {
        using var f = new LaneFixture(seed: 9);
        var t = f.Unit(Vector2.Zero, false, hp: 400, curHp: 400);
        GiveTurret(f, t).target = f.Unit(new Vector2(4, 0), true, category, hp: 1000, curHp: targetHp);
        var s = new QuickReloadSkill(t);
        var dt = t.Time.fixedDeltaTime;
        var waits = new List<double>();
        var asked = 0;
        // Each wait starts with the ask that decides it; the asks after it count the wait down.
        for (var i = 0; i < 200_000 && waits.Count < 300; i++)
        {
            var yes = s.WhetherToUse();
            if (!yes) { asked++; continue; }
            waits.Add(asked * dt);
            asked = 0;
        }
        Assert.Equal(300, waits.Count);
        // Uniform between the two: the mean of 300 lies within 0.07 s of the middle with room to spare.
        Assert.InRange(waits.Min(), shortest - 2 * dt, shortest + 0.1);
        Assert.InRange(waits.Max(), longest - 0.1, longest + 2 * dt);
        Assert.InRange(waits.Average(), (shortest + longest) / 2 - 0.07, (shortest + longest) / 2 + 0.07);
    }

    public static TheoryData<int, int, int, int, double> ArtilleryCases => new()
    {
        // foes beside the target within 3 units, of them wrecks, friends beside it, target hit points of 100, expected share per second
        { 0, 0, 0, 100, 0.5 },
        { 0, 0, 0, 50, 0.6 },  // a hurt target is a likelier call
        { 1, 0, 0, 100, 0.7 },
        { 2, 0, 0, 100, 1.0 }, // three foes together: at once
        { 2, 1, 0, 100, 0.7 }, // a wreck does not count
        { 0, 0, 2, 100, 0.5 }, // nor do friends
    };

    [Theory]
    [MemberData(nameof(ArtilleryCases))]
    public void AI_calls_a_barrage_on_a_group_of_foes_and_on_a_hurt_target(int foesBeside, int wrecks, int friendsBeside, int targetHp, double expected)
    {
        using var f = new LaneFixture(seed: 13);
        var t = f.Unit(Vector2.Zero, false);
        var target = f.Unit(new Vector2(6, 0), true, hp: 100, curHp: targetHp);
        GiveTurret(f, t).target = target;
        for (var i = 0; i < foesBeside; i++)
        {
            var foe = f.Unit(new Vector2(6, 1 + i), true);
            if (i < wrecks) foe.isDead = true;
        }
        for (var i = 0; i < friendsBeside; i++) f.Unit(new Vector2(6, -1 - i), false);
        f.Unit(new Vector2(6, 3.5f), true); // just out of reach of the blast
        Assert.InRange(YesPerSecond(new ArtillerySupportSkill(t), 2000), expected - 0.05, expected + 0.05);
    }

    public static TheoryData<string, bool> CannonCases => new()
    {
        { nameof(MoveState), false }, { nameof(MoveState), true },
        { nameof(CombatState), true }, { nameof(AssistState), true }, { nameof(State), false },
    };

    [Theory]
    [MemberData(nameof(CannonCases))]
    public void AI_never_switches_siege_mode_on_or_off_by_itself(string state, bool hasTarget)
    {
        using var f = new LaneFixture();
        var t = f.Unit(Vector2.Zero, false);
        var turret = GiveTurret(f, t);
        if (hasTarget) turret.target = f.Unit(new Vector2(4, 0), true);
        InState(t, state);
        var s = new CannonSkill(t);
        Assert.Equal(0, YesPerSecond(s, 50));
        Assert.False(s.WhetherToCanncel());
    }
}
