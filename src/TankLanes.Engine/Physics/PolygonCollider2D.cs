using System.Numerics;
using TankLanes.Engine.Diagnostics;

namespace TankLanes.Engine.Physics;

/// <summary>
/// An outline of one path of points in the object's frame, any winding, convex or not. Replacing the
/// path (<see cref="SetPath(ReadOnlySpan{Vector2})"/>) re-makes the solver shapes; paths seen before are
/// remembered in their split form, so a unit swapping between a fixed set of outlines splits each once.
/// An unusable path (fewer than three corners, no area, crossing itself) is refused with a log line and
/// leaves the collider without a shape.
/// </summary>
public sealed class PolygonCollider2D : Collider2D
{
    private const int CacheLimit = 64;
    private readonly List<(Vector2[] path, Vector2[][] parts)> cache = new();
    private Vector2[] path = Array.Empty<Vector2>();
    private Vector2[][] parts = Array.Empty<Vector2[]>();

    /// <summary>Always 1: the collider holds a single path.</summary>
    public int pathCount => 1;

    /// <summary>A copy of the current path.</summary>
    public Vector2[] points
    {
        get => (Vector2[])path.Clone();
        set => SetPath(value);
    }

    public ReadOnlySpan<Vector2> GetPath() => path;

    public void SetPath(Vector2[] newPath) => SetPath((ReadOnlySpan<Vector2>)newPath);

    public void SetPath(IReadOnlyList<Vector2> newPath)
    {
        var copy = new Vector2[newPath.Count];
        for (var i = 0; i < copy.Length; i++) copy[i] = newPath[i];
        SetPath(copy);
    }

    public void SetPath(ReadOnlySpan<Vector2> newPath)
    {
        if (newPath.SequenceEqual(path)) return;
        // A path seen before takes its remembered copy and split, so turning allocates nothing.
        if (TryRemembered(newPath, out var known, out var knownParts))
        {
            path = known;
            parts = knownParts;
        }
        else if (world != null && world.Shelf.TryOutline(newPath, out known, out knownParts))
        {
            // Another collider of this world has had this outline: the same copy and split, so both name one shape.
            path = known;
            parts = knownParts;
            Remember(known, knownParts);
        }
        else
        {
            path = newPath.ToArray();
            parts = Split(path);
            world?.Shelf.NoteOutline(path, parts);
        }
        Rebuild();
    }

    private bool TryRemembered(ReadOnlySpan<Vector2> p, out Vector2[] known, out Vector2[][] knownParts)
    {
        if (p.Length > 0)
        {
            foreach (var (k, kp) in cache)
            {
                if (!k.AsSpan().SequenceEqual(p)) continue;
                known = k;
                knownParts = kp;
                return true;
            }
        }
        known = Array.Empty<Vector2>();
        knownParts = Array.Empty<Vector2[]>();
        return false;
    }

    internal override object? ShapeKey => parts.Length > 0 ? parts : null;

    internal override void BuildShapes(List<Vector2[]> polygons, List<(Vector2 center, float radius)> circles)
    {
        var o = offset;
        foreach (var part in parts)
        {
            if (o == Vector2.Zero) { polygons.Add(part); continue; }
            var moved = new Vector2[part.Length];
            for (var i = 0; i < part.Length; i++) moved[i] = part[i] + o;
            polygons.Add(moved);
        }
    }

    private Vector2[][] Split(Vector2[] p)
    {
        if (p.Length == 0) return Array.Empty<Vector2[]>();
        foreach (var (known, knownParts) in cache)
            if (known.AsSpan().SequenceEqual(p)) return knownParts;
        var list = new List<Vector2[]>();
        Vector2[][] result;
        if (PolygonDecomposer.TryDecompose(p, list, out var error)) result = list.ToArray();
        else
        {
            Log.Warn($"collider outline of '{gameObjectOrNull?.name}' refused: {error}");
            result = Array.Empty<Vector2[]>();
        }
        Remember(p, result);
        return result;
    }

    private void Remember(Vector2[] p, Vector2[][] split)
    {
        if (cache.Count >= CacheLimit) cache.RemoveAt(0);
        cache.Add((p, split));
    }
}
