using System.Numerics;
using TankLanes.Engine.Physics;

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
            best = MathF.Min(best, Vector2.DistanceSquared(Geometry2D.ClosestOnSegment(poly[j], poly[i], p), p));
        return MathF.Sqrt(best);
    }
}
