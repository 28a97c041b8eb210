using System.Numerics;

namespace TankLanes.Engine.Navigation;

/// <summary>Distances from points to obstacle outlines (any simple polygon, convex or not).</summary>
internal static class NavShapes
{
    /// <summary>Crossing-number test; points on the edge may fall either way (the distance is then 0 anyway).</summary>
    public static bool Inside(ReadOnlySpan<Vector2> poly, Vector2 p)
    {
        var inside = false;
        for (int i = 0, j = poly.Length - 1; i < poly.Length; j = i++)
        {
            var a = poly[i];
            var b = poly[j];
            if ((a.Y > p.Y) != (b.Y > p.Y) && p.X < (b.X - a.X) * (p.Y - a.Y) / (b.Y - a.Y) + a.X) inside = !inside;
        }
        return inside;
    }

    public static float DistanceToPolygon(ReadOnlySpan<Vector2> poly, Vector2 p)
    {
        if (Inside(poly, p)) return 0f;
        var best = float.MaxValue;
        for (int i = 0, j = poly.Length - 1; i < poly.Length; j = i++)
            best = MathF.Min(best, DistanceToSegmentSquared(poly[j], poly[i], p));
        return MathF.Sqrt(best);
    }

    public static float DistanceToSegmentSquared(Vector2 a, Vector2 b, Vector2 p)
    {
        var ab = b - a;
        var len2 = ab.LengthSquared();
        var t = len2 > 0 ? Math.Clamp(Vector2.Dot(p - a, ab) / len2, 0f, 1f) : 0f;
        return Vector2.DistanceSquared(a + ab * t, p);
    }
}
