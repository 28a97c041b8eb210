/*
 * Pairs a navigation grid with the raw outlines put into it, so a found path can be measured
 * against the true shapes rather than the grid's own cells. Obstacles enter through Polygon, which
 * Box also uses, and both return the field so calls can be chained. Path runs one search, and
 * Clearance then samples its runs against Obstacles and the field's edge. An obstacle added
 * straight to Grid would be missed by those distance checks.
 */
using System.Numerics;
using TankLanes.Engine.Navigation;

namespace TankLanes.Engine.Tests.Navigation;

/// <summary>A 41 × 41 battlefield grid at quarter-unit cells that remembers its obstacles for exact checks.</summary>
internal sealed class NavField
{
    public const float Size = 41f;
    public const float Cell = 0.25f;
    public static readonly float HalfDiagonal = Cell * MathF.Sqrt(2f) / 2f;

    public NavField(float cell = Cell)
    {
        Grid = new NavGrid(Vector2.Zero, new Vector2(Size, Size), cell);
    }

    public NavGrid Grid { get; }
    public List<Vector2[]> Obstacles { get; } = new();

    public NavField Box(float cx, float cy, float w, float h, float angleDegrees = 0f)
    {
        // The corners are turned about the origin first and moved to the centre afterwards; the
        // other order would swing the box round the field's origin.
        var (s, c) = MathF.SinCos(angleDegrees * MathF.PI / 180f);
        var corners = new[] { new Vector2(-w / 2, -h / 2), new Vector2(w / 2, -h / 2), new Vector2(w / 2, h / 2), new Vector2(-w / 2, h / 2) };
        for (var i = 0; i < 4; i++) corners[i] = new Vector2(cx, cy) + new Vector2(c * corners[i].X - s * corners[i].Y, s * corners[i].X + c * corners[i].Y);
        return Polygon(corners);
    }

    public NavField Polygon(params Vector2[] outline)
    {
        Grid.AddObstacle(outline);
        // The same array is kept, not a copy, so a caller must not change it afterwards.
        Obstacles.Add(outline);
        return this;
    }

    public NavPath Path(Vector2 from, Vector2 to, float radius, out NavPathStatus status)
    {
        var path = new NavPath();
        status = Grid.FindPath(from, to, radius, path);
        return path;
    }

    /// <summary>The least distance from any point of the path's runs to any obstacle (0 when a run enters one).</summary>
    public float Clearance(NavPath path)
    {
        var best = float.MaxValue;
        var c = path.Corners;
        for (var i = 1; i < c.Count; i++)
        {
            // Samples lie about 0.02 apart: a run of 0.05 gets 2 steps of 0.025. A path with fewer
            // than two corners has no run and yields float.MaxValue.
            var steps = Math.Max(1, (int)(Vector2.Distance(c[i - 1], c[i]) / 0.02f));
            for (var k = 0; k <= steps; k++)
                best = MathF.Min(best, DistanceToObstacles(Vector2.Lerp(c[i - 1], c[i], k / (float)steps)));
        }
        return best;
    }

    public float DistanceToObstacles(Vector2 p)
    {
        // The field's edge counts as an obstacle, and a point beyond it gives a negative distance.
        var best = MathF.Min(MathF.Min(p.X, Size - p.X), MathF.Min(p.Y, Size - p.Y));
        foreach (var o in Obstacles) best = MathF.Min(best, Distance(o, p));
        return best;
    }

    private static float Distance(Vector2[] poly, Vector2 p)
    {
        var inside = false;
        var best = float.MaxValue;
        for (int i = 0, j = poly.Length - 1; i < poly.Length; j = i++)
        {
            var a = poly[i];
            var b = poly[j];
            // Even-odd test along +X: the first condition skips level edges, so the division has a
            // non-zero height.
            if ((a.Y > p.Y) != (b.Y > p.Y) && p.X < (b.X - a.X) * (p.Y - a.Y) / (b.Y - a.Y) + a.X) inside = !inside;
            var ab = b - a;
            var t = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
            best = MathF.Min(best, Vector2.Distance(a + ab * t, p));
        }
        return inside ? 0f : best;
    }
}
