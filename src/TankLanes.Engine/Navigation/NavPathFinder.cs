using System.Numerics;

namespace TankLanes.Engine.Navigation;

/// <summary>
/// A* over the open cells of one radius class (8 neighbours, no cutting past a closed corner, octile
/// distance), then string pulling: from each corner, the farthest cell of the cell path still in
/// straight sight becomes the next corner. Buffers are made once per grid and reused, stamped with a
/// run number instead of being cleared. A destination outside the start's region (by the static
/// labels) is swapped at once for the nearest open cell of that region, so an unreachable goal costs
/// no search of the whole field; one cut off only by carved footprints ends at the reachable cell
/// nearest to it. A destination outside the field counts as the nearest point of its edge.
/// <para>
/// A search still running after <see cref="ReachCheckAfter"/> cells floods the start's open area once
/// (cheaper than searching it): when the goal is not in it, the search stops at the first cell as near
/// to the goal as any in the area, which is the cell and path searching the whole area would end with.
/// </para>
/// </summary>
internal sealed class NavPathFinder
{
    private const float Sqrt2 = 1.41421356f;
    // The heuristic is weighted: paths cost at most 1.2 × the shortest before straightening, and the
    // search expands a fraction of the cells (a base-to-base query on the battle map: ~220 instead of ~2400).
    private const float Weight = 1.2f;
    // Cells expanded before the search asks whether the goal can be reached at all; most reachable
    // goals on the battle map are found well before this.
    internal const int ReachCheckAfter = 512;
    private static ReadOnlySpan<int> Dx => new[] { 1, -1, 0, 0, 1, 1, -1, -1 };
    private static ReadOnlySpan<int> Dy => new[] { 0, 0, 1, -1, 1, -1, 1, -1 };

    private readonly NavGrid grid;
    private readonly float[] g;
    private readonly int[] parent;
    private readonly int[] seen;
    private readonly int[] closed;
    private readonly NavBinaryHeap open = new();
    private readonly List<int> cells = new();
    private readonly int[] reached;
    private readonly int[] flood;
    private int run;
    private int floodRun;

    public NavPathFinder(NavGrid grid)
    {
        this.grid = grid;
        g = new float[grid.CellCount];
        parent = new int[grid.CellCount];
        seen = new int[grid.CellCount];
        closed = new int[grid.CellCount];
        reached = new int[grid.CellCount];
        flood = new int[grid.CellCount];
    }

    /// <summary>Searches that stopped early because the goal lay outside the start's open area (for tests and benchmarks).</summary>
    public long EarlyStops { get; private set; }

    /// <summary>Cost of the last search's cell path in cell edges (a straight step 1, a diagonal one the square root of 2).</summary>
    public float LastCost { get; private set; }

    /// <summary>Off: every search that misses its goal searches the whole area (tests compare the two).</summary>
    public bool StopsEarly { get; set; } = true;

    public NavPathStatus Find(NavClass cls, Vector2 from, Vector2 to, NavPath path, int ownCarve)
    {
        path.Clear();
        var lifted = grid.SuspendCarve(cls, ownCarve, -1);
        try
        {
            var s0 = grid.CellIndex(from);
            var startOpen = cls.IsOpen(s0) && grid.Contains(from);
            var s = startOpen ? s0 : NearestOpen(cls, from, 2f + cls.Threshold, 0);
            if (s < 0) return path.Status = NavPathStatus.Invalid;
            var region = cls.Label[s];
            var g0 = grid.CellIndex(to);
            var goalOpen = cls.IsOpen(g0) && cls.Label[g0] == region;
            var exact = goalOpen && grid.Contains(to);
            var goal = goalOpen ? g0 : NearestOpen(cls, Vector2.Clamp(to, grid.Min, grid.Max), float.PositiveInfinity, region);
            if (goal < 0) return path.Status = NavPathStatus.Invalid;
            var reached = Search(cls, s, goal, out var end);
            var endPoint = exact && reached ? to : Center(end);
            BuildCorners(cls, from, startOpen ? null : Center(s), endPoint, path.corners);
            return path.Status = exact && reached ? NavPathStatus.Complete : NavPathStatus.Partial;
        }
        finally
        {
            if (lifted) grid.SuspendCarve(cls, ownCarve, +1);
        }
    }

    private Vector2 Center(int cell) => grid.CellCenterOf(cell);

    private bool Search(NavClass cls, int start, int goal, out int end)
    {
        if (++run == int.MaxValue)
        {
            Array.Clear(seen);
            Array.Clear(closed);
            run = 1;
        }
        var w = grid.Width;
        var h = grid.Height;
        var cost = cls.Cost;
        var gx = goal % w;
        var gy = goal / w;
        open.Clear();
        g[start] = 0f;
        parent[start] = -1;
        seen[start] = run;
        open.Push(Heuristic(start % w, start / w, gx, gy), start);
        var best = start;
        var bestH = float.MaxValue;
        // The least heuristic of any cell the search can still reach, once the goal is known to be out
        // of reach; nothing later can beat a cell that has it.
        var floor = float.NegativeInfinity;
        var expanded = 0;
        end = start;
        var found = false;
        while (open.Count > 0)
        {
            var n = open.Pop();
            if (closed[n] == run) continue;
            closed[n] = run;
            if (n == goal) { found = true; break; }
            var y = n / w;
            var x = n - y * w;
            var hn = Heuristic(x, y, gx, gy);
            if (hn < bestH) { bestH = hn; best = n; }
            if (++expanded == ReachCheckAfter && StopsEarly) floor = ReachableFloor(cls, start, goal, gx, gy);
            if (bestH <= floor) { EarlyStops++; break; }
            var gn = g[n];
            for (var k = 0; k < 8; k++)
            {
                var nx = x + Dx[k];
                var ny = y + Dy[k];
                if ((uint)nx >= (uint)w || (uint)ny >= (uint)h) continue;
                var m = ny * w + nx;
                if (cost[m] != 0 || closed[m] == run) continue;
                float step = 1f;
                if (k >= 4)
                {
                    if (cost[y * w + nx] != 0 || cost[ny * w + x] != 0) continue;
                    step = Sqrt2;
                }
                var gm = gn + step;
                if (seen[m] == run && gm >= g[m]) continue;
                seen[m] = run;
                g[m] = gm;
                parent[m] = n;
                open.Push(gm + Heuristic(nx, ny, gx, gy) * Weight, m);
            }
        }
        end = found ? goal : best;
        LastCost = g[end];
        cells.Clear();
        for (var c = end; c >= 0; c = parent[c]) cells.Add(c);
        cells.Reverse();
        return found;
    }

    /// <summary>
    /// Floods the open cells 4-connected to <paramref name="start"/> (what 8 neighbours without corner
    /// cutting can reach): negative infinity when the goal is among them, else their least heuristic.
    /// </summary>
    private float ReachableFloor(NavClass cls, int start, int goal, int gx, int gy)
    {
        if (++floodRun == int.MaxValue)
        {
            Array.Clear(reached);
            floodRun = 1;
        }
        var w = grid.Width;
        var h = grid.Height;
        var cost = cls.Cost;
        var head = 0;
        var tail = 0;
        flood[tail++] = start;
        reached[start] = floodRun;
        var least = float.MaxValue;
        while (head < tail)
        {
            var c = flood[head++];
            if (c == goal) return float.NegativeInfinity;
            var x = c % w;
            var y = c / w;
            var hc = Heuristic(x, y, gx, gy);
            if (hc < least) least = hc;
            if (x > 0) Visit(c - 1);
            if (x < w - 1) Visit(c + 1);
            if (y > 0) Visit(c - w);
            if (y < h - 1) Visit(c + w);
        }
        return least;

        void Visit(int n)
        {
            if (cost[n] != 0 || reached[n] == floodRun) return;
            reached[n] = floodRun;
            flood[tail++] = n;
        }
    }

    private static float Heuristic(int x, int y, int gx, int gy)
    {
        var dx = Math.Abs(x - gx);
        var dy = Math.Abs(y - gy);
        return dx + dy + (Sqrt2 - 2f) * Math.Min(dx, dy);
    }

    private void BuildCorners(NavClass cls, Vector2 from, Vector2? relocated, Vector2 endPoint, List<Vector2> corners)
    {
        corners.Add(from);
        var anchor = from;
        if (relocated is { } r)
        {
            corners.Add(r);
            anchor = r;
        }
        // From each anchor, the farthest cell still in sight: galloping steps outward, then halving back.
        // Every run kept has been checked, so the path stays on open cells whatever the search skips.
        var last = cells.Count - 1;
        var i = 0;
        while (i < last && !LineOfSight(cls, anchor, endPoint))
        {
            var good = i;
            var bad = -1;
            for (var step = 1; ; step *= 2)
            {
                var j = Math.Min(good + step, last);
                if (!LineOfSight(cls, anchor, Center(cells[j]))) { bad = j; break; }
                good = j;
                if (j == last) break;
            }
            while (bad > good + 1)
            {
                var mid = (good + bad) / 2;
                if (LineOfSight(cls, anchor, Center(cells[mid]))) good = mid;
                else bad = mid;
            }
            if (good == i)
            {
                // Not even the next cell is in sight (an off-centre start): go by this cell's centre first.
                var c = Center(cells[i]);
                if (c == anchor) c = Center(cells[++i]);
                corners.Add(c);
                anchor = c;
                continue;
            }
            i = good;
            if (i == last)
            {
                if (!LineOfSight(cls, anchor, endPoint)) { anchor = Center(cells[last]); corners.Add(anchor); }
                break;
            }
            anchor = Center(cells[i]);
            corners.Add(anchor);
        }
        if (corners[^1] != endPoint) corners.Add(endPoint);
        // A path that ends where it starts is that one point: nothing to drive, nothing to thin out.
        if (corners.Count < 2) return;
        // Second pass over the corners: drop any corner whose neighbours see each other.
        var kept = 1;
        for (var k = 1; k < corners.Count - 1; k++)
        {
            if (LineOfSight(cls, corners[kept - 1], corners[k + 1])) continue;
            corners[kept++] = corners[k];
        }
        corners[kept++] = corners[^1];
        corners.RemoveRange(kept, corners.Count - kept);
    }

    /// <summary>Walks the cells a segment passes through (both side cells where it crosses a cell corner); all must be open.</summary>
    public static bool LineOfSight(NavClass cls, Vector2 a, Vector2 b)
    {
        var grid = cls.Grid;
        var cs = grid.CellSize;
        var ax = (a.X - grid.Min.X) / cs;
        var ay = (a.Y - grid.Min.Y) / cs;
        var bx = (b.X - grid.Min.X) / cs;
        var by = (b.Y - grid.Min.Y) / cs;
        var ix = (int)MathF.Floor(ax);
        var iy = (int)MathF.Floor(ay);
        var jx = (int)MathF.Floor(bx);
        var jy = (int)MathF.Floor(by);
        if (!Open(cls, ix, iy)) return false;
        var dx = bx - ax;
        var dy = by - ay;
        var stepX = Math.Sign(dx);
        var stepY = Math.Sign(dy);
        var tDeltaX = dx != 0 ? 1f / MathF.Abs(dx) : float.PositiveInfinity;
        var tDeltaY = dy != 0 ? 1f / MathF.Abs(dy) : float.PositiveInfinity;
        var tMaxX = dx > 0 ? (ix + 1 - ax) * tDeltaX : dx < 0 ? (ax - ix) * tDeltaX : float.PositiveInfinity;
        var tMaxY = dy > 0 ? (iy + 1 - ay) * tDeltaY : dy < 0 ? (ay - iy) * tDeltaY : float.PositiveInfinity;
        var limit = Math.Abs(jx - ix) + Math.Abs(jy - iy) + 4;
        for (var k = 0; k < limit && (ix != jx || iy != jy); k++)
        {
            if (tMaxX > 1f && tMaxY > 1f) break;
            if (MathF.Abs(tMaxX - tMaxY) < 1e-5f)
            {
                if (!Open(cls, ix + stepX, iy) || !Open(cls, ix, iy + stepY)) return false;
                ix += stepX;
                iy += stepY;
                tMaxX += tDeltaX;
                tMaxY += tDeltaY;
            }
            else if (tMaxX < tMaxY)
            {
                ix += stepX;
                tMaxX += tDeltaX;
            }
            else
            {
                iy += stepY;
                tMaxY += tDeltaY;
            }
            if (!Open(cls, ix, iy)) return false;
        }
        return Open(cls, jx, jy);
    }

    private static bool Open(NavClass cls, int x, int y)
    {
        var grid = cls.Grid;
        if ((uint)x >= (uint)grid.Width || (uint)y >= (uint)grid.Height) return false;
        return cls.Cost[y * grid.Width + x] == 0;
    }

    /// <summary>
    /// The open cell nearest to a point (by the distance to its centre) within maxDistance, in region
    /// <paramref name="label"/> when that is not 0; -1 when there is none. Searches square rings outward
    /// and stops once no nearer cell can follow.
    /// </summary>
    public static int NearestOpen(NavClass cls, Vector2 point, float maxDistance, int label)
    {
        var grid = cls.Grid;
        var w = grid.Width;
        var h = grid.Height;
        var c = grid.CellIndex(point);
        var cx = c % w;
        var cy = c / w;
        var maxRing = Math.Max(Math.Max(cx, w - 1 - cx), Math.Max(cy, h - 1 - cy));
        if (float.IsFinite(maxDistance)) maxRing = Math.Min(maxRing, (int)MathF.Ceiling(maxDistance / grid.CellSize) + 1);
        var best = -1;
        var bestD = float.MaxValue;
        for (var ring = 0; ring <= maxRing; ring++)
        {
            var ringMin = (ring - 1) * grid.CellSize;
            if (best >= 0 && ringMin * ringMin > bestD) break;
            for (var y = cy - ring; y <= cy + ring; y++)
            {
                if ((uint)y >= (uint)h) continue;
                var edgeRow = y == cy - ring || y == cy + ring;
                for (var x = cx - ring; x <= cx + ring; x += edgeRow ? 1 : 2 * ring)
                {
                    if ((uint)x < (uint)w)
                    {
                        var i = y * w + x;
                        if (cls.Cost[i] == 0 && (label == 0 || cls.Label[i] == label))
                        {
                            var d = Vector2.DistanceSquared(grid.CellCenter(x, y), point);
                            if (d < bestD) { bestD = d; best = i; }
                        }
                    }
                    if (ring == 0) break;
                }
            }
        }
        if (best >= 0 && float.IsFinite(maxDistance) && bestD > maxDistance * maxDistance) return -1;
        return best;
    }
}
