using System.Numerics;
using TankLanes.Engine.Core;
using TankLanes.Engine.Platform;

namespace TankLanes.Engine.Rendering;

/// <summary>
/// Something drawn in the world by the <see cref="RenderSystem"/>: while enabled on an active object it
/// is drawn every frame, after everything of a lower <see cref="sortingOrder"/>; within one order,
/// what stands lower on the screen is drawn later, so it appears in front.
/// </summary>
public abstract class Renderer : Component
{
    private RenderSystem? system;
    internal int systemIndex = -1;
    internal int serial;
    internal float sortY;

    /// <summary>Drawing layer: higher orders are drawn over lower ones.</summary>
    public int sortingOrder { get; set; }

    /// <summary>Tint multiplied into the drawing (alpha fades it).</summary>
    public Color color { get; set; } = Color.white;

    /// <summary>False when nothing ever draws this runtime's frames (see <see cref="RenderSystem.drawsFrames"/>).</summary>
    protected bool framesDrawn => system == null || system.drawsFrames;

    /// <summary>True while the renderer takes part in drawing (enabled on an active object).</summary>
    public bool isRegistered => systemIndex >= 0;

    protected sealed override void OnEnable()
    {
        system ??= RenderSystem.Of(runtime);
        system.Add(this);
        Enabled();
    }

    protected sealed override void OnDisable()
    {
        system?.Remove(this);
        Disabled();
    }

    /// <summary>Called after the renderer joined the drawing.</summary>
    protected virtual void Enabled() { }

    /// <summary>Called after the renderer left the drawing.</summary>
    protected virtual void Disabled() { }

    /// <summary>Called on the renderers taking part when <see cref="RenderSystem.drawsFrames"/> changes.</summary>
    internal virtual void DrawsFramesChanged() { }

    /// <summary>The ground point whose screen height orders renderers of one sorting order.</summary>
    public virtual Vector2 sortPoint => transform.position2D;

    /// <summary>
    /// The world rectangle that holds everything this renderer draws; false when there is nothing to
    /// draw this frame. Used to skip what the camera does not see.
    /// </summary>
    public abstract bool TryGetWorldBounds(out RectF bounds);

    /// <summary>Draws through the platform renderer as the camera sees it.</summary>
    public abstract void Draw(IRenderer renderer, Camera camera);
}
