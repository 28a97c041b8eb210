using System.Numerics;
using TankLanes.Engine.Core;
using TankLanes.Engine.Platform;
using TankLanes.Engine.Rendering;

namespace TankLanes.Engine.UI;

/// <summary>
/// The root of an interface tree. A screen canvas lays its children out against the reference
/// resolution and scales them to the window so that the whole reference rectangle shows (or as
/// <see cref="scaleMode"/> says otherwise), so a wider window shows more room at the sides and a
/// narrower one more room above and below. A world
/// canvas (<see cref="CanvasRenderMode.WorldSpace"/>) is a panel of its own size whose pivot follows a
/// world point through the main camera, <see cref="unitsPerWorldUnit"/> of its units to one world
/// unit (overlays over units). Higher <see cref="sortingOrder"/> draws later and is hit first.
/// </summary>
public sealed class Canvas : Component, IScreenDrawable
{
    public static readonly Vector2 DefaultReference = new(1334, 750);

    private readonly UIDrawList drawList = new();
    private RectTransform? root;
    private UISystem? system;
    private Vector2 screenAnchor;
    private float screenHeight;
    private bool wasOnScreen;

    public CanvasRenderMode renderMode { get; set; } = CanvasRenderMode.ScreenSpace;
    public int sortingOrder { get; set; }
    public Vector2 referenceResolution { get; set; } = DefaultReference;

    public CanvasScaleMode scaleMode { get; set; } = CanvasScaleMode.Expand;

    /// <summary>With <see cref="CanvasScaleMode.MatchWidthOrHeight"/>: 0 scales with the window's width, 1 with its height.</summary>
    public float matchWidthOrHeight { get; set; } = 0.5f;

    /// <summary>World canvases: the object whose position the pivot follows (null: this object's own).</summary>
    public Transform? followTarget { get; set; }

    /// <summary>World canvases: offset from the followed point, in world units.</summary>
    public Vector2 worldOffset { get; set; }

    public float unitsPerWorldUnit { get; set; } = 100f;

    /// <summary>
    /// Whether the pointer can hit this canvas's controls. Screen canvases can by default; world
    /// canvases (overlays over units) cannot unless asked, so the battle is never kept from steering
    /// because the finger lies on a unit's name.
    /// </summary>
    public bool raycastable
    {
        get => raycastableValue ?? renderMode == CanvasRenderMode.ScreenSpace;
        set => raycastableValue = value;
    }

    private bool? raycastableValue;

    /// <summary>Screen pixels per canvas unit, as of the last layout pass.</summary>
    public float scaleFactor { get; private set; } = 1f;

    /// <summary>Size of a screen canvas in its own units (the window divided by the scale factor).</summary>
    public Vector2 canvasSize { get; private set; }

    public RectTransform rectTransform => root ??= gameObject.GetComponent<RectTransform>() ?? gameObject.AddComponent<RectTransform>();

    /// <summary>Draw calls the last drawing of this canvas sent after batching, and how many pictures it held.</summary>
    public int lastBatches => drawList.lastBatches;
    public int lastCommands => drawList.lastCommands;

    int IScreenDrawable.screenOrder => sortingOrder;
    bool IScreenDrawable.screenVisible => renderMode == CanvasRenderMode.ScreenSpace && isActiveAndEnabled;

    internal int registration { get; set; }

    protected override void Awake() => _ = rectTransform;

    protected override void OnEnable()
    {
        system ??= UISystem.Of(runtime);
        system.Add(this);
        rectTransform.MarkDirty();
    }

    protected override void OnDisable() => system?.Remove(this);

    /// <summary>
    /// Works out every rectangle that changed since the last pass (and the screen mapping). Cheap when
    /// nothing changed: the pass only compares what each rectangle saw last time.
    /// </summary>
    public void ResolveLayout()
    {
        var r = runtime.Platform.Renderer;
        var rt = rectTransform;
        bool force;
        if (renderMode == CanvasRenderMode.ScreenSpace)
        {
            float w = Math.Max(1, r.ScreenWidth), h = Math.Max(1, r.ScreenHeight);
            var scale = ScaleFor(w, h);
            var size = new Vector2(w / scale, h / scale);
            force = scale != scaleFactor || size != canvasSize || rt.dirty || rt.resolvedFrame < 0;
            scaleFactor = scale;
            canvasSize = size;
            screenAnchor = Vector2.Zero;
            screenHeight = h;
            if (force)
            {
                rt.resolvedSize = size;
                rt.frameOrigin = size / 2;
                rt.frameScale = Vector2.One;
                rt.pivot = new Vector2(0.5f, 0.5f);
            }
        }
        else
        {
            var cam = RenderSystem.Of(runtime).mainCamera;
            scaleFactor = cam == null ? 1f : cam.pixelsPerUnit / Math.Max(1e-3f, unitsPerWorldUnit);
            var p = (followTarget ?? transform).position2D + worldOffset;
            screenAnchor = cam == null ? p : cam.WorldToScreenPoint(p);
            screenHeight = 0;
            force = rt.dirty || rt.resolvedFrame < 0;
            if (force)
            {
                rt.resolvedSize = rt.sizeDelta;
                rt.frameOrigin = Vector2.Zero;
                rt.frameScale = Vector2.One;
            }
        }
        rt.dirty = false;
        rt.resolvedFrame = Math.Max(0, rt.resolvedFrame);
        UILayout.ResolveChildren(rt, force);
    }

    /// <summary>Screen pixels per reference pixel for a window of this size.</summary>
    public float ScaleFor(float width, float height)
    {
        var ref_ = referenceResolution;
        if (scaleMode == CanvasScaleMode.Expand) return MathF.Min(width / ref_.X, height / ref_.Y);
        var lw = MathF.Log2(width / ref_.X);
        var lh = MathF.Log2(height / ref_.Y);
        return MathF.Pow(2, lw + (lh - lw) * Math.Clamp(matchWidthOrHeight, 0f, 1f));
    }

    /// <summary>A rectangle of canvas units (y up) as screen pixels (from the top left).</summary>
    public RectF ToScreen(RectF r)
    {
        var s = scaleFactor;
        var x = screenAnchor.X + r.x * s;
        var yTop = renderMode == CanvasRenderMode.ScreenSpace ? screenHeight - r.yMax * s : screenAnchor.Y - r.yMax * s;
        return new RectF(x, yTop, r.width * s, r.height * s);
    }

    public Vector2 ToScreen(Vector2 p)
    {
        var s = scaleFactor;
        var y = renderMode == CanvasRenderMode.ScreenSpace ? screenHeight - p.Y * s : screenAnchor.Y - p.Y * s;
        return new Vector2(screenAnchor.X + p.X * s, y);
    }

    public Vector2 ToCanvas(Vector2 screen)
    {
        var s = scaleFactor <= 0 ? 1 : scaleFactor;
        var y = renderMode == CanvasRenderMode.ScreenSpace ? (screenHeight - screen.Y) / s : (screenAnchor.Y - screen.Y) / s;
        return new Vector2((screen.X - screenAnchor.X) / s, y);
    }

    /// <summary>The topmost hit target of this canvas under a screen point, or null.</summary>
    public Graphic? Raycast(Vector2 screen) => UILayout.Hit(rectTransform, ToCanvas(screen));

    void IScreenDrawable.DrawScreen(IRenderer renderer)
    {
        ResolveLayout();
        drawList.Begin();
        Emit(drawList);
        drawList.Flush(renderer);
    }

    /// <summary>Adds this canvas's pictures to a draw list (world canvases share one list to batch together).</summary>
    internal void Emit(UIDrawList list)
    {
        if (renderMode == CanvasRenderMode.WorldSpace)
        {
            var r = runtime.Platform.Renderer;
            var onScreen = ToScreen(rectTransform.canvasRect).Overlaps(new RectF(0, 0, r.ScreenWidth, r.ScreenHeight));
            wasOnScreen = onScreen;
            if (!onScreen) return;
        }
        UILayout.Emit(rectTransform, list, this);
    }

    /// <summary>World canvases: whether the last drawing found the panel on the screen.</summary>
    public bool lastOnScreen => wasOnScreen;
}
