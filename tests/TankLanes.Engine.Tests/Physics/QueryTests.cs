/*
 * Checks the queries that ask what lies at a point or inside a circle or box, together with a
 * collider's own closest point, bounds and containment answers. The constructor builds one scene
 * of well separated shapes for each test case, so a query normally finds one collider at most and
 * can be checked by name. The numbers sit close to the edges, often inside a shape's bounding box
 * but outside the shape, so that an answer from the bounding box alone would fail. Two tests move
 * on from this: one stacks discs to fill buffers, the other compares random box queries with the
 * quick test MayTouchBox.
 */
using System.Numerics;
using TankLanes.Engine.Core;
using TankLanes.Engine.Physics;
using TankLanes.Engine.Tests.Support;
using Xunit;

namespace TankLanes.Engine.Tests.Physics;

public sealed class QueryTests : IDisposable
{
    private readonly GameRuntime rt = TestRuntime.Create();

    public QueryTests()
    {
        rt.Box("square", new Vector2(5, 5), new Vector2(2, 2));
        // Turned by 45°, the square reaches √2 = 1.414 from its centre along the axes: x from
        // 8.586 to 11.414.
        rt.Box("diamond", new Vector2(10, 5), new Vector2(2, 2), angleDegrees: 45f);
        rt.Circle("disc", new Vector2(5, 10), 1f);
        // The cup's opening runs from x = 9.5 to 10.5 above y = 9.5; points in there are outside
        // it although its bounds contain them.
        rt.Outline("cup", new Vector2(10, 10), PhysicsScene.UShape());
        rt.Box("tower", new Vector2(15, 5), new Vector2(1, 1), RigidbodyType2D.Static, layer: 7);
        rt.Circle("sensor", new Vector2(15, 10), 0.5f, trigger: true);
    }

    public void Dispose() => rt.Dispose();

    private PhysicsWorld World => rt.Physics;

    /// <summary>
    /// Turns no hit into an empty string, so that the data rows can state a miss and a name in the
    /// same way.
    /// </summary>
    private static string Name(Collider2D? c) => c == null ? "" : c.gameObject.name;

    /// <summary>
    /// The edge counts as inside, as the corner (6, 6) shows. The diamond holds points with |dx| +
    /// |dy| up to 1.414, so 0.8 + 0.8 = 1.6 is out. For the disc, offsets of 0.7 give a distance of
    /// 0.99, and 0.72 gives 1.02. Mask 1 is layer 0 alone and 0x80 layer 7 alone, while -1 has all
    /// bits set.
    /// </summary>
    [Theory]
    [InlineData(5f, 5f, -1, "square")]
    [InlineData(6f, 6f, -1, "square")]
    [InlineData(6.01f, 6f, -1, "")]
    [InlineData(10f, 6.3f, -1, "diamond")]
    [InlineData(10.8f, 5.8f, -1, "")]
    [InlineData(5.7f, 10.7f, -1, "disc")]
    [InlineData(5.72f, 10.72f, -1, "")]
    [InlineData(10f, 11f, -1, "")]
    [InlineData(9f, 11f, -1, "cup")]
    [InlineData(15f, 5f, -1, "tower")]
    [InlineData(15f, 5f, 1, "")]
    [InlineData(15f, 5f, 0x80, "tower")]
    [InlineData(15f, 10f, -1, "sensor")]
    public void overlap_point(float x, float y, int mask, string expected)
    {
        Assert.Equal(expected, Name(World.OverlapPoint(new Vector2(x, y), mask)));
        var found = World.OverlapPoint(new Vector2(x, y), new List<Collider2D>(), mask);
        Assert.Equal(expected == "" ? 0 : 1, found);
    }

    /// <summary>
    /// The centre (7.2, 5) is 1.2 from the square's face, and a circle that just reaches it counts.
    /// In the cup's opening the walls are 0.5 away, so 0.4 fits and 0.6 does not. The diamond's tip
    /// is 12.2 - 11.414 = 0.786 away.
    /// </summary>
    [Theory]
    [InlineData(7.2f, 5f, 1.19f, "")]
    [InlineData(7.2f, 5f, 1.2f, "square")]
    [InlineData(10f, 10.5f, 0.4f, "")]
    [InlineData(10f, 10.5f, 0.6f, "cup")]
    [InlineData(12.2f, 5f, 0.7f, "")]
    [InlineData(12.2f, 5f, 0.8f, "diamond")]
    public void overlap_circle(float x, float y, float r, string expected) =>
        Assert.Equal(expected, Name(World.OverlapCircle(new Vector2(x, y), r)));

    /// <summary>
    /// The box is 1 by 1. At (6.6, 6.6) and 45° its near side lies 0.5 from its centre while the
    /// square's corner is 0.85 away: a miss although the bounding boxes overlap. At (6.3, 6.3) the
    /// corner is just 0.42 away.
    /// </summary>
    [Theory]
    [InlineData(7f, 7f, 0f, "")]
    [InlineData(6.6f, 6.6f, 45f, "")]
    [InlineData(6.3f, 6.3f, 45f, "square")]
    [InlineData(6.4f, 6.4f, 0f, "square")]
    [InlineData(15f, 10.7f, 0f, "sensor")]
    public void overlap_box(float x, float y, float angle, string expected) =>
        Assert.Equal(expected, Name(World.OverlapBox(new Vector2(x, y), new Vector2(1, 1), angle)));

    [Fact]
    public void results_go_into_caller_buffers_as_far_as_they_reach()
    {
        // Three discs of radius 1 with centres 0.1 apart, so that the queries below reach all of
        // them.
        for (var i = 0; i < 3; i++) rt.Circle("pile" + i, new Vector2(20 + 0.1f * i, 20), 1f);
        var two = new Collider2D[2];
        // An array caps the result at its length: two of the three discs are stored, and two is
        // the count returned.
        Assert.Equal(2, World.OverlapPoint(new Vector2(20.1f, 20), two));
        Assert.All(two, c => Assert.StartsWith("pile", c.gameObject.name));
        // The old entry shows that a list is emptied before it is filled; if it were kept, the
        // count would be 4.
        var list = new List<Collider2D> { null! };
        Assert.Equal(3, World.OverlapCircle(new Vector2(20, 20), 0.5f, list));
        Assert.Equal(3, list.Count);
        Assert.Equal(3, World.OverlapCircleAll(new Vector2(20, 20), 0.5f).Length);
        Assert.Equal(3, World.OverlapBoxAll(new Vector2(20, 20), new Vector2(0.2f, 0.2f), 0f).Length);
        var five = new Collider2D[5];
        Assert.Equal(3, World.OverlapBox(new Vector2(20, 20), new Vector2(2, 1), 0f, five));
    }

    [Fact]
    public void triggers_can_be_left_out_of_queries()
    {
        // The ray starts to the right of the cup, so the sensor from 14.5 to 15.5 is all it could
        // hit. The switch belongs to this test's own world and affects no other test.
        World.queriesHitTriggers = false;
        Assert.Null(World.OverlapPoint(new Vector2(15, 10)));
        Assert.False(World.Raycast(new Vector2(13, 10), Vector2.UnitX, 5f));
    }

    /// <summary>
    /// An outside point goes to the nearest edge, an inside one comes back unchanged. The cup's row
    /// starts in its opening, 0.3 from the left wall, 0.7 from the right and 1.1 from the floor, so
    /// the left wall at 9.5 wins.
    /// </summary>
    [Theory]
    [InlineData("square", 8f, 5f, 6f, 5f)]
    [InlineData("square", 5f, 5f, 5f, 5f)]
    [InlineData("square", 8f, 8f, 6f, 6f)]
    [InlineData("disc", 5f, 13f, 5f, 11f)]
    [InlineData("diamond", 13f, 5f, 11.41421f, 5f)]
    [InlineData("cup", 9.8f, 10.6f, 9.5f, 10.6f)]
    public void closest_point_is_on_the_edge_or_the_point_itself_inside(string name, float x, float y, float ex, float ey)
    {
        var c = rt.Find(name)!.GetComponent<Collider2D>()!;
        var p = c.ClosestPoint(new Vector2(x, y));
        Assert.Equal(ex, p.X, 1e-4f);
        Assert.Equal(ey, p.Y, 1e-4f);
    }

    /// <summary>
    /// The diamond's bounds are its full diagonal, 2 × 1.414 = 2.828 both ways.
    /// </summary>
    [Theory]
    [InlineData("square", 5f, 5f, 2f, 2f)]
    [InlineData("diamond", 10f, 5f, 2.828427f, 2.828427f)]
    [InlineData("disc", 5f, 10f, 2f, 2f)]
    [InlineData("cup", 10f, 10f, 3f, 3f)]
    public void bounds_are_exact(string name, float cx, float cy, float w, float h)
    {
        var b = rt.Find(name)!.GetComponent<Collider2D>()!.bounds;
        Assert.Equal(cx, b.center.X, 1e-4f);
        Assert.Equal(cy, b.center.Y, 1e-4f);
        Assert.Equal(w, b.size.X, 1e-4f);
        Assert.Equal(h, b.size.Y, 1e-4f);
    }

    [Theory]
    [InlineData("cup", 9f, 9f, true)]
    [InlineData("cup", 10f, 11f, false)]
    [InlineData("diamond", 11.3f, 5f, true)]
    [InlineData("diamond", 10.9f, 5.9f, false)]
    public void a_collider_answers_containment(string name, float x, float y, bool inside) =>
        Assert.Equal(inside, rt.Find(name)!.GetComponent<Collider2D>()!.OverlapPoint(new Vector2(x, y)));

    [Fact]
    public void queries_follow_a_moved_object_after_the_step_or_an_explicit_sync()
    {
        var square = rt.Find("square")!;
        square.transform.position = new Vector3(30, 30, 0);
        // Setting the position alone does not move the collider: until a sync or a step, queries
        // still find it at the old place.
        Assert.Equal("square", Name(World.OverlapPoint(new Vector2(5, 5))));
        World.SyncTransforms();
        Assert.Equal("", Name(World.OverlapPoint(new Vector2(5, 5))));
        Assert.Equal("square", Name(World.OverlapPoint(new Vector2(30, 30))));
        square.transform.position = new Vector3(-30, 30, 0);
        rt.Frame(TestRuntime.Step);
        Assert.Equal("square", Name(World.OverlapPoint(new Vector2(-30, 30))));
    }

    [Fact]
    public void a_collider_a_box_query_finds_may_touch_that_box()
    {
        // Boxes all over the scene: whatever the query reports, the collider's own quick test must not rule out.
        var found = new List<Collider2D>();
        var all = new List<Collider2D>();
        rt.FindObjectsOfType(all);
        var random = new Random(3);
        var touching = 0;
        for (var i = 0; i < 2000; i++)
        {
            var center = new Vector2((float)random.NextDouble() * 14f + 2f, (float)random.NextDouble() * 10f + 2.5f);
            var size = new Vector2((float)random.NextDouble() * 1.5f + 0.05f, (float)random.NextDouble() * 1.5f + 0.05f);
            // The angle is 0, so the centre minus and plus half the size are the box's true
            // corners, the form MayTouchBox takes.
            World.OverlapBox(center, size, 0f, found);
            touching += found.Count;
            foreach (var c in found)
                Assert.True(c.MayTouchBox(center - size * 0.5f, center + size * 0.5f), $"{Name(c)} ruled out of the box at {center} sized {size}");
            // And far from every box it rules itself out.
            foreach (var c in all)
                Assert.False(c.MayTouchBox(new Vector2(100, 100), new Vector2(101, 101)));
        }
        // Guards against an empty success: if the random boxes met nothing, the check on found
        // colliders would pass without testing anything.
        Assert.True(touching > 200, $"only {touching} colliders found: the boxes miss the scene");
    }
}
