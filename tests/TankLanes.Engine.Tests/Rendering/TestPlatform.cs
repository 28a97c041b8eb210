/*
 * Stands in for a real window by answering the engine's platform calls from memory. The
 * constructor keeps the renderer and audio it is given, or makes a recording renderer and silent
 * audio when they are null. Frame time is fixed at 0.02.
 */
using TankLanes.Engine.Platform;

namespace TankLanes.Engine.Tests.Rendering;

/// <summary>A platform whose renderer and audio a test chooses; headless unless it plays a window.</summary>
internal sealed class TestPlatform : IPlatform
{
    public TestPlatform(IRenderer? renderer = null, IAudio? audio = null, bool headless = true)
    {
        IsHeadless = headless;
        Renderer = renderer ?? new RecordingRenderer();
        Audio = audio ?? new SilentAudio();
    }

    public IRenderer Renderer { get; }
    public IInput Input { get; } = new ScriptedInput();
    public IAudio Audio { get; }
    public IWindowControl Window { get; } = new HeadlessWindow();
    public bool IsHeadless { get; }
    /// <summary>
    /// With this fixed at false, the platform does not end a run; the test decides how many frames
    /// pass.
    /// </summary>
    public bool ShouldClose => false;
    public float BeginFrame() => 0.02f;
    public void EndFrame() { }
    public void SetTargetFrameRate(int fps) { }
    public void Dispose() { }
}
