/*
 * Checks that transforms, rigid bodies and colliders stay in step, and how colliders turn outlines
 * into convex parts. Game code may move a transform, which the next frame carries to the body;
 * after a physics step the body's place is written back to the transform. The tests build small
 * scenes with the Box, Circle and Outline helpers, run frames, then compare positions, contact
 * calls and overlap queries. The later tests follow the collider's parts as they are built, kept,
 * replaced and handed on. Many expected numbers rest on a step of 0.02 s and on there being no
 * gravity.
 */
using System.Numerics;
using TankLanes.Engine.Core;
using TankLanes.Engine.Diagnostics;
using TankLanes.Engine.Physics;
using TankLanes.Engine.Tests.Support;
using Xunit;

namespace TankLanes.Engine.Tests.Physics;

public class BodySyncTests
{
    [Fact]
    public void a_transform_moved_by_game_code_carries_its_body()
    {
        using var rt = TestRuntime.Create();
        var wall = rt.Box("wall", new Vector2(10, 0), new Vector2(1, 4));
        var unit = rt.Box("unit", new Vector2(0, 0), new Vector2(1, 1), RigidbodyType2D.Dynamic);
        var log = unit.AddComponent<ContactLog>();
        // The wall's left face is at 9.5 and the unit now reaches to 9.7, an overlap of 0.2 that
        // the solver has to push out.
        unit.transform.position = new Vector3(9.2f, 0, 0);
        rt.Frame(TestRuntime.Step);
        Assert.Equal(new[] { "Enter wall" }, log.Calls);
        Assert.True(unit.transform.position.X < 9.2f, "the overlap is pushed apart");
        // The wall has no rigid body, yet moving its transform must move its collider too, or the
        // contact would never end.
        wall.transform.position = new Vector3(20, 0, 0);
        rt.Frames(2);
        Assert.Equal(new[] { "Enter wall", "Exit wall" }, log.Calls);
    }

    /// <summary>
    /// A sleeping body is left out of the simulation, so a move by transform could be missed, or be
    /// overwritten by the body's old place.
    /// </summary>
    [Fact]
    public void a_sleeping_body_moved_by_its_transform_goes_along_and_stays_there()
    {
        using var rt = TestRuntime.Create();
        var crate = rt.Box("crate", new Vector2(0, 0), new Vector2(1, 1), RigidbodyType2D.Dynamic);
        var rb = crate.GetComponent<Rigidbody2D>()!;
        rt.Frames(40);
        Assert.True(rb.IsSleeping(), "a body left alone falls asleep");
        crate.transform.position = new Vector3(5, 2, 0);
        rt.Frame(TestRuntime.Step);
        Assert.Equal(new Vector2(5, 2), rb.position);
        Assert.Equal(new Vector3(5, 2, 0), crate.transform.position);
        // The queries must find the collider at the new place and no longer at the old one, so the
        // search structure has to move along with the body.
        Assert.Same(crate.GetComponent<BoxCollider2D>(), rt.Physics.OverlapPoint(new Vector2(5, 2)));
        Assert.Null(rt.Physics.OverlapPoint(Vector2.Zero));
    }

    /// <summary>
    /// The reverse direction: here physics moves the body. If its transform were skipped because
    /// the body had been asleep, the two would drift apart.
    /// </summary>
    [Fact]
    public void a_sleeping_body_woken_by_a_contact_writes_its_new_place_to_its_transform()
    {
        using var rt = TestRuntime.Create();
        var crate = rt.Box("crate", new Vector2(3, 0), new Vector2(1, 1), RigidbodyType2D.Dynamic);
        var still = crate.GetComponent<Rigidbody2D>()!;
        rt.Frames(40);
        Assert.True(still.IsSleeping());
        var ram = rt.Box("ram", new Vector2(0, 0), new Vector2(1, 1), RigidbodyType2D.Dynamic);
        // The faces are 2 units apart, from 0.5 to 2.5, so at 4 units a second the ram arrives
        // after about 25 of the 50 frames.
        ram.GetComponent<Rigidbody2D>()!.velocity = new Vector2(4, 0);
        rt.Frames(50);
        Assert.True(still.position.X > 3.5f, $"the crate was pushed to {still.position.X}");
        Assert.Equal(still.position.X, crate.transform.position.X);
        Assert.Equal(still.position.Y, crate.transform.position.Y);
    }

    [Fact]
    public void a_parented_body_writes_world_positions_through_its_parent()
    {
        using var rt = TestRuntime.Create();
        var root = new GameObject("SceneLogic", rt);
        root.transform.position = new Vector3(2, 1, 0);
        var unit = new GameObject("unit", rt);
        unit.transform.SetParent(root.transform, false);
        unit.transform.localPosition = new Vector3(1, 1, 0);
        unit.AddComponent<BoxCollider2D>();
        var rb = unit.AddComponent<Rigidbody2D>();
        // The body works in world space: parent (2, 1) plus local (1, 1) gives (3, 2).
        Assert.Equal(new Vector2(3, 2), rb.position);
        rb.velocity = new Vector2(1, 0);
        rt.Frames(50);
        Assert.Equal(4f, unit.transform.position.X, 1e-3f);
        // 50 steps of 0.02 s at speed 1 bring the world x from 3 to 4. The local x is that less
        // the parent's 2; writing the world value into it would put the unit at 6.
        Assert.Equal(2f, unit.transform.localPosition.X, 1e-3f);
        Assert.Equal(2f, unit.transform.position.Y, 1e-4f);
    }

    [Theory]
    [InlineData(RigidbodyType2D.Dynamic)]
    [InlineData(RigidbodyType2D.Kinematic)]
    public void move_position_arrives_in_one_step_and_keeps_the_old_velocity(RigidbodyType2D type)
    {
        using var rt = TestRuntime.Create();
        var unit = rt.Box("unit", new Vector2(0, 0), new Vector2(1, 1), type);
        var rb = unit.GetComponent<Rigidbody2D>()!;
        rb.velocity = new Vector2(0, 0.5f);
        rb.MovePosition(new Vector2(0.1f, 0.2f));
        rt.Frame(TestRuntime.Step);
        // The target is met exactly, so the body's own velocity is not added on top: that would
        // have taken y 0.01 further, to 0.21.
        Assert.Equal(0.1f, unit.transform.position.X, 1e-4f);
        Assert.Equal(0.2f, unit.transform.position.Y, 1e-4f);
        // The speed needed for the move lasts one step only, and the velocity set before is back
        // afterwards.
        Assert.Equal(0.5f, rb.velocity.Y, 1e-4f);
    }

    /// <summary>
    /// Two separate lanes: at y 0 a dynamic mover runs into the wall, and at y 3 a kinematic pusher
    /// drives the crate. The wall ends at y 2 and the crate begins at 2.5, so the wall does not get
    /// in the crate's way.
    /// </summary>
    [Fact]
    public void move_position_is_stopped_by_a_wall_and_pushes_a_dynamic_body()
    {
        using var rt = TestRuntime.Create();
        rt.Box("wall", new Vector2(2, 0), new Vector2(1, 4));
        var crate = rt.Box("crate", new Vector2(0, 3), new Vector2(1, 1), RigidbodyType2D.Dynamic);
        var mover = rt.Box("mover", new Vector2(0, 0), new Vector2(1, 1), RigidbodyType2D.Dynamic);
        var pusher = rt.Box("pusher", new Vector2(-1.2f, 3), new Vector2(1, 1), RigidbodyType2D.Kinematic);
        var rb = mover.GetComponent<Rigidbody2D>()!;
        var kb = pusher.GetComponent<Rigidbody2D>()!;
        for (var i = 1; i <= 60; i++)
        {
            // The target goes on to x = 3 although the mover is held up, so it presses against the
            // wall for many steps and must not work its way through.
            rb.MovePosition(new Vector2(0.05f * i, 0));
            kb.MovePosition(new Vector2(-1.2f + 0.05f * i, 3));
            rt.Frame(TestRuntime.Step);
        }
        // The wall's left face at 1.5 less the mover's half width of 0.5 gives 1.0.
        Assert.InRange(mover.transform.position.X, 0.9f, 1.05f);
        // The pusher ends at 1.8 with its front at 2.3, so the crate has to move well beyond 1.5
        // to make way.
        Assert.True(crate.transform.position.X > 1.5f, $"crate at {crate.transform.position.X}");
    }

    [Fact]
    public void a_body_added_after_its_collider_takes_it_over_and_gives_it_back_when_removed()
    {
        using var rt = TestRuntime.Create();
        var go = rt.Box("unit", new Vector2(0, 0), new Vector2(1, 1));
        var box = go.GetComponent<BoxCollider2D>()!;
        Assert.Null(box.attachedRigidbody);
        // A collider without a rigid body counts as static.
        Assert.Equal(RigidbodyType2D.Static, box.bodyType);
        var rb = go.AddComponent<Rigidbody2D>();
        Assert.Same(rb, box.attachedRigidbody);
        rb.velocity = new Vector2(1, 0);
        rt.Frames(25);
        Assert.Equal(0.5f, go.transform.position.X, 1e-3f);
        rt.Destroy(rb);
        // Destroy takes effect with the frame, not at the call, so the body still drives one step
        // of 0.02. That is why the unit comes to rest at 0.52 and not at 0.5.
        rt.Frame(TestRuntime.Step);
        Assert.Null(box.attachedRigidbody);
        rt.Frames(10);
        Assert.Equal(0.52f, go.transform.position.X, 1e-3f);
        // The collider outlives the body and is found where the body left it, not where it was
        // first made.
        Assert.Same(box, rt.Physics.OverlapPoint(new Vector2(0.52f, 0)));
    }

    /// <summary>
    /// Switching off and on acts at once: the queries are asked with no frame in between.
    /// </summary>
    [Fact]
    public void an_inactive_object_takes_no_part_until_activated()
    {
        using var rt = TestRuntime.Create();
        var go = rt.Box("ghost", new Vector2(0, 0), new Vector2(1, 1), RigidbodyType2D.Dynamic);
        go.SetActive(false);
        Assert.Null(rt.Physics.OverlapPoint(Vector2.Zero));
        Assert.False(go.GetComponent<Rigidbody2D>()!.simulated);
        go.SetActive(true);
        Assert.NotNull(rt.Physics.OverlapPoint(Vector2.Zero));
    }

    /// <summary>
    /// At 90 units a second a step covers 1.8 units. The shell goes from 0 to 1.8 and the wall
    /// fills only 0.95 to 1.05, so a discrete body never overlaps it at the end of a step.
    /// </summary>
    [Theory]
    [InlineData(CollisionDetectionMode2D.Discrete, true)]
    [InlineData(CollisionDetectionMode2D.Continuous, false)]
    public void only_a_continuous_body_is_kept_from_flying_through_a_thin_wall(CollisionDetectionMode2D mode, bool tunnels)
    {
        using var rt = TestRuntime.Create();
        rt.Box("wall", new Vector2(1, 0), new Vector2(0.1f, 4));
        var shell = rt.Circle("shell", Vector2.Zero, 0.05f, RigidbodyType2D.Dynamic);
        var rb = shell.GetComponent<Rigidbody2D>()!;
        rb.collisionDetectionMode = mode;
        var log = shell.AddComponent<ContactLog>();
        rb.velocity = new Vector2(90, 0);
        rt.Frames(5);
        Assert.Equal(tunnels, shell.transform.position.X > 2f);
        Assert.Equal(tunnels ? 0 : 1, log.Count("Enter wall"));
    }

    /// <summary>
    /// The first outline runs counter-clockwise and the second clockwise. The third has a corner in
    /// the middle of a straight edge and its last corner twice. They describe the same 2 by 2
    /// square and must give one part.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0f, 0f, 2f, 0f, 2f, 2f, 0f, 2f }, 1)]
    [InlineData(new[] { 0f, 2f, 2f, 2f, 2f, 0f, 0f, 0f }, 1)]
    [InlineData(new[] { 0f, 0f, 1f, 0f, 2f, 0f, 2f, 2f, 0f, 2f, 0f, 2f }, 1)]
    public void clockwise_repeated_and_straight_corners_are_cleaned_up(float[] xy, int parts)
    {
        using var rt = TestRuntime.Create();
        var poly = rt.Outline("p", Vector2.Zero, Pairs(xy)).GetComponent<PolygonCollider2D>()!;
        Assert.Equal(parts, poly.shapeCount);
        Assert.True(poly.OverlapPoint(new Vector2(1, 1)));
        Assert.Equal(new Vector2(2, 2), poly.bounds.size);
    }

    [Fact]
    public void concave_and_many_cornered_outlines_become_convex_parts_of_at_most_eight_corners()
    {
        using var rt = TestRuntime.Create();
        var cup = rt.Outline("cup", Vector2.Zero, PhysicsScene.UShape()).GetComponent<PolygonCollider2D>()!;
        Assert.InRange(cup.shapeCount, 2, 4);
        Assert.All(cup.pieces, p => Assert.InRange(p.Vertices.Length, 3, 8));
        // The left arm of the U is solid and the gap between the arms is not. A hull drawn round
        // the whole outline would fill the gap.
        Assert.True(cup.OverlapPoint(new Vector2(-1f, 1f)));
        Assert.False(cup.OverlapPoint(new Vector2(0f, 1f)));
        var ring = new Vector2[20];
        for (var i = 0; i < ring.Length; i++) ring[i] = new Vector2(MathF.Cos(i * MathF.Tau / 20), MathF.Sin(i * MathF.Tau / 20)) * 2f;
        var disc = rt.Outline("disc", new Vector2(10, 0), ring).GetComponent<PolygonCollider2D>()!;
        // 20 corners make 18 triangles, and a part of eight corners holds 6 of them, so at least 3
        // parts are needed.
        Assert.True(disc.shapeCount >= 3);
        Assert.All(disc.pieces, p => Assert.InRange(p.Vertices.Length, 3, 8));
        Assert.True(disc.OverlapPoint(new Vector2(10, 0)));
        Assert.True(disc.OverlapPoint(new Vector2(11.8f, 0)));
    }

    /// <summary>
    /// A part left over from one build must not turn up in the next collider, so shapes of
    /// different kinds are built in turn and their parts checked.
    /// </summary>
    [Fact]
    public void colliders_built_one_after_another_each_get_only_their_own_parts()
    {
        using var rt = TestRuntime.Create();
        var cup = rt.Outline("cup", Vector2.Zero, PhysicsScene.UShape()).GetComponent<PolygonCollider2D>()!;
        var ball = new GameObject("ball", rt);
        ball.transform.position = new Vector3(10, 0, 0);
        var circle = ball.AddComponent<CircleCollider2D>();
        circle.radius = 0.25f;
        var box = rt.Box("box", new Vector2(20, 0), new Vector2(1, 1)).GetComponent<BoxCollider2D>()!;
        var cupParts = cup.shapeCount;

        Assert.InRange(cupParts, 2, 4);
        Assert.All(cup.pieces, p => Assert.False(p.IsCircle));
        Assert.Single(circle.pieces);
        Assert.True(circle.pieces[0].IsCircle);
        Assert.Equal(0.25f, circle.pieces[0].Radius);
        Assert.Single(box.pieces);
        Assert.Equal(4, box.pieces[0].Vertices.Length);
        // Rebuilding one (a new radius) leaves the others as they were.
        circle.radius = 0.5f;
        Assert.Equal(cupParts, cup.shapeCount);
        Assert.Single(circle.pieces);
        Assert.Single(box.pieces);
        // The point is 0.4 from the centre: outside the old radius of 0.25 and inside the new one
        // of 0.5.
        Assert.True(circle.OverlapPoint(new Vector2(10.4f, 0)));
        Assert.False(box.OverlapPoint(new Vector2(10.4f, 0)));
    }

    [Fact]
    public void a_moving_circle_switched_off_and_on_re_adds_its_part_and_a_new_radius_makes_a_new_one()
    {
        using var rt = TestRuntime.Create();
        var ball = new GameObject("ball", rt);
        ball.transform.position = new Vector3(10, 0, 0);
        ball.AddComponent<Rigidbody2D>();
        var circle = ball.AddComponent<CircleCollider2D>();
        circle.radius = 0.25f;
        var made = circle.pieces[0];

        ball.SetActive(false);
        // A collider that is switched off lists no parts, so the test took hold of the part
        // beforehand.
        Assert.Empty(circle.pieces);
        // Moved while inactive, so the part that comes back has to be placed where the object is
        // now.
        ball.transform.position = new Vector3(30, 0, 0);
        ball.SetActive(true);
        rt.Frame(TestRuntime.Step);

        Assert.Same(made, Assert.Single(circle.pieces));
        Assert.Same(made.Fixture, circle.pieces[0].Fixture);
        Assert.True(circle.OverlapPoint(new Vector2(30.2f, 0)));
        Assert.False(circle.OverlapPoint(new Vector2(10f, 0)));

        circle.radius = 0.5f;
        // The radius belongs to the part's shape, so the old part cannot serve and a new one takes
        // its place.
        Assert.NotSame(made, Assert.Single(circle.pieces));
        Assert.Equal(0.5f, circle.pieces[0].Radius);
        Assert.True(circle.OverlapPoint(new Vector2(30.4f, 0)));
    }

    /// <summary>
    /// The body is added before the collider, so the parts are built for a moving body from the
    /// start.
    /// </summary>
    private static PolygonCollider2D Unit(GameRuntime rt, string name, Vector2 at, Vector2[] outline)
    {
        var go = new GameObject(name, rt);
        go.transform.position = new Vector3(at, 0);
        go.AddComponent<Rigidbody2D>();
        var c = go.AddComponent<PolygonCollider2D>();
        c.SetPath(outline);
        return c;
    }

    [Fact]
    public void a_collider_that_goes_leaves_its_parts_to_the_next_one_of_its_outline_and_settings()
    {
        using var rt = TestRuntime.Create();
        var first = Unit(rt, "first", Vector2.Zero, PhysicsScene.UShape());
        // Copied before the object is destroyed, as the collider's own list does not keep its
        // parts once it goes.
        var made = first.pieces.ToArray();
        Assert.InRange(made.Length, 2, 4);
        rt.Destroy(first.gameObject);
        // The destruction is carried out with the frame. Only then are the parts free for another
        // collider.
        rt.Frame(TestRuntime.Step);

        var second = Unit(rt, "second", new Vector2(20, 0), PhysicsScene.UShape());
        // The very same parts in the same order, not equal copies. Their owner must change as
        // well, since queries report the collider through it.
        Assert.Equal(made, second.pieces);
        Assert.All(second.pieces, p => Assert.Same(second, p.Owner));
        // The parts work for their new collider where it stands: the U's right wall, not its gap.
        Assert.True(second.OverlapPoint(new Vector2(21.2f, 0)));
        Assert.False(second.OverlapPoint(new Vector2(20f, 1f)));
        Assert.Same(second, Assert.Single(rt.Physics.OverlapBoxAll(new Vector2(21.2f, 0), new Vector2(0.1f, 0.1f), 0f)));

        // Parts are handed on once: a second newcomer of the outline builds its own, as does another outline.
        var third = Unit(rt, "third", new Vector2(40, 0), PhysicsScene.UShape());
        Assert.DoesNotContain(third.pieces, p => made.Contains(p));
        var square = Unit(rt, "square", new Vector2(60, 0), new[] { new Vector2(-1, -1), new Vector2(1, -1), new Vector2(1, 1), new Vector2(-1, 1) });
        Assert.DoesNotContain(square.pieces, p => made.Contains(p));
    }

    /// <summary>
    /// Two corners enclose nothing, three on one line have no area, and in the last outline the
    /// edge from (0, 0) to (2, 2) crosses the one from (2, 0) to (0, 2).
    /// </summary>
    [Theory]
    [InlineData(new[] { 0f, 0f, 1f, 1f })]
    [InlineData(new[] { 0f, 0f, 1f, 1f, 2f, 2f })]
    [InlineData(new[] { 0f, 0f, 2f, 2f, 2f, 0f, 0f, 2f })]
    public void an_unusable_outline_is_refused_with_a_log_line_and_leaves_no_shape(float[] xy)
    {
        using var rt = TestRuntime.Create();
        var lines = new List<string>();
        // The log event is static and brings lines from elsewhere too, so only those that mention
        // an outline are kept.
        void Sink(LogLevel level, string line) { if (line.Contains("outline")) lines.Add(line); }
        Log.LineWritten += Sink;
        try
        {
            var poly = rt.Outline("bad", Vector2.Zero, Pairs(xy)).GetComponent<PolygonCollider2D>()!;
            Assert.Equal(0, poly.shapeCount);
            Assert.Single(lines);
            // A refusal does not spoil the collider: a usable outline set afterwards gives it a
            // shape.
            poly.SetPath(PhysicsScene.TankOutline(3));
            Assert.Equal(1, poly.shapeCount);
        }
        finally
        {
            Log.LineWritten -= Sink;
        }
    }

    /// <summary>
    /// Attribute arguments cannot hold vectors, so outlines come as flat x, y numbers: { 0, 0, 2, 0
    /// } becomes (0, 0) and (2, 0). An odd last number would be dropped by the integer division.
    /// </summary>
    private static Vector2[] Pairs(float[] xy)
    {
        var r = new Vector2[xy.Length / 2];
        for (var i = 0; i < r.Length; i++) r[i] = new Vector2(xy[2 * i], xy[2 * i + 1]);
        return r;
    }
}
