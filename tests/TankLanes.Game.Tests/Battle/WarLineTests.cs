/*
 * Checks how a WarLine sets up one side of one of three lanes and judges the fighting on it.
 * LaneFixture is passed to each line as its spawner and records the requests, which the tests read
 * from f.spawned. Building a WarLine already places its tower, so the order of construction
 * decides the order of that list. Later tests put units on the field and read the importance, the
 * holding position or towerIdx, which the line works out from what stands near its waypoints.
 */
using System.Numerics;
using TankLanes.Game.Battle.Units;
using TankLanes.Game.Battle;
using Xunit;

namespace TankLanes.Game.Tests.Battle;

public class WarLineTests
{
    [Fact]
    public void each_lane_places_its_sides_tower()
    {
        using var f = new LaneFixture();
        for (var lane = 0; lane < 3; lane++)
        {
            // The constructor places the tower, so the object itself can be dropped. The first
            // side's tower lands at index 2 × lane and the second side's at 2 × lane + 1.
            new WarLine(lane, false, 3, f);
            new WarLine(lane, true, 3, f);
        }
        Assert.Equal(6, f.spawned.Count);
        Assert.All(f.spawned, s => Assert.Equal(Tank.CATEGORY_TOWER, s.category));
        Assert.Equal(new UnitSpawn("bunker0", false, 2, new Vector2(13, 13)), f.spawned[0]);
        Assert.Equal(new UnitSpawn("bunker1", true, 2, new Vector2(27, 27)), f.spawned[1]);
        Assert.Equal(new Vector2(7, 22), f.spawned[2].position);
        Assert.Equal(new Vector2(19, 34), f.spawned[3].position);
        Assert.Equal(new Vector2(22, 7), f.spawned[4].position);
        Assert.Equal(new Vector2(34, 19), f.spawned[5].position);
    }

    /// <summary>
    /// The facing vector is not compared directly but turned into a heading index: (−11, −1) gives
    /// atan2(−1.4, −11), about 187°, and so index 19.
    /// </summary>
    public static IEnumerable<object[]> SoldierCases() => new[]
    {
        // First side, lane 0: appears at (11, 11) facing the diagonal.
        new object[] { 0, false, "tank113", new Vector2(11, 11), new Vector2(6, 6), new[] { new Vector2(15, 15), new Vector2(21, 21), new Vector2(27, 27), new Vector2(33, 33) } },
        // Second side, lane 1: appears at (24, 35) facing (−11, −1).
        new object[] { 1, true, "tank103", new Vector2(24, 35), new Vector2(-11, -1), new[] { new Vector2(14, 33), new Vector2(3, 22), new Vector2(3, 14), new Vector2(2, 3) } },
        new object[] { 2, false, "tank113", new Vector2(16, 5), new Vector2(11, 1), new[] { new Vector2(22, 3), new Vector2(34, 12), new Vector2(34, 24), new Vector2(34, 33) } },
    };

    [Theory]
    [MemberData(nameof(SoldierCases))]
    public void soldiers_appear_face_down_the_lane_and_walk_its_waypoints(int lane, bool enemy, string src, Vector2 spawn, Vector2 facing, Vector2[] path)
    {
        using var f = new LaneFixture();
        var line = new WarLine(lane, enemy, 3, f);
        Assert.Equal(src, line.soliderSrc);
        Assert.Equal(spawn, line.spawnPos);
        Assert.Equal(TankDirections.GetOrientationIndex(facing), line.SoldierHullIndex);
        Assert.Equal(path, line.SoldierPath());

        var soldier = line.SpawnSolider();
        Assert.NotNull(soldier);
        // The line's tower was requested first, so the soldier is the last entry.
        var asked = f.spawned[^1];
        Assert.Equal(new UnitSpawn(src, enemy, Tank.CATEGORY_SOLDIER, spawn, line.SoldierHullIndex), asked);
    }

    [Fact]
    public void the_diagonal_soldier_faces_index_5()
    {
        using var f = new LaneFixture();
        Assert.Equal(5, new WarLine(0, false, 1, f).SoldierHullIndex);
        Assert.Equal(19, new WarLine(1, true, 1, f).SoldierHullIndex);
    }

    /// <summary>
    /// The two sides mirror each other: the holding position of one is the attack position of the
    /// other in the same lane.
    /// </summary>
    [Theory]
    [InlineData(0, false, 17, 17, 23, 23)]
    [InlineData(1, false, 5, 24, 16, 35)]
    [InlineData(2, false, 24, 5, 36, 14)]
    [InlineData(0, true, 23, 23, 17, 17)]
    [InlineData(1, true, 16, 35, 5, 24)]
    [InlineData(2, true, 36, 14, 24, 5)]
    public void initial_holding_and_attack_positions(int lane, bool enemy, float hx, float hy, float ax, float ay)
    {
        using var f = new LaneFixture();
        var line = new WarLine(lane, enemy, 1, f);
        Assert.Equal(new Vector2(hx, hy), line.GetTacticalAnchor());
        Assert.Equal(new Vector2(ax, ay), line.GetNextTowerPos());
        for (var i = 0; i < 20; i++)
            Assert.Contains(line.GetTacticalPos(false) - new Vector2(hx, hy), WarLine.vertexArr);
    }

    [Fact]
    public void importance_on_an_empty_field()
    {
        for (var seed = 1; seed <= 20; seed++)
        {
            using var f = new LaneFixture(seed);
            // The lanes' own towers stand at full health and add nothing.
            var lanes = Enumerable.Range(0, 3).Select(i => new WarLine(i, false, 1, f)).ToArray();
            // The diagonal lane sits 10 above the other two, and a spread of up to 7 is allowed
            // across the seeds.
            Assert.InRange(lanes[0].GetImportance(), 10, 17);
            Assert.InRange(lanes[1].GetImportance(), 0, 7);
            Assert.InRange(lanes[2].GetImportance(), 0, 7);
        }
    }

    [Fact]
    public void importance_counts_units_near_each_waypoint()
    {
        using var f = new LaneFixture();
        var line = new WarLine(1, false, 1, f); // tower at (7, 22), full health
        Assert.Equal(0, line.BaseImportance());
        // A damaged tower near waypoints 1 (5, 16) and 2 (5, 24) adds 10 for each, whoever owns it.
        f.Unit(new Vector2(5, 20), enemy: true, Tank.CATEGORY_TOWER, hp: 500, curHp: 300);
        // The damaged tower is 4 away from both waypoints and so counts twice. The line's own
        // tower adds nothing because it is at full health.
        Assert.Equal(20, line.BaseImportance());
        // A tank near waypoint 3 (16, 35) only: +1. An AI soldier there: +2, a dead one nothing.
        f.Unit(new Vector2(16, 33), enemy: false);
        f.Unit(new Vector2(15, 34), enemy: true, Tank.CATEGORY_SOLDIER);
        f.Unit(new Vector2(15, 34), enemy: true, Tank.CATEGORY_SOLDIER, curHp: 0);
        // The total so far is 20, then 1 for the tank and 2 for the living soldier.
        Assert.Equal(23, line.BaseImportance());
    }

    [Fact]
    public void holding_position_falls_back_from_crowded_waypoints_but_not_to_the_tower_index()
    {
        using var f = new LaneFixture();
        // The initializer overrides what the constructor set. The search starts at waypoint index
        // − 1 = 4 and may not go below towerIdx + 1 = 1.
        var line = new WarLine(0, false, 1, f) { index = 5, towerIdx = 0 };
        Assert.Equal(line.posArr[4], line.GetTacticalAnchor());
        // Friends and the dead do not count.
        for (var i = 0; i < 3; i++) f.Unit(line.posArr[4], enemy: false);
        f.Unit(line.posArr[4], enemy: true, curHp: 0);
        Assert.Equal(line.posArr[4], line.GetTacticalAnchor());
        for (var w = 4; w >= 1; w--)
        {
            // Three living enemies crowd a waypoint. The units stay from one round to the next, so
            // the anchor moves back one place each time, from 4 to 3, 2 and 1.
            for (var i = 0; i < 3; i++) f.Unit(line.posArr[w] + new Vector2(0.5f, 0), enemy: true);
            // At w = 1 the next place back would be 0, the tower's index, so the anchor stays at 1
            // although that waypoint is crowded too.
            var expected = line.posArr[Math.Max(1, w - 1)];
            Assert.Equal(expected, line.GetTacticalAnchor());
        }
        Assert.NotEqual(line.posArr[0], line.GetTacticalAnchor());
    }

    [Fact]
    public void two_enemies_do_not_push_the_holding_position_back()
    {
        using var f = new LaneFixture();
        var line = new WarLine(2, true, 1, f) { index = 5, towerIdx = 0 };
        // This line belongs to the second side, so units with enemy false are its opponents; two
        // are one short of the three that force it back.
        f.Unit(line.posArr[4], enemy: false);
        f.Unit(line.posArr[4], enemy: false);
        Assert.Equal(line.posArr[4], line.GetTacticalAnchor());
    }

    [Fact]
    public void decide_danger_follows_the_lanes_tower()
    {
        using var f = new LaneFixture();
        var line = new WarLine(1, false, 1, f);
        line.DecideDanger();
        Assert.Equal(1, line.towerIdx);
        // A tower that still exists but has no hit points counts as lost, which lowers towerIdx
        // from 1 to 0.
        line.towers[1]!.curHp = 0;
        line.DecideDanger();
        Assert.Equal(0, line.towerIdx);

        var other = new WarLine(2, false, 1, f);
        // The same result is needed when the tower object itself is gone. Immediate destruction
        // takes effect before DecideDanger, with no frame in between.
        f.rt.DestroyImmediate(other.towers[1]!.gameObject);
        other.DecideDanger();
        Assert.Equal(0, other.towerIdx);
    }
}
