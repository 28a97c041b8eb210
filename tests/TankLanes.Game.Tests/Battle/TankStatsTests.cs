/*
 * Checks the figures TankStats.Compute derives from a TankData row, a list of upgrade levels and a
 * final number that selects the kind of unit. Row supplies one mobile unit as the baseline, and
 * each test changes a single input against it. Towers take a different path: their hit points come
 * from the level through StructureHp, and the row's text fields supply their sizes.
 */
using System.Numerics;
using TankLanes.Game.Battle.Units;
using TankLanes.Game.Data;
using Xunit;

namespace TankLanes.Game.Tests.Battle;

public class TankStatsTests
{
    private static TankData Row(float speed = 2.4f, int mass = 30) => new()
    {
        id = "tank9", name = "Test", level = 4, hp = 400, armor = 50, damage = 100, fireCD = 2f,
        speed = speed, rotateRev = 0.04f, mass = mass, width = 90, height = 60, navRadius = 0.45f,
        skill3 = "FullSpeedSkill", addParam = "0,1,2,3,6",
    };

    [Fact]
    public void no_upgrades_keep_the_row_with_base_ricochet_and_power()
    {
        var s = TankStats.Compute(Row(), new[] { 0, 0, 0, 0, 0, 0 }, 1);
        Assert.Equal(400, s.hp);
        Assert.Equal(50f, s.armor);
        Assert.Equal(0.2f, s.ricochet);
        Assert.Equal(2.4f, s.speed);
        // Power is speed times mass in thousands times 2: 2.4 × 30000 × 2 = 144000. The slow row
        // below gives 0.035 × 30000 × 2 = 2100.
        Assert.Equal(144000, s.power);
        Assert.Equal(150f, s.turretDamage);
        Assert.Equal(2f, s.turretFireCD);
        Assert.Equal(30000f, s.mass);
        Assert.Equal(new Vector2(0.45f, 0.45f), s.obstacleSize);
    }

    [Fact]
    public void power_of_a_slow_heavy_row()
    {
        Assert.Equal(2100, TankStats.Compute(Row(0.035f, 30), null, 1).power);
    }

    /// <summary>
    /// Each case raises one slot and expects the other columns to keep their base values. Slot 0 at
    /// level 2 gives 440 / 400 = 1.1, slot 3 at level 4 gives 1.6 / 2 = 0.8, and slot 4 at level 4
    /// gives 2.88 / 2.4 = 1.2.
    /// </summary>
    [Theory]
    [InlineData(0, 2, 440, 50f, 150f, 2f, 2.4f, 0.2f)]
    [InlineData(1, 3, 400, 56f, 150f, 2f, 2.4f, 0.2f)]
    [InlineData(2, 4, 400, 50f, 158f, 2f, 2.4f, 0.2f)]
    [InlineData(3, 4, 400, 50f, 150f, 1.6f, 2.4f, 0.2f)]
    [InlineData(4, 4, 400, 50f, 150f, 2f, 2.88f, 0.2f)]
    [InlineData(5, 3, 400, 50f, 150f, 2f, 2.4f, 0.23f)]
    public void each_upgrade_slot(int slot, int lvl, int hp, float armor, float damage, float fireCD, float speed, float ricochet)
    {
        var levels = new int[6];
        levels[slot] = lvl;
        var s = TankStats.Compute(Row(), levels, 1);
        Assert.Equal(hp, s.hp);
        Assert.Equal(armor, s.armor, 3);
        Assert.Equal(damage, s.turretDamage, 3);
        Assert.Equal(fireCD, s.turretFireCD, 3);
        Assert.Equal(speed, s.speed, 3);
        Assert.Equal(ricochet, s.ricochet, 3);
        // The drive force is fixed before upgrades.
        Assert.Equal(144000, s.power);
    }

    [Theory]
    [InlineData(5)]
    [InlineData(7)]
    public void upgrades_need_exactly_six_levels(int count)
    {
        // Level 4 in each slot would change hp and speed if it counted, so the row's own values
        // show that the whole list was ignored.
        var s = TankStats.Compute(Row(), Enumerable.Repeat(4, count).ToArray(), 1);
        Assert.Equal(400, s.hp);
        Assert.Equal(2.4f, s.speed);
    }

    /// <summary>
    /// Each level multiplies by 1.3 from 500, and the fraction is dropped: level 5 is 500 × 1.3⁴ =
    /// 1428.05, kept as 1428.
    /// </summary>
    [Theory]
    [InlineData(1, 500)]
    [InlineData(2, 650)]
    [InlineData(3, 845)]
    [InlineData(5, 1428)]
    public void structure_hit_points(int level, int hp)
    {
        Assert.Equal(hp, TankStats.StructureHp(level));
    }

    [Fact]
    public void a_level_three_tower_ignores_its_row_and_upgrades()
    {
        var row = Row();
        row.level = 3;
        // For a tower, skill3 is read as the obstacle size and addParam as x, y pairs in
        // hundredths, so −50,−40 becomes (−0.5, −0.4).
        row.skill3 = "1.2,0.9";
        row.addParam = "-50,-40,50,-40,50,40,-50,40,7";
        var s = TankStats.Compute(row, new[] { 4, 4, 4, 4, 4, 4 }, 2);
        Assert.Equal(845, s.hp);
        Assert.Equal(30f, s.armor);
        Assert.Equal(60f, s.turretDamage);
        Assert.Equal(new Vector2(1.2f, 0.9f), s.obstacleSize);
        // Nine numbers: the last, unpaired one is ignored.
        Assert.Equal(new[] { new Vector2(-0.5f, -0.4f), new Vector2(0.5f, -0.4f), new Vector2(0.5f, 0.4f), new Vector2(-0.5f, 0.4f) }, s.outline);
    }

    [Fact]
    public void mobile_outline_and_trail_anchors_come_from_the_body_size()
    {
        var s = TankStats.Compute(Row(), null, 0);
        // Half of width 90 and height 60, in hundredths, gives 0.45 and 0.3; the row's addParam
        // plays no part here.
        Assert.Equal(new[] { new Vector2(0.45f, 0.3f), new Vector2(0.45f, -0.3f), new Vector2(-0.45f, -0.3f), new Vector2(-0.45f, 0.3f) }, s.outline);
        Assert.True(Vector3.Distance(new Vector3(-0.225f, 0.225f, 0), s.leftTrailPos) < 1e-6f);
        Assert.True(Vector3.Distance(new Vector3(-0.225f, -0.225f, 0), s.rightTrailPos) < 1e-6f);
    }
}
