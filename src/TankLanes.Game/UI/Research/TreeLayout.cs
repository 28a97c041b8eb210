using System.Numerics;
using TankLanes.Game.Data;

namespace TankLanes.Game.UI.Research;

/// <summary>
/// Where the 21 nodes of a tree stand: one column per tier (left to right), rows filled along the links
/// from the first node (a tank's first follower keeps its row, further followers go below), and the tanks
/// that follow nothing (the gold-only ones) from the bottom row up. Also the route of each link between
/// two cards, as straight segments that keep to the gaps between cards where they can.
/// </summary>
public static class TreeLayout
{
    public const int Rows = 5, FirstTier = 1, Tiers = 8;
    public const float ColumnWidth = 160, RowHeight = 112, TopRow = 224;
    public static readonly Vector2 Card = new(140, 104);

    /// <summary>Column and row of every node, from the tiers of its tanks and the links of the nation.</summary>
    public static (int column, int row)[] Cells(int nation, IReadOnlyList<int> tiers)
    {
        var n = tiers.Count;
        var cells = new (int column, int row)[n];
        var placed = new bool[n];
        var taken = new HashSet<(int, int)>();
        int Column(int node) => Math.Clamp(tiers[node] - FirstTier, 0, Tiers - 1);

        void Place(int node, int preferred, bool upwards)
        {
            var col = Column(node);
            var row = preferred;
            for (var tries = 0; tries < Rows * 2 && taken.Contains((col, Wrap(row))); tries++) row += upwards ? -1 : 1;
            cells[node] = (col, Wrap(row));
            taken.Add(cells[node]);
            placed[node] = true;
        }

        var hasPredecessor = new bool[n];
        for (var a = 0; a < n; a++)
            foreach (var b in ResearchLinks.Following(nation, a))
                if (b < n) hasPredecessor[b] = true;

        var queue = new Queue<int>();
        if (n > 0) { Place(0, 0, false); queue.Enqueue(0); }
        while (queue.Count > 0)
        {
            var a = queue.Dequeue();
            var k = 0;
            foreach (var b in ResearchLinks.Following(nation, a))
            {
                if (b >= n || placed[b]) continue;
                Place(b, cells[a].row + k, false);
                k++;
                queue.Enqueue(b);
            }
        }
        for (var i = 0; i < n; i++)
            if (!placed[i]) Place(i, Rows - 1, upwards: true);
        return cells;
    }

    private static int Wrap(int row) => ((row % Rows) + Rows) % Rows;

    public static Vector2 Position((int column, int row) cell) =>
        new(-(Tiers - 1) * ColumnWidth / 2 + cell.column * ColumnWidth, TopRow - cell.row * RowHeight);

    /// <summary>
    /// The corner points of the link from card a to card b, ending at b's edge. Forward links leave a's
    /// right side and enter b's left side, turning in a gap between columns; links within one column go
    /// round the left of it.
    /// </summary>
    public static List<Vector2> Route((int column, int row) a, (int column, int row) b, ISet<(int, int)> taken)
    {
        var pa = Position(a);
        var pb = Position(b);
        var halfW = Card.X / 2;
        var gap = (ColumnWidth - Card.X) / 2;
        if (a.column == b.column)
        {
            var x = pa.X - halfW - gap;
            return new List<Vector2> { new(pa.X - halfW, pa.Y - 14), new(x, pa.Y - 14), new(x, pb.Y + 14), new(pb.X - halfW, pb.Y + 14) };
        }
        var start = new Vector2(pa.X + halfW, pa.Y);
        var end = new Vector2(pb.X - halfW, pb.Y);
        if (a.row == b.row && !Crosses(a.row, a.column + 1, b.column - 1, taken)) return new List<Vector2> { start, end };
        // Turn right after a unless the way along b's row is blocked; then turn just before b.
        var early = !Crosses(b.row, a.column + 1, b.column - 1, taken);
        var turnX = early ? start.X + gap : end.X - gap;
        return new List<Vector2> { start, new(turnX, pa.Y), new(turnX, pb.Y), end };
    }

    private static bool Crosses(int row, int fromColumn, int toColumn, ISet<(int, int)> taken)
    {
        for (var c = fromColumn; c <= toColumn; c++)
            if (taken.Contains((c, row))) return true;
        return false;
    }
}
