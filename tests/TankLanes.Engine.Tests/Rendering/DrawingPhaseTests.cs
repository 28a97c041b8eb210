using TankLanes.Engine.Core;
using TankLanes.Engine.Rendering;
using Xunit;

namespace TankLanes.Engine.Tests.Rendering;

/// <summary>The drawing phase draws each frame in a window, and never in a headless runtime or with drawing off.</summary>
public class DrawingPhaseTests
{
    [Theory]
    [InlineData(false, true, true)]
    [InlineData(false, false, false)]
    [InlineData(true, true, false)]
    public void the_frame_draws_through_the_platform_only_in_a_window_that_draws(bool headless, bool drawsFrames, bool drawn)
    {
        var rec = new RecordingRenderer();
        using var rt = new GameRuntime(new TestPlatform(rec, headless: headless));
        RenderSystem.Of(rt).drawsFrames = drawsFrames;
        rt.Frame(0.02f);
        Assert.Equal(drawn ? new[] { "begin", "end" } : Array.Empty<string>(), rec.Calls);
        Assert.Equal(new IRuntimeSystem[] { RenderSystem.Of(rt) }, rt.SystemsIn(FramePhase.Drawing));
    }
}
