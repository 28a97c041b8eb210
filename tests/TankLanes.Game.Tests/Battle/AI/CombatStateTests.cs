/*
 * Pins when a fighting unit retreats, what it counts as cover, how it weighs the two sides and
 * where it decides to go. Tests build a small scene in an AIFixture, give the unit's turret a
 * target by hand and run single thinking ticks, then read the state type, destPos and refreshRate.
 * Two tests skip the tick and call CombatSense directly with the unit lists from AIUnits. Turrets
 * are disabled and no frames run, so targets and positions change only when a test changes them.
 */
using System.Numerics;
using TankLanes.Game.Battle.AI;
using TankLanes.Game.Battle.Units;
using Xunit;

namespace TankLanes.Game.Tests.Battle.AI;

public class CombatStateTests
{
    /// <summary>A fighting tank at (10, 10) aiming at a weak enemy tank 4 units away, with nothing else about.</summary>
    private static (AIFixture f, Tank unit, Tank foe) Fight(int hp, int curHp)
    {
        // The fixture is handed over still open: the caller owns it and must dispose it, which the
        // tests do with a using block around f.
        var f = new AIFixture();
        var unit = f.Armed(new Vector2(10, 10), false, hp: hp, curHp: curHp);
        // With 10 hit points the foe is weaker than the unit in all the scenes built here, so the
        // enemy is not the stronger side and the other rules decide the outcome.
        var foe = f.Armed(new Vector2(14, 10), true, hp: 400, curHp: 10);
        unit.turret!.target = foe;
        // IsType matches the exact class, so this also proves the switch was accepted; a refused
        // one would hand back the old state.
        Assert.IsType<CombatState>(unit.ChangeState("CombatState"));
        return (f, unit, foe);
    }

    /// <summary>
    /// Two limits are pinned from both sides. The quarter is a whole-number division: with 401 hit
    /// points a fractional quarter would be 100.25 and 100 would retreat, but 401 / 4 gives 100 and
    /// the unit stays.
    /// </summary>
    [Theory]
    [InlineData(400, 99, false, true)]   // below a quarter (400 / 4 = 100)
    [InlineData(400, 100, false, false)]
    [InlineData(401, 99, false, true)]   // whole-number quarter: 401 / 4 = 100
    [InlineData(401, 100, false, false)]
    [InlineData(400, 159, true, true)]   // a tower aims at it below 0.4 × 400 = 160
    [InlineData(400, 160, true, false)]
    [InlineData(400, 159, false, false)] // the same hit points without the tower
    public void a_fighting_tank_retreats_when_badly_hurt_or_weak_under_tower_fire(int hp, int curHp, bool towerAims, bool retreats)
    {
        var (f, unit, _) = Fight(hp, curHp);
        using (f)
        {
            // At 7.9 units the tower is just inside the range of 8, and one hit point keeps it
            // alive, so the target set on the next line is what makes its fire count.
            var tower = f.Armed(new Vector2(10, 17.9f), true, Tank.CATEGORY_TOWER, 845, 1);
            if (towerAims) tower.turret!.target = unit;
            AIFixture.Tick(unit);
            if (retreats)
            {
                // The retreat has to be forced, because an unforced move turns back into combat as
                // soon as the turret has a target.
                var move = Assert.IsType<MoveState>(unit.state);
                Assert.True(move.isForce);
            }
            else Assert.IsType<CombatState>(unit.state);
        }
    }

    [Theory]
    [InlineData(7.9f, 1, true)]
    [InlineData(8f, 1, false)]    // not closer than 8
    [InlineData(5f, 0, false)]    // a dead tower shoots no more
    public void tower_fire_counts_only_from_a_live_tower_closer_than_8(float distance, int towerHp, bool retreats)
    {
        // 150 lies between the quarter limit (100) and the tower limit (160), so the unit retreats
        // here only if the tower is counted.
        var (f, unit, _) = Fight(400, 150);
        using (f)
        {
            // A fortress is used instead of a tower, which shows that both categories count as
            // tower fire.
            var tower = f.Armed(new Vector2(10 - distance, 10), true, Tank.CATEGORY_FORTRESS, 845, towerHp);
            tower.turret!.target = unit;
            AIFixture.Tick(unit);
            Assert.Equal(retreats, unit.state is MoveState);
        }
    }

    public static TheoryData<int[], int[], int[], int[], bool> Strength() => new()
    {
        // own tanks/soldiers, own structures, enemy tanks/soldiers, enemy structures → enemy stronger
        { new[] { 300 }, new[] { 845 }, new[] { 400, 322 }, new int[0], false },  // 300 + 422 = 722 against 722
        { new[] { 300 }, new[] { 845 }, new[] { 400, 323 }, new int[0], true },   // 722 against 723
        { new[] { 300 }, new int[0], new[] { 200 }, new[] { 845, 845 }, false },  // enemy structures count nothing
        { new[] { 300, 100 }, new int[0], new[] { 401 }, new int[0], true },
        { new[] { 300 }, new[] { 1 }, new[] { 300 }, new int[0], false },         // 300 + 0 against 300: not below
    };

    [Theory]
    [MemberData(nameof(Strength))]
    public void enemy_strength_sums_hit_points_in_sight_with_own_structures_at_half(int[] own, int[] ownStructures, int[] enemy, int[] enemyStructures, bool stronger)
    {
        using var f = new AIFixture();
        // The first entry of own is the unit itself; the rest become soldiers beside it. Its own
        // hit points are thus part of its side's sum.
        var unit = f.Armed(new Vector2(10, 10), false, hp: 400, curHp: own[0]);
        // One counter spaces out all the units, and structures go on the column x = 10 at height x
        // - 3. In the first row the own tower stands at (10, 8) and the enemies at x = 12 and 13,
        // all nearer than 8 to the unit.
        var x = 11f;
        foreach (var hp in own.Skip(1)) f.Armed(new Vector2(x++, 10), false, Tank.CATEGORY_SOLDIER, 400, hp);
        foreach (var hp in ownStructures) f.Armed(new Vector2(10, x++ - 3), false, Tank.CATEGORY_TOWER, 845, hp);
        foreach (var hp in enemy) f.Armed(new Vector2(x++, 10), true, Tank.CATEGORY_TANK, 400, hp);
        foreach (var hp in enemyStructures) f.Armed(new Vector2(10, x++ - 3), true, Tank.CATEGORY_TOWER, 845, hp);
        // Out of sight (at least the view range away) counts for nobody.
        f.Armed(new Vector2(18, 10), true, Tank.CATEGORY_TANK, 400, 400);
        // Counting the tank at distance 8 would add 400 to the enemy sum and turn the first row
        // from 722 against 722 into a stronger enemy.
        Assert.Equal(stronger, CombatSense.EnemyStronger(unit, AIUnits.Units(f.rt)));
    }

    [Fact]
    public void nearest_cover_is_a_cover_object_a_wreck_or_an_own_live_structure_never_an_enemy_one()
    {
        // Each accepted candidate is placed nearer than the one before (6, then 4, then 2.5
        // units), so the answer must change each time. The two that must be refused stand nearer
        // still, at 1 and 2 units, and would win if they were counted. The wreck is an enemy
        // tower, so being dead outweighs its side.
        using var f = new AIFixture();
        var unit = f.Armed(new Vector2(10, 10), false);
        var far = f.Cover(new Vector2(10, 16));
        Assert.Same(far, CombatSense.NearestCover(unit, AIUnits.Covers(f.rt), AIUnits.Units(f.rt)));
        f.Armed(new Vector2(11, 10), true, Tank.CATEGORY_TOWER, 845, 845);   // live enemy tower: no cover
        f.Armed(new Vector2(12, 10), false, Tank.CATEGORY_TANK, 400, 400);  // live friendly tank: no cover
        var ownTower = f.Armed(new Vector2(10, 14), false, Tank.CATEGORY_TOWER, 845, 845);
        Assert.Same(ownTower.gameObject, CombatSense.NearestCover(unit, AIUnits.Covers(f.rt), AIUnits.Units(f.rt)));
        var wreck = f.Wreck(new Vector2(10, 12.5f), true, Tank.CATEGORY_TOWER);
        Assert.Same(wreck.gameObject, CombatSense.NearestCover(unit, AIUnits.Covers(f.rt), AIUnits.Units(f.rt)));
    }

    [Fact]
    public void without_cover_a_fighter_chases_to_3_beyond_its_target_and_thinks_half_as_often()
    {
        var (f, unit, foe) = Fight(400, 400);
        using (f)
        {
            AIFixture.Tick(unit);
            var combat = Assert.IsType<CombatState>(unit.state);
            // The foe stands at (14, 10) and the unit comes from the left, so 3 beyond the target
            // is x = 14 + 3 = 17.
            Assert.Equal(new Vector3(17, 10, 0), combat.destPos);
            Assert.Equal(2f, combat.refreshRate);
            foe.turret!.target = null;
            // The foe is still alive and near; losing the turret's target is enough to end the
            // fight. The next tick passes the new, longer refreshRate, since Tick reads it each
            // time.
            unit.turret!.target = null;
            AIFixture.Tick(unit);
            Assert.IsType<AssistState>(unit.state);
        }
    }

    [Fact]
    public void a_hurt_fighter_next_to_cover_hides_behind_it_away_from_the_target()
    {
        var (f, unit, _) = Fight(400, 200);
        using (f)
        {
            // Hurt (h = 0), just fired (c = 0) and touching the cover (d = 0): hides unless r ≥ 1.
            unit.turret!.cdTotal = 0;
            // The box spans x from 10 to 11, so its left side touches the unit. With A = (10.5,
            // 10) and T = (14, 10) the mirrored point is 10.5 - 3.5 = 7.
            f.Cover(new Vector2(10.5f, 10), 0.5f);
            AIFixture.Tick(unit);
            var combat = Assert.IsType<CombatState>(unit.state);
            // The point behind the cover, A + (A − T) = (7, 10), lies outside it.
            Assert.Equal(new Vector3(7, 10, 0), combat.destPos);
        }
    }

    [Fact]
    public void when_the_point_behind_cover_falls_inside_it_the_unit_goes_2_beyond_the_cover_edge()
    {
        using var f = new AIFixture();
        // Built by hand because the foe must stand at x = 12, closer than Fight puts it, for the
        // mirrored point to land inside the box.
        var unit = f.Armed(new Vector2(10, 10), false, hp: 400, curHp: 200);
        var foe = f.Armed(new Vector2(12, 10), true, hp: 400, curHp: 10);
        unit.turret!.target = foe;
        unit.turret.cdTotal = 0;
        unit.ChangeState("CombatState");
        // A big box centred at (11, 10): A + (A − T) = (10, 10) lies inside; its closest point is itself.
        f.Cover(new Vector2(11, 10), 1.5f);
        AIFixture.Tick(unit);
        var combat = Assert.IsType<CombatState>(unit.state);
        // From the closest point (10, 10) the unit goes 2 further away from the target, to x = 8,
        // which clears the box's left side at 9.5.
        Assert.Equal(new Vector3(8, 10, 0), combat.destPos);
    }
}
