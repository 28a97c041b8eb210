using System.Numerics;
using TankLanes.Engine.Core;
using TankLanes.Engine.Rendering;

namespace TankLanes.Engine.UI;

/// <summary>
/// The rectangle of an interface object, placed in its parent's rectangle by anchors (0..1 of the
/// parent, y up), a pivot (0..1 of its own rectangle) and a size. The object's transform carries the
/// rest: its local position is the pivot's offset from the anchor point (so moves and tweens of the
/// local position move the control), its local scale scales the rectangle and its children about the
/// pivot, and its z rotation turns the drawing of a simple image. Units are reference pixels of the
/// canvas (1334 x 750 for screen canvases). The canvas works the rectangles out once per frame, only
/// for what changed.
/// </summary>
public sealed class RectTransform : Component
{
    private Vector2 anchorMinValue = new(0.5f, 0.5f);
    private Vector2 anchorMaxValue = new(0.5f, 0.5f);
    private Vector2 pivotValue = new(0.5f, 0.5f);
    private Vector2 sizeDeltaValue = new(100, 100);
    private Vector2 drawOffsetValue;

    // What the last layout pass saw: a difference means this rectangle must be worked out again.
    internal Vector3 seenPosition;
    internal Vector3 seenScale;
    internal bool seenActive;
    internal bool dirty = true;
    internal Vector2 parentSizeSeen;

    // Resolved by the layout pass: the frame maps local units to canvas units (origin at the pivot).
    internal Vector2 frameOrigin;
    internal Vector2 frameScale = Vector2.One;
    internal Vector2 resolvedSize;
    internal int resolvedFrame = -1;

    private int componentsSeen = -1;
    private LayoutGroup? group;
    private ContentSizeFitter? fitter;
    private LayoutElement? element;
    private Graphic? graphicComponent;
    private RectMask? mask;
    private Canvas? ownCanvas;

    public Vector2 anchorMin { get => anchorMinValue; set => Set(ref anchorMinValue, value); }
    public Vector2 anchorMax { get => anchorMaxValue; set => Set(ref anchorMaxValue, value); }
    public Vector2 pivot { get => pivotValue; set => Set(ref pivotValue, value); }

    /// <summary>Size beyond what the anchors span: the size itself when both anchors are one point.</summary>
    public Vector2 sizeDelta { get => sizeDeltaValue; set => Set(ref sizeDeltaValue, value); }

    /// <summary>The pivot's offset from the anchor point: the transform's local x and y.</summary>
    public Vector2 anchoredPosition
    {
        get { var p = transform.localPosition; return new Vector2(p.X, p.Y); }
        set
        {
            var p = transform.localPosition;
            if (p.X == value.X && p.Y == value.Y) return;
            transform.localPosition = new Vector3(value.X, value.Y, p.Z);
        }
    }

    /// <summary>
    /// A shift of the drawing and the hit area of this object and its children, in local units, that
    /// takes no part in layout (a pressed button sits 2 units lower).
    /// </summary>
    public Vector2 drawOffset { get => drawOffsetValue; set => Set(ref drawOffsetValue, value); }

    /// <summary>Size of the rectangle as of the last layout pass (or as the anchors say before one).</summary>
    public Vector2 size
    {
        get
        {
            if (resolvedFrame >= 0 && !dirty) return resolvedSize;
            return anchorMinValue == anchorMaxValue ? sizeDeltaValue : resolvedSize;
        }
    }

    public float width => size.X;
    public float height => size.Y;

    /// <summary>The rectangle in local units: its origin is the pivot.</summary>
    public RectF rect
    {
        get
        {
            var s = size;
            return new RectF(-pivotValue.X * s.X, -pivotValue.Y * s.Y, s.X, s.Y);
        }
    }

    /// <summary>Sets the size whatever the anchors span (the parent's size as last laid out).</summary>
    public void SetSize(Vector2 value) =>
        sizeDelta = value - (anchorMaxValue - anchorMinValue) * parentSizeSeen;

    public void SetSizeWithCurrentAnchors(bool horizontal, float value)
    {
        var s = size;
        SetSize(horizontal ? new Vector2(value, s.Y) : new Vector2(s.X, value));
    }

    /// <summary>Anchors and pivot at one point of the parent (0..1 each), position and size as given.</summary>
    public void Place(Vector2 anchor, Vector2 position, Vector2 sizeValue, Vector2? pivotPoint = null)
    {
        anchorMin = anchor;
        anchorMax = anchor;
        pivot = pivotPoint ?? anchor;
        sizeDelta = sizeValue;
        anchoredPosition = position;
    }

    /// <summary>Stretches over the parent's rectangle, inset by the given margins (left, bottom, right, top).</summary>
    public void Stretch(float left = 0, float bottom = 0, float right = 0, float top = 0)
    {
        anchorMin = Vector2.Zero;
        anchorMax = Vector2.One;
        pivot = new Vector2(0.5f, 0.5f);
        sizeDelta = new Vector2(-(left + right), -(bottom + top));
        anchoredPosition = new Vector2((left - right) / 2, (bottom - top) / 2);
    }

    /// <summary>The canvas this rectangle belongs to (the nearest one above it, itself included).</summary>
    public Canvas? canvas
    {
        get
        {
            for (var t = transform; t != null; t = t.parent)
                if (t.gameObject.GetComponent<Canvas>() is { } c) return c;
            return null;
        }
    }

    /// <summary>The rectangle on the screen, in pixels from the top left, as laid out now.</summary>
    public RectF screenRect
    {
        get
        {
            var c = canvas;
            if (c == null) return default;
            c.ResolveLayout();
            return c.ToScreen(canvasRect);
        }
    }

    /// <summary>The rectangle in canvas units (y up), as of the last layout pass, draw offsets included.</summary>
    internal RectF canvasRect
    {
        get
        {
            var s = resolvedSize;
            var x0 = frameOrigin.X - pivotValue.X * s.X * frameScale.X;
            var y0 = frameOrigin.Y - pivotValue.Y * s.Y * frameScale.Y;
            return new RectF(MathF.Min(x0, x0 + s.X * frameScale.X), MathF.Min(y0, y0 + s.Y * frameScale.Y),
                MathF.Abs(s.X * frameScale.X), MathF.Abs(s.Y * frameScale.Y));
        }
    }

    internal LayoutGroup? layoutGroup { get { RefreshParts(); return group; } }
    internal ContentSizeFitter? sizeFitter { get { RefreshParts(); return fitter; } }
    internal LayoutElement? layoutElement { get { RefreshParts(); return element; } }
    internal Graphic? graphic { get { RefreshParts(); return graphicComponent; } }
    internal RectMask? rectMask { get { RefreshParts(); return mask; } }

    /// <summary>True when this object is the root of a canvas of its own (a parent canvas's walks stop here).</summary>
    internal bool isCanvasRoot { get { RefreshParts(); return ownCanvas != null; } }

    /// <summary>Marks the rectangle for the next layout pass.</summary>
    public void MarkDirty() => dirty = true;

    // The parts of the object the layout and drawing use, looked up again when its components change.
    private void RefreshParts()
    {
        var comps = gameObject.Components;
        if (componentsSeen == comps.Count) return;
        componentsSeen = comps.Count;
        group = gameObject.GetComponent<LayoutGroup>();
        fitter = gameObject.GetComponent<ContentSizeFitter>();
        element = gameObject.GetComponent<LayoutElement>();
        graphicComponent = gameObject.GetComponent<Graphic>();
        mask = gameObject.GetComponent<RectMask>();
        ownCanvas = gameObject.GetComponent<Canvas>();
    }

    internal void ForgetParts() => componentsSeen = -1;

    private void Set(ref Vector2 field, Vector2 value)
    {
        if (field == value) return;
        field = value;
        dirty = true;
    }
}
