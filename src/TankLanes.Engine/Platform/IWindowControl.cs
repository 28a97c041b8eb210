namespace TankLanes.Engine.Platform;

/// <summary>
/// The game window's shape as the player sets it: windowed or on the whole screen. The settings screen
/// and the F11 / Alt+Enter keys go through this.
/// </summary>
public interface IWindowControl
{
    bool IsFullscreen { get; }

    /// <summary>Puts the window on the whole screen (true) or back to its window (false); nothing when already so.</summary>
    void SetFullscreen(bool fullscreen);

    /// <summary>Gives the window this size in screen pixels; on the whole screen, the size it gets back when it leaves it.</summary>
    void SetSize(int width, int height);

    /// <summary>Screen pixels per logical pixel (above 1 on a high-density screen that the system scales).</summary>
    float PixelDensity { get; }

    /// <summary>Raised after the window went to or left the whole screen, with the new state.</summary>
    event Action<bool>? FullscreenChanged;
}
