using TankLanes.Engine.Platform;

namespace TankLanes.Engine.Rendering;

/// <summary>
/// Something drawn in screen pixels after the world (interface windows, overlays, fades). Register it
/// with <see cref="RenderSystem.AddScreenDrawable"/>; lower <see cref="screenOrder"/> is drawn first,
/// equal orders in the order they were added.
/// </summary>
public interface IScreenDrawable
{
    int screenOrder { get; }

    /// <summary>False skips the drawing this frame (hidden windows).</summary>
    bool screenVisible { get; }

    void DrawScreen(IRenderer renderer);
}
