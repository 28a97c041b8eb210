using TankLanes.Engine.Core;
using TankLanes.Engine.Platform;

namespace TankLanes.Engine.Rendering;

/// <summary>
/// Draws one frame: clears the screen, draws every visible world renderer as the main camera sees it
/// (sorted by sorting order, then by screen height: lower on the screen is drawn later, in front),
/// then every screen drawable in screen order. One per runtime (<see cref="Of"/>), drawing through the
/// platform's renderer in <see cref="FramePhase.Drawing"/> while <see cref="drawsFrames"/> is on and the
/// platform has a window (a headless runtime draws only when <see cref="Render"/> is called). Collecting,
/// culling and sorting reuse their buffers, so a steady scene draws without allocating.
/// </summary>
public sealed class RenderSystem : IRuntimeSystem
{
    private readonly List<Renderer> renderers = new();
    private readonly List<Camera> cameras = new();
    private readonly List<ScreenEntry> screenDrawables = new();
    private Renderer[] visible = new Renderer[64];
    private ScreenEntry[] screenOrderBuffer = new ScreenEntry[16];
    private int nextSerial;
    private int nextScreenSerial;

    private readonly GameRuntime runtime;

    private RenderSystem(GameRuntime runtime) { this.runtime = runtime; }

    /// <summary>The render system of a runtime, created on first use.</summary>
    public static RenderSystem Of(GameRuntime runtime)
    {
        var s = runtime.GetSystem<RenderSystem>();
        if (s != null) return s;
        s = new RenderSystem(runtime);
        runtime.AddSystem(FramePhase.Drawing, s);
        return s;
    }

    /// <summary>Screen colour when no camera is drawing.</summary>
    public Color clearColor { get; set; } = new(0.08f, 0.1f, 0.09f);

    /// <summary>
    /// False when this runtime's frames are never drawn (a headless game): renderers then skip the
    /// per-frame work that only feeds the drawing, such as laying trail points.
    /// </summary>
    public bool drawsFrames
    {
        get => drawsFramesValue;
        set
        {
            if (drawsFramesValue == value) return;
            drawsFramesValue = value;
            for (var i = 0; i < renderers.Count; i++) renderers[i].DrawsFramesChanged();
        }
    }

    private bool drawsFramesValue = true;

    /// <summary>Renderers drawn in the last frame (after culling).</summary>
    public int lastDrawnCount { get; private set; }

    /// <summary>Renderers currently taking part (enabled on active objects).</summary>
    public int registeredCount => renderers.Count;

    public Camera? mainCamera
    {
        get
        {
            Camera? first = null;
            foreach (var c in cameras)
            {
                if (!c.isActiveAndEnabled) continue;
                if (c.tag == Camera.MainCameraTag) return c;
                first ??= c;
            }
            return first;
        }
    }

    void IRuntimeSystem.Run(FramePhase phase, float deltaTime, float unscaledDeltaTime)
    {
        if (drawsFrames && !runtime.Platform.IsHeadless) Render(runtime.Platform.Renderer);
    }

    internal void Add(Renderer r)
    {
        if (r.systemIndex >= 0) return;
        r.systemIndex = renderers.Count;
        r.serial = nextSerial++;
        renderers.Add(r);
    }

    internal void Remove(Renderer r)
    {
        var i = r.systemIndex;
        if (i < 0 || i >= renderers.Count || renderers[i] != r) return;
        var last = renderers.Count - 1;
        if (i != last)
        {
            renderers[i] = renderers[last];
            renderers[i].systemIndex = i;
        }
        renderers.RemoveAt(last);
        r.systemIndex = -1;
    }

    internal void AddCamera(Camera c)
    {
        if (!cameras.Contains(c)) cameras.Add(c);
    }

    internal void RemoveCamera(Camera c) => cameras.Remove(c);

    public void AddScreenDrawable(IScreenDrawable d)
    {
        foreach (var e in screenDrawables) if (ReferenceEquals(e.drawable, d)) return;
        screenDrawables.Add(new ScreenEntry(d, nextScreenSerial++));
    }

    public void RemoveScreenDrawable(IScreenDrawable d)
    {
        for (var i = 0; i < screenDrawables.Count; i++)
        {
            if (!ReferenceEquals(screenDrawables[i].drawable, d)) continue;
            screenDrawables.RemoveAt(i);
            return;
        }
    }

    /// <summary>Draws the whole frame through <paramref name="renderer"/>.</summary>
    public void Render(IRenderer renderer)
    {
        var camera = mainCamera;
        renderer.BeginDraw(camera?.backgroundColor ?? clearColor);
        lastDrawnCount = camera == null ? 0 : DrawWorld(renderer, camera);
        DrawScreen(renderer);
        renderer.EndDraw();
    }

    /// <summary>Draws the world renderers the camera sees; answers how many were drawn.</summary>
    public int DrawWorld(IRenderer renderer, Camera camera)
    {
        var count = CollectVisible(camera);
        for (var i = 0; i < count; i++)
        {
            visible[i].Draw(renderer, camera);
            visible[i] = null!;
        }
        return count;
    }

    /// <summary>
    /// Fills the internal buffer with the renderers the camera sees, in drawing order; answers the count.
    /// Exposed for tests through <see cref="VisibleInDrawOrder"/>.
    /// </summary>
    private int CollectVisible(Camera camera)
    {
        var view = camera.worldViewRect;
        var center = camera.transform.position2D;
        var size = camera.orthographicSize;
        var width = camera.pixelWidth;
        var height = camera.pixelHeight;
        if (visible.Length < renderers.Count) visible = new Renderer[Math.Max(renderers.Count, visible.Length * 2)];
        var count = 0;
        foreach (var r in renderers)
        {
            if (!r.isActiveAndEnabled) continue;
            if (!r.TryGetWorldBounds(out var b) || !b.Overlaps(view)) continue;
            r.sortY = Camera.WorldToScreen(center, size, width, height, r.sortPoint).Y;
            visible[count++] = r;
        }
        // A cached comparison keeps the sort from allocating a delegate per frame.
        visible.AsSpan(0, count).Sort(DrawOrder);
        return count;
    }

    /// <summary>The renderers the camera would draw now, in drawing order (for tests and debugging).</summary>
    public List<Renderer> VisibleInDrawOrder(Camera camera, List<Renderer>? into = null)
    {
        into ??= new List<Renderer>();
        var count = CollectVisible(camera);
        for (var i = 0; i < count; i++)
        {
            into.Add(visible[i]);
            visible[i] = null!;
        }
        return into;
    }

    private void DrawScreen(IRenderer renderer)
    {
        var n = screenDrawables.Count;
        if (n == 0) return;
        if (screenOrderBuffer.Length < n) screenOrderBuffer = new ScreenEntry[Math.Max(n, screenOrderBuffer.Length * 2)];
        var count = 0;
        foreach (var e in screenDrawables)
            if (e.drawable.screenVisible) screenOrderBuffer[count++] = e with { order = e.drawable.screenOrder };
        screenOrderBuffer.AsSpan(0, count).Sort(ScreenOrder);
        for (var i = 0; i < count; i++)
        {
            screenOrderBuffer[i].drawable.DrawScreen(renderer);
            screenOrderBuffer[i] = default;
        }
    }

    private readonly record struct ScreenEntry(IScreenDrawable drawable, int serial, int order = 0);

    private static readonly Comparison<Renderer> DrawOrder = static (a, b) =>
    {
        if (a.sortingOrder != b.sortingOrder) return a.sortingOrder < b.sortingOrder ? -1 : 1;
        // Larger screen y is lower on the screen: drawn later, so it covers what stands behind it.
        if (a.sortY != b.sortY) return a.sortY < b.sortY ? -1 : 1;
        return a.serial.CompareTo(b.serial);
    };

    private static readonly Comparison<ScreenEntry> ScreenOrder = static (a, b) =>
        a.order != b.order ? a.order.CompareTo(b.order) : a.serial.CompareTo(b.serial);
}
