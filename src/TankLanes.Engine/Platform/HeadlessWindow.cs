namespace TankLanes.Engine.Platform;

/// <summary>A window that only remembers what it was asked to be (headless runs and tests).</summary>
public sealed class HeadlessWindow : IWindowControl
{
    public bool IsFullscreen { get; private set; }
    public float PixelDensity { get; set; } = 1f;
    public event Action<bool>? FullscreenChanged;

    /// <summary>The size last asked for (0 until then).</summary>
    public (int width, int height) Size { get; private set; }

    public void SetSize(int width, int height) => Size = (width, height);

    public void SetFullscreen(bool fullscreen)
    {
        if (IsFullscreen == fullscreen) return;
        IsFullscreen = fullscreen;
        FullscreenChanged?.Invoke(fullscreen);
    }
}
