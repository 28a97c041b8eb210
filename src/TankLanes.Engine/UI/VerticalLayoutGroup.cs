/*
 * Stacks children in a column. Arrange takes the content height from Preferred, and both measure
 * through ChildSize, so the measured and placed heights agree.
 */
using System.Numerics;

namespace TankLanes.Engine.UI;

/// <summary>Children one under the other, top to bottom, <see cref="spacing"/> apart; by default each as wide as the group.</summary>
public sealed class VerticalLayoutGroup : LayoutGroup
{
    public float spacing { get; set; }
    public bool childControlWidth { get; set; } = true;

    protected override void Arrange(RectTransform self, List<RectTransform> children)
    {
        var size = self.size;
        var innerW = size.X - padding.horizontal;
        var total = Preferred(self, children).Y - padding.vertical;
        // Spare height is shared out by AlignY: height 100, vertical padding 20 and content 50
        // leave 30, so 0.5 starts 15 below the top padding. Overflowing content starts at the top
        // padding.
        var y = padding.top + MathF.Max(0, size.Y - padding.vertical - total) * AlignY;
        foreach (var c in children)
        {
            var s = ChildSize(c);
            var w = childControlWidth ? innerW : s.X;
            SetChild(c, padding.left + (innerW - w) * AlignX, y, w, s.Y);
            y += s.Y + spacing;
        }
    }

    protected override Vector2 Preferred(RectTransform self, List<RectTransform> children)
    {
        float h = 0, w = 0;
        foreach (var c in children)
        {
            var s = ChildSize(c);
            h += s.Y;
            w = MathF.Max(w, s.X);
        }
        // Gaps lie only between children, so an empty group measures just its padding.
        if (children.Count > 1) h += spacing * (children.Count - 1);
        return new Vector2(w + padding.horizontal, h + padding.vertical);
    }
}
