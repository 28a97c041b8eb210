using TankLanes.Engine.Diagnostics;
using TankLanes.Engine.Platform;
using Rl = Raylib_cs;
using RlApi = Raylib_cs.Raylib;

namespace TankLanes.Engine.Raylib;

/// <summary>
/// The desktop window: drawing, keyboard/mouse/touch input and sound through the window library.
/// One per process. Each frame: <see cref="BeginFrame"/> (input, sound streams), drawing between the
/// renderer's BeginDraw and EndDraw, an optional screenshot, then <see cref="EndFrame"/> (present and
/// wait for the target frame rate).
/// </summary>
public sealed class RaylibPlatform : IPlatform
{
    private readonly RaylibRenderer renderer;
    private readonly RaylibInput input = new();
    private readonly IAudio audio;
    private readonly RaylibWindow window;
    private bool disposed;

    private RaylibPlatform(RaylibPlatformOptions options, DisplayProbe.Held? display)
    {
        RlApi.SetTraceLogLevel(Rl.TraceLogLevel.Warning);
        // High density: elsewhere the window is sized in the screen's own pixels and the interface scales with
        // it, so text is drawn at the screen's full sharpness. A Mac sizes windows in points; there the window
        // asks for a full-resolution drawing surface, and drawing and the mouse stay in points.
        var flags = Rl.ConfigFlags.ResizableWindow;
        if (OperatingSystem.IsMacOS()) flags |= Rl.ConfigFlags.HighDpiWindow;
        RlApi.SetConfigFlags(flags);
        try
        {
            display?.Guard();
            RlApi.InitWindow(options.Width, options.Height, options.Title);
            if (!RlApi.IsWindowReady())
                throw new WindowUnavailableException("the display refused to open a window");
        }
        finally
        {
            // The window's own connection now keeps the display alive; the probe's may go.
            display?.Dispose();
        }
        RlApi.SetWindowMinSize(640, 360);
        window = new RaylibWindow(options.Fullscreen);
        if (options.Icon != null) window.SetIcon(options.Icon);
        // Escape is the game's back key, not a way to quit.
        RlApi.SetExitKey(Rl.KeyboardKey.Null);
        RlApi.SetTargetFPS(options.TargetFrameRate);
        renderer = new RaylibRenderer(new FontAtlas(options.FontPath, options.PreloadTexts));
        audio = options.Audio ? new RaylibAudio() : new SilentAudio();
        if (!options.Audio) Log.Info("audio: switched off; the game runs silent");
        Log.Info($"window: {options.Width}x{options.Height} \"{options.Title}\" opened ({RlApi.GetRenderWidth()}x{RlApi.GetRenderHeight()} pixels{(options.Fullscreen ? ", full screen" : "")})");
    }

    /// <summary>True when this machine has a display to open a window on (on Linux: an X display that answers).</summary>
    public static bool HasDisplay(Func<string, string?>? env = null) => DisplayProblem(env) == null;

    /// <summary>Null when a window can be opened, otherwise why not (one short phrase).</summary>
    public static string? DisplayProblem(Func<string, string?>? env = null) =>
        DisplayProbe.Problem(env ?? Environment.GetEnvironmentVariable);

    /// <summary>Opens the window; throws <see cref="WindowUnavailableException"/> when there is no display.</summary>
    public static RaylibPlatform Open(RaylibPlatformOptions options)
    {
        if (DisplayProbe.Check(Environment.GetEnvironmentVariable, out var held) is { } problem) throw new WindowUnavailableException(problem);
        return new RaylibPlatform(options, held);
    }

    public IRenderer Renderer => renderer;
    public IInput Input => input;
    public IAudio Audio => audio;
    public IWindowControl Window => window;
    public bool IsHeadless => false;
    public bool ShouldClose => RlApi.WindowShouldClose();

    /// <summary>The text atlas (tests check which characters it holds).</summary>
    internal FontAtlas Font => renderer.Font;

    public float BeginFrame()
    {
        input.Poll();
        WindowKeys.Apply(input, window);
        window.Update();
        audio.Update();
        return RlApi.GetFrameTime();
    }

    public void EndFrame() => renderer.Present();

    public void SetTargetFrameRate(int fps) => RlApi.SetTargetFPS(Math.Max(0, fps));

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        renderer.Dispose();
        (audio as IDisposable)?.Dispose();
        RlApi.CloseWindow();
    }
}
