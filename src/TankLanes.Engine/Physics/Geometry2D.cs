using System.Numerics;

namespace TankLanes.Engine.Physics;

/// <summary>
/// Exact tests on convex polygons (counter-clockwise, with outward unit normals) and circles, all in
/// one frame: containment, closest points, overlaps and swept hits. The queries and casts of the
/// physics world use these rather than the solver's skinned shapes, so a query sees the outline as given.
/// </summary>
internal static class Geometry2D
{
    public const float Epsilon = 1e-5f;

    public static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;

    /// <summary>Twice the signed area would overflow nothing here; positive for counter-clockwise outlines.</summary>
    public static float SignedArea(ReadOnlySpan<Vector2> pts)
    {
        var sum = 0f;
        for (var i = 0; i < pts.Length; i++)
            sum += Cross(pts[i], pts[(i + 1) % pts.Length]);
        return sum * 0.5f;
    }

    /// <summary>True when a counter-clockwise outline turns left (or goes straight) at every corner.</summary>
    public static bool IsConvex(ReadOnlySpan<Vector2> ccw)
    {
        for (var i = 0; i < ccw.Length; i++)
        {
            var a = ccw[i];
            var b = ccw[(i + 1) % ccw.Length];
            var c = ccw[(i + 2) % ccw.Length];
            if (Cross(b - a, c - b) < -Epsilon * (b - a).Length() * (c - b).Length()) return false;
        }
        return true;
    }

    /// <summary>Outward unit normals of a counter-clockwise convex outline, one per edge (edge i runs from i to i+1).</summary>
    public static void ComputeNormals(ReadOnlySpan<Vector2> ccw, Span<Vector2> normals)
    {
        for (var i = 0; i < ccw.Length; i++)
        {
            var e = ccw[(i + 1) % ccw.Length] - ccw[i];
            var n = new Vector2(e.Y, -e.X);
            var len = n.Length();
            normals[i] = len > 0 ? n / len : Vector2.Zero;
        }
    }

    /// <summary>Point inside or on the boundary of a convex outline.</summary>
    public static bool PointInConvex(ReadOnlySpan<Vector2> v, ReadOnlySpan<Vector2> n, Vector2 p)
    {
        for (var i = 0; i < v.Length; i++)
            if (Vector2.Dot(n[i], p - v[i]) > Epsilon) return false;
        return true;
    }

    public static Vector2 ClosestOnSegment(Vector2 a, Vector2 b, Vector2 p)
    {
        var ab = b - a;
        var len2 = ab.LengthSquared();
        if (len2 <= 0f) return a;
        var t = Math.Clamp(Vector2.Dot(p - a, ab) / len2, 0f, 1f);
        return a + ab * t;
    }

    /// <summary>The point of the outline's boundary nearest to p.</summary>
    public static Vector2 ClosestOnBoundary(ReadOnlySpan<Vector2> v, Vector2 p)
    {
        var best = v[0];
        var bestD = float.MaxValue;
        for (var i = 0; i < v.Length; i++)
        {
            var q = ClosestOnSegment(v[i], v[(i + 1) % v.Length], p);
            var d = Vector2.DistanceSquared(q, p);
            if (d < bestD) { bestD = d; best = q; }
        }
        return best;
    }

    /// <summary>Distance from p to the convex area (0 inside).</summary>
    public static float DistanceToConvex(ReadOnlySpan<Vector2> v, ReadOnlySpan<Vector2> n, Vector2 p, out Vector2 closest)
    {
        if (PointInConvex(v, n, p)) { closest = p; return 0f; }
        closest = ClosestOnBoundary(v, p);
        return Vector2.Distance(closest, p);
    }

    /// <summary>Separating-axis test of two convex outlines (touching counts as overlapping).</summary>
    public static bool ConvexOverlap(ReadOnlySpan<Vector2> a, ReadOnlySpan<Vector2> an, ReadOnlySpan<Vector2> b, ReadOnlySpan<Vector2> bn)
    {
        return !SeparatedAlong(a, an, b) && !SeparatedAlong(b, bn, a);
    }

    private static bool SeparatedAlong(ReadOnlySpan<Vector2> a, ReadOnlySpan<Vector2> an, ReadOnlySpan<Vector2> b)
    {
        for (var i = 0; i < a.Length; i++)
        {
            var max = Vector2.Dot(an[i], a[i]);
            var min = float.MaxValue;
            for (var j = 0; j < b.Length; j++) min = MathF.Min(min, Vector2.Dot(an[i], b[j]));
            if (min > max + Epsilon) return true;
        }
        return false;
    }

    /// <summary>
    /// A circle of radius r moving from o along the unit direction d, at most maxDist, against a convex
    /// outline. Starting in contact gives t = 0 with the normal against the motion.
    /// The normal points out of the outline, the point lies on its boundary.
    /// </summary>
    public static bool CircleCastConvex(ReadOnlySpan<Vector2> v, ReadOnlySpan<Vector2> n, Vector2 o, Vector2 d, float r, float maxDist,
        out float t, out Vector2 normal, out Vector2 point)
    {
        var dist = DistanceToConvex(v, n, o, out var closest);
        if (dist <= r + Epsilon)
        {
            t = 0f;
            point = closest;
            normal = dist > Epsilon ? (o - closest) / dist : -d;
            return true;
        }
        t = float.MaxValue;
        normal = default;
        point = default;
        for (var i = 0; i < v.Length; i++)
        {
            var denom = Vector2.Dot(n[i], d);
            if (denom >= 0f) continue;
            var ti = (Vector2.Dot(n[i], v[i]) + r - Vector2.Dot(n[i], o)) / denom;
            if (ti < 0f || ti >= t) continue;
            var centre = o + d * ti;
            var a = v[i];
            var e = v[(i + 1) % v.Length] - a;
            var s = Vector2.Dot(centre - a, e) / e.LengthSquared();
            if (s < 0f || s > 1f) continue;
            t = ti;
            normal = n[i];
            point = centre - n[i] * r;
        }
        if (r > 0f)
        {
            for (var i = 0; i < v.Length; i++)
            {
                if (!RayCircle(o, d, v[i], r, out var ti) || ti >= t) continue;
                t = ti;
                normal = (o + d * ti - v[i]) / r;
                point = v[i];
            }
        }
        return t <= maxDist;
    }

    /// <summary>A circle of radius r moving from o along unit d against a circle (c, radius).</summary>
    public static bool CircleCastCircle(Vector2 c, float radius, Vector2 o, Vector2 d, float r, float maxDist,
        out float t, out Vector2 normal, out Vector2 point)
    {
        var sum = radius + r;
        var off = o - c;
        var len = off.Length();
        if (len <= sum + Epsilon)
        {
            t = 0f;
            normal = len > Epsilon ? off / len : -d;
            point = c + normal * MathF.Min(radius, len);
            return true;
        }
        normal = default;
        point = default;
        if (!RayCircle(o, d, c, sum, out t)) return false;
        normal = (o + d * t - c) / sum;
        point = c + normal * radius;
        return t <= maxDist;
    }

    /// <summary>First t ≥ 0 where o + t·d (d a unit vector) meets the circle (c, r) from outside.</summary>
    public static bool RayCircle(Vector2 o, Vector2 d, Vector2 c, float r, out float t)
    {
        var m = o - c;
        var b = Vector2.Dot(m, d);
        var k = m.LengthSquared() - r * r;
        t = 0f;
        if (k > 0f && b > 0f) return false;
        var disc = b * b - k;
        if (disc < 0f) return false;
        t = MathF.Max(0f, -b - MathF.Sqrt(disc));
        return true;
    }

    /// <summary>
    /// Convex outline a translated by motion (t from 0 to 1) against the still outline b: the first t of
    /// contact by moving separating axes. Starting in contact gives t = 0. The normal points out of b.
    /// </summary>
    public static bool SweepConvex(ReadOnlySpan<Vector2> a, ReadOnlySpan<Vector2> an, ReadOnlySpan<Vector2> b, ReadOnlySpan<Vector2> bn,
        Vector2 motion, out float t, out Vector2 normal)
    {
        var enter = float.NegativeInfinity;
        var exit = float.PositiveInfinity;
        normal = Vector2.Zero;
        if (!SweepAxes(an, a, b, motion, ref enter, ref exit, ref normal) || !SweepAxes(bn, a, b, motion, ref enter, ref exit, ref normal))
        {
            t = 0f;
            return false;
        }
        t = MathF.Max(0f, enter);
        if (enter < 0f)
        {
            var len = motion.Length();
            normal = len > 0 ? -motion / len : normal;
        }
        return exit >= 0f && enter <= 1f;
    }

    private static bool SweepAxes(ReadOnlySpan<Vector2> axes, ReadOnlySpan<Vector2> a, ReadOnlySpan<Vector2> b, Vector2 motion,
        ref float enter, ref float exit, ref Vector2 normal)
    {
        for (var i = 0; i < axes.Length; i++)
        {
            var axis = axes[i];
            Project(a, axis, out var minA, out var maxA);
            Project(b, axis, out var minB, out var maxB);
            var s = Vector2.Dot(motion, axis);
            if (MathF.Abs(s) < 1e-9f)
            {
                if (maxA < minB - Epsilon || minA > maxB + Epsilon) return false;
                continue;
            }
            var t0 = (minB - Epsilon - maxA) / s;
            var t1 = (maxB + Epsilon - minA) / s;
            if (t0 > t1) (t0, t1) = (t1, t0);
            if (t0 > enter)
            {
                enter = t0;
                normal = s > 0 ? -axis : axis;
            }
            if (t1 < exit) exit = t1;
            if (enter > exit) return false;
        }
        return true;
    }

    private static void Project(ReadOnlySpan<Vector2> pts, Vector2 axis, out float min, out float max)
    {
        min = float.MaxValue;
        max = float.MinValue;
        for (var i = 0; i < pts.Length; i++)
        {
            var d = Vector2.Dot(pts[i], axis);
            if (d < min) min = d;
            if (d > max) max = d;
        }
    }

    /// <summary>The point where two touching convex outlines meet (the nearest pair of boundary points).</summary>
    public static Vector2 ContactPoint(ReadOnlySpan<Vector2> a, ReadOnlySpan<Vector2> b)
    {
        var best = a[0];
        var bestD = float.MaxValue;
        for (var i = 0; i < a.Length; i++)
        {
            var q = ClosestOnBoundary(b, a[i]);
            var d = Vector2.DistanceSquared(q, a[i]);
            if (d < bestD) { bestD = d; best = q; }
        }
        for (var i = 0; i < b.Length; i++)
        {
            var q = ClosestOnBoundary(a, b[i]);
            var d = Vector2.DistanceSquared(q, b[i]);
            if (d < bestD) { bestD = d; best = b[i]; }
        }
        return best;
    }
}
