using System.Numerics;
using TankLanes.Engine.Physics;

namespace TankLanes.Engine.Navigation;

/// <summary>
/// The walkable ground of a rectangular field as square cells. Static obstacles (any polygon, circles,
/// turned boxes) are rasterised once into an exact clearance map: the distance from each cell centre
/// to the nearest obstacle or the field's edge. Agents of each radius get their own walkability
/// (<see cref="NavClass"/>) from it, so a query for any radius costs the same. Carved footprints of
/// standing units (<see cref="NavObstacle"/>) are stamped on top and can be lifted again.
/// Paths come from <see cref="FindPath"/>: A* over the cells, then straight runs by line of sight.
/// </summary>
public sealed class NavGrid
{
    private readonly List<NavClass> classes = new();
    private readonly Dictionary<int, NavBox> carves = new();
    private NavPathFinder? finder;
    private int nextCarve = 1;
    internal readonly float[] clearance;
    internal readonly int[] scratchQueue;

    /// <param name="min">Lower-left corner of the field.</param>
    /// <param name="max">Upper-right corner (rounded up to whole cells).</param>
    /// <param name="cellSize">Cell edge; fine enough for the narrowest gap that matters (a quarter unit on the battle map).</param>
    /// <param name="maxAgentRadius">Clearance is exact up to this radius plus a cell; agents may not be larger.</param>
    public NavGrid(Vector2 min, Vector2 max, float cellSize, float maxAgentRadius = 3f)
    {
        if (!(cellSize > 0)) throw new ArgumentOutOfRangeException(nameof(cellSize), cellSize, "cells need a positive size");
        if (!(max.X > min.X) || !(max.Y > min.Y)) throw new ArgumentException("the field needs a positive width and height");
        if (!(maxAgentRadius > 0)) throw new ArgumentOutOfRangeException(nameof(maxAgentRadius));
        Min = min;
        CellSize = cellSize;
        Width = (int)MathF.Ceiling((max.X - min.X) / cellSize - 1e-4f);
        Height = (int)MathF.Ceiling((max.Y - min.Y) / cellSize - 1e-4f);
        if ((long)Width * Height > 4_000_000) throw new ArgumentException("the grid would have more than four million cells");
        MaxAgentRadius = maxAgentRadius;
        MaxClearance = maxAgentRadius + cellSize;
        clearance = new float[CellCount];
        scratchQueue = new int[CellCount];
        var top = Max;
        for (var y = 0; y < Height; y++)
        {
            for (var x = 0; x < Width; x++)
            {
                var c = CellCenter(x, y);
                var edge = MathF.Min(MathF.Min(c.X - min.X, top.X - c.X), MathF.Min(c.Y - min.Y, top.Y - c.Y));
                clearance[y * Width + x] = MathF.Min(edge, MaxClearance);
            }
        }
    }

    public Vector2 Min { get; }
    public Vector2 Max => Min + new Vector2(Width * CellSize, Height * CellSize);
    public float CellSize { get; }
    public int Width { get; }
    public int Height { get; }
    public int CellCount => Width * Height;
    public float MaxAgentRadius { get; }
    internal float MaxClearance { get; }

    /// <summary>Changes whenever obstacles are added or footprints carved or lifted.</summary>
    public int Version { get; private set; }

    public int CarveCount => carves.Count;

    // ---- static obstacles ----

    /// <summary>A solid polygon in world units (any winding; concave is fine).</summary>
    public void AddObstacle(ReadOnlySpan<Vector2> polygon)
    {
        if (polygon.Length < 3) throw new ArgumentException("an obstacle outline needs at least 3 points", nameof(polygon));
        var lo = polygon[0];
        var hi = polygon[0];
        foreach (var p in polygon) { lo = Vector2.Min(lo, p); hi = Vector2.Max(hi, p); }
        CellRange(lo - new Vector2(MaxClearance), hi + new Vector2(MaxClearance), out var x0, out var y0, out var x1, out var y1);
        for (var y = y0; y <= y1; y++)
        {
            for (var x = x0; x <= x1; x++)
            {
                var i = y * Width + x;
                var d = NavShapes.DistanceToPolygon(polygon, CellCenter(x, y));
                if (d < clearance[i]) clearance[i] = d;
            }
        }
        StaticChanged();
    }

    public void AddObstacle(IReadOnlyList<Vector2> polygon)
    {
        var copy = new Vector2[polygon.Count];
        for (var i = 0; i < copy.Length; i++) copy[i] = polygon[i];
        AddObstacle(copy);
    }

    public void AddCircleObstacle(Vector2 center, float radius)
    {
        var r = MathF.Max(0f, radius);
        CellRange(center - new Vector2(r + MaxClearance), center + new Vector2(r + MaxClearance), out var x0, out var y0, out var x1, out var y1);
        for (var y = y0; y <= y1; y++)
        {
            for (var x = x0; x <= x1; x++)
            {
                var i = y * Width + x;
                var d = MathF.Max(0f, Vector2.Distance(CellCenter(x, y), center) - r);
                if (d < clearance[i]) clearance[i] = d;
            }
        }
        StaticChanged();
    }

    /// <summary>A solid rectangle of <paramref name="size"/> centred on <paramref name="center"/>, turned by <paramref name="angleDegrees"/>.</summary>
    public void AddBoxObstacle(Vector2 center, Vector2 size, float angleDegrees = 0f)
    {
        var pose = new Pose2D(center, angleDegrees * MathF.PI / 180f);
        var h = Vector2.Abs(size * 0.5f);
        Span<Vector2> corners = stackalloc Vector2[4];
        corners[0] = pose.Apply(new Vector2(-h.X, -h.Y));
        corners[1] = pose.Apply(new Vector2(h.X, -h.Y));
        corners[2] = pose.Apply(new Vector2(h.X, h.Y));
        corners[3] = pose.Apply(new Vector2(-h.X, h.Y));
        AddObstacle(corners);
    }

    private void StaticChanged()
    {
        foreach (var cls in classes) cls.Built = false;
        Version++;
    }

    // ---- carved footprints ----

    internal int AddCarve(in NavBox box)
    {
        var id = nextCarve++;
        carves.Add(id, box);
        foreach (var cls in classes) if (cls.Built) cls.Stamp(box, +1);
        Version++;
        return id;
    }

    internal void RemoveCarve(int id)
    {
        if (!carves.Remove(id, out var box)) return;
        foreach (var cls in classes) if (cls.Built) cls.Stamp(box, -1);
        Version++;
    }

    /// <summary>Lifts a footprint for the duration of one query (an agent never blocks itself).</summary>
    internal bool SuspendCarve(NavClass cls, int id, int delta)
    {
        if (id <= 0 || !carves.TryGetValue(id, out var box)) return false;
        cls.Stamp(box, delta);
        return true;
    }

    // ---- queries ----

    /// <summary>Distance from the point's cell centre to the nearest static obstacle or edge (exact up to the largest agent radius).</summary>
    public float Clearance(Vector2 point) => clearance[CellIndex(point)];

    /// <summary>Whether an agent of this radius may stand at the point now (carved footprints included).</summary>
    public bool IsWalkable(Vector2 point, float radius)
    {
        if (!Contains(point)) return false;
        return ClassFor(radius).IsOpen(CellIndex(point));
    }

    /// <summary>
    /// The path for an agent of <paramref name="radius"/> from <paramref name="from"/> to <paramref name="to"/>,
    /// as straight runs, into <paramref name="path"/>. An unreachable destination gives the path to the
    /// reachable point nearest to it (<see cref="NavPathStatus.Partial"/>).
    /// </summary>
    public NavPathStatus FindPath(Vector2 from, Vector2 to, float radius, NavPath path) => FindPath(from, to, radius, path, 0);

    internal NavPathStatus FindPath(Vector2 from, Vector2 to, float radius, NavPath path, int ownCarve) =>
        Finder.Find(ClassFor(radius), from, to, path, ownCarve);

    internal NavPathFinder Finder => finder ??= new NavPathFinder(this);

    /// <summary>True when a straight run from a to b stays on open cells for this radius.</summary>
    public bool LineOfSight(Vector2 a, Vector2 b, float radius) => LineOfSight(a, b, radius, 0);

    internal bool LineOfSight(Vector2 a, Vector2 b, float radius, int ownCarve)
    {
        var cls = ClassFor(radius);
        var lifted = SuspendCarve(cls, ownCarve, -1);
        try { return NavPathFinder.LineOfSight(cls, a, b); }
        finally { if (lifted) SuspendCarve(cls, ownCarve, +1); }
    }

    /// <summary>The open point for this radius nearest to <paramref name="point"/> within <paramref name="maxDistance"/>.</summary>
    public bool SamplePosition(Vector2 point, float radius, float maxDistance, out Vector2 result)
    {
        var cls = ClassFor(radius);
        var start = CellIndex(point);
        if (cls.IsOpen(start) && Contains(point)) { result = point; return true; }
        var cell = NavPathFinder.NearestOpen(cls, point, maxDistance, label: 0);
        result = cell >= 0 ? CellCenterOf(cell) : point;
        return cell >= 0;
    }

    // ---- cells ----

    public bool Contains(Vector2 p)
    {
        var top = Max;
        return p.X >= Min.X && p.Y >= Min.Y && p.X <= top.X && p.Y <= top.Y;
    }

    public Vector2 CellCenter(int x, int y) => Min + new Vector2((x + 0.5f) * CellSize, (y + 0.5f) * CellSize);

    /// <summary>The centre of the cell with index <paramref name="cell"/> (row by row from the lower left).</summary>
    internal Vector2 CellCenterOf(int cell) => CellCenter(cell % Width, cell / Width);

    /// <summary>The cell holding the point, clamped into the grid.</summary>
    public int CellIndex(Vector2 p)
    {
        var x = Math.Clamp((int)MathF.Floor((p.X - Min.X) / CellSize), 0, Width - 1);
        var y = Math.Clamp((int)MathF.Floor((p.Y - Min.Y) / CellSize), 0, Height - 1);
        return y * Width + x;
    }

    internal void CellRange(Vector2 lo, Vector2 hi, out int x0, out int y0, out int x1, out int y1)
    {
        x0 = Math.Clamp((int)MathF.Floor((lo.X - Min.X) / CellSize), 0, Width - 1);
        y0 = Math.Clamp((int)MathF.Floor((lo.Y - Min.Y) / CellSize), 0, Height - 1);
        x1 = Math.Clamp((int)MathF.Floor((hi.X - Min.X) / CellSize), 0, Width - 1);
        y1 = Math.Clamp((int)MathF.Floor((hi.Y - Min.Y) / CellSize), 0, Height - 1);
    }

    /// <summary>The walkability of one radius, made (with the current footprints) on first use.</summary>
    internal NavClass ClassFor(float radius)
    {
        if (!float.IsFinite(radius) || radius < 0) throw new ArgumentOutOfRangeException(nameof(radius), radius, "an agent radius must be 0 or more");
        if (radius > MaxAgentRadius) throw new ArgumentOutOfRangeException(nameof(radius), radius, $"this grid serves agents up to radius {MaxAgentRadius}");
        NavClass? cls = null;
        foreach (var c in classes)
            if (MathF.Abs(c.Radius - radius) < 1e-5f) { cls = c; break; }
        if (cls == null)
        {
            cls = new NavClass(this, radius);
            classes.Add(cls);
        }
        if (!cls.Built)
        {
            cls.BuildStatic(scratchQueue);
            foreach (var box in carves.Values) cls.Stamp(box, +1);
        }
        return cls;
    }
}
