/*
 * Checks the physics world's cast queries: circle casts along a direction or a segment, raycasts,
 * casts of a collider's own outline, and the yes-or-no cast that takes a test delegate. xunit
 * builds a new instance for each test case, so the constructor lays out a fresh runtime with four
 * named colliders along y = 0 and Dispose tears it down. Tests that need other shapes add them off
 * that line, at y = 3, 6 or -5, to keep the four out of their counts. No frame is run, so casts
 * must see colliders and layer rules as soon as they are set.
 */
using System.Numerics;
using TankLanes.Engine.Core;
using TankLanes.Engine.Physics;
using TankLanes.Engine.Tests.Support;
using Xunit;

namespace TankLanes.Engine.Tests.Physics;

public sealed class CastTests : IDisposable
{
    /// <summary>
    /// Leeway for computed distances, points and normals. Hits that start inside or already
    /// touching are compared with exactly 0 instead.
    /// </summary>
    private const float Tolerance = 1e-3f;
    private readonly GameRuntime rt = TestRuntime.Create();

    public CastTests()
    {
        // Along y = 0, from x = 0: a box from 2 to 3, a disc from 5 to 6, a cup (its wall from 8.5 to 9.5), a layer-7 box from 12 to 13.
        rt.Box("box", new Vector2(2.5f, 0), new Vector2(1, 1));
        rt.Circle("disc", new Vector2(5.5f, 0), 0.5f);
        // At y = 0 a cast meets the cup's floor slab, not its opening: the centre at 1.2 puts that
        // slab from y = -0.3 to 0.7. A circle of radius 0.2 on y = 0 therefore still strikes the
        // flat side face at x = 8.5, which gives the plain normal of -1.
        rt.Outline("cup", new Vector2(10, 1.2f), PhysicsScene.UShape());
        rt.Box("tower", new Vector2(12.5f, 0), new Vector2(1, 1), RigidbodyType2D.Static, layer: 7);
    }

    public void Dispose() => rt.Dispose();

    private PhysicsWorld World => rt.Physics;

    /// <summary>
    /// The distance is how far the circle's centre travels, so the radius comes off it: the disc's
    /// edge at 5 is met after 5 - 0.2 = 4.8, while the reported point stays on the surface at 4.8 +
    /// 0.2 = 5.
    /// </summary>
    [Theory]
    [InlineData(0f, new[] { "box", "disc", "cup", "tower" }, new[] { 2f, 5f, 8.5f, 12f })]
    [InlineData(0.2f, new[] { "box", "disc", "cup", "tower" }, new[] { 1.8f, 4.8f, 8.3f, 11.8f })]
    public void circle_cast_all_reports_every_collider_once_nearest_first(float radius, string[] names, float[] distances)
    {
        var hits = World.CircleCastAll(new Vector2(0, 0), radius, Vector2.UnitX, 20f);
        Assert.Equal(names, hits.Select(h => h.collider.gameObject.name));
        for (var i = 0; i < hits.Length; i++)
        {
            Assert.Equal(distances[i], hits[i].distance, Tolerance);
            Assert.Equal(-1f, hits[i].normal.X, Tolerance);
            Assert.Equal(distances[i] + radius, hits[i].point.X, Tolerance);
        }
    }

    /// <summary>
    /// With radius 0.03 the surfaces are met after 1.97, 4.97, 8.47 and 11.97, so a length of 8.6
    /// reaches three of them and a length of 4 just the box.
    /// </summary>
    [Theory]
    [InlineData(4f, 1)]
    [InlineData(8.6f, 3)]
    [InlineData(20f, 4)]
    public void the_cast_stops_at_its_distance(float distance, int count)
    {
        var list = new List<RaycastHit2D>();
        Assert.Equal(count, World.CircleCast(new Vector2(0, 0), 0.03f, Vector2.UnitX, list, distance));
        Assert.Equal(count, list.Count);
        // The segment form gets its direction and length from the two end points and must agree
        // with the form above.
        Assert.Equal(count, World.CircleCastSegment(new Vector2(0, 0), new Vector2(distance, 0), 0.03f, list));
    }

    [Fact]
    public void a_cast_starting_inside_hits_at_distance_zero_and_masks_filter()
    {
        // The start is the box's centre, so the box comes first; the disc, 2.47 further on, is
        // within reach too.
        var inside = World.CircleCastAll(new Vector2(2.5f, 0), 0.03f, Vector2.UnitX, 5f);
        Assert.Equal("box", inside[0].collider.gameObject.name);
        Assert.Equal(0f, inside[0].distance);
        var groundOnly = World.CircleCastAll(new Vector2(0, 0), 0.03f, Vector2.UnitX, 20f, PhysicsLayers.Mask(0));
        Assert.DoesNotContain(groundOnly, h => h.collider.gameObject.name == "tower");
        // Four colliders lie ahead but the array holds two: the return value is the number stored,
        // and the nearest hits are the ones kept.
        var array = new RaycastHit2D[2];
        Assert.Equal(2, World.CircleCast(new Vector2(0, 0), 0.03f, Vector2.UnitX, array, 20f));
        Assert.Equal("disc", array[1].collider.gameObject.name);
    }

    /// <summary>
    /// An empty name marks a ray that must miss; it leaves up and to the left, away from the scene.
    /// An oy of 0 marks the start inside the disc, where px and py are not read.
    /// </summary>
    [Theory]
    [InlineData(2.5f, 3f, 0f, -1f, "box", 2.5f, 0.5f)]
    [InlineData(5.5f, -3f, 0f, 1f, "disc", 5.5f, -0.5f)]
    [InlineData(5.5f, 0f, 0f, 1f, "disc", 0f, 0f)]
    [InlineData(5f, 4f, -1f, 1f, "", 0f, 0f)]
    public void raycast_finds_the_first_surface_and_its_normal(float ox, float oy, float dx, float dy, string name, float px, float py)
    {
        var hit = World.Raycast(new Vector2(ox, oy), new Vector2(dx, dy), 10f);
        if (name == "")
        {
            Assert.False(hit);
            return;
        }
        Assert.Equal(name, hit.collider.gameObject.name);
        if (oy != 0f)
        {
            Assert.Equal(px, hit.point.X, Tolerance);
            Assert.Equal(py, hit.point.Y, Tolerance);
            // The vertical rays travel towards y = 0, so the surface they meet faces back to their
            // start: +1 from y = 3, -1 from y = -3.
            Assert.Equal(MathF.Sign(oy), hit.normal.Y, Tolerance);
        }
        else Assert.Equal(0f, hit.distance);
    }

    /// <summary>
    /// The tank spans x 0.4 to 1.4 and the neighbour -0.5 to 0.5, so they overlap by 0.1. The
    /// wall's face is at 3, a gap of 3 - 1.4 = 1.6, which the cast of length 1 does not reach.
    /// </summary>
    [Fact]
    public void a_collider_cast_hits_what_it_touches_at_zero_and_what_lies_ahead_at_the_gap()
    {
        var tank = rt.Outline("tank", new Vector2(0.9f, 3), PhysicsScene.TankOutline(0), RigidbodyType2D.Dynamic);
        rt.Outline("neighbour", new Vector2(0, 3), PhysicsScene.TankOutline(0), RigidbodyType2D.Dynamic);
        rt.Box("wall", new Vector2(3.5f, 3), new Vector2(1, 2));
        var hits = new RaycastHit2D[2];
        var poly = tank.GetComponent<PolygonCollider2D>()!;
        Assert.Equal(2, poly.Cast(Vector2.UnitX, hits, 5f));
        Assert.Equal("neighbour", hits[0].collider.gameObject.name);
        Assert.Equal(0f, hits[0].distance);
        Assert.Equal("wall", hits[1].collider.gameObject.name);
        Assert.Equal(1.6f, hits[1].distance, Tolerance);
        Assert.Equal(-1f, hits[1].normal.X, Tolerance);
        Assert.Equal(1, poly.Cast(Vector2.UnitX, hits, 1f));
        // An overlapping neighbour is hit whichever way the cast goes.
        Assert.Equal(1, poly.Cast(Vector2.UnitY, hits, 1f));
        Assert.Equal("neighbour", hits[0].collider.gameObject.name);
    }

    [Theory]
    [InlineData(9)]
    [InlineData(13)]
    [InlineData(22)]
    public void a_turned_tank_outline_cast_sideways_meets_a_wall(int index)
    {
        var tank = rt.Outline("tank", new Vector2(0, -5), PhysicsScene.TankOutline(index), RigidbodyType2D.Dynamic);
        rt.Box("wall", new Vector2(4, -5), new Vector2(1, 4));
        var poly = tank.GetComponent<PolygonCollider2D>()!;
        // Taking the rightmost x from the bounds keeps the expected gap right at any angle: index
        // 9 (90°) reaches 0.3 to the right, so the gap is 3.5 - 0.3 = 3.2.
        var right = poly.bounds.max.X;
        var list = new List<RaycastHit2D>();
        Assert.Equal(1, poly.Cast(Vector2.UnitX, list, 10f));
        Assert.Equal(3.5f - right, list[0].distance, Tolerance);
        Assert.Equal(3.5f, list[0].point.X, Tolerance);
    }

    /// <summary>
    /// The turret's circle overlaps the box and sticks out ahead of it, to 0.6 + 0.3 = 0.9 against
    /// 0.5. It has no body of its own and counts as attached to the tank's, so the cast must pass
    /// over it.
    /// </summary>
    [Fact]
    public void a_collider_cast_skips_colliders_of_its_own_body_and_uses_its_layer_row()
    {
        var tank = rt.Box("tank", new Vector2(0, 6), new Vector2(1, 1), RigidbodyType2D.Dynamic);
        var turret = tank.Child("turret");
        turret.transform.localPosition = new Vector3(0.6f, 0, 0);
        turret.AddComponent<CircleCollider2D>().radius = 0.3f;
        Assert.Equal(2, tank.GetComponent<Rigidbody2D>()!.attachedColliderCount);
        Assert.Equal(0.9f, turret.GetComponent<Collider2D>()!.bounds.max.X, Tolerance);
        rt.Box("tower", new Vector2(3, 6), new Vector2(1, 1), RigidbodyType2D.Static, layer: 7);
        var hits = new List<RaycastHit2D>();
        var box = tank.GetComponent<BoxCollider2D>()!;
        Assert.Equal(1, box.Cast(Vector2.UnitX, hits, 5f));
        Assert.Equal("tower", hits[0].collider.gameObject.name);
        // No mask is passed, so the cast filters by the collision row of the box's layer, 0.
        // Switching off the pair 0 and 7 hides the tower at once.
        rt.Physics.IgnoreLayerCollision(0, 7);
        Assert.Equal(0, box.Cast(Vector2.UnitX, hits, 5f));
    }

    [Fact]
    public void the_any_cast_finds_a_passing_collider_exactly_when_the_listing_cast_lists_one()
    {
        // Segments across the scene in many directions, each against tests that pass for one collider,
        // for all but one, for every collider and for none.
        var list = new List<RaycastHit2D>();
        // No collider is called "none": the test for that name passes nothing, and its opposite
        // passes everything.
        var names = new[] { "box", "disc", "cup", "tower", "none" };
        // The fixed seed repeats the same segments on each run, so a failure can be reproduced.
        var random = new Random(7);
        for (var i = 0; i < 400; i++)
        {
            var a = new Vector2((float)random.NextDouble() * 14f - 2f, (float)random.NextDouble() * 10f - 5f);
            var b = new Vector2((float)random.NextDouble() * 14f - 2f, (float)random.NextDouble() * 10f - 5f);
            var radius = i % 3 == 0 ? 0f : 0.03f + (float)random.NextDouble() * 0.3f;
            // The list is shared by all 400 segments, which works only because the cast replaces
            // its old contents.
            World.CircleCastSegment(a, b, radius, list);
            foreach (var name in names)
            {
                var only = list.Exists(h => h.collider.gameObject.name == name);
                Assert.Equal(only, World.CircleCastSegmentAny(a, b, radius, c => c.gameObject.name == name));
                var others = list.Exists(h => h.collider.gameObject.name != name);
                Assert.Equal(others, World.CircleCastSegmentAny(a, b, radius, c => c.gameObject.name != name));
            }
            Assert.Equal(list.Count > 0, World.CircleCastSegmentAny(a, b, radius, _ => true));
        }
    }

    [Fact]
    public void a_test_of_the_any_cast_may_not_cast_again()
    {
        // The outer segment crosses the box at x = 2, so its test does get called; the exception
        // from the inner cast travels out through the outer one.
        var error = Assert.Throws<InvalidOperationException>(() =>
            World.CircleCastSegmentAny(Vector2.Zero, new Vector2(10, 0), 0.03f, _ => World.CircleCastSegmentAny(Vector2.Zero, Vector2.UnitY, 0f, _ => true)));
        Assert.Contains("may not cast again", error.Message);
        // The cast is usable again afterwards.
        Assert.True(World.CircleCastSegmentAny(Vector2.Zero, new Vector2(10, 0), 0.03f, _ => true));
    }
}
