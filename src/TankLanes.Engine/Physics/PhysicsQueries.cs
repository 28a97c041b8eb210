/*
 * Runs each query in two stages: Gather collects the fixtures near the query's bounding box, then
 * a loop tests each fixture's ColliderPiece exactly, usually in the piece's own frame. Overlaps
 * return the first collider or fill found; casts pass hits through Keep, which merges pieces of
 * one collider, and Finish, which sorts and copies them out. The working lists and the stamp are
 * shared by the whole instance, so one query must end before another starts. FirstHit and AllHits
 * read what the last cast left in hits.
 */
using System.Numerics;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Dynamics;
using AVec = nkast.Aether.Physics2D.Common.Vector2;
using Vector2 = System.Numerics.Vector2;

namespace TankLanes.Engine.Physics;

/// <summary>
/// Point, circle and box overlaps and circle and collider casts. Candidates come from the solver's
/// broad phase; the exact tests run on the colliders' own outlines. Results go into caller lists or
/// arrays, so a query allocates nothing once its buffers have grown.
/// </summary>
internal sealed class PhysicsQueries
{
    /// <summary>
    /// Reach used when a cast's distance is infinite or NaN. Keep reports fraction 0 for any reach
    /// this long or longer, so a finite distance of 20000 also gets no fraction.
    /// </summary>
    internal const float Unbounded = 10000f;
    private readonly PhysicsWorld world;
    private readonly List<Fixture> candidates = new();
    /// <summary>
    /// Built once in the constructor and reused, so a query need not create a delegate.
    /// </summary>
    private readonly QueryReportFixtureDelegate collect;
    private readonly List<RaycastHit2D> hits = new();
    private readonly List<Collider2D> found = new();
    /// <summary>
    /// Number of the current query, raised by Gather. A collider whose queryStamp equals it has
    /// already been recorded in this query, so no marks have to be cleared between queries.
    /// </summary>
    private int stamp;

    public PhysicsQueries(PhysicsWorld world)
    {
        this.world = world;
        // Returning true keeps the broad phase reporting; false would end the search at the first
        // fixture.
        collect = f => { candidates.Add(f); return true; };
    }

    public enum Kind { Point, Circle, Box }

    /// <summary>
    /// One overlap request in world space. The angle is in radians (PhysicsWorld converts from
    /// degrees), and MakeQuery keeps radius and halfSize from being negative.
    /// </summary>
    private struct Query
    {
        public Kind kind;
        public Vector2 center;
        public float radius;
        public Vector2 halfSize;
        public float angle;
    }

    /// <summary>
    /// The point must already be in the piece's frame. The circle case compares squared distances
    /// to avoid a square root, and Epsilon makes a point on the rim count as inside.
    /// </summary>
    public static bool PieceContains(ColliderPiece p, Vector2 local) =>
        p.IsCircle ? Vector2.DistanceSquared(local, p.Center) <= p.Radius * p.Radius + Geometry2D.Epsilon : Geometry2D.PointInConvex(p.Vertices, p.Normals, local);

    // ---- overlaps ----

    public Collider2D? OverlapFirst(Kind kind, Vector2 center, float radius, Vector2 size, float angle, int mask) =>
        Overlap(MakeQuery(kind, center, radius, size, angle), mask, null, firstOnly: true);

    /// <summary>Every overlapping collider into the array (as many as fit) or the list (cleared first).</summary>
    public int OverlapInto(Kind kind, Vector2 center, float radius, Vector2 size, float angle, int mask, Collider2D[]? array, List<Collider2D>? list)
    {
        // Cleared here in case an earlier query was cut short by an exception, and again at the
        // end so the buffer keeps no references to colliders.
        found.Clear();
        Overlap(MakeQuery(kind, center, radius, size, angle), mask, found, firstOnly: false);
        int count;
        if (list != null)
        {
            list.Clear();
            list.AddRange(found);
            count = found.Count;
        }
        else
        {
            // A null array gives 0. With 3 colliders found and room for 2, two are written and 2
            // is returned; slots past the count keep their old contents.
            count = Math.Min(found.Count, array?.Length ?? 0);
            for (var i = 0; i < count; i++) array![i] = found[i];
        }
        found.Clear();
        return count;
    }

    public Collider2D[] OverlapAll(Kind kind, Vector2 center, float radius, Vector2 size, float angle, int mask)
    {
        found.Clear();
        Overlap(MakeQuery(kind, center, radius, size, angle), mask, found, firstOnly: false);
        var result = found.ToArray();
        found.Clear();
        return result;
    }

    /// <summary>
    /// A negative radius becomes 0 and a size of (-4, 2) gives half extents (2, 1). Without Abs,
    /// one negative side would reverse the turning order of the box corners.
    /// </summary>
    private static Query MakeQuery(Kind kind, Vector2 center, float radius, Vector2 size, float angle) =>
        new() { kind = kind, center = center, radius = MathF.Max(0f, radius), halfSize = Vector2.Abs(size) * 0.5f, angle = angle };

    /// <summary>
    /// Returns the first match in broad-phase order, which need not be the nearest, or null when
    /// nothing overlaps. The list, if given, receives each matching collider once.
    /// </summary>
    private Collider2D? Overlap(in Query q, int mask, List<Collider2D>? list, bool firstOnly)
    {
        Span<Vector2> box = stackalloc Vector2[4];
        Span<Vector2> boxNormals = stackalloc Vector2[4];
        var boxPose = new Pose2D(q.center, q.angle);
        Vector2 min, max;
        if (q.kind == Kind.Box)
        {
            // Corners run counterclockwise in world space, starting at the box's own lower left.
            box[0] = boxPose.Apply(new Vector2(-q.halfSize.X, -q.halfSize.Y));
            box[1] = boxPose.Apply(new Vector2(q.halfSize.X, -q.halfSize.Y));
            box[2] = boxPose.Apply(new Vector2(q.halfSize.X, q.halfSize.Y));
            box[3] = boxPose.Apply(new Vector2(-q.halfSize.X, q.halfSize.Y));
            // Upright bounds of the turned box: a 2 by 2 box turned 45 degrees reaches about 1.41
            // from its centre on both axes.
            min = Vector2.Min(Vector2.Min(box[0], box[1]), Vector2.Min(box[2], box[3]));
            max = Vector2.Max(Vector2.Max(box[0], box[1]), Vector2.Max(box[2], box[3]));
        }
        else
        {
            min = q.center - new Vector2(q.radius);
            max = q.center + new Vector2(q.radius);
        }
        Gather(min, max);
        Span<Vector2> localBox = stackalloc Vector2[4];
        Span<Vector2> localNormals = stackalloc Vector2[4];
        Collider2D? first = null;
        foreach (var f in candidates)
        {
            // Accept turns away a collider already stamped by another of its pieces. A piece that
            // misses sets no stamp, so the collider's other pieces still get their test.
            if (f.Tag is not ColliderPiece piece || !Accept(piece.Owner, mask)) continue;
            // A body that carries collider pieces must hold its PhysicsBody in Tag, or this line
            // throws.
            var pose = ((PhysicsBody)f.Body.Tag).Pose;
            // Cheap first cut: the part's bounding circle against the query's box.
            var bc = pose.Apply(piece.BoundCenter);
            var br = piece.BoundRadius + Geometry2D.Epsilon;
            if (bc.X - br > max.X || bc.Y - br > max.Y || bc.X + br < min.X || bc.Y + br < min.Y) continue;
            bool hit;
            switch (q.kind)
            {
                case Kind.Point:
                    hit = PieceContains(piece, pose.InverseApply(q.center));
                    break;
                case Kind.Circle:
                {
                    var c = pose.InverseApply(q.center);
                    // Two circles touch when their centres are no farther apart than both radii
                    // together: radii 1 and 0.5 meet up to a distance of 1.5.
                    hit = piece.IsCircle
                        ? Vector2.Distance(c, piece.Center) <= piece.Radius + q.radius + Geometry2D.Epsilon
                        : Geometry2D.DistanceToConvex(piece.Vertices, piece.Normals, c, out _) <= q.radius + Geometry2D.Epsilon;
                    break;
                }
                default:
                {
                    // Redone for each candidate because each may have a different pose; the
                    // normals must be in the same frame as the corners.
                    for (var i = 0; i < 4; i++) localBox[i] = pose.InverseApply(box[i]);
                    Geometry2D.ComputeNormals(localBox, localNormals);
                    // For a circular piece the roles swap: the query box is the convex outline and
                    // the piece's centre is the point measured against it.
                    hit = piece.IsCircle
                        ? Geometry2D.DistanceToConvex(localBox, localNormals, piece.Center, out _) <= piece.Radius + Geometry2D.Epsilon
                        : Geometry2D.ConvexOverlap(localBox, localNormals, piece.Vertices, piece.Normals);
                    break;
                }
            }
            if (!hit) continue;
            piece.Owner.queryStamp = stamp;
            first ??= piece.Owner;
            if (firstOnly) break;
            list?.Add(piece.Owner);
        }
        candidates.Clear();
        return first;
    }

    // ---- casts ----

    /// <summary>A circle (radius 0 for a ray) swept from origin; every collider hit once, nearest first.</summary>
    public int CircleCast(Vector2 origin, float radius, Vector2 direction, float distance, int mask, RaycastHit2D[]? array, List<RaycastHit2D>? list, bool firstOnly)
    {
        hits.Clear();
        radius = MathF.Max(0f, radius);
        var len = direction.Length();
        // A zero direction stays zero instead of dividing by zero, so the end equals the origin
        // and the circle does not move.
        var dir = len > 0 ? direction / len : Vector2.Zero;
        var reach = float.IsFinite(distance) ? MathF.Max(0f, distance) : Unbounded;
        var end = origin + dir * reach;
        // The bounds cover the whole sweep. From (0, 0) along (3, 4) for 10 with radius 1, the end
        // is (6, 8) and the box runs from (-1, -1) to (7, 9).
        Gather(Vector2.Min(origin, end) - new Vector2(radius), Vector2.Max(origin, end) + new Vector2(radius));
        foreach (var f in candidates)
        {
            // Stamped colliders are not skipped here, since a later piece of the same collider may
            // be hit sooner; Keep picks the nearer hit.
            if (f.Tag is not ColliderPiece piece || !AcceptForCast(piece.Owner, mask)) continue;
            var pose = ((PhysicsBody)f.Body.Tag).Pose;
            if (!SweepMeets(piece, pose, origin, dir, radius, reach, out var t, out var n, out var p)) continue;
            // The hit comes back in the piece's frame: the point needs the full pose, the normal
            // only its rotation. The distance t is the same in both frames.
            Keep(piece.Owner, pose.Apply(p), pose.Rotate(n), t, reach, origin + dir * t);
        }
        candidates.Clear();
        return Finish(array, list, firstOnly);
    }

    /// <summary>A collider's shape swept along a direction; colliders of its own body are skipped.</summary>
    public int CastCollider(Collider2D caster, Vector2 direction, float distance, int mask, RaycastHit2D[]? array, List<RaycastHit2D>? list)
    {
        hits.Clear();
        var casterBody = caster.body;
        // With no body or no pieces there is nothing to sweep; Finish still clears the caller's
        // list and returns 0.
        if (casterBody == null || caster.pieces.Count == 0) return Finish(array, list, false);
        var len = direction.Length();
        var dir = len > 0 ? direction / len : Vector2.Zero;
        var reach = float.IsFinite(distance) ? MathF.Max(0f, distance) : Unbounded;
        var motion = dir * reach;
        var casterPose = casterBody.Pose;
        var bounds = caster.bounds;
        Gather(Vector2.Min(bounds.min, bounds.min + motion), Vector2.Max(bounds.max, bounds.max + motion));
        // Reserved once outside the loops, because stack memory is only released when the method
        // returns. Each span must hold the largest piece ToWorld can write.
        Span<Vector2> a = stackalloc Vector2[PolygonDecomposer.MaxCorners];
        Span<Vector2> an = stackalloc Vector2[PolygonDecomposer.MaxCorners];
        Span<Vector2> b = stackalloc Vector2[PolygonDecomposer.MaxCorners];
        Span<Vector2> bn = stackalloc Vector2[PolygonDecomposer.MaxCorners];
        Span<Vector2> moved = stackalloc Vector2[PolygonDecomposer.MaxCorners];
        foreach (var f in candidates)
        {
            if (f.Tag is not ColliderPiece other || other.Owner == caster || f.Body == casterBody.Body) continue;
            if (!AcceptForCast(other.Owner, mask)) continue;
            var otherPose = ((PhysicsBody)f.Body.Tag).Pose;
            var nb = other.Vertices.Length;
            // The circle branches below read the centre from slot 0 of the world corners.
            other.ToWorld(otherPose, b, bn);
            foreach (var own in caster.pieces)
            {
                var na = own.Vertices.Length;
                own.ToWorld(casterPose, a, an);
                float t;
                Vector2 n, p;
                bool hit;
                if (own.IsCircle && other.IsCircle)
                    hit = Geometry2D.CircleCastCircle(b[0], other.Radius, a[0], dir, own.Radius, reach, out t, out n, out p);
                else if (own.IsCircle)
                    hit = Geometry2D.CircleCastConvex(b[..nb], bn[..nb], a[0], dir, own.Radius, reach, out t, out n, out p);
                else if (other.IsCircle)
                {
                    // Moving the other circle backwards against the resting caster is the same
                    // relative motion, so t is unchanged. The normal must then be flipped, and the
                    // point, found on the caster at its start, carried forward by dir * t.
                    hit = Geometry2D.CircleCastConvex(a[..na], an[..na], b[0], -dir, other.Radius, reach, out t, out n, out p);
                    n = -n;
                    p += dir * t;
                }
                else
                {
                    hit = Geometry2D.SweepConvex(a[..na], an[..na], b[..nb], bn[..nb], motion, out var ft, out n);
                    // SweepConvex takes the whole motion and returns a fraction of it: 0.25 of a
                    // reach of 8 is a distance of 2.
                    t = ft * reach;
                    p = default;
                    if (hit)
                    {
                        // The contact point is sought with the caster's outline moved to where it
                        // touches, not where it started.
                        for (var i = 0; i < na; i++) moved[i] = a[i] + dir * t;
                        p = Geometry2D.ContactPoint(moved[..na], b[..nb]);
                    }
                }
                if (hit) Keep(other.Owner, p, n, t, reach, bounds.center + dir * t);
            }
        }
        candidates.Clear();
        return Finish(array, list, false);
    }

    /// <summary>
    /// Holds one hit per collider, the nearest; on a tie the earlier one stays. The fraction is t
    /// over reach, so 3 of 12 gives 0.25, and it is 0 for a zero or unbounded reach.
    /// </summary>
    private void Keep(Collider2D collider, Vector2 point, Vector2 normal, float t, float reach, Vector2 centroid)
    {
        var hit = new RaycastHit2D(collider, point, normal, t, reach > 0 && reach < Unbounded ? t / reach : 0f, centroid);
        if (collider.queryStamp == stamp)
        {
            // queryIndex is the collider's slot in hits. It holds only while hits is merely
            // appended to, which is why sorting waits for Finish.
            if (hits[collider.queryIndex].distance > t) hits[collider.queryIndex] = hit;
            return;
        }
        collider.queryStamp = stamp;
        collider.queryIndex = hits.Count;
        hits.Add(hit);
    }

    /// <summary>
    /// Sorts hits in place and copies out the nearest ones that fit, returning that count. The hits
    /// themselves stay, so callers that pass neither array nor list read them through FirstHit or
    /// AllHits.
    /// </summary>
    private int Finish(RaycastHit2D[]? array, List<RaycastHit2D>? list, bool firstOnly)
    {
        // Insertion sort: casts hit few colliders, and it keeps equal distances in broad-phase order.
        for (var i = 1; i < hits.Count; i++)
        {
            var h = hits[i];
            var j = i - 1;
            while (j >= 0 && hits[j].distance > h.distance) { hits[j + 1] = hits[j]; j--; }
            hits[j + 1] = h;
        }
        var count = firstOnly ? Math.Min(1, hits.Count) : hits.Count;
        if (array != null) count = Math.Min(count, array.Length);
        if (list != null)
        {
            list.Clear();
            for (var i = 0; i < count; i++) list.Add(hits[i]);
        }
        if (array != null) for (var i = 0; i < count; i++) array[i] = hits[i];
        return count;
    }

    /// <summary>
    /// Relies on Finish having sorted hits, and stays valid only until the next cast or a call to
    /// AllHits.
    /// </summary>
    public RaycastHit2D FirstHit => hits.Count > 0 ? hits[0] : default;

    public RaycastHit2D[] AllHits()
    {
        var r = hits.ToArray();
        // Emptying the buffer means a second call without a new cast returns an empty array.
        hits.Clear();
        return r;
    }

    /// <summary>
    /// The exact test of a circle swept from <paramref name="origin"/> along <paramref name="dir"/> against one
    /// part placed at <paramref name="pose"/>: its bounding circle first, then its outline. The time, normal
    /// and point of the hit are in the part's frame.
    /// </summary>
    internal static bool SweepMeets(ColliderPiece piece, in Pose2D pose, Vector2 origin, Vector2 dir, float radius, float reach,
        out float t, out Vector2 n, out Vector2 p)
    {
        // Bringing one point and one direction into the piece's frame is cheaper than moving its
        // whole outline into the world.
        var o = pose.InverseApply(origin);
        var d = pose.InverseRotate(dir);
        if (SegmentDistance(o, d, reach, piece.BoundCenter) > piece.BoundRadius + radius + Geometry2D.Epsilon)
        {
            t = 0f;
            n = p = default;
            return false;
        }
        return piece.IsCircle
            ? Geometry2D.CircleCastCircle(piece.Center, piece.Radius, o, d, radius, reach, out t, out n, out p)
            : Geometry2D.CircleCastConvex(piece.Vertices, piece.Normals, o, d, radius, reach, out t, out n, out p);
    }

    /// <summary>
    /// Distance from p to the segment starting at o; d must be unit length or zero, and reach not
    /// negative. With o (0, 0), d (1, 0), reach 5 and p (8, 4), the projection 8 is clamped to 5
    /// and the distance is 5.
    /// </summary>
    private static float SegmentDistance(Vector2 o, Vector2 d, float reach, Vector2 p)
    {
        var t = Math.Clamp(Vector2.Dot(p - o, d), 0f, reach);
        return Vector2.Distance(o + d * t, p);
    }

    /// <summary>
    /// Must run before any Accept or Keep of a query, since raising the stamp is what makes the
    /// marks of earlier queries stale.
    /// </summary>
    private void Gather(Vector2 min, Vector2 max)
    {
        candidates.Clear();
        stamp++;
        var aabb = new AABB(new AVec(min.X, min.Y), new AVec(max.X, max.Y));
        world.Aether.QueryAABB(collect, ref aabb);
    }

    private bool Accept(Collider2D c, int mask) =>
        c.queryStamp != stamp && PhysicsLayers.Contains(mask, c.EffectiveLayer) && (!c.isTrigger || world.queriesHitTriggers);

    /// <summary>
    /// The same layer and trigger rules as Accept, without the stamp check, so each piece of a
    /// collider can be tried.
    /// </summary>
    internal bool AcceptForCast(Collider2D c, int mask) =>
        PhysicsLayers.Contains(mask, c.EffectiveLayer) && (!c.isTrigger || world.queriesHitTriggers);
}
