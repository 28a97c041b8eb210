using System.Numerics;
using TankLanes.Engine.Core;
using TankLanes.Engine.Platform;
using TankLanes.Engine.Rendering;

namespace TankLanes.Engine.UI;

/// <summary>
/// The interface of one runtime: its canvases, the layout pass once per frame, the pointer events and
/// the one hit test that both the events and <see cref="IsPointerOverControl"/> use (screen canvases
/// from the highest sorting order down, then world canvases). World canvases are drawn together as one
/// list, so the overlays of many units batch into a few draw calls.
/// </summary>
public sealed class UISystem : IRuntimeSystem
{
    private readonly GameRuntime runtime;
    private readonly List<Canvas> canvases = new();
    private readonly UIDrawList worldList = new();
    private readonly WorldLayer worldLayer;
    private Canvas[] order = Array.Empty<Canvas>();
    private bool orderStale = true;
    private int registrations;

    private UISystem(GameRuntime runtime)
    {
        this.runtime = runtime;
        Pointer = new PointerInput(this);
        worldLayer = new WorldLayer(this);
        RenderSystem.Of(runtime).AddScreenDrawable(worldLayer);
    }

    public static UISystem Of(GameRuntime runtime)
    {
        var s = runtime.GetSystem<UISystem>();
        if (s != null) return s;
        s = new UISystem(runtime);
        runtime.AddSystem(FramePhase.Update, s);
        return s;
    }

    public GameRuntime Runtime => runtime;
    public PointerInput Pointer { get; }
    public IReadOnlyList<Canvas> Canvases => canvases;

    /// <summary>Screen order of the drawing of all world canvases (under every screen canvas).</summary>
    public const int WorldLayerOrder = -1000;

    internal void Add(Canvas c)
    {
        if (canvases.Contains(c)) return;
        c.registration = registrations++;
        canvases.Add(c);
        orderStale = true;
        if (c.renderMode == CanvasRenderMode.ScreenSpace) RenderSystem.Of(runtime).AddScreenDrawable(c);
    }

    internal void Remove(Canvas c)
    {
        if (!canvases.Remove(c)) return;
        orderStale = true;
        RenderSystem.Of(runtime).RemoveScreenDrawable(c);
    }

    // Layout and pointer events after the components' Update of the frame, as a system of that phase.
    void IRuntimeSystem.Run(FramePhase phase, float deltaTime, float unscaledDeltaTime)
    {
        // Where no frame is ever drawn (a headless game) nobody sees the layout or points at it; whoever
        // reads the tree (the tree dump, a query) resolves it first.
        if (!RenderSystem.Of(runtime).drawsFrames) return;
        ResolveAll();
        Pointer.Process(runtime.Platform.Input);
    }

    /// <summary>Runs the layout pass of every canvas.</summary>
    public void ResolveAll()
    {
        var list = Ordered();
        for (var i = 0; i < list.Length; i++) list[i].ResolveLayout();
    }

    /// <summary>Canvases topmost first: screen canvases by falling sorting order (later ones first), then world canvases.</summary>
    internal Canvas[] Ordered()
    {
        if (!orderStale && order.Length == canvases.Count)
        {
            // Sorting orders can change at any time; a changed order is noticed here.
            var sorted = true;
            for (var i = 1; i < order.Length && sorted; i++) sorted = Compare(order[i - 1], order[i]) <= 0;
            if (sorted) return order;
        }
        order = canvases.ToArray();
        Array.Sort(order, Compare);
        orderStale = false;
        return order;
    }

    private static int Compare(Canvas a, Canvas b)
    {
        var wa = a.renderMode == CanvasRenderMode.WorldSpace;
        var wb = b.renderMode == CanvasRenderMode.WorldSpace;
        if (wa != wb) return wa ? 1 : -1;
        if (a.sortingOrder != b.sortingOrder) return b.sortingOrder.CompareTo(a.sortingOrder);
        return b.registration.CompareTo(a.registration);
    }

    /// <summary>The topmost hit target under a screen point, or null.</summary>
    public Graphic? Raycast(Vector2 screen)
    {
        var list = Ordered();
        for (var i = 0; i < list.Length; i++)
        {
            var c = list[i];
            if (!c.isActiveAndEnabled || !c.raycastable) continue;
            c.ResolveLayout();
            var hit = c.Raycast(screen);
            if (hit != null) return hit;
        }
        return null;
    }

    /// <summary>
    /// Whether a finger (by id; -1 for the mouse wherever it is) is over an interface control now, by the
    /// same hit test that delivers presses.
    /// </summary>
    public bool IsPointerOverControl(int fingerId = -1)
    {
        var input = runtime.Platform.Input;
        if (fingerId < 0) return Raycast(input.MousePosition) != null;
        foreach (var t in input.Touches)
            if (t.fingerId == fingerId) return Raycast(t.position) != null;
        return false;
    }

    private void DrawWorld(IRenderer renderer)
    {
        worldList.Begin();
        var list = Ordered();
        for (var i = list.Length - 1; i >= 0; i--)
        {
            var c = list[i];
            if (c.renderMode != CanvasRenderMode.WorldSpace || !c.isActiveAndEnabled) continue;
            c.ResolveLayout();
            c.Emit(worldList);
        }
        worldList.Flush(renderer);
    }

    /// <summary>Draw calls of the last drawing of the world canvases after batching, and pictures in it.</summary>
    public int lastWorldBatches => worldList.lastBatches;
    public int lastWorldCommands => worldList.lastCommands;

    private sealed class WorldLayer : IScreenDrawable
    {
        private readonly UISystem owner;
        public WorldLayer(UISystem owner) { this.owner = owner; }
        public int screenOrder => WorldLayerOrder;
        public bool screenVisible => owner.canvases.Count > 0;
        public void DrawScreen(IRenderer renderer) => owner.DrawWorld(renderer);
    }
}
