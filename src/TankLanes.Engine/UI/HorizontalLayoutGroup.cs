/*
 * Lays children in one row at the widths ChildSize reports: Arrange takes the row's total from
 * Preferred, aligns the row in the spare width, then steps along child by child.
 */
using System.Numerics;

namespace TankLanes.Engine.UI;

/// <summary>Children side by side, left to right, <see cref="spacing"/> apart; by default each as tall as the group.</summary>
public sealed class HorizontalLayoutGroup : LayoutGroup
{
    public float spacing { get; set; }
    public bool childControlHeight { get; set; } = true;

    protected override void Arrange(RectTransform self, List<RectTransform> children)
    {
        var size = self.size;
        var innerH = size.Y - padding.vertical;
        var total = Preferred(self, children).X - padding.horizontal;
        var x = padding.left + MathF.Max(0, size.X - padding.horizontal - total) * AlignX;
        foreach (var c in children)
        {
            var s = ChildSize(c);
            var h = childControlHeight ? innerH : s.Y;
            // Unlike the row's start, this slack may go below zero: with AlignY at 0.5, a child 20
            // taller than the room starts 10 above the padding.
            SetChild(c, x, padding.top + (innerH - h) * AlignY, s.X, h);
            x += s.X + spacing;
        }
    }

    protected override Vector2 Preferred(RectTransform self, List<RectTransform> children)
    {
        float w = 0, h = 0;
        foreach (var c in children)
        {
            var s = ChildSize(c);
            w += s.X;
            h = MathF.Max(h, s.Y);
        }
        // Gaps lie only between children; the guard keeps an empty group from counting -1 gaps.
        if (children.Count > 1) w += spacing * (children.Count - 1);
        return new Vector2(w + padding.horizontal, h + padding.vertical);
    }
}
