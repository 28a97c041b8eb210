using System.Numerics;
using System.Runtime.CompilerServices;
using TankLanes.Engine.Core;
using TankLanes.Engine.Physics;

namespace TankLanes.Game.Battle.Units;

/// <summary>
/// Every unit component of one runtime from its Awake to its destruction, enabled or not, in the order
/// they came. Lets code that must find a unit in a small box (a mine every step) first ask cheaply
/// whether any unit of a side may be there at all, before it asks the physics.
/// The units are looked up by place: a grid of the circles that hold each unit's colliders, made again
/// once the physics says colliders moved or changed (after a step, a body moved by code, new parts) or
/// the roster changed, so a question asks only the units whose circle lies near the box.
/// </summary>
public sealed class UnitRoster
{
    /// <summary>Side of a grid cell, in world units (a unit's circle spans one or two).</summary>
    public const float CellSize = 2f;
    // A bound on the grid's cells across, so a stray unit far off the field cannot make it huge.
    private const int MaxCells = 512;

    private static readonly ConditionalWeakTable<GameRuntime, UnitRoster> Rosters = new();
    private readonly List<Entry> entries = new();
    private readonly PhysicsWorld? physics;

    // The grid: the entries whose circle's square overlaps each cell, cell by cell (counted, then placed).
    private readonly List<(int entry, Vector2 min, Vector2 max)> circles = new();
    private int[] cellStart = new int[1];
    private int[] cellEntries = Array.Empty<int>();
    private Vector2 gridMin;
    private int columns, rows;
    private long madeAt = -1;
    private int madeFor = -1;
    private int edits;

    private sealed class Entry(Tank unit)
    {
        public readonly Tank unit = unit;
        // The colliders of the unit's own object, refreshed when its components change.
        public readonly List<Collider2D> colliders = new();
        public int version = -1;
    }

    private UnitRoster(GameRuntime rt)
    {
        physics = rt.Physics;
    }

    public static UnitRoster Of(GameRuntime rt)
    {
        ArgumentNullException.ThrowIfNull(rt);
        return Rosters.GetValue(rt, static r => new UnitRoster(r));
    }

    public int Count => entries.Count;

    internal void Add(Tank unit)
    {
        entries.Add(new Entry(unit));
        edits++;
    }

    internal void Remove(Tank unit)
    {
        for (var i = 0; i < entries.Count; i++)
        {
            if (entries[i].unit != unit) continue;
            entries.RemoveAt(i);
            edits++;
            return;
        }
    }

    /// <summary>
    /// False only when no living unit of the side other than <paramref name="isEnemy"/> has a collider on
    /// its own object that may touch the upright box of <paramref name="size"/> around <paramref name="center"/>
    /// (so a box query there finds no such unit); true when one may.
    /// </summary>
    public bool AnyFoeMayTouch(bool isEnemy, Vector2 center, Vector2 size)
    {
        var half = size * 0.5f;
        var min = center - half;
        var max = center + half;
        // A box that is not a number everywhere is asked of every unit, as the grid cannot place it.
        if (physics == null || !(min.X <= max.X && min.Y <= max.Y))
        {
            for (var i = 0; i < entries.Count; i++)
                if (FoeMayTouch(entries[i], isEnemy, min, max)) return true;
            return false;
        }
        if (madeAt != physics.placementVersion || madeFor != edits) MakeGrid();
        foreach (var i in unplaced)
            if (FoeMayTouch(entries[i], isEnemy, min, max)) return true;
        if (columns == 0) return false;
        Span(min, max, out var c0, out var c1, out var r0, out var r1);
        for (var r = r0; r <= r1; r++)
        {
            for (var c = c0; c <= c1; c++)
            {
                var cell = r * columns + c;
                for (var k = cellStart[cell]; k < cellStart[cell + 1]; k++)
                    if (FoeMayTouch(entries[cellEntries[k]], isEnemy, min, max)) return true;
            }
        }
        return false;
    }

    private static bool FoeMayTouch(Entry e, bool isEnemy, Vector2 min, Vector2 max)
    {
        var unit = e.unit;
        if (unit.isDead || unit.isEnemy == isEnemy || unit.IsDestroyed) return false;
        Refresh(e);
        foreach (var col in e.colliders)
            if (!col.IsDestroyed && col.MayTouchBox(min, max)) return true;
        return false;
    }

    private static void Refresh(Entry e)
    {
        var go = e.unit.gameObject;
        if (e.version == go.componentVersion) return;
        e.colliders.Clear();
        var components = go.Components;
        for (var i = 0; i < components.Count; i++)
            if (components[i] is Collider2D col) e.colliders.Add(col);
        e.version = go.componentVersion;
    }

    private int Column(float x) => (int)MathF.Floor((x - gridMin.X) / CellSize);
    private int Row(float y) => (int)MathF.Floor((y - gridMin.Y) / CellSize);

    /// <summary>
    /// Notes every unit's circles where they stand now. Units of either side, dead or alive, go in: a
    /// question tests side and life itself, as they may change between two makings.
    /// </summary>
    private void MakeGrid()
    {
        madeAt = physics!.placementVersion;
        madeFor = edits;
        circles.Clear();
        unplaced.Clear();
        var lo = new Vector2(float.MaxValue);
        var hi = new Vector2(float.MinValue);
        for (var i = 0; i < entries.Count; i++)
        {
            var e = entries[i];
            if (e.unit.IsDestroyed) continue;
            Refresh(e);
            foreach (var col in e.colliders)
            {
                if (col.IsDestroyed || !col.TryGetReach(out var at, out var radius)) continue;
                var cmin = at - new Vector2(radius);
                var cmax = at + new Vector2(radius);
                // A circle the grid cannot place (not a number) is asked about every box.
                if (!(cmin.X <= cmax.X && cmin.Y <= cmax.Y))
                {
                    unplaced.Add(i);
                    continue;
                }
                circles.Add((i, cmin, cmax));
                lo = Vector2.Min(lo, cmin);
                hi = Vector2.Max(hi, cmax);
            }
        }
        if (circles.Count == 0)
        {
            columns = rows = 0;
            return;
        }
        gridMin = lo;
        columns = Math.Clamp((int)MathF.Floor((hi.X - lo.X) / CellSize) + 1, 1, MaxCells);
        rows = Math.Clamp((int)MathF.Floor((hi.Y - lo.Y) / CellSize) + 1, 1, MaxCells);
        var cells = columns * rows;
        if (cellStart.Length < cells + 1) cellStart = new int[cells + 1];
        Array.Clear(cellStart, 0, cells + 1);
        // Count each cell's circles (shifted by one), add up, then place.
        var total = 0;
        foreach (var (_, cmin, cmax) in circles)
        {
            Span(cmin, cmax, out var c0, out var c1, out var r0, out var r1);
            for (var r = r0; r <= r1; r++)
                for (var c = c0; c <= c1; c++) cellStart[r * columns + c + 1]++;
            total += (c1 - c0 + 1) * (r1 - r0 + 1);
        }
        for (var k = 0; k < cells; k++) cellStart[k + 1] += cellStart[k];
        if (cellEntries.Length < total) cellEntries = new int[Math.Max(total, cellEntries.Length * 2)];
        var fill = cellFill.Length < cells ? cellFill = new int[cells] : cellFill;
        Array.Copy(cellStart, fill, cells);
        foreach (var (entry, cmin, cmax) in circles)
        {
            Span(cmin, cmax, out var c0, out var c1, out var r0, out var r1);
            for (var r = r0; r <= r1; r++)
                for (var c = c0; c <= c1; c++) cellEntries[fill[r * columns + c]++] = entry;
        }
    }

    private int[] cellFill = Array.Empty<int>();
    private readonly List<int> unplaced = new();

    // The cells a square covers; the grid's edge cells take whatever lies past a clamped grid, on both sides
    // of a question, so nothing is missed there.
    private void Span(Vector2 min, Vector2 max, out int c0, out int c1, out int r0, out int r1)
    {
        c0 = Math.Clamp(Column(min.X), 0, columns - 1);
        c1 = Math.Clamp(Column(max.X), 0, columns - 1);
        r0 = Math.Clamp(Row(min.Y), 0, rows - 1);
        r1 = Math.Clamp(Row(max.Y), 0, rows - 1);
    }
}
