/*
 * Compares two ways of asking what a swept circle meets in a 2D physics scene: CircleCastSegment
 * lists the hits, and CircleCastSegmentAny only says whether some collider passes a test. Add
 * fills the scene, Change alters it by one kind of step per round, and AgreeOnSegments then asks
 * both casts about the same random segments. Another test checks the boxes behind the quick answer
 * directly, and the last ones use small fixed scenes with known results. The helpers share one
 * runtime, one object list and one seeded random source, so adding or reordering a draw changes
 * all later scenes.
 */
using System.Numerics;
using TankLanes.Engine.Core;
using TankLanes.Engine.Physics;
using TankLanes.Engine.Tests.Support;
using Xunit;

namespace TankLanes.Engine.Tests.Physics;

/// <summary>
/// The any-cast finds its candidates in the broad phase's flat list of part boxes (or, in a large world,
/// in its tree): these cases change the scene between casts in every way that adds, moves or removes a
/// part, and hold the any-cast against the listing cast, which asks the tree.
/// </summary>
public sealed class AnyCastTests : IDisposable
{
    private readonly GameRuntime rt = TestRuntime.Create();
    /// <summary>
    /// xUnit creates a new instance for each test case, so each one starts from this seed with an
    /// empty scene, and Dispose ends its runtime.
    /// </summary>
    private readonly Random random = new(11);
    private readonly List<RaycastHit2D> hits = new();
    private readonly List<GameObject> objects = new();

    public void Dispose() => rt.Dispose();

    private PhysicsWorld World => rt.Physics;

    /// <summary>
    /// The body kind follows i modulo 4 and the shape i modulo 3, so any 12 successive values cover
    /// each pairing once. Among the first 24, boxes 0 and 15 get layer 7 and circle 7 is a trigger.
    /// A null body leaves the collider without a Rigidbody2D.
    /// </summary>
    private GameObject Add(int i)
    {
        var at = new Vector2(Range(0f, 12f), Range(-4f, 4f));
        var body = (i % 4) switch { 0 => (RigidbodyType2D?)null, 1 => RigidbodyType2D.Dynamic, 2 => RigidbodyType2D.Kinematic, _ => RigidbodyType2D.Static };
        var go = (i % 3) switch
        {
            0 => rt.Box("part" + i, at, new Vector2(Range(0.2f, 2f), Range(0.2f, 2f)), body, layer: i % 5 == 0 ? 7 : 0, angleDegrees: Range(0f, 90f)),
            1 => rt.Circle("part" + i, at, Range(0.1f, 0.8f), body, trigger: i % 7 == 0),
            _ => rt.Outline("part" + i, at, PhysicsScene.UShape(), body),
        };
        objects.Add(go);
        return go;
    }

    private float Range(float lo, float hi) => lo + (float)random.NextDouble() * (hi - lo);

    /// <summary>One change of the scene: a part added, moved (placed, carried by its transform or stepped), switched off or on, retyped or destroyed.</summary>
    private void Change(int round)
    {
        // The object is drawn before the switch, so even a round that only adds a part uses up one
        // draw.
        var go = objects[random.Next(objects.Count)];
        var rb = go.GetComponent<Rigidbody2D>();
        switch (round % 8)
        {
            case 0: Add(objects.Count + round); break;
            // Objects without a Rigidbody2D have nothing to move here, so for them this round
            // leaves the scene as it was; the two body cases below do the same.
            case 1: if (rb != null) rb.position = new Vector2(Range(0f, 12f), Range(-4f, 4f)); break;
            case 2:
                go.transform.position = new Vector3(Range(0f, 12f), Range(-4f, 4f), 0);
                // Carries the transform's move into the physics world at once, so the casts that
                // follow need no frame in between.
                World.SyncTransforms();
                break;
            case 3:
                var collider = go.GetComponent<Collider2D>()!;
                collider.enabled = !collider.enabled;
                break;
            case 4: if (rb != null) rb.enabled = !rb.enabled; break;
            // Static turns Dynamic, while both Dynamic and Kinematic turn Static, so the parts
            // change kind while their shapes stay.
            case 5: if (rb != null) rb.bodyType = rb.bodyType == RigidbodyType2D.Static ? RigidbodyType2D.Dynamic : RigidbodyType2D.Static; break;
            case 6:
                // At least four objects are kept, so the random picks here and in AgreeOnSegments
                // have something to choose from.
                if (objects.Count <= 4) break;
                // The object leaves the list first so that no later round picks it, and a frame
                // runs after Destroy before the casts are compared.
                objects.Remove(go);
                rt.Destroy(go);
                rt.Frame(TestRuntime.Step);
                break;
            default:
                foreach (var o in objects)
                    if (o.GetComponent<Rigidbody2D>() is { bodyType: RigidbodyType2D.Dynamic } body) body.velocity = new Vector2(Range(-20f, 20f), Range(-20f, 20f));
                // One step with fresh random speeds moves many parts at once, unlike the other
                // cases, which touch a single object.
                World.FixedStep(TestRuntime.Step);
                break;
        }
    }

    /// <summary>Random segments, each against tests that pass for one object, for all but one, for all, and with objects left out.</summary>
    private void AgreeOnSegments(int count)
    {
        for (var i = 0; i < count; i++)
        {
            var a = new Vector2(Range(-2f, 14f), Range(-6f, 6f));
            // Each fifth segment shrinks to a point and each third has no radius; every fifteenth
            // is both, a bare point.
            var b = i % 5 == 0 ? a : new Vector2(Range(-2f, 14f), Range(-6f, 6f));
            var radius = i % 3 == 0 ? 0f : Range(0.01f, 0.4f);
            // This one listing is the reference for all five comparisons below, so it must be
            // taken before them and with the same segment and radius.
            World.CircleCastSegment(a, b, radius, hits);
            var name = objects[random.Next(objects.Count)].name;
            Assert.Equal(hits.Count > 0, World.CircleCastSegmentAny(a, b, radius, _ => true));
            Assert.Equal(hits.Exists(h => h.collider.gameObject.name == name), World.CircleCastSegmentAny(a, b, radius, c => c.gameObject.name == name));
            Assert.Equal(hits.Exists(h => h.collider.gameObject.name != name), World.CircleCastSegmentAny(a, b, radius, c => c.gameObject.name != name));
            // The two picks may be the same object, which covers leaving out one object twice.
            var left = objects[random.Next(objects.Count)];
            var alsoLeft = objects[random.Next(objects.Count)];
            // The test throws for a left-out collider, so this checks more than the answer: such
            // colliders must be dropped before the test is called.
            Assert.Equal(hits.Exists(h => h.collider.gameObject != left && h.collider.gameObject != alsoLeft),
                World.CircleCastSegmentAny(a, b, radius, left, alsoLeft, c => c.gameObject != left && c.gameObject != alsoLeft ? true : throw new InvalidOperationException("a left-out collider was tested")));
            // The test lets everything through, so the layer mask alone decides, and the answer
            // must match the listed hits on layer 7.
            Assert.Equal(hits.Exists(h => h.collider.gameObject.layer == 7), World.CircleCastSegmentAny(a, b, radius, _ => true, PhysicsLayers.Mask(7)));
        }
    }

    [Fact]
    public void the_any_cast_agrees_with_the_listing_cast_while_parts_are_added_moved_and_removed()
    {
        for (var i = 0; i < 24; i++) Add(i);
        for (var round = 0; round < 160; round++)
        {
            // Comparing straight after each change catches boxes gone stale in that very step. The
            // 160 rounds give each of the eight kinds of change 20 turns.
            Change(round);
            AgreeOnSegments(12);
        }
    }

    [Fact]
    public void the_part_box_list_holds_every_part_of_the_tree_inside_its_tree_box()
    {
        for (var i = 0; i < 24; i++) Add(i);
        for (var round = 0; round < 160; round++)
        {
            Change(round);
            var list = World.PartBoxes;
            // The list must hold exactly one entry per entry of the tree; a leftover would be
            // scanned for nothing and a missing one could hide a hit.
            Assert.Equal(World.Aether.ContactManager.BroadPhase.ProxyCount, list.Count);
            for (var i = 0; i < list.Count; i++)
            {
                var fixture = list.FixtureAt(i)!;
                World.Aether.ContactManager.BroadPhase.GetFatAABB(fixture.Proxies[0].ProxyId, out var fat);
                var box = list.BoxAt(i);
                // The boxes must nest: the tree's widened box holds the list's box, which holds
                // the part. If the list's box were too small, a cast could pass over a part that
                // it hits.
                Assert.True(fat.Contains(ref box), $"round {round}: the list's box of a part lies outside its tree box");
                // And it holds the part where its body is now.
                var piece = (ColliderPiece)fixture.Tag;
                // These bounds are worked out afresh from the body's present pose, so they don't
                // depend on the list being checked.
                piece.WorldBounds(((PhysicsBody)fixture.Body.Tag).Pose, out var lo, out var hi);
                Assert.True(box.LowerBound.X <= lo.X && box.LowerBound.Y <= lo.Y && box.UpperBound.X >= hi.X && box.UpperBound.Y >= hi.Y,
                    $"round {round}: the list's box of a part does not hold the part");
            }
        }
    }

    [Fact]
    public void a_world_with_more_parts_than_the_list_is_looked_through_for_walks_the_tree_and_agrees()
    {
        for (var i = 0; i < AnyCast.ScanLimit + 40; i++)
        {
            var at = new Vector2(Range(0f, 12f), Range(-4f, 4f));
            objects.Add(i % 2 == 0 ? rt.Box("small" + i, at, new Vector2(0.05f, 0.05f)) : rt.Circle("small" + i, at, 0.03f, RigidbodyType2D.Dynamic));
        }
        // Confirms the premise: at or below the limit the casts would take the flat list and this
        // test would not reach the tree.
        Assert.True(World.PartBoxes.Count > AnyCast.ScanLimit);
        AgreeOnSegments(300);
    }

    [Theory]
    // A box from x = 5 to 6 and y = -0.5 to 0.5; the segment runs along y from x = 0 to its end.
    [InlineData(0f, 0f, 5f, true)] // ends on the near face
    [InlineData(0f, 0f, 4.99f, false)] // ends just short of it
    [InlineData(0f, 0.05f, 4.95f, true)] // its circle at the end touches the face
    [InlineData(0f, 0.05f, 4.94f, false)]
    [InlineData(0.55f, 0.05f, 20f, true)] // passes above, the circle grazing the top
    [InlineData(0.56f, 0.05f, 20f, false)]
    [InlineData(0.5f, 0f, 20f, true)] // runs along the top face
    [InlineData(-0.55f, 0.05f, 20f, true)] // grazing the bottom
    [InlineData(-0.551f, 0.05f, 20f, false)]
    public void a_static_box_at_the_end_of_the_line_or_at_the_radius_edge_counts_as_the_exact_test_says(float y, float radius, float end, bool blocked)
    {
        rt.Box("wall", new Vector2(5.5f, 0f), new Vector2(1f, 1f));
        var a = new Vector2(0f, y);
        var b = new Vector2(end, y);
        World.CircleCastSegment(a, b, radius, hits);
        // Both casts are held to the stated answer and not just to each other, so they can't pass
        // by sharing a mistake. Touching counts: at y = 0.55 with radius 0.05 the circle's lowest
        // point is exactly the top face at 0.5.
        Assert.Equal(blocked, hits.Count > 0);
        Assert.Equal(blocked, World.CircleCastSegmentAny(a, b, radius, _ => true));
        // Backwards too: the line starting at the wall.
        World.CircleCastSegment(b, a, radius, hits);
        // In this direction only agreement is required; the expected value of the theory speaks of
        // the forward line.
        Assert.Equal(hits.Count > 0, World.CircleCastSegmentAny(b, a, radius, _ => true));
    }

    [Fact]
    public void the_left_out_objects_are_never_tested_and_a_moved_blocker_is_seen_where_it_went()
    {
        // The segment runs from the middle of owner to the middle of mark, so both lie on it and
        // only leaving them out can give a clear line. The blocker starts 3 above, well beyond its
        // radius of 0.4.
        var owner = rt.Box("owner", new Vector2(0f, 0f), new Vector2(1f, 1f), RigidbodyType2D.Dynamic);
        var mark = rt.Box("mark", new Vector2(8f, 0f), new Vector2(1f, 1f), RigidbodyType2D.Dynamic);
        var blocker = rt.Circle("blocker", new Vector2(4f, 3f), 0.4f, RigidbodyType2D.Kinematic);
        var tested = new List<string>();
        // Records each collider that reaches the test, so an empty list proves that neither
        // left-out object was handed over.
        bool Blocks(Collider2D c) { tested.Add(c.gameObject.name); return true; }
        Assert.False(World.CircleCastSegmentAny(Vector2.Zero, new Vector2(8f, 0f), 0.03f, owner, mark, Blocks));
        Assert.Empty(tested);
        // At y = 0.2 with radius 0.4 the circle reaches down to -0.2 and crosses the line. No step
        // is run, so the next cast must see the new place at once.
        blocker.GetComponent<Rigidbody2D>()!.position = new Vector2(4f, 0.2f);
        Assert.True(World.CircleCastSegmentAny(Vector2.Zero, new Vector2(8f, 0f), 0.03f, owner, mark, Blocks));
        Assert.Equal(new[] { "blocker" }, tested);
        rt.Destroy(blocker);
        rt.Frame(TestRuntime.Step);
        Assert.False(World.CircleCastSegmentAny(Vector2.Zero, new Vector2(8f, 0f), 0.03f, owner, mark, Blocks));
    }
}
