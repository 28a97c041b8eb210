/*
 * Drives the game from scripted input with a call-counting renderer and silent audio; every
 * BeginFrame needs a matching EndFrame before the next one.
 */
namespace TankLanes.Engine.Platform;

/// <summary>No window and no sound: each frame is one fixed step of time, as fast as the CPU allows.</summary>
public sealed class HeadlessPlatform : IPlatform
{
    public HeadlessPlatform(float frameSeconds = 0.02f, int width = 1334, int height = 750)
    {
        FrameSeconds = frameSeconds;
        Renderer = new HeadlessRenderer(width, height);
    }

    public float FrameSeconds { get; set; }
    public IRenderer Renderer { get; }
    public ScriptedInput ScriptedInput { get; } = new();
    public IInput Input => ScriptedInput;
    public IAudio Audio { get; } = new SilentAudio();
    public HeadlessWindow HeadlessWindow { get; } = new();
    public IWindowControl Window => HeadlessWindow;
    public bool IsHeadless => true;
    public bool ShouldClose { get; set; }

    public float BeginFrame()
    {
        ScriptedInput.NextFrame();
        WindowKeys.Apply(ScriptedInput, HeadlessWindow);
        // Not measured time: 50 frames at the default 0.02 make one simulated second.
        return FrameSeconds;
    }

    /// <summary>
    /// Saves the held keys as the previous frame's; without this a held F11 would toggle the window
    /// again at each BeginFrame.
    /// </summary>
    public void EndFrame() => ScriptedInput.EndFrame();
    public void SetTargetFrameRate(int fps) { }
    public void Dispose() { }
}
