using System.Numerics;

namespace TankLanes.Engine.Physics;

/// <summary>
/// What colliders of one world share or leave behind: each outline once, with its split into convex parts
/// (so colliders of one unit type, turned to one heading, name the same shape), and the solver parts of
/// colliders that are gone, kept for the next collider of the same shape and settings on a body of its own
/// object. A battle makes many units of a few types: a new one takes up the parts of one that went instead of
/// building every heading again.
/// </summary>
internal sealed class PartShelf
{
    private const int OutlineLimit = 4096, SetsPerShape = 8;

    private readonly Dictionary<int, List<(Vector2[] path, Vector2[][] parts)>> outlines = new();
    private int outlineCount;
    private readonly Dictionary<Key, Stack<ColliderPiece[]>> sets = new();

    /// <summary>A shape and the settings its solver parts were made with.</summary>
    internal readonly record struct Key(object shape, bool trigger, float friction, float bounciness, Vector2 offset);

    /// <summary>The shared copy of an outline and its split, when one was noted.</summary>
    public bool TryOutline(ReadOnlySpan<Vector2> path, out Vector2[] known, out Vector2[][] parts)
    {
        if (outlines.TryGetValue(Hash(path), out var list))
        {
            foreach (var (p, pp) in list)
            {
                if (!p.AsSpan().SequenceEqual(path)) continue;
                known = p;
                parts = pp;
                return true;
            }
        }
        known = Array.Empty<Vector2>();
        parts = Array.Empty<Vector2[]>();
        return false;
    }

    /// <summary>Notes an outline and its split for the colliders to come.</summary>
    public void NoteOutline(Vector2[] path, Vector2[][] parts)
    {
        if (outlineCount >= OutlineLimit)
        {
            outlines.Clear();
            outlineCount = 0;
        }
        var h = Hash(path);
        if (!outlines.TryGetValue(h, out var list)) outlines[h] = list = new List<(Vector2[], Vector2[][])>(1);
        list.Add((path, parts));
        outlineCount++;
    }

    /// <summary>Keeps the detached solver parts of a collider that is gone.</summary>
    public void Put(in Key key, ColliderPiece[] parts)
    {
        if (!sets.TryGetValue(key, out var stack)) sets[key] = stack = new Stack<ColliderPiece[]>();
        if (stack.Count >= SetsPerShape) return;
        // A shelved part holds on to nothing of the collider that left it.
        foreach (var p in parts) p.Owner = null!;
        stack.Push(parts);
    }

    /// <summary>Solver parts left for this shape and settings, when there are.</summary>
    public bool TryTake(in Key key, out ColliderPiece[] parts)
    {
        if (sets.TryGetValue(key, out var stack) && stack.Count > 0)
        {
            parts = stack.Pop();
            return true;
        }
        parts = Array.Empty<ColliderPiece>();
        return false;
    }

    private static int Hash(ReadOnlySpan<Vector2> path)
    {
        var h = new HashCode();
        foreach (var v in path) h.Add(v);
        return h.ToHashCode();
    }
}
