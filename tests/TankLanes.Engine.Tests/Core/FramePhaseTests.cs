/*
 * Fixes the order of phases within a frame and where component callbacks, scheduled calls, tweens
 * and destroys fall among them. Recorder systems and the Callbacks component write to one log, so
 * their relative order can be compared as a single list. The phases from FixedComponents to
 * Contacts repeat as a group for each fixed step, and the others run once per frame. Further tests
 * cover the built-in systems' places, adding and removing systems, and the optional phase timer.
 */
using TankLanes.Engine.Core;
using TankLanes.Engine.Navigation;
using TankLanes.Engine.Physics;
using TankLanes.Engine.Tests.Support;
using Xunit;

namespace TankLanes.Engine.Tests.Core;

/// <summary>One frame runs its phases in the declared order, whatever order systems were added in.</summary>
public class FramePhaseTests
{
    /// <summary>
    /// One instance can serve several phases. Each run adds one name and one delta, so Deltas
    /// follows the order of the phase names in the log.
    /// </summary>
    private sealed class Recorder : IRuntimeSystem
    {
        private readonly List<string> log;
        public Recorder(List<string> log) { this.log = log; }
        public readonly List<float> Deltas = new();

        public void Run(FramePhase phase, float deltaTime, float unscaledDeltaTime)
        {
            log.Add(phase.ToString());
            Deltas.Add(deltaTime);
        }
    }

    private sealed class Callbacks : Component
    {
        /// <summary>
        /// Set by the test after AddComponent has returned, and needed before the first frame, when
        /// the callbacks start to use it.
        /// </summary>
        public List<string> Log = null!;
        protected override void FixedUpdate() => Log.Add("component.FixedUpdate");
        protected override void Update() => Log.Add("component.Update");
        protected override void LateUpdate() => Log.Add("component.LateUpdate");
        protected override void OnDestroy() => Log.Add("component.OnDestroy");
    }

    [Fact]
    public void a_frame_runs_every_phase_in_the_declared_order_with_components_first()
    {
        using var rt = TestRuntime.Create();
        var log = new List<string>();
        var recorder = new Recorder(log);
        // Added last phase first: the order of adding must not matter.
        foreach (var phase in Enum.GetValues<FramePhase>().Reverse()) rt.AddSystem(phase, recorder);
        var go = new GameObject("c");
        go.AddComponent<Callbacks>().Log = log;
        rt.Frame(0.02f); // Start
        log.Clear();
        recorder.Deltas.Clear();
        // Both this delay and the tween's are shorter than the 0.04 s frame, so both calls fall
        // due within it.
        rt.Scheduler.Schedule(null, "probe", () => log.Add("scheduler call"), 0.01f, 0f);
        rt.Tweens.DelayedCall(0.01f, () => log.Add("tween call"));
        // Requested before the frame, yet the component still gets all its updates and hears
        // OnDestroy only just before the Destroys entry.
        rt.Destroy(go);

        rt.Frame(0.04f); // two fixed steps

        var fixedStep = new[] { "component.FixedUpdate", "FixedComponents", "Navigation", "Physics", "Contacts" };
        var expected = new List<string> { "NetworkReceive" };
        expected.AddRange(fixedStep);
        expected.AddRange(fixedStep);
        expected.AddRange(new[]
        {
            "component.Update", "Update", "scheduler call", "Scheduler", "tween call", "Tweens", "NetworkSend",
            "component.LateUpdate", "LateUpdate", "component.OnDestroy", "Destroys", "Drawing",
        });
        // Component and callback entries have no delta, so the 16 values below belong to the
        // phases alone: one NetworkReceive, two rounds of four fixed phases, then seven more for
        // the rest of the frame.
        Assert.Equal(expected, log);
        // Fixed phases get the fixed step, the others the frame's time.
        Assert.Equal(new[] { 0.04f, 0.02f, 0.02f, 0.02f, 0.02f, 0.02f, 0.02f, 0.02f, 0.02f, 0.04f, 0.04f, 0.04f, 0.04f, 0.04f, 0.04f, 0.04f }, recorder.Deltas);
    }

    [Fact]
    public void navigation_is_its_own_system_between_the_components_and_the_physics()
    {
        using var rt = TestRuntime.Create();
        var nav = rt.Navigation;
        Assert.Equal(new IRuntimeSystem[] { nav }, rt.SystemsIn(FramePhase.Navigation));
        Assert.Equal(new IRuntimeSystem[] { rt.Physics }, rt.SystemsIn(FramePhase.Physics));
        // Physics is registered in two phases, so each fixed step calls the same object twice, and
        // it can tell the calls apart by the phase argument.
        Assert.Equal(new IRuntimeSystem[] { rt.Physics }, rt.SystemsIn(FramePhase.Contacts));
        Assert.Equal(new IRuntimeSystem[] { rt.Tweens }, rt.SystemsIn(FramePhase.Tweens));
        Assert.Same(nav, NavigationWorld.For(rt));
        Assert.Same(rt.Physics, PhysicsWorld.For(rt));
    }

    [Fact]
    public void systems_of_one_phase_run_in_the_order_added_and_a_removed_one_stops_at_once()
    {
        using var rt = TestRuntime.Create();
        var log = new List<string>();
        var first = new Recorder(log);
        // Writes to a list of its own; the test looks at its Deltas, which stay empty only if it
        // never ran.
        var second = new Recorder(new List<string>());
        // Added first, so it removes the second recorder in the middle of the phase, before that
        // one's turn; the removal must count at once, not from the next frame.
        var remover = new Removing(rt, second, log);
        rt.AddSystem(FramePhase.Update, remover);
        rt.AddSystem(FramePhase.Update, first);
        rt.AddSystem(FramePhase.Update, first); // twice into one phase: still once
        rt.AddSystem(FramePhase.Update, second);
        rt.Frame(0.02f);
        Assert.Equal(new[] { "remove", "Update" }, log);
        Assert.Empty(second.Deltas);
        rt.RemoveSystem(first);
        // Only the remover is left, and it asks again to remove a system already gone, which must
        // do no harm.
        rt.Frame(0.02f);
        Assert.Equal(new[] { "remove", "Update", "remove" }, log);
    }

    [Fact]
    public void phase_times_count_every_run_and_cost_nothing_when_off()
    {
        using var rt = TestRuntime.Create();
        // Runs before the timer is attached, so it must not appear in the counts.
        rt.Frame(0.04f);
        var times = new FramePhaseTimes();
        rt.PhaseTimes = times;
        rt.Frame(0.04f);
        rt.Frame(0.02f);
        Assert.Equal(2, times.Frames);
        // The 0.04 s frame has two fixed steps and the 0.02 s frame one, so physics ran three
        // times while Update ran twice.
        Assert.Equal(3, times.Runs(FramePhase.Physics));
        Assert.Equal(2, times.Runs(FramePhase.Update));
        Assert.True(times.TotalSeconds > 0);
        rt.PhaseTimes = null;
        rt.Frame(0.02f);
        Assert.Equal(2, times.Frames);
    }

    /// <summary>
    /// Asks for its target's removal on every run, so that a test can change the list of systems
    /// while a phase is going through it.
    /// </summary>
    private sealed class Removing : IRuntimeSystem
    {
        private readonly GameRuntime rt;
        private readonly IRuntimeSystem target;
        private readonly List<string> log;

        public Removing(GameRuntime rt, IRuntimeSystem target, List<string> log) { this.rt = rt; this.target = target; this.log = log; }

        public void Run(FramePhase phase, float deltaTime, float unscaledDeltaTime)
        {
            log.Add("remove");
            rt.RemoveSystem(target);
        }
    }
}
