using TankLanes.Engine.Diagnostics;
using TankLanes.Engine.Platform;
using TankLanes.Engine.Rendering;
using RlApi = Raylib_cs.Raylib;

namespace TankLanes.Engine.Raylib;

/// <summary>
/// The window's shape through the window library. "Whole screen" is a borderless window the size of its
/// monitor: the desktop's resolution stays as it is, and leaving it gives the old window back.
/// </summary>
internal sealed class RaylibWindow : IWindowControl
{
    private int lastWidth, lastHeight;

    public RaylibWindow(bool fullscreen)
    {
        lastWidth = RlApi.GetScreenWidth();
        lastHeight = RlApi.GetScreenHeight();
        if (fullscreen) SetFullscreen(true);
    }

    public bool IsFullscreen { get; private set; }

    public float PixelDensity
    {
        get
        {
            var scale = RlApi.GetWindowScaleDPI();
            return scale.X > 0 ? scale.X : 1f;
        }
    }

    public event Action<bool>? FullscreenChanged;

    public void SetFullscreen(bool fullscreen)
    {
        if (fullscreen == IsFullscreen) return;
        RlApi.ToggleBorderlessWindowed();
        IsFullscreen = fullscreen;
        Log.Info($"window: {(fullscreen ? "whole screen" : "windowed")}");
        if (!fullscreen && pendingSize is var (w, h))
        {
            pendingSize = null;
            SetSize(w, h);
        }
        FullscreenChanged?.Invoke(fullscreen);
    }

    // A size chosen while on the whole screen, given to the window when it leaves it.
    private (int w, int h)? pendingSize;

    public void SetSize(int width, int height)
    {
        if (width <= 0 || height <= 0) return;
        if (IsFullscreen)
        {
            pendingSize = (width, height);
            return;
        }
        if (width == RlApi.GetScreenWidth() && height == RlApi.GetScreenHeight()) return;
        RlApi.SetWindowSize(width, height);
        lastWidth = width;
        lastHeight = height;
        Log.Info($"window: sized to {width}x{height}");
    }

    /// <summary>Logs a change of the window's size once, when the player has resized it.</summary>
    public void Update()
    {
        if (!RlApi.IsWindowResized()) return;
        var w = RlApi.GetScreenWidth();
        var h = RlApi.GetScreenHeight();
        if (w == lastWidth && h == lastHeight) return;
        lastWidth = w;
        lastHeight = h;
        Log.Debug($"window: resized to {w}x{h}");
    }

    /// <summary>Shows a picture of ours as the window's icon.</summary>
    public unsafe void SetIcon(PixelImage icon)
    {
        fixed (byte* px = icon.Pixels)
        {
            var image = new Raylib_cs.Image
            {
                Data = px,
                Width = icon.Width,
                Height = icon.Height,
                Mipmaps = 1,
                Format = Raylib_cs.PixelFormat.UncompressedR8G8B8A8,
            };
            RlApi.SetWindowIcon(image);
        }
    }
}
