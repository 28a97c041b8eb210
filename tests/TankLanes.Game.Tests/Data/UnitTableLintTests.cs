using TankLanes.Game.Battle.Units;
using TankLanes.Game.Data;
using Xunit;

namespace TankLanes.Game.Tests.Data;

/// <summary>
/// Checks over the shipped unit table: every row a battle or a menu looks up exists, its references
/// resolve, its geometry is well formed and its numbers make a fair battle at every tier.
/// </summary>
public sealed class UnitTableLintTests : IDisposable
{
    /// <summary>The classes a row's special skill (skill slot 2) may name.</summary>
    private static readonly string[] SpecialSkills =
    {
        "AdditionalArmorSkill", "ArtillerySupportSkill", "CamouflageSkill", "CannonSkill", "EmitSmokeSkill",
        "FullSpeedSkill", "LayMineSkill", "QuickReloadSkill", "RocketSkill",
    };

    private static readonly string[] StructureIds = { "bunker0", "bunker1", "fortress0", "fortress1" };

    private readonly DataFixture fx = new();
    private readonly DataManager dm;

    public UnitTableLintTests() => dm = fx.Create();

    public void Dispose() => fx.Dispose();

    /// <summary>
    /// Types 1 to 5 are tanks and type 6 is the soldier; 7 and 8 belong to the bunkers and
    /// fortresses. `Mobile` therefore adds only the soldiers to this set.
    /// </summary>
    private IEnumerable<TankData> Tanks => dm.tankDict.Values.Where(r => r.type >= 1 && r.type <= 5);
    private IEnumerable<TankData> Mobile => dm.tankDict.Values.Where(r => r.type >= 1 && r.type <= 6);

    [Fact]
    public void every_research_tree_id_is_a_tank_of_that_nation()
    {
        // Each tree is paired with the nation number its rows must carry.
        var trees = new[] { (1, DefaultTrees.GermanTree()), (2, DefaultTrees.SovietTree()), (3, DefaultTrees.AmericaTree()) };
        foreach (var (nation, tree) in trees)
        {
            Assert.Equal(21, tree.Length);
            Assert.Equal(21, tree.Select(n => n.tankID).Distinct().Count());
            foreach (var node in tree)
            {
                var row = dm.FindTank(node.tankID);
                Assert.True(row != null, $"tree node {node.tankID} has no row");
                Assert.Equal(nation, row!.nation);
                Assert.InRange(row.type, 1, 5);
                Assert.InRange(row.level, 1, 8);
                Assert.True(row.price > 0, $"{row.id} has no price");
            }
        }
        // These ids are looked up apart from the trees; only their existence is checked.
        foreach (var id in new[] { "tank1", "tank31", "tank61", "tank36" }) Assert.NotNull(dm.FindTank(id));
    }

    [Fact]
    public void soldier_tower_and_fortress_rows_exist_for_every_battle()
    {
        for (var level = 0; level <= 8; level++)
        {
            // The level is appended as a digit, so prefix `tank10` with level 3 gives `tank103`.
            // The two prefixes cover 100 to 108 and 110 to 118, which is why the parsed number
            // must be at least 100.
            foreach (var prefix in new[] { "tank10", "tank11" })
            {
                var row = dm.FindTank(prefix + level);
                Assert.True(row != null, $"soldier row {prefix}{level} is missing");
                Assert.Equal((6, level, ""), (row!.type, row.level, row.skill3));
                Assert.True(TankData.TryParseNumber(row.id, out var n) && n >= 100);
            }
        }
        Assert.Equal((7, 7, 8, 8), (dm.tankDict["bunker0"].type, dm.tankDict["bunker1"].type, dm.tankDict["fortress0"].type, dm.tankDict["fortress1"].type));
    }

    [Fact]
    public void ai_tanks_exist_for_every_level_and_are_never_soldiers_or_structures()
    {
        for (var level = 0; level <= 8; level++)
        {
            // Level 0 is included, so the table needs at least one candidate even below the lowest
            // tier used in the research trees.
            var candidates = dm.GetAiCandidates(level);
            Assert.True(candidates.Count > 0, $"no AI tank of level {level}");
            Assert.All(candidates, r => Assert.InRange(r.type, 1, 5));
        }
        foreach (var id in dm.tankDict.Keys.Where(k => k.Contains("tank", StringComparison.Ordinal)))
            Assert.True(TankData.TryParseNumber(id, out _), $"{id} carries no number after 'tank'");
    }

    [Fact]
    public void every_special_skill_is_a_known_class_and_types_match_their_guns_and_skills()
    {
        foreach (var row in Tanks)
        {
            Assert.Contains(row.skill3, SpecialSkills);
            // Comparing two booleans for equality tests both directions: a type 4 row without a
            // fixed gun fails, and so does a fixed gun on another tank type. The artillery check
            // below works the same way for type 5.
            Assert.True(row.isFixed == (row.type == 4), $"{row.id}: tank destroyers and only they have fixed guns");
            Assert.True((row.skill3 == "ArtillerySupportSkill") == (row.type == 5), $"{row.id}: self-propelled guns and only they call artillery");
        }
        Assert.All(dm.tankDict.Values.Where(r => r.type >= 6), r => Assert.False(r.isFixed));
    }

    [Fact]
    public void tanks_offer_four_distinct_upgrade_slots_and_start_with_aphe()
    {
        foreach (var row in Tanks)
        {
            var slots = row.UpgradeSlots();
            Assert.Equal(4, slots.Count);
            // A count of four alone would accept a repeated slot, such as 0, 1, 1, 2.
            Assert.Equal(4, slots.Distinct().Count());
            Assert.All(slots, s => Assert.InRange(s, 0, 5));
            var kinds = row.AmmunitionKinds();
            // Kind 0 must be among the ammunition of each tank; the other kinds may vary as long
            // as none repeats.
            Assert.Contains(0, kinds);
            Assert.Equal(kinds.Count, kinds.Distinct().Count());
            Assert.All(kinds, k => Assert.InRange(k, 0, 3));
        }
    }

    [Fact]
    public void structures_have_an_obstacle_size_and_a_closed_outline_of_point_pairs()
    {
        foreach (var id in StructureIds)
        {
            var row = dm.tankDict[id];
            // For structures `skill3` holds two positive numbers instead of the skill class name
            // that tanks keep there.
            var size = TankData.ParseFloats(row.skill3);
            Assert.Equal(2, size.Count);
            Assert.All(size, v => Assert.True(v > 0));
            var parts = row.addParam.Split(',');
            Assert.True(parts.Length % 2 == 0, $"{id}: outline has {parts.Length} parts");
            // The parsed count is held against the raw split, so a part that does not come out as
            // exactly one integer is noticed. An even count alone would miss two lost parts.
            Assert.Equal(parts.Length, TankData.ParseInts(row.addParam).Count);
            // Six parts make three pairs of x and y, the fewest that enclose an area.
            Assert.True(parts.Length >= 6, $"{id}: an outline needs three points");
        }
    }

    [Fact]
    public void guns_are_placed_with_three_muzzle_numbers_and_two_pivot_numbers()
    {
        foreach (var row in dm.tankDict.Values)
        {
            Assert.True(TankData.ParseFloats(row.gunPos).Count == 3, $"{row.id}: gunPos '{row.gunPos}'");
            Assert.True(TankData.ParseFloats(row.gunBase).Count == 2, $"{row.id}: gunBase '{row.gunBase}'");
        }
    }

    /// <summary>
    /// A steered tank is pushed with power = floor(2000 × speed × mass) against the linear drag 2 of a body
    /// of 1000 × mass. Its top speed power / (1000 × mass × 2) must be the row's path speed, so AI tanks
    /// on paths and steered tanks drive equally fast; the speed stays between 1.5 and 3 units per second.
    /// </summary>
    [Fact]
    public void steered_and_path_speeds_agree_and_stay_in_the_driving_range()
    {
        // Has to match the drag in the formula above. With speed 2 and mass 30, power is 120000
        // and the body mass 30000, so the top speed is 120000 / (30000 × 2) = 2.
        const float drivingDrag = 2f;
        foreach (var row in Mobile)
        {
            Assert.InRange(row.speed, 1.5f, 3f);
            Assert.InRange(row.mass, 1, 200);
            var speed = row.speed;
            // Soldier rows are computed under their own category, as `Mobile` mixes them with
            // tanks.
            var stats = TankStats.Compute(row, null, row.type == 6 ? Tank.CATEGORY_SOLDIER : Tank.CATEGORY_TANK);
            Assert.Equal(1000f * row.mass, stats.mass);
            var topSpeed = stats.power / (stats.mass * drivingDrag);
            // The tolerance absorbs the floor in the power. That drops less than one unit, which
            // at mass 1 costs under 0.0005 of speed, while 0.001 × 1.5 allows 0.0015 for the
            // slowest permitted row.
            Assert.True(MathF.Abs(topSpeed - speed) < 0.001f * speed, $"{row.id}: top speed {topSpeed} against path speed {speed}");
            Assert.InRange(row.rotateRev, 0.01f, 0.1f);
            Assert.True(row.navRadius > 0);
        }
    }

    [Fact]
    public void bodies_are_longer_than_wide_and_keep_the_camera_in_its_zoom_range()
    {
        foreach (var row in Mobile)
        {
            Assert.True(row.width >= row.height, $"{row.id}: the outline's extent along the heading is width");
            Assert.True(row.height > 0);
        }
        // The range means a width of 60 to 120 in table units. Soldiers are left out, so this
        // limit does not apply to them.
        foreach (var row in Tanks) Assert.InRange(row.width / 20f, 3f, 6f);
    }

    /// <summary>Penetrating hits that bring a unit to zero at the mean of the spread: each takes the shooter's
    /// turret damage (1.5 × the row's damage for tanks) minus 0.2 × armour.</summary>
    private static int ShotsToKill(float turretDamage, float targetHp, float targetArmor)
    {
        // A row damage of 40 gives 60 at the turret; against armour 50 each hit takes 60 - 10 =
        // 50, so 240 hit points need 4.8 hits, rounded up to 5. If armour cancels the whole hit,
        // the result is `int.MaxValue`, which falls outside every band and fails the test instead
        // of dividing by zero or less.
        var perHit = turretDamage - 0.2f * targetArmor;
        return perHit <= 0 ? int.MaxValue : (int)MathF.Ceiling(targetHp / perHit);
    }

    /// <summary>
    /// Derives structure strength from the level alone. Level 1 gives 500 hit points, armour 10 and
    /// damage 30; level 3 gives 500 × 1.69 = 845, armour 30 and damage 60. Hit points grow by 30
    /// percent a level while armour and damage grow in equal steps.
    /// </summary>
    private static (float hp, float armor, float damage) StructureStats(int level) =>
        (MathF.Round(500f * MathF.Pow(1.3f, level - 1), MidpointRounding.ToEven), level * 10f, level * 15f + 15f);

    [Fact]
    public void tanks_of_one_level_kill_each_other_in_a_fair_number_of_shots()
    {
        for (var level = 0; level <= 8; level++)
        {
            var rows = dm.GetAiCandidates(level);
            // Runs over ordered pairs, so both tanks take a turn as the shooter and a tank is also
            // measured against its own kind.
            foreach (var a in rows)
                foreach (var b in rows)
                    Assert.InRange(ShotsToKill(1.5f * a.damage, b.hp, b.armor), 3, 14);
        }
    }

    [Fact]
    public void towers_fortresses_and_soldiers_matter_at_every_level()
    {
        var tower = StructureStats(dm.tankDict["bunker0"].level);
        var fortress = StructureStats(dm.tankDict["fortress0"].level);
        Assert.Equal(StructureStats(dm.tankDict["bunker1"].level), tower);
        Assert.Equal(StructureStats(dm.tankDict["fortress1"].level), fortress);
        Assert.True(fortress.hp > tower.hp, "the fortress outlasts a tower");
        for (var level = 0; level <= 8; level++)
        {
            var soldier = dm.tankDict["tank10" + level];
            foreach (var tank in dm.GetAiCandidates(level))
            {
                var shot = 1.5f * tank.damage;
                // Towers and fortresses are fixed rows, so they weigh more in low-tier battles than in
                // high-tier ones; these bands keep them a real obstacle, never a wall, at every tier.
                Assert.InRange(ShotsToKill(shot, tower.hp, tower.armor), 4, 32);
                // Seeded battles showed a keep of ~90 level-1 shots never falls (every level-1 battle a draw),
                // while one of ~5 level-8 shots still lasts minutes behind its towers.
                Assert.InRange(ShotsToKill(shot, fortress.hp, fortress.armor), 5, 40);
                Assert.InRange(ShotsToKill(tower.damage, tank.hp, tank.armor), 3, 32);
                // A keep that can still be broken at level 1 fires lighter shells at the heaviest tanks of level 8.
                Assert.InRange(ShotsToKill(fortress.damage, tank.hp, tank.armor), 2, 24);
                // Soldiers fall to a few shots but wear a tank down when left alone.
                Assert.InRange(ShotsToKill(shot, soldier.hp, soldier.armor), 1, 3);
                Assert.InRange(ShotsToKill(1.5f * soldier.damage, tank.hp, tank.armor), 8, 40);
            }
        }
    }

    [Fact]
    public void every_unit_name_is_translated()
    {
        foreach (var row in dm.tankDict.Values)
        {
            // The name in the row is itself the key into the text table, so renaming a unit needs
            // a matching entry there.
            Assert.True(dm.language.TryGetValue(row.name, out var texts), $"{row.id}: name '{row.name}' has no texts");
            foreach (var locale in TextKeyCoverageTests.Locales)
                Assert.False(string.IsNullOrEmpty(texts!.GetValueOrDefault(locale)), $"'{row.name}' lacks {locale}");
        }
    }

    [Fact]
    public void tiers_are_in_range_and_prices_rise_with_them()
    {
        Assert.All(dm.tankDict.Values, r => Assert.InRange(r.level, 0, 8));
        for (var level = 2; level <= 8; level++)
        {
            // `Min` throws on an empty sequence, so each tier from 2 to 8 must hold at least one
            // tank with a price.
            var cheapest = Tanks.Where(r => r.level == level && r.price > 0).Min(r => r.price);
            // Compares with two tiers below, which lets the prices of neighbouring tiers overlap.
            // If that lower tier has no priced tank the limit is 0.
            var dearestBelow = Tanks.Where(r => r.level == level - 2 && r.price > 0).Select(r => r.price).DefaultIfEmpty(0).Max();
            Assert.True(cheapest > dearestBelow, $"tier {level} is as cheap as tier {level - 2}");
        }
    }
}
