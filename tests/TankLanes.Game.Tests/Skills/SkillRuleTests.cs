/*
 * Checks WhetherToUse, the rule by which an AI unit decides to use a skill, against targets set up
 * by hand. Rules with a chance in them are asked many times and their share of yes answers is
 * compared with the expected odds, while clear-cut rules are asked once. The fixture's seed makes
 * a share repeatable, but only as long as the rules draw random numbers in the same number and
 * order. The target is read from the unit's turret, so GiveTurret comes before any target.
 */
using System.Numerics;
using TankLanes.Engine.Core;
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
}
