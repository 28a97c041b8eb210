using System.Numerics;

namespace TankLanes.Engine.UI;

/// <summary>
/// The walks over an interface tree: the layout pass (anchors, pivot, size, then layout groups, only
/// where something changed), the hit test (topmost first: later siblings and children over their
/// parents) and the drawing (parents first, in child order, clipped by masks). A child that is the
/// root of a canvas of its own belongs to that canvas, not to this walk.
/// </summary>
internal static class UILayout
{
    public static void ResolveChildren(RectTransform parent, bool force)
    {
        parent.layoutGroup?.ArrangeIfEnabled(parent);
        var children = parent.transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var rt = children[i].gameObject.GetComponent<RectTransform>();
            if (rt != null && !rt.isCanvasRoot) Resolve(rt, parent, force);
        }
    }

    private static void Resolve(RectTransform rt, RectTransform parent, bool force)
    {
        var go = rt.gameObject;
        if (!go.activeSelf)
        {
            rt.seenActive = false;
            return;
        }
        rt.sizeFitter?.FitIfEnabled(rt);
        var t = rt.transform;
        var pos = t.localPosition;
        var scale = t.localScale;
        var changed = force || rt.dirty || !rt.seenActive || pos != rt.seenPosition || scale != rt.seenScale;
        if (changed)
        {
            var ps = parent.resolvedSize;
            var pmin = -parent.pivot * ps;
            var aMin = pmin + rt.anchorMin * ps;
            var aMax = pmin + rt.anchorMax * ps;
            var size = aMax - aMin + rt.sizeDelta;
            var anchorRef = aMin + (aMax - aMin) * rt.pivot;
            var p = anchorRef + new Vector2(pos.X, pos.Y) + rt.drawOffset;
            rt.frameOrigin = parent.frameOrigin + p * parent.frameScale;
            rt.frameScale = parent.frameScale * new Vector2(scale.X, scale.Y);
            rt.resolvedSize = new Vector2(MathF.Max(0, size.X), MathF.Max(0, size.Y));
            rt.parentSizeSeen = ps;
            rt.seenPosition = pos;
            rt.seenScale = scale;
            rt.seenActive = true;
            rt.dirty = false;
            rt.resolvedFrame++;
        }
        ResolveChildren(rt, changed);
    }

    /// <summary>The topmost enabled hit target under a canvas point, or null.</summary>
    public static Graphic? Hit(RectTransform rt, Vector2 point)
    {
        if (!rt.gameObject.activeSelf || rt.resolvedFrame < 0) return null;
        var r = rt.canvasRect;
        var mask = rt.rectMask;
        if (mask is { enabled: true } && !r.Contains(point)) return null;
        var children = rt.transform.Children;
        for (var i = children.Count - 1; i >= 0; i--)
        {
            var c = children[i].gameObject.GetComponent<RectTransform>();
            if (c == null || c.isCanvasRoot) continue;
            var hit = Hit(c, point);
            if (hit != null) return hit;
        }
        var g = rt.graphic;
        if (g is { enabled: true, raycastTarget: true } && r.Contains(point)) return g;
        return null;
    }

    public static void Emit(RectTransform rt, UIDrawList list, Canvas canvas) => Emit(rt, list, canvas, false, default);

    // Inside a mask, what lies wholly outside it is not drawn at all (the rows of a long list).
    private static void Emit(RectTransform rt, UIDrawList list, Canvas canvas, bool clipped, Rendering.RectF clip)
    {
        if (!rt.gameObject.activeSelf) return;
        var g = rt.graphic;
        if (g is { enabled: true } && (!clipped || Overlaps(canvas.ToScreen(rt.canvasRect), clip))) g.Emit(list, canvas, rt);
        var mask = rt.rectMask;
        var clip2 = mask is { enabled: true };
        if (clip2)
        {
            var r = canvas.ToScreen(rt.canvasRect);
            clip = clipped ? Intersect(clip, r) : r;
            clipped = true;
            list.PushClip(r);
        }
        var children = rt.transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var c = children[i].gameObject.GetComponent<RectTransform>();
            if (c != null && !c.isCanvasRoot) Emit(c, list, canvas, clipped, clip);
        }
        if (clip2) list.PopClip();
    }

    private static bool Overlaps(Rendering.RectF a, Rendering.RectF b) => a.x < b.xMax && b.x < a.xMax && a.y < b.yMax && b.y < a.yMax;

    private static Rendering.RectF Intersect(Rendering.RectF a, Rendering.RectF b)
    {
        var x0 = MathF.Max(a.x, b.x);
        var y0 = MathF.Max(a.y, b.y);
        return new Rendering.RectF(x0, y0, MathF.Max(0, MathF.Min(a.xMax, b.xMax) - x0), MathF.Max(0, MathF.Min(a.yMax, b.yMax) - y0));
    }
}
