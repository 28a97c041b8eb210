using System.Numerics;

namespace TankLanes.Game.Content.Art.Units;

/// <summary>Convex ground polygons for structures: from the collider outline, scaled and shrunk.</summary>
internal static class Footprint
{
    private const float Cos45 = 0.70710677f;

    /// <summary>
    /// The ground footprint of a structure: its screen-plane outline with y stretched back by 1 / cos 45°
    /// (so the tilted drawing lands exactly on the outline), as a counter-clockwise convex hull.
    /// Without a usable outline, a regular polygon of the given ground radius.
    /// </summary>
    public static Vector2[] Of(IReadOnlyList<Vector2>? outline, float defaultRadius, int defaultSides, float rotation)
    {
        if (outline is { Count: >= 3 })
        {
            var ground = outline.Select(p => new Vector2(p.X, p.Y / Cos45)).ToList();
            var hull = ConvexHull(ground);
            if (hull.Length >= 3 && Area(hull) > 1e-4f) return hull;
        }
        var pts = new Vector2[defaultSides];
        for (var i = 0; i < defaultSides; i++)
        {
            var t = rotation + i * MathF.Tau / defaultSides;
            pts[i] = new Vector2(MathF.Cos(t), MathF.Sin(t)) * defaultRadius;
        }
        return pts;
    }

    public static Vector2 Centroid(IReadOnlyList<Vector2> p)
    {
        var c = Vector2.Zero;
        foreach (var v in p) c += v;
        return c / p.Count;
    }

    public static float Radius(IReadOnlyList<Vector2> p)
    {
        var c = Centroid(p);
        return p.Max(v => Vector2.Distance(v, c));
    }

    public static Vector2[] Scale(IReadOnlyList<Vector2> p, float k)
    {
        var c = Centroid(p);
        return p.Select(v => c + (v - c) * k).ToArray();
    }

    /// <summary>Moves every edge of a convex counter-clockwise polygon inwards by d.</summary>
    public static Vector2[] Inset(IReadOnlyList<Vector2> p, float d)
    {
        var n = p.Count;
        var result = new Vector2[n];
        for (var i = 0; i < n; i++)
        {
            var prev = p[(i + n - 1) % n];
            var cur = p[i];
            var next = p[(i + 1) % n];
            var n0 = InwardNormal(prev, cur);
            var n1 = InwardNormal(cur, next);
            var bis = n0 + n1;
            var len = bis.Length();
            if (len < 1e-5f) { result[i] = cur + n0 * d; continue; }
            bis /= len;
            var cos = Vector2.Dot(bis, n0);
            result[i] = cur + bis * (d / MathF.Max(cos, 0.25f));
        }
        return result;
    }

    private static Vector2 InwardNormal(Vector2 a, Vector2 b)
    {
        var e = Vector2.Normalize(b - a);
        return new Vector2(-e.Y, e.X);
    }

    public static float Area(IReadOnlyList<Vector2> p)
    {
        var a = 0f;
        for (var i = 0; i < p.Count; i++)
        {
            var u = p[i];
            var v = p[(i + 1) % p.Count];
            a += u.X * v.Y - v.X * u.Y;
        }
        return a / 2;
    }

    /// <summary>Counter-clockwise convex hull (monotone chain).</summary>
    public static Vector2[] ConvexHull(IReadOnlyList<Vector2> points)
    {
        var pts = points.Distinct().OrderBy(p => p.X).ThenBy(p => p.Y).ToList();
        if (pts.Count < 3) return pts.ToArray();
        var hull = new List<Vector2>();
        static float Cross(Vector2 o, Vector2 a, Vector2 b) => (a.X - o.X) * (b.Y - o.Y) - (a.Y - o.Y) * (b.X - o.X);
        foreach (var p in pts)
        {
            while (hull.Count >= 2 && Cross(hull[^2], hull[^1], p) <= 0) hull.RemoveAt(hull.Count - 1);
            hull.Add(p);
        }
        var lower = hull.Count + 1;
        for (var i = pts.Count - 2; i >= 0; i--)
        {
            var p = pts[i];
            while (hull.Count >= lower && Cross(hull[^2], hull[^1], p) <= 0) hull.RemoveAt(hull.Count - 1);
            hull.Add(p);
        }
        hull.RemoveAt(hull.Count - 1);
        return hull.ToArray();
    }
}
