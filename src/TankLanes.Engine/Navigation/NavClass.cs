using System.Numerics;

namespace TankLanes.Engine.Navigation;

/// <summary>
/// Walkability of the grid for agents of one radius. A cell is open when its centre is at least
/// <see cref="Threshold"/> from every static obstacle and every carved footprint. <see cref="Cost"/>
/// is 0 for open cells and otherwise counts what closes it (1 for static ground, +1 per footprint),
/// so footprints come and go by adding and subtracting. <see cref="Label"/> numbers the regions that
/// static obstacles alone leave connected (4-neighbour, which is what diagonal steps without corner
/// cutting amount to); carved footprints do not change it.
/// </summary>
internal sealed class NavClass
{
    public NavClass(NavGrid grid, float radius)
    {
        Grid = grid;
        Radius = radius;
        // Centres this far from obstacles keep every point of their cell off the obstacle, so a straight
        // run through open cells never enters one.
        Threshold = MathF.Max(radius, grid.CellSize * 0.7072f);
        Cost = new ushort[grid.CellCount];
        Label = new int[grid.CellCount];
    }

    public readonly NavGrid Grid;
    public readonly float Radius;
    public readonly float Threshold;
    public readonly ushort[] Cost;
    public readonly int[] Label;
    public bool Built;

    public bool IsOpen(int cell) => Cost[cell] == 0;

    /// <summary>Static walkability and region labels; the caller stamps the current footprints afterwards.</summary>
    public void BuildStatic(int[] queue)
    {
        var clearance = Grid.clearance;
        for (var i = 0; i < Cost.Length; i++)
        {
            Cost[i] = clearance[i] >= Threshold ? (ushort)0 : (ushort)1;
            Label[i] = 0;
        }
        var w = Grid.Width;
        var h = Grid.Height;
        var next = 0;
        for (var seed = 0; seed < Cost.Length; seed++)
        {
            if (Cost[seed] != 0 || Label[seed] != 0) continue;
            next++;
            var head = 0;
            var tail = 0;
            queue[tail++] = seed;
            Label[seed] = next;
            while (head < tail)
            {
                var c = queue[head++];
                var x = c % w;
                var y = c / w;
                if (x > 0) Visit(c - 1);
                if (x < w - 1) Visit(c + 1);
                if (y > 0) Visit(c - w);
                if (y < h - 1) Visit(c + w);
            }

            void Visit(int n)
            {
                if (Cost[n] != 0 || Label[n] != 0) return;
                Label[n] = next;
                queue[tail++] = n;
            }
        }
        Built = true;
    }

    /// <summary>Adds (+1) or removes (-1) a footprint grown by this class's threshold.</summary>
    public void Stamp(in NavBox box, int delta)
    {
        var ext = box.BoundsExtent + new Vector2(Threshold);
        Grid.CellRange(box.center - ext, box.center + ext, out var x0, out var y0, out var x1, out var y1);
        for (var y = y0; y <= y1; y++)
        {
            for (var x = x0; x <= x1; x++)
            {
                if (box.Distance(Grid.CellCenter(x, y)) >= Threshold) continue;
                var i = y * Grid.Width + x;
                Cost[i] = (ushort)(Cost[i] + delta);
            }
        }
    }
}
