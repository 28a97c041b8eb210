using System.Numerics;
using TankLanes.Engine.Core;
using TankLanes.Engine.Rendering;

namespace TankLanes.Engine.UI;

/// <summary>
/// A list larger than its window: dragging (or the mouse wheel) moves <see cref="content"/> inside
/// <see cref="viewport"/>, never past its ends; content shorter than the viewport sits at its top.
/// A drag that starts on a button inside the list scrolls the list once the finger has moved a little,
/// and the button's click is then dropped.
/// </summary>
public sealed class ScrollRect : Component, IDragHandler, IEndDragHandler, IScrollHandler
{
    public RectTransform? content { get; set; }

    /// <summary>The visible window (this object's own rectangle when null).</summary>
    public RectTransform? viewport { get; set; }
    public bool horizontal { get; set; }
    public bool vertical { get; set; } = true;

    /// <summary>Reference units moved per step of the mouse wheel.</summary>
    public float scrollSensitivity { get; set; } = 40f;

    public UIEvent<Vector2> onValueChanged { get; } = new();

    private RectTransform view => viewport ?? gameObject.GetComponent<RectTransform>() ?? gameObject.AddComponent<RectTransform>();

    public void OnDrag(PointerEventData eventData)
    {
        var canvas = view.canvas;
        if (content == null || canvas == null) return;
        var s = canvas.scaleFactor <= 0 ? 1 : canvas.scaleFactor;
        Move(new Vector2(eventData.delta.X / s, -eventData.delta.Y / s));
    }

    public void OnEndDrag(PointerEventData eventData) => Clamp();

    public void OnScroll(PointerEventData eventData)
    {
        var step = eventData.scrollDelta * scrollSensitivity;
        // A list that only scrolls sideways takes the wheel sideways (away from the user: further right).
        Move(vertical || !horizontal ? new Vector2(0, -step) : new Vector2(-step, 0));
    }

    /// <summary>1 shows the top of the content, 0 its bottom end.</summary>
    public float verticalNormalizedPosition
    {
        get
        {
            if (!Measure(out var v, out var c)) return 1f;
            var room = c.height - v.height;
            return room <= 0 ? 1f : Math.Clamp(1f - (c.yMax - v.yMax) / room, 0f, 1f);
        }
        set
        {
            if (!Measure(out var v, out var c)) return;
            var room = MathF.Max(0, c.height - v.height);
            var wantTop = v.yMax + (1f - Math.Clamp(value, 0f, 1f)) * room;
            Shift(new Vector2(0, wantTop - c.yMax));
        }
    }

    /// <summary>0 shows the left end of the content, 1 its right end.</summary>
    public float horizontalNormalizedPosition
    {
        get
        {
            if (!Measure(out var v, out var c)) return 0f;
            var room = c.width - v.width;
            return room <= 0 ? 0f : Math.Clamp((v.x - c.x) / room, 0f, 1f);
        }
        set
        {
            if (!Measure(out var v, out var c)) return;
            var room = MathF.Max(0, c.width - v.width);
            var wantLeft = v.x - Math.Clamp(value, 0f, 1f) * room;
            Shift(new Vector2(wantLeft - c.x, 0));
        }
    }

    protected override void LateUpdate()
    {
        // Keeping the content in view is for the eyes: where no frame is ever drawn the interface's layout
        // is not worked out either (see UISystem), and a drag or a wheel step still clamps at once.
        if (!RenderSystem.Of(runtime).drawsFrames) return;
        Clamp();
    }

    private void Move(Vector2 canvasDelta)
    {
        if (content == null) return;
        var d = new Vector2(horizontal ? canvasDelta.X : 0, vertical ? canvasDelta.Y : 0);
        if (d == Vector2.Zero) return;
        Shift(d);
        Clamp();
        onValueChanged.Invoke(new Vector2(horizontalNormalizedPosition, verticalNormalizedPosition));
    }

    /// <summary>Keeps the content over the viewport: no gap at either end.</summary>
    public void Clamp()
    {
        if (!Measure(out var v, out var c)) return;
        float dx = 0, dy = 0;
        if (vertical)
        {
            if (c.height <= v.height || c.yMax < v.yMax) dy = v.yMax - c.yMax;
            else if (c.y > v.y) dy = v.y - c.y;
        }
        if (horizontal)
        {
            if (c.width <= v.width || c.x > v.x) dx = v.x - c.x;
            else if (c.xMax < v.xMax) dx = v.xMax - c.xMax;
        }
        if (MathF.Abs(dx) > 1e-3f || MathF.Abs(dy) > 1e-3f) Shift(new Vector2(dx, dy));
    }

    /// <summary>Scrolls the least distance that brings <paramref name="item"/> (a descendant of the content) wholly into the viewport.</summary>
    public void ScrollIntoView(RectTransform item)
    {
        if (!Measure(out var v, out _)) return;
        var r = item.canvasRect;
        float dx = 0, dy = 0;
        if (horizontal)
        {
            if (r.x < v.x) dx = v.x - r.x;
            else if (r.xMax > v.xMax) dx = v.xMax - r.xMax;
        }
        if (vertical)
        {
            if (r.yMax > v.yMax) dy = v.yMax - r.yMax;
            else if (r.y < v.y) dy = v.y - r.y;
        }
        if (dx == 0 && dy == 0) return;
        Shift(new Vector2(dx, dy));
        Clamp();
    }

    private bool Measure(out Rendering.RectF v, out Rendering.RectF c)
    {
        v = default;
        c = default;
        if (content == null || !content.gameObject.activeInHierarchy) return false;
        var canvas = view.canvas;
        if (canvas == null) return false;
        canvas.ResolveLayout();
        v = view.canvasRect;
        c = content.canvasRect;
        return true;
    }

    /// <summary>Moves the content by a distance in canvas units.</summary>
    private void Shift(Vector2 canvasDelta)
    {
        var c = content!;
        var parentScale = c.frameScale / Vector2.Max(new Vector2(1e-4f), Vector2.Abs(new Vector2(c.transform.localScale.X, c.transform.localScale.Y)));
        var k = Vector2.Max(new Vector2(1e-4f), Vector2.Abs(parentScale));
        c.anchoredPosition += canvasDelta / k;
    }
}
