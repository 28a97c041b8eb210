using System.Diagnostics;
using TankLanes.Engine.Platform;

namespace TankLanes.FrameBench;

/// <summary>
/// The game's window with the renderer counted (<see cref="RecordingRenderer"/>). Notes the time each frame begins: the difference between
/// two beginnings is the whole frame, presenting included.
/// </summary>
public sealed class BenchPlatform : IPlatform
{
    private readonly IPlatform inner;

    public BenchPlatform(IPlatform inner)
    {
        this.inner = inner;
        Recorder = new RecordingRenderer(inner.Renderer);
    }

    public RecordingRenderer Recorder { get; }
    public long LastBegin { get; private set; }
    private float lastDelta = 1f / 60;
    private bool resuming;

    /// <summary>The next frame gets the last frame's time step instead of the time since it (a pause of the bench's own).</summary>
    public void ResumeAfterPause() => resuming = true;

    public IRenderer Renderer => Recorder;
    public IInput Input => inner.Input;
    public IAudio Audio => inner.Audio;
    public IWindowControl Window => inner.Window;
    public bool IsHeadless => inner.IsHeadless;
    public bool ShouldClose => inner.ShouldClose;

    public float BeginFrame()
    {
        LastBegin = Stopwatch.GetTimestamp();
        var dt = inner.BeginFrame();
        if (resuming)
        {
            resuming = false;
            return lastDelta;
        }
        lastDelta = dt;
        return dt;
    }

    public void EndFrame() => inner.EndFrame();

    public void SetTargetFrameRate(int fps) => inner.SetTargetFrameRate(fps);

    public void Dispose() => inner.Dispose();
}
