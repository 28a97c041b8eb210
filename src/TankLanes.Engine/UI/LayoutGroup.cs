using System.Numerics;
using TankLanes.Engine.Core;

namespace TankLanes.Engine.UI;

/// <summary>
/// Places the object's shown children (those not ignoring layout) inside its rectangle. The layout
/// pass asks it every frame before it lays out the children; it only writes values that differ, so
/// an unchanged list costs no layout work below it.
/// </summary>
public abstract class LayoutGroup : Component
{
    private readonly List<RectTransform> items = new();

    public RectOffset padding { get; set; }
    public TextAnchor childAlignment { get; set; } = TextAnchor.UpperLeft;

    internal void ArrangeIfEnabled(RectTransform self)
    {
        if (!enabled) return;
        Arrange(self, Collect(self));
    }

    /// <summary>The size the children need (padding included), for a content-size fitter.</summary>
    public Vector2 PreferredSize(RectTransform self) => Preferred(self, Collect(self));

    protected abstract void Arrange(RectTransform self, List<RectTransform> children);
    protected abstract Vector2 Preferred(RectTransform self, List<RectTransform> children);

    private List<RectTransform> Collect(RectTransform self)
    {
        items.Clear();
        var children = self.transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var go = children[i].gameObject;
            if (!go.activeSelf) continue;
            var rt = go.GetComponent<RectTransform>();
            if (rt == null || rt.layoutElement is { ignoreLayout: true }) continue;
            items.Add(rt);
        }
        return items;
    }

    /// <summary>A child's size as the layout sees it: its layout element's wishes, else its own size.</summary>
    protected static Vector2 ChildSize(RectTransform c)
    {
        var s = c.anchorMin == c.anchorMax ? c.sizeDelta : c.size;
        var e = c.layoutElement;
        if (e == null) return s;
        if (e.preferredWidth >= 0) s.X = e.preferredWidth;
        if (e.preferredHeight >= 0) s.Y = e.preferredHeight;
        if (e.minWidth >= 0) s.X = MathF.Max(s.X, e.minWidth);
        if (e.minHeight >= 0) s.Y = MathF.Max(s.Y, e.minHeight);
        return s;
    }

    /// <summary>Places a child by its top left corner, measured from the group's top left corner (y down).</summary>
    protected static void SetChild(RectTransform c, float x, float yDown, float w, float h)
    {
        var corner = new Vector2(0, 1);
        c.anchorMin = corner;
        c.anchorMax = corner;
        c.sizeDelta = new Vector2(w, h);
        c.anchoredPosition = new Vector2(x + c.pivot.X * w, -(yDown + (1 - c.pivot.Y) * h));
    }

    /// <summary>0, 0.5 or 1: where the alignment puts the block along x.</summary>
    protected float AlignX => ((int)childAlignment % 3) * 0.5f;

    /// <summary>0, 0.5 or 1: where the alignment puts the block along y, from the top.</summary>
    protected float AlignY => ((int)childAlignment / 3) * 0.5f;
}
