/*
 * Places children in a grid of equal cells, whatever their own sizes. Columns settles the column
 * count, and both Arrange and Preferred work out their rows and block size from it, so the placed
 * grid and the reported size agree. Arrange then aligns the block as a whole, which leaves a short
 * last row starting at the block's left edge.
 */
using System.Numerics;

namespace TankLanes.Engine.UI;

/// <summary>Children in cells of one size, row by row from the top left, <see cref="spacing"/> apart.</summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    private Vector2 cell = new(100, 100);

    public Vector2 cellSize { get => cell; set => cell = Vector2.Max(value, Vector2.Zero); }
    public Vector2 spacing { get; set; }
    public GridConstraint constraint { get; set; }
    public int constraintCount { get; set; } = 2;

    /// <summary>Columns for this many children in a rectangle of this width.</summary>
    public int Columns(float width, int count)
    {
        switch (constraint)
        {
            case GridConstraint.FixedColumnCount:
                return Math.Max(1, constraintCount);
            case GridConstraint.FixedRowCount:
                // Rounds up: 7 children in 3 rows need (7 + 2) / 3 = 3 columns. Filling still goes
                // row by row, so 4 children get 2 columns and use 2 rows.
                return Math.Max(1, (count + Math.Max(1, constraintCount) - 1) / Math.Max(1, constraintCount));
            default:
                var inner = width - padding.horizontal;
                var step = cell.X + spacing.X;
                // n cells have n - 1 gaps, so one gap is added to the room: 320 inside, cells of
                // 100 and gaps of 10 give 330 / 110 = 3.
                return step <= 0 ? 1 : Math.Max(1, (int)MathF.Floor((inner + spacing.X) / step + 1e-4f));
        }
    }

    protected override void Arrange(RectTransform self, List<RectTransform> children)
    {
        var size = self.size;
        var cols = Columns(size.X, children.Count);
        var rows = (children.Count + cols - 1) / cols;
        var usedCols = Math.Min(cols, children.Count);
        var blockW = usedCols * cell.X + Math.Max(0, usedCols - 1) * spacing.X;
        var blockH = rows * cell.Y + Math.Max(0, rows - 1) * spacing.Y;
        var x0 = padding.left + MathF.Max(0, size.X - padding.horizontal - blockW) * AlignX;
        var y0 = padding.top + MathF.Max(0, size.Y - padding.vertical - blockH) * AlignY;
        for (var i = 0; i < children.Count; i++)
            SetChild(children[i], x0 + i % cols * (cell.X + spacing.X), y0 + i / cols * (cell.Y + spacing.Y), cell.X, cell.Y);
    }

    protected override Vector2 Preferred(RectTransform self, List<RectTransform> children)
    {
        var cols = Columns(self.size.X, children.Count);
        var rows = (children.Count + cols - 1) / cols;
        var usedCols = Math.Min(cols, children.Count);
        return new Vector2(
            usedCols * cell.X + Math.Max(0, usedCols - 1) * spacing.X + padding.horizontal,
            rows * cell.Y + Math.Max(0, rows - 1) * spacing.Y + padding.vertical);
    }
}
