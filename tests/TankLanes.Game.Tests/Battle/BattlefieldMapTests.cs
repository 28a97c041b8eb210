/*
 * Checks the shipped battlefield map against the routes and sites the battle code uses, so that
 * moving a cover box or a waypoint cannot block a lane unnoticed. LaneSegments lists the stretches
 * units travel, and the two distance helpers measure how near a box comes to a point or a stretch.
 * The last test feeds BattlefieldMap.Parse bad input instead.
 */
using System.Numerics;
using TankLanes.Game.Battle;
using TankLanes.Game.Content.Battle;
using Xunit;

namespace TankLanes.Game.Tests.Battle;

public class BattlefieldMapTests
{
    private static BattlefieldMap Shipped() => BattlefieldMap.Parse(TestAssets.ReadText("maps/battlefield.json"));

    // Every stretch a unit of the battle is sent along: both sides' lanes, soldiers' offset paths, and the
    // first leg from a soldier's spawn point to its first waypoint.
    private static IEnumerable<(Vector2 a, Vector2 b)> LaneSegments()
    {
        foreach (var enemy in new[] { false, true })
            for (var lane = 0; lane < 3; lane++)
            {
                // Each lane needs at least six points, as the soldiers' path reads up to index 5.
                // That path starts at the plain second point and then follows points 2 to 5
                // shifted by the first offset.
                var pts = WarLine.LanePoints(lane, enemy);
                for (var i = 0; i + 1 < pts.Length; i++) yield return (pts[i], pts[i + 1]);
                var walk = new List<Vector2> { pts[1] };
                for (var i = 2; i < 6; i++) walk.Add(pts[i] + WarLine.vertexArr[0]);
                for (var i = 0; i + 1 < walk.Count; i++) yield return (walk[i], walk[i + 1]);
            }
    }

    private static float BoxDistance(Vector2 p, Vector2 center, Vector2 half)
    {
        // Per axis, how far the point lies outside the box; negative parts are clamped, so a point
        // inside gives 0. With half sizes (1, 1) a point (4, 5) from the centre gives (3, 4) and a
        // distance of 5.
        var d = Vector2.Abs(p - center) - half;
        return Vector2.Max(d, Vector2.Zero).Length();
    }

    private static float SegmentBoxDistance(Vector2 a, Vector2 b, Vector2 center, Vector2 half)
    {
        var best = float.MaxValue;
        // Takes the least of 201 evenly spaced samples. On a 40 unit stretch they lie 0.2 apart,
        // so the result can exceed the true distance by at most 0.1.
        for (var i = 0; i <= 200; i++) best = MathF.Min(best, BoxDistance(Vector2.Lerp(a, b, i / 200f), center, half));
        return best;
    }

    [Fact]
    public void shipped_map_parses_with_a_41_unit_field_and_cover()
    {
        var map = Shipped();
        Assert.Equal(41f, map.size);
        Assert.NotEmpty(map.covers);
        Assert.Equal(4, map.Walls().Count());
    }

    [Fact]
    public void cover_leaves_every_lane_corridor_open()
    {
        foreach (var c in Shipped().covers)
            foreach (var (a, b) in LaneSegments())
                Assert.True(SegmentBoxDistance(a, b, c.center, c.half) >= 1.5f,
                    $"cover {c.kind} at {c.center} is too close to the lane stretch {a}-{b}");
    }

    [Fact]
    public void cover_stays_clear_of_holding_points_structures_and_bases()
    {
        // The fixed points come in pairs mirrored across the 41 unit field: 3 + 38 and 6 + 35 both
        // make 41.
        var points = new List<Vector2> { new(3, 3), new(38, 38), new(6, 6), new(35, 35) };
        foreach (var sites in WarLine.towerPos) points.AddRange(sites);
        foreach (var enemy in new[] { false, true })
            for (var lane = 0; lane < 3; lane++)
                for (var w = 1; w <= 4; w++)
                    foreach (var o in WarLine.vertexArr) points.Add(WarLine.LanePoints(lane, enemy)[w] + o);
        foreach (var c in Shipped().covers)
            foreach (var p in points)
                Assert.True(BoxDistance(p, c.center, c.half) >= 1.2f, $"cover {c.kind} at {c.center} crowds {p}");
    }

    [Fact]
    public void every_waypoint_lies_well_inside_the_walls()
    {
        var map = Shipped();
        // Half of each wall's thickness reaches into the field. With a thickness of 1, waypoints
        // must lie between 1.5 and 39.5. Checking the ends is enough, since a straight stretch
        // between two points of a rectangle stays inside it.
        var inner0 = map.wallThickness / 2;
        var inner1 = map.size - map.wallThickness / 2;
        foreach (var (a, b) in LaneSegments())
            foreach (var p in new[] { a, b })
            {
                Assert.InRange(p.X, inner0 + 1f, inner1 - 1f);
                Assert.InRange(p.Y, inner0 + 1f, inner1 - 1f);
            }
    }

    [Theory]
    [InlineData("{ not json")]
    [InlineData("{\"size\": 0}")]
    [InlineData("{\"covers\": [{\"x\": 5, \"y\": 5, \"w\": -1, \"h\": 1}]}")]
    [InlineData("{\"covers\": [{\"x\": 500, \"y\": 5, \"w\": 1, \"h\": 1}]}")]
    public void malformed_map_is_refused_with_a_reason(string json)
    {
        // Throws accepts this exact type alone, so a JSON reader's own exception must not escape
        // from Parse.
        var e = Assert.Throws<InvalidDataException>(() => BattlefieldMap.Parse(json));
        Assert.False(string.IsNullOrWhiteSpace(e.Message));
    }
}
