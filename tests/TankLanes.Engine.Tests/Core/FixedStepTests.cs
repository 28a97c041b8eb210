/*
 * Checks how frame time is turned into fixed steps and what the clocks show meanwhile. Tests feed
 * frames of chosen lengths to a StepCounter, which counts its FixedUpdate calls and records the
 * delta time seen in each callback. Scaled time drives the steps, so a time scale of zero stops
 * them while unscaled time and the frame count go on.
 */
using TankLanes.Engine.Core;
using TankLanes.Engine.Tests.Support;
using Xunit;

namespace TankLanes.Engine.Tests.Core;

/// <summary>The fixed-step accumulator: 0.02 s steps on scaled time, at most five per frame.</summary>
public class FixedStepTests
{
    private sealed class StepCounter : Component
    {
        public int Steps;
        public readonly List<float> StepDeltas = new();
        public readonly List<float> FrameDeltas = new();
        public readonly List<bool> InFixed = new();

        protected override void FixedUpdate()
        {
            Steps++;
            StepDeltas.Add(Time.deltaTime);
            InFixed.Add(Time.inFixedTimeStep);
        }

        protected override void Update()
        {
            FrameDeltas.Add(Time.deltaTime);
            InFixed.Add(Time.inFixedTimeStep);
        }
    }

    /// <summary>
    /// Expected steps are frames × frame time × scale ÷ 0.02: 60 frames of 1/60 s make 1 s and 50
    /// steps, and ten frames at half speed make 0.1 s and 5. The last row reaches the cap of five
    /// exactly, so it loses nothing.
    /// </summary>
    [Theory]
    [InlineData(0.02f, 10, 1f, 10)]
    [InlineData(0.01f, 10, 1f, 5)]
    [InlineData(0.04f, 5, 1f, 10)]
    [InlineData(1f / 60f, 60, 1f, 50)]
    [InlineData(1f / 30f, 30, 1f, 50)]
    [InlineData(0.02f, 10, 2f, 20)]
    [InlineData(0.02f, 10, 0.5f, 5)]
    [InlineData(0.02f, 10, 0f, 0)]
    [InlineData(0.1f, 1, 1f, 5)]
    public void steps_follow_scaled_time(float dt, int frames, float timeScale, int expectedSteps)
    {
        using var rt = TestRuntime.Create();
        var c = new GameObject("c").AddComponent<StepCounter>();
        rt.Time.timeScale = timeScale;
        rt.Frames(frames, dt);
        Assert.Equal(expectedSteps, c.Steps);
        // The time scale changes how many steps run, not how long each one is.
        Assert.All(c.StepDeltas, d => Assert.Equal(0.02f, d));
    }

    [Theory]
    [InlineData(0.25f)]
    [InlineData(0.2f)]
    [InlineData(3f)] // a stall: the frame is clamped to the maximum frame time first
    public void a_long_frame_runs_at_most_five_steps_and_the_rest_is_dropped(float dt)
    {
        using var rt = TestRuntime.Create();
        var c = new GameObject("c").AddComponent<StepCounter>();
        rt.Frame(dt);
        Assert.Equal(GameRuntime.MaxFixedStepsPerFrame, c.Steps);
        var before = c.Steps;
        rt.Frames(10);
        // Ten ordinary frames afterwards: one step each, plus at most one owed step; no replay of the lost time.
        Assert.InRange(c.Steps - before, 10, 11);
    }

    [Fact]
    public void the_frame_time_is_scaled_and_the_unscaled_clock_keeps_running_while_frozen()
    {
        using var rt = TestRuntime.Create();
        var c = new GameObject("c").AddComponent<StepCounter>();
        rt.Frames(10);
        rt.Time.timeScale = 0f;
        rt.Frames(10);
        // Ten running frames give 0.2 s; the ten frozen ones add another 0.2 s to the unscaled
        // clock only.
        Assert.Equal(0.2f, rt.Time.time, 4);
        Assert.Equal(0.4f, rt.Time.unscaledTime, 4);
        Assert.Equal(0f, c.FrameDeltas[^1]);
        Assert.Equal(0.2f, rt.Time.fixedTime, 4);
        Assert.Equal(20, rt.Time.frameCount);
    }

    [Fact]
    public void delta_time_is_the_fixed_step_inside_fixed_update_and_the_frame_time_in_update()
    {
        using var rt = TestRuntime.Create();
        var c = new GameObject("c").AddComponent<StepCounter>();
        // Room for one step of 0.02 s, with 0.01 s left over that is too short for a second.
        rt.Frame(0.03f);
        Assert.Equal(new[] { 0.02f }, c.StepDeltas);
        Assert.Equal(new[] { 0.03f }, c.FrameDeltas);
        Assert.Equal(new[] { true, false }, c.InFixed);
    }

    [Fact]
    public void the_clock_counts_in_double_so_round_times_are_reached_exactly()
    {
        using var rt = TestRuntime.Create();
        rt.Frames(50);
        Assert.Equal(1.0, rt.Time.timeAsDouble, 6);
        // Brings the total to 45,000 frames of 0.02 s, or 900 s; a sum kept in single precision
        // would drift beyond the tolerance.
        rt.Frames(45_000 - 50);
        Assert.Equal(900.0, rt.Time.timeAsDouble, 3);
    }

    [Fact]
    public void negative_time_scale_counts_as_zero_and_a_zero_fixed_step_is_refused()
    {
        using var rt = TestRuntime.Create();
        rt.Time.timeScale = -1f;
        Assert.Equal(0f, rt.Time.timeScale);
        Assert.Throws<ArgumentOutOfRangeException>(() => rt.Time.fixedDeltaTime = 0f);
        // The refused assignment leaves the old step in place.
        Assert.Equal(0.02f, rt.Time.fixedDeltaTime);
    }
}
