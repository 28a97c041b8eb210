namespace TankLanes.Engine.UI;

/// <summary>Where a canvas draws: over the whole screen, or as a panel that follows a point of the world.</summary>
public enum CanvasRenderMode
{
    ScreenSpace,
    WorldSpace,
}
