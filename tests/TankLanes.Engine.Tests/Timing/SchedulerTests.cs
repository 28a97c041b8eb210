/*
 * Checks the scheduler behind Invoke, InvokeRepeating and CancelInvoke, mostly through a component
 * that owns the calls and a runtime stepped frame by frame. Callbacks append to a list or raise a
 * counter, and the tests compare that with the number of frames run. Time is the scaled game
 * clock, so with the default step of 0.02 s a delay of 0.1 s is due in the fifth frame. The last
 * two tests use the scheduler directly, without an owner.
 */
using TankLanes.Engine.Core;
using TankLanes.Engine.Tests.Support;
using TankLanes.Engine.Timing;
using Xunit;

namespace TankLanes.Engine.Tests.Timing;

/// <summary>Delayed and repeating calls by name on the scaled game clock.</summary>
public class SchedulerTests
{
    /// <summary>
    /// The runtime comes first because the owner is built without naming one. The caller has to
    /// dispose the runtime, which the tests do with a using block around their body.
    /// </summary>
    private static (GameRuntime rt, Passive owner) Setup()
    {
        var rt = TestRuntime.Create();
        var owner = new GameObject("owner").AddComponent<Passive>();
        return (rt, owner);
    }

    /// <summary>
    /// A delay that falls between frames waits for the next one: 0.03 s at 0.02 s per frame is
    /// missed at 0.02 and met at 0.04, so frame 2. Summed exactly, five steps of 0.02f fall a hair
    /// short of 0.1f, so the expected frame 5 also demands that this rounding is absorbed. A delay
    /// of zero still waits for the first frame.
    /// </summary>
    [Theory]
    [InlineData(0.1f, 0.02f, 5)]
    [InlineData(1f, 0.02f, 50)]
    [InlineData(2f, 1f / 60f, 120)]
    [InlineData(0f, 0.02f, 1)]
    [InlineData(0.03f, 0.02f, 2)]
    public void invoke_calls_once_in_the_first_frame_at_or_past_its_time(float delay, float dt, int expectedFrame)
    {
        var (rt, owner) = Setup();
        using (rt)
        {
            var calls = new List<int>();
            // During a frame frameCount still holds the number of frames before it, so one is
            // added to get a number that starts at 1.
            owner.Invoke("Fire", () => calls.Add(rt.Time.frameCount + 1), delay);
            // The 100 extra frames would expose a second call, which would add another entry to
            // the list.
            rt.Frames(expectedFrame + 100, dt);
            Assert.Equal(new[] { expectedFrame }, calls);
        }
    }

    [Fact]
    public void invoke_repeating_calls_first_after_the_delay_then_at_every_rate()
    {
        var (rt, owner) = Setup();
        using (rt)
        {
            var times = new List<double>();
            // timed like the soldier waves: once at 10 s, then every 30 s
            owner.InvokeRepeating("SpawnSolider", () => times.Add(rt.Time.timeAsDouble), 10f, 30f);
            rt.Frames(5000); // 100 s
            // The call due at 100 s falls in the last of the 5000 frames and must be included.
            // Rounding to milliseconds hides the error that builds up in the clock.
            Assert.Equal(new[] { 10.0, 40.0, 70.0, 100.0 }, times.Select(t => Math.Round(t, 3)));
        }
    }

    [Fact]
    public void cancel_invoke_by_name_stops_that_name_only_and_cancel_all_stops_the_rest()
    {
        var (rt, owner) = Setup();
        using (rt)
        {
            int a = 0, b = 0;
            owner.InvokeRepeating("A", () => a++, 0.1f, 0.1f);
            owner.InvokeRepeating("B", () => b++, 0.1f, 0.1f);
            Assert.True(owner.IsInvoking("A"));
            // Ten frames are 0.2 s, so both names fire at 0.1 and 0.2 and stand at 2. After A is
            // cancelled the next ten frames bring only B to 4.
            rt.Frames(10);
            owner.CancelInvoke("A");
            Assert.False(owner.IsInvoking("A"));
            Assert.True(owner.IsInvoking("B"));
            rt.Frames(10);
            Assert.Equal((2, 4), (a, b));
            owner.CancelInvoke();
            rt.Frames(20);
            Assert.Equal((2, 4), (a, b));
            Assert.False(owner.IsInvoking("B"));
        }
    }

    /// <summary>
    /// Both owners use the name "Go" with the same delay, so a cancellation that looked at the name
    /// alone would stop both and leave (0, 0).
    /// </summary>
    [Fact]
    public void the_same_name_on_two_owners_is_two_independent_calls()
    {
        using var rt = TestRuntime.Create();
        var one = new GameObject("1").AddComponent<Passive>();
        var two = new GameObject("2").AddComponent<Passive>();
        int x = 0, y = 0;
        one.Invoke("Go", () => x++, 0.1f);
        two.Invoke("Go", () => y++, 0.1f);
        one.CancelInvoke("Go");
        rt.Frames(10);
        Assert.Equal((0, 1), (x, y));
    }

    /// <summary>
    /// Beyond the callback not running, the scheduler's count must drop to 0, which shows that a
    /// cancelled call doesn't stay behind as a dead entry.
    /// </summary>
    [Fact]
    public void a_handle_cancels_its_call_and_cancelling_twice_is_harmless()
    {
        var (rt, owner) = Setup();
        using (rt)
        {
            var n = 0;
            var h = owner.Invoke("Go", () => n++, 0.1f);
            Assert.True(h.IsActive);
            h.Cancel();
            h.Cancel();
            Assert.False(h.IsActive);
            rt.Frames(10);
            Assert.Equal(0, n);
            Assert.Equal(0, rt.Scheduler.Count);
        }
    }

    public static TheoryData<string> Deaths => new() { "component", "object", "parent" };

    /// <summary>
    /// The owner can die on its own, with its object, or with the parent of that object. Ending the
    /// calls must work in all three cases, although only the first names the component directly.
    /// </summary>
    [Theory]
    [MemberData(nameof(Deaths))]
    public void calls_stop_when_their_owner_dies(string what)
    {
        using var rt = TestRuntime.Create();
        var parent = new GameObject("parent");
        var go = parent.Child("unit");
        var owner = go.AddComponent<Passive>();
        var n = 0;
        owner.InvokeRepeating("Think", () => n++, 0.1f, 0.1f);
        rt.Frames(10);
        Assert.Equal(2, n);
        if (what == "component") rt.Destroy(owner);
        if (what == "object") rt.Destroy(go);
        if (what == "parent") rt.Destroy(parent);
        // This frame gives the destruction time to take effect. It reaches 0.22 s while the next
        // call would be due at 0.3 s, so the count can't change here either way.
        rt.Frame(0.02f);
        rt.Frames(50);
        Assert.Equal(2, n);
        Assert.False(owner.IsInvoking("Think"));
    }

    [Fact]
    public void a_time_scale_of_zero_freezes_calls_and_they_resume_with_the_time_left()
    {
        var (rt, owner) = Setup();
        using (rt)
        {
            var n = 0;
            owner.Invoke("Go", () => n++, 0.2f);
            // Half of the 0.2 s delay is used up before the freeze. After it, four frames reach
            // 0.18 s and must not fire; the fifth reaches 0.2 s and does.
            rt.Frames(5); // 0.1 s gone
            rt.Time.timeScale = 0f;
            rt.Frames(500);
            Assert.Equal(0, n);
            rt.Time.timeScale = 1f;
            rt.Frames(4);
            Assert.Equal(0, n);
            rt.Frame(0.02f);
            Assert.Equal(1, n);
        }
    }

    [Fact]
    public void a_call_can_schedule_another_which_counts_from_then()
    {
        var (rt, owner) = Setup();
        using (rt)
        {
            var times = new List<double>();
            owner.Invoke("First", () =>
            {
                times.Add(rt.Time.timeAsDouble);
                // The delay counts from the moment First runs, at 0.1 s, so Second comes at 0.2 s.
                // Counting from the start of the test would put both at 0.1 s.
                owner.Invoke("Second", () => times.Add(rt.Time.timeAsDouble), 0.1f);
            }, 0.1f);
            rt.Frames(20);
            Assert.Equal(new[] { 0.1, 0.2 }, times.Select(t => Math.Round(t, 3)));
        }
    }

    [Fact]
    public void calls_without_an_owner_run_until_cancelled()
    {
        using var rt = TestRuntime.Create();
        var n = 0;
        // With null as owner no object's death can end the call, so the handle is what stops it.
        // In 50 frames, 1 s, it runs ten times, the tenth in the last frame.
        var h = rt.Scheduler.Schedule(null, "tick", () => n++, 0.1f, 0.1f);
        rt.Frames(50);
        Assert.Equal(10, n);
        h.Cancel();
        rt.Frames(50);
        Assert.Equal(10, n);
    }

    [Fact]
    public void the_scheduler_runs_on_any_clock_it_is_given()
    {
        double now = 0;
        // The scheduler reads time through the delegate, here a captured variable, and does its
        // work in Tick. No runtime is involved, so the test moves the clock and calls Tick itself.
        var s = new Scheduler(() => now);
        var n = 0;
        s.Schedule(null, "x", () => n++, 1f, -1f);
        now = 0.99;
        s.Tick();
        Assert.Equal(0, n);
        now = 1.0;
        s.Tick();
        Assert.Equal(1, n);
    }
}
