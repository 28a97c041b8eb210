using System.Numerics;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Dynamics;
using TankLanes.Engine.Core;
using AVec = nkast.Aether.Physics2D.Common.Vector2;
using Vector2 = System.Numerics.Vector2;

namespace TankLanes.Engine.Physics;

/// <summary>
/// The swept-circle cast that only asks whether some collider it meets passes a test (a line of sight,
/// a line of fire). It runs the same exact test on each part as the listing cast of
/// <see cref="PhysicsQueries"/> and stops at the first part that passes both that test and the caller's.
/// <para>
/// In a world of up to a few hundred parts the candidates come from the broad phase's flat list of part
/// boxes (<see cref="PartBoxList"/>) rather than from a walk down its tree: every part the exact test
/// accepts has a point within the radius of the segment, inside its box, so the box meets the swept
/// circle's box and the band about the line, and it is tried. The tree's boxes hold those boxes, so a walk
/// would have tried it too: both ways find a passing part exactly when there is one, in another order.
/// Larger worlds, and segments with a non-finite end, walk the tree.
/// </para>
/// </summary>
internal sealed class AnyCast
{
    /// <summary>Up to this many parts a look through their boxes is cheaper than a walk down the solver's tree.</summary>
    internal const int ScanLimit = 512;

    private const float StretchLength = 1f;
    private const float StretchMargin = 0.01f;
    private const int MaxStretches = 16;

    private readonly PhysicsWorld world;
    private readonly PhysicsQueries queries;
    private readonly QueryReportFixtureDelegate visit;

    // The cast now running: its swept circle, mask, skipped objects and test, and whether the test has passed.
    private Func<Collider2D, bool>? test;
    private Vector2 origin, dir;
    private float radius, reach;
    private int mask;
    private GameObject? skip, skipAlso;
    private bool found;

    public AnyCast(PhysicsWorld world, PhysicsQueries queries)
    {
        this.world = world;
        this.queries = queries;
        visit = Visit;
    }

    /// <summary>
    /// Whether a collider that the listing cast would report passes <paramref name="passes"/>, colliders on
    /// <paramref name="ignore"/> and <paramref name="ignoreAlso"/> left out; the order parts are tried in is
    /// not defined, so the test must not change what it answers.
    /// </summary>
    public bool Run(Vector2 from, float circleRadius, Vector2 direction, float distance, int layerMask,
        GameObject? ignore, GameObject? ignoreAlso, Func<Collider2D, bool> passes)
    {
        if (test != null) throw new InvalidOperationException("a cast's test may not cast again");
        var len = direction.Length();
        origin = from;
        dir = len > 0 ? direction / len : Vector2.Zero;
        radius = MathF.Max(0f, circleRadius);
        reach = float.IsFinite(distance) ? MathF.Max(0f, distance) : PhysicsQueries.Unbounded;
        mask = layerMask;
        skip = ignore;
        skipAlso = ignoreAlso;
        found = false;
        test = passes;
        try
        {
            var end = origin + dir * reach;
            var finite = float.IsFinite(end.X) && float.IsFinite(end.Y) && float.IsFinite(origin.X) && float.IsFinite(origin.Y) && float.IsFinite(radius);
            if (finite && world.PartBoxes.Count <= ScanLimit) Scan(end);
            else Walk(end);
            return found;
        }
        finally
        {
            test = null;
            skip = null;
            skipAlso = null;
        }
    }

    private void Scan(Vector2 end)
    {
        // Each part's box is tried against the swept circle's box and against the band about the line,
        // both widened by a margin: a point within the radius of the segment lies in both, and the margin
        // (far wider than the rounding of the exact test, done in the part's frame) keeps every part the
        // exact test could accept.
        var grow = radius + Geometry2D.Epsilon + 0.01f + 1e-6f * (MathF.Abs(origin.X) + MathF.Abs(origin.Y) + reach);
        var min = Vector2.Min(origin, end) - new Vector2(grow);
        var max = Vector2.Max(origin, end) + new Vector2(grow);
        var normal = new Vector2(-dir.Y, dir.X);
        var across = Vector2.Dot(normal, origin);
        var list = world.PartBoxes;
        for (var i = 0; i < list.Count; i++)
        {
            ref readonly var box = ref list.BoxAt(i);
            var lo = box.LowerBound;
            var hi = box.UpperBound;
            if (lo.X > max.X || lo.Y > max.Y || hi.X < min.X || hi.Y < min.Y) continue;
            var centre = new Vector2(lo.X + hi.X, lo.Y + hi.Y) * 0.5f;
            var half = new Vector2(hi.X - lo.X, hi.Y - lo.Y) * 0.5f;
            if (MathF.Abs(Vector2.Dot(normal, centre) - across) > MathF.Abs(normal.X) * half.X + MathF.Abs(normal.Y) * half.Y + grow) continue;
            if (!Passes(list.FixtureAt(i))) continue;
            found = true;
            return;
        }
    }

    /// <summary>Whether a candidate part is not left out, is on the mask, meets the swept circle and passes the caller's test.</summary>
    private bool Passes(Fixture? f)
    {
        if (f?.Tag is not ColliderPiece piece) return false;
        var collider = piece.Owner;
        if (Skipped(collider) || !queries.AcceptForCast(collider, mask)) return false;
        var pose = ((PhysicsBody)f.Body.Tag).Pose;
        return PhysicsQueries.SweepMeets(piece, pose, origin, dir, radius, reach, out _, out _, out _) && test!(collider);
    }

    private bool Skipped(Collider2D collider)
    {
        var go = collider.gameObjectOrNull;
        return go != null && (go == skip || go == skipAlso);
    }

    /// <summary>Asks the solver's tree, along a slanted line in short boxes rather than in the line's whole box.</summary>
    private void Walk(Vector2 end)
    {
        var min = Vector2.Min(origin, end) - new Vector2(radius);
        var max = Vector2.Max(origin, end) + new Vector2(radius);
        // Each short box is that of its stretch widened by the radius and a margin, kept inside the whole
        // box. A part the circle meets lies near some stretch, so its tree box meets that stretch's box,
        // the whole box and its own box pairwise, hence (axis by axis) all three at once: it is still found.
        var span = max - min;
        var pieces = Math.Min(MaxStretches, (int)MathF.Ceiling(MathF.Min(span.X, span.Y) / StretchLength));
        if (pieces < 2 || !float.IsFinite(span.X) || !float.IsFinite(span.Y))
        {
            Query(min, max);
            return;
        }
        var widen = new Vector2(radius + StretchMargin);
        var from = origin;
        for (var i = 1; i <= pieces && !found; i++)
        {
            var to = i == pieces ? end : origin + dir * (reach * i / pieces);
            Query(Vector2.Max(min, Vector2.Min(from, to) - widen), Vector2.Min(max, Vector2.Max(from, to) + widen));
            from = to;
        }
    }

    private void Query(Vector2 min, Vector2 max)
    {
        var aabb = new AABB(new AVec(min.X, min.Y), new AVec(max.X, max.Y));
        world.Aether.QueryAABB(visit, ref aabb);
    }

    private bool Visit(Fixture f)
    {
        if (!Passes(f)) return true;
        found = true;
        return false;
    }
}
