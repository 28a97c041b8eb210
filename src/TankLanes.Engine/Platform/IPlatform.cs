namespace TankLanes.Engine.Platform;

/// <summary>
/// What the game needs from the machine it runs on: drawing, input and sound, plus the frame pacing.
/// The window backend and the headless backend both provide it; nothing above the runtime layer
/// knows which one is in use.
/// </summary>
public interface IPlatform : IDisposable
{
    IRenderer Renderer { get; }
    IInput Input { get; }
    IAudio Audio { get; }

    /// <summary>The window's shape (windowed or the whole screen); headless runs answer a stand-in.</summary>
    IWindowControl Window { get; }

    /// <summary>True when there is no window: time advances in fixed steps as fast as the CPU allows.</summary>
    bool IsHeadless { get; }

    /// <summary>True once the user asked to close the window.</summary>
    bool ShouldClose { get; }

    /// <summary>Polls input; answers the seconds of wall time since the previous frame.</summary>
    float BeginFrame();

    /// <summary>Presents the frame and waits as the target frame rate asks.</summary>
    void EndFrame();

    void SetTargetFrameRate(int fps);
}
