using System.Numerics;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Common.Decomposition;
using AVec = nkast.Aether.Physics2D.Common.Vector2;
using Vector2 = System.Numerics.Vector2;

namespace TankLanes.Engine.Physics;

/// <summary>
/// Makes solver-ready parts from an outline: repeated corners and corners on a straight line are
/// dropped, the winding made counter-clockwise, and the outline split into convex parts of at most
/// <see cref="MaxCorners"/> corners (the solver's limit). Convex outlines are split as fans; concave
/// ones by the solver library's convex partition.
/// </summary>
internal static class PolygonDecomposer
{
    public const int MaxCorners = 8;
    private const float MinArea = 1e-6f;

    /// <summary>Fills <paramref name="parts"/>; on an unusable outline returns false with the reason.</summary>
    public static bool TryDecompose(ReadOnlySpan<Vector2> path, List<Vector2[]> parts, out string? error)
    {
        parts.Clear();
        var pts = Clean(path);
        if (pts.Count < 3)
        {
            error = $"an outline needs at least 3 distinct corners not on one line (got {path.Length} points)";
            return false;
        }
        var span = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(pts);
        var area = Geometry2D.SignedArea(span);
        if (MathF.Abs(area) < MinArea)
        {
            error = "the outline encloses no area";
            return false;
        }
        if (area < 0) pts.Reverse();
        span = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(pts);
        if (Geometry2D.IsConvex(span))
        {
            SplitConvex(span, parts);
            error = null;
            return true;
        }
        var vertices = new Vertices(pts.Count);
        foreach (var p in pts) vertices.Add(new AVec(p.X, p.Y));
        if (!vertices.IsSimple())
        {
            error = "the outline crosses itself";
            return false;
        }
        List<Vertices> convex;
        try
        {
            convex = Triangulate.ConvexPartition(vertices, TriangulationAlgorithm.Bayazit, true, 0.001f, false);
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException or NotSupportedException)
        {
            error = $"the outline could not be split into convex parts: {e.Message}";
            return false;
        }
        foreach (var c in convex)
        {
            var piece = new List<Vector2>(c.Count);
            foreach (var v in c) piece.Add(new Vector2(v.X, v.Y));
            var cleaned = Clean(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(piece));
            if (cleaned.Count < 3) continue;
            var cs = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(cleaned);
            var a = Geometry2D.SignedArea(cs);
            if (MathF.Abs(a) < MinArea) continue;
            if (a < 0) cleaned.Reverse();
            SplitConvex(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(cleaned), parts);
        }
        error = parts.Count > 0 ? null : "the outline could not be split into convex parts";
        return parts.Count > 0;
    }

    /// <summary>A convex counter-clockwise outline as fans of at most <see cref="MaxCorners"/> corners sharing corner 0.</summary>
    private static void SplitConvex(ReadOnlySpan<Vector2> ccw, List<Vector2[]> parts)
    {
        if (ccw.Length <= MaxCorners)
        {
            parts.Add(ccw.ToArray());
            return;
        }
        var start = 1;
        while (start < ccw.Length - 1)
        {
            var end = Math.Min(start + MaxCorners - 2, ccw.Length - 1);
            var piece = new Vector2[end - start + 2];
            piece[0] = ccw[0];
            for (var i = start; i <= end; i++) piece[i - start + 1] = ccw[i];
            parts.Add(piece);
            start = end;
        }
    }

    /// <summary>Drops repeated corners (also a closing copy of the first) and corners that lie on the line of their neighbours.</summary>
    private static List<Vector2> Clean(ReadOnlySpan<Vector2> path)
    {
        var pts = new List<Vector2>(path.Length);
        foreach (var p in path)
        {
            if (!float.IsFinite(p.X) || !float.IsFinite(p.Y)) continue;
            if (pts.Count > 0 && Vector2.DistanceSquared(pts[^1], p) < 1e-10f) continue;
            pts.Add(p);
        }
        while (pts.Count > 1 && Vector2.DistanceSquared(pts[0], pts[^1]) < 1e-10f) pts.RemoveAt(pts.Count - 1);
        var removed = true;
        while (removed && pts.Count >= 3)
        {
            removed = false;
            for (var i = 0; i < pts.Count && pts.Count >= 3; i++)
            {
                var a = pts[(i + pts.Count - 1) % pts.Count];
                var b = pts[i];
                var c = pts[(i + 1) % pts.Count];
                var cross = Geometry2D.Cross(b - a, c - b);
                if (MathF.Abs(cross) <= 1e-7f * MathF.Max(1e-12f, (b - a).Length() * (c - b).Length()) + 1e-12f)
                {
                    pts.RemoveAt(i);
                    removed = true;
                    i--;
                }
            }
        }
        return pts;
    }
}
