/*
 * Follows skills through their phases: ready, set-up, active, wind-down and cool-down. The tests
 * create a skill for a unit in a LaneFixture, call UseSkill and then advance it by hand with
 * OnFixedUpdate in steps of Dt, so 50 steps make one second. Timeline does this and notes when
 * each phase first appears, using PhaseOf to read the phase from the skill's flags. The tables at
 * the end check the fixed values and the cool-down of the listed skill classes.
 */
using System.Numerics;
using TankLanes.Engine.Core;
using TankLanes.Game.Battle.AI;
using TankLanes.Game.Battle.Skills;
using TankLanes.Game.Battle.Units;
using TankLanes.Game.Tests.Battle;
using Xunit;

namespace TankLanes.Game.Tests.Skills;

public class SkillPhaseTests
{
    private const float Dt = 0.02f;

    private enum Phase { Ready, Front, Active, End, Cooling }

    /// <summary>
    /// The order of the checks matters, because isSelect has two meanings: during a transition it
    /// tells the wind-down from the set-up, and outside one it marks the active phase. The
    /// cool-down counts only when neither flag is set.
    /// </summary>
    private static Phase PhaseOf(Skill s) =>
        s.isTransition ? (s.isSelect ? Phase.End : Phase.Front)
        : s.isSelect ? Phase.Active
        : s.isCD ? Phase.Cooling : Phase.Ready;

    /// <summary>Uses the skill at step 0 and records the step at which each phase is first seen.</summary>
    private static Dictionary<Phase, int> Timeline(Skill s, int steps, Action<int>? atStep = null)
    {
        var first = new Dictionary<Phase, int>();
        s.UseSkill();
        first[PhaseOf(s)] = 0;
        for (var i = 1; i <= steps; i++)
        {
            // The action runs before the skill's own update, so an order given at step 100 is
            // already in force in that step's update.
            atStep?.Invoke(i);
            s.OnFixedUpdate(Dt);
            // TryAdd keeps the first step of a phase. Ready is recorded only on the return from
            // the cool-down, provided that the use at step 0 was accepted; a refused use would put
            // Ready at 0.
            first.TryAdd(PhaseOf(s), i);
        }
        return first;
    }

    [Fact]
    public void Repair_stands_one_second_heals_five_then_cools_for_eighteen()
    {
        using var f = new LaneFixture();
        var t = f.Unit(Vector2.Zero, false, hp: 400, curHp: 200, isAI: false);
        var repair = new RepairSkill(t);
        // 1400 steps are 28 s, enough for 1 s of set-up, 5 s of healing and 18 s of cool-down,
        // which end near step 1200.
        var seen = Timeline(repair, 1400);
        Assert.Equal(0, seen[Phase.Front]);
        Assert.False(seen.ContainsKey(Phase.Active)); // healing runs as the wind-down phase
        Assert.InRange(seen[Phase.End], 50, 51);       // after 1 s
        Assert.InRange(seen[Phase.Cooling], 300, 302); // 5 s later
        Assert.InRange(seen[Phase.Ready] - seen[Phase.Cooling], 899, 901); // 18 s
    }

    [Fact]
    public void Driving_breaks_off_a_repair_at_once()
    {
        using var f = new LaneFixture();
        var t = f.Unit(Vector2.Zero, false, hp: 400, curHp: 200, isAI: false);
        var repair = new RepairSkill(t);
        string? message = null;
        // The event is static and may be raised for any unit, so the handler listens only to this
        // one. The finally block removes it so that it doesn't outlive the test.
        void Heard(Tank u, string m) { if (u == t) message = m; }
        RepairSkill.Interrupted += Heard;
        try
        {
            // Step 100 falls in the healing, which began near step 50 and would otherwise last
            // until about step 300. The cool-down must start with the drive order itself.
            var seen = Timeline(repair, 200, i => { if (i == 100) t.front = 1; });
            Assert.InRange(seen[Phase.Cooling], 100, 101);
            Assert.Equal("Moving will interrupt the repair", message);
        }
        finally { RepairSkill.Interrupted -= Heard; }
    }

    [Fact]
    public void Cannon_sets_up_for_three_seconds_stays_on_until_cancelled_then_winds_down_three()
    {
        using var f = new LaneFixture();
        var t = f.Unit(Vector2.Zero, false, isAI: false);
        var cannon = new CannonSkill(t);
        // Set-up ends near step 150, and nothing but the cancel at step 300 ends the active phase.
        // The wind-down then takes another 150 steps.
        var seen = Timeline(cannon, 500, i => { if (i == 300) cannon.CanncelSkill(); });
        Assert.InRange(seen[Phase.Active], 150, 151);
        Assert.Equal(300, seen[Phase.End]);
        Assert.InRange(seen[Phase.Cooling], 450, 451);
    }

    [Fact]
    public void Armed_ammunition_stays_armed_and_disarming_starts_no_cool_down()
    {
        using var f = new LaneFixture();
        var t = f.Unit(Vector2.Zero, false, isAI: false);
        var aphe = new APHESkill(t);
        aphe.UseSkill();
        // 1000 steps are 20 s, twice this skill's cool-down time, and still the ammunition stays
        // armed until it is cancelled.
        for (var i = 0; i < 1000; i++) aphe.OnFixedUpdate(Dt);
        Assert.True(aphe.isSelect);
        aphe.CanncelSkill();
        Assert.False(aphe.isSelect);
        Assert.False(aphe.isCD);
    }

    [Theory]
    [InlineData(typeof(CamouflageSkill))]
    [InlineData(typeof(EmitSmokeSkill))]
    public void Camouflage_and_smoke_only_start_a_ten_second_cool_down(Type cls)
    {
        using var f = new LaneFixture();
        var t = f.Unit(Vector2.Zero, false, isAI: false);
        // The skill is built from its type, which needs a public constructor that accepts the
        // tank.
        var s = (Skill)Activator.CreateInstance(cls, t)!;
        s.UseSkill();
        Assert.True(s.isCD);
        Assert.False(s.isSelect);
        Assert.Equal(10f, s.cdTime);
        // These two skills give the unit no buff; the cool-down is their visible effect here.
        Assert.Empty(t.buffList);
    }

    [Fact]
    public void Uses_are_refused_while_cooling_in_a_phase_or_without_a_needed_enemy()
    {
        using var f = new LaneFixture();
        var t = f.Unit(Vector2.Zero, false, isAI: false);
        var rocket = new RocketSkill(t);
        rocket.UseSkill();
        Assert.False(rocket.isCD); // no turret target: refused

        var repair = new RepairSkill(t);
        repair.UseSkill();
        // The repair is now in its set-up phase. The second use must leave the recorded set-up
        // time as it is.
        var frontStarted = repair.frontTotal;
        repair.UseSkill();
        Assert.Equal(frontStarted, repair.frontTotal);
    }

    /// <summary>Every skill class: icon, cool-down, set-up and wind-down seconds, instant, needs an enemy.</summary>
    public static TheoryData<string, string, float, float, float, bool, bool> SkillRows => new()
    {
        { "APHESkill", "icon_danyao02", 10f, 0f, 0f, false, false },
        { "HEATSkill", "icon_danyao01", 10f, 0f, 0f, false, false },
        { "APCRSkill", "icon_danyao03", 10f, 0f, 0f, false, false },
        { "RepairSkill", "skill_weixiu", 18f, 1f, 5f, true, false },
        { "AdditionalArmorSkill", "skill_hujia", 20f, 0f, 0f, true, false },
        { "ArtillerySupportSkill", "skill_huoli", 28f, 0f, 0f, true, false },
        { "CamouflageSkill", "skill_yinbi", 10f, 0f, 0f, true, false },
        { "CannonSkill", "icon_huolizhiyuan", 10f, 3f, 3f, true, false },
        { "EmitSmokeSkill", "skill_yanwu", 10f, 0f, 0f, true, false },
        { "FullSpeedSkill", "skill_tisu", 12f, 0f, 0f, true, false },
        { "LayMineSkill", "skill_bulei", 18f, 0f, 0f, true, false },
        { "QuickReloadSkill", "skill_zhuangtian", 30f, 0f, 0f, true, false },
        { "RocketSkill", "skill_feidan", 20f, 0f, 0f, true, true },
    };

    [Theory]
    [MemberData(nameof(SkillRows))]
    public void Skill_table(string cls, string icon, float cd, float front, float end, bool instant, bool needEnemy)
    {
        using var f = new LaneFixture();
        var s = SkillTable.Create(cls, f.Unit(Vector2.Zero, false));
        Assert.NotNull(s);
        // Comparing the row as one tuple shows all the values in the message when one of them is
        // wrong.
        Assert.Equal((icon, cd, front, end, instant, needEnemy), (s!.icon, s.cdTime, s.frontTime, s.endTime, s.isInstant, s.needEnemy));
        Assert.False(s.isCD); // a new skill starts ready
    }

    /// <summary>The cool-down of every skill, from the rows above.</summary>
    public static TheoryData<string, float> CoolDowns()
    {
        var data = new TheoryData<string, float>();
        // The third column of a row is the cool-down, so the index must follow if columns are
        // moved.
        foreach (var row in SkillRows) data.Add((string)row[0], (float)row[2]);
        return data;
    }

    [Theory]
    [MemberData(nameof(CoolDowns))]
    public void After_it_ends_a_skill_is_refused_until_its_cool_down_has_passed(string cls, float cd)
    {
        using var f = new LaneFixture();
        var t = f.Unit(Vector2.Zero, false, isAI: false);
        var go = new GameObject("Turret", f.rt);
        go.transform.SetParent(t.transform, false);
        t.turret = go.AddComponent<Turret>();
        t.turret.target = f.Unit(new Vector2(4, 0), true); // for the skills that need an enemy
        var s = SkillTable.Create(cls, t)!;
        // Ending the skill directly starts its cool-down without a use, so one test fits skills
        // that are armed, set up or instant alike.
        s.OnSkillEnd();
        var steps = (int)MathF.Round(cd / Dt);
        // This stops five steps, or 0.1 s, before the end. A 10 s cool-down has 500 steps, of
        // which 495 are run. The margin keeps float rounding from deciding the result.
        for (var i = 0; i < steps - 5; i++) s.OnFixedUpdate(Dt);

        s.UseSkill();
        Assert.False(s.isSelect || s.isTransition, $"{cls} was taken {5 * Dt} s before its {cd} s cool-down ended");

        // Ten more steps lead five past the nominal end, so the cool-down must be over and the
        // next use accepted.
        for (var i = 0; i < 10; i++) s.OnFixedUpdate(Dt);
        Assert.False(s.isCD);
        s.UseSkill();
        // Taken: armed, setting up, or (an instant skill) done and cooling again.
        Assert.True(s.isSelect || s.isTransition || s.isCD, $"{cls} was refused after its cool-down");
    }
}
