/*
 * Steps a test runtime frame by frame and checks which lifecycle calls each component receives,
 * and in what order. Every probe in a test writes "label.Call" to one shared list, so the list
 * gives the order across objects as well as within one. The runtime has to be created before the
 * objects, because an object made without naming a runtime joins the current one. Hooks such as
 * OnStartDo and OnUpdateDo run inside the matching call and let a test change the scene in the
 * middle of a frame.
 */
using TankLanes.Engine.Core;
using TankLanes.Engine.Tests.Support;
using Xunit;

namespace TankLanes.Engine.Tests.Core;

/// <summary>When each lifecycle call happens: "first shown", per step, per frame.</summary>
public class LifecycleTests
{
    [Fact]
    public void first_frame_runs_awake_enable_start_then_fixed_update_update_late_update()
    {
        using var rt = TestRuntime.Create();
        var log = new List<string>();
        var go = new GameObject("a");
        go.AddComponent(new Probe(log, "a"));
        // Awake and OnEnable have run by the time AddComponent returns, before any frame; Start
        // waits for the frame.
        Assert.Equal(new[] { "a.Awake", "a.OnEnable" }, log);

        rt.Frame(0.02f);
        Assert.Equal(new[] { "a.Awake", "a.OnEnable", "a.Start", "a.FixedUpdate", "a.Update", "a.LateUpdate" }, log);
    }

    [Fact]
    public void start_comes_before_the_first_update_even_when_no_fixed_step_is_due()
    {
        using var rt = TestRuntime.Create();
        var log = new List<string>();
        new GameObject("a").AddComponent(new Probe(log, "a"));
        rt.Frame(0.01f); // half a fixed step: no FixedUpdate this frame
        // Start belongs to the frame and not to the fixed step, so Update can rely on it even when
        // FixedUpdate is skipped.
        Assert.Equal(new[] { "a.Awake", "a.OnEnable", "a.Start", "a.Update", "a.LateUpdate" }, log);
    }

    [Fact]
    public void start_runs_once_only_across_deactivation_and_reactivation()
    {
        using var rt = TestRuntime.Create();
        var log = new List<string>();
        var go = new GameObject("a");
        go.AddComponent(new Probe(log, "a"));
        rt.Frame(0.02f);
        go.SetActive(false);
        rt.Frame(0.02f);
        go.SetActive(true);
        rt.Frame(0.02f);
        // Three frames run and the middle one is hidden. That gives one Start, two OnEnable (when
        // added and when shown again), one OnDisable and two Updates.
        Assert.Single(log, e => e == "a.Start");
        Assert.Equal(2, log.Count(e => e == "a.OnEnable"));
        Assert.Single(log, e => e == "a.OnDisable");
        Assert.Equal(2, log.Count(e => e == "a.Update"));
    }

    [Fact]
    public void component_added_during_start_is_started_in_the_same_pass_before_any_fixed_update()
    {
        using var rt = TestRuntime.Create();
        var log = new List<string>();
        var a = new GameObject("a").AddComponent(new Probe(log, "a"));
        // The hook runs inside a's Start, so b joins while the start pass is under way. The pass
        // has to pick up such late arrivals, or b would get its first FixedUpdate without having
        // started.
        a.OnStartDo = p => new GameObject("b").AddComponent(new Probe(log, "b"));
        rt.Frame(0.02f);
        Assert.Equal(new[]
        {
            "a.Awake", "a.OnEnable", "a.Start", "b.Awake", "b.OnEnable", "b.Start",
            "a.FixedUpdate", "b.FixedUpdate", "a.Update", "b.Update", "a.LateUpdate", "b.LateUpdate",
        }, log);
    }

    [Fact]
    public void component_added_during_update_is_started_next_frame_before_its_first_step()
    {
        using var rt = TestRuntime.Create();
        var log = new List<string>();
        var a = new GameObject("a").AddComponent(new Probe(log, "a"));
        rt.Frame(0.02f);
        log.Clear();
        a.OnUpdateDo = p =>
        {
            // The hook removes itself first, otherwise each later Update would make another b.
            p.OnUpdateDo = null;
            new GameObject("b").AddComponent(new Probe(log, "b"));
        };
        rt.Frame(0.02f);
        // Not started yet, so it gets no LateUpdate in the frame it was made in.
        Assert.Equal(new[] { "a.FixedUpdate", "a.Update", "b.Awake", "b.OnEnable", "a.LateUpdate" }, log);
        log.Clear();
        rt.Frame(0.02f);
        // The new component starts ahead of every fixed step of this frame, then takes its turn
        // after a in each phase.
        Assert.Equal(new[] { "b.Start", "a.FixedUpdate", "b.FixedUpdate", "a.Update", "b.Update", "a.LateUpdate", "b.LateUpdate" }, log);
    }

    /// <summary>
    /// Waiting components are looked at before each fixed step, not only once at the start of the
    /// frame. With two steps due, b is made in the first, started between the two, and stepped in
    /// the second.
    /// </summary>
    [Fact]
    public void component_added_during_a_fixed_step_is_started_before_the_next_fixed_step_of_the_frame()
    {
        using var rt = TestRuntime.Create();
        var log = new List<string>();
        var a = new GameObject("a").AddComponent(new Probe(log, "a"));
        a.OnFixedUpdateDo = p =>
        {
            // Cleared at once so that the second step of the same frame makes no further b.
            p.OnFixedUpdateDo = null;
            new GameObject("b").AddComponent(new Probe(log, "b"));
        };
        rt.Frame(0.04f); // two fixed steps
        var bStart = log.IndexOf("b.Start");
        var secondFixed = log.LastIndexOf("a.FixedUpdate");
        // IndexOf gives -1 for a missing entry, which would also be less than secondFixed, so
        // presence is checked as well. The whole log is the failure message.
        Assert.True(bStart >= 0 && bStart < secondFixed, string.Join(", ", log));
        Assert.Single(log, e => e == "b.FixedUpdate"); // only the second step
        Assert.True(log.IndexOf("b.FixedUpdate") > bStart);
    }

    /// <summary>
    /// The names are compared as plain text in the test below; one that matched no comparison would
    /// leave the component shown and hide nothing.
    /// </summary>
    public static TheoryData<string> Sleepers => new() { "inactive object", "inactive parent", "disabled component" };

    [Theory]
    [MemberData(nameof(Sleepers))]
    public void a_component_that_is_not_shown_waits_for_its_start_until_it_is(string how)
    {
        using var rt = TestRuntime.Create();
        var log = new List<string>();
        var parent = new GameObject("parent");
        var go = parent.Child("a");
        // The object or its parent is hidden before the component is added, so OnEnable is held
        // back too. Disabling needs the component to exist, so that case comes after the add and
        // logs an OnEnable and OnDisable pair.
        if (how == "inactive object") go.SetActive(false);
        if (how == "inactive parent") parent.SetActive(false);
        var p = go.AddComponent(new Probe(log, "a"));
        if (how == "disabled component") p.enabled = false;

        rt.Frames(3);
        var asleep = how == "disabled component"
            ? new[] { "a.Awake", "a.OnEnable", "a.OnDisable" } // components are added enabled
            : new[] { "a.Awake" };
        Assert.Equal(asleep, log);

        if (how == "inactive object") go.SetActive(true);
        if (how == "inactive parent") parent.SetActive(true);
        if (how == "disabled component") p.enabled = true;
        rt.Frame(0.02f);
        // The log is not cleared, so the calls made while asleep stay in front. OnEnable comes
        // from the waking itself and the rest from the single frame after it.
        Assert.Equal(asleep.Concat(new[] { "a.OnEnable", "a.Start", "a.FixedUpdate", "a.Update", "a.LateUpdate" }), log);
    }

    [Fact]
    public void a_disabled_component_gets_no_steps_but_its_object_keeps_running_the_others()
    {
        using var rt = TestRuntime.Create();
        var log = new List<string>();
        var go = new GameObject("a");
        var a = go.AddComponent(new Probe(log, "a"));
        var b = go.AddComponent(new Probe(log, "b"));
        rt.Frame(0.02f);
        a.enabled = false;
        log.Clear();
        rt.Frame(0.02f);
        Assert.Equal(new[] { "b.FixedUpdate", "b.Update", "b.LateUpdate" }, log);
        // The state belongs to the component: a is off while b, on the same active object, still
        // counts as enabled.
        Assert.False(a.isActiveAndEnabled);
        Assert.True(b.isActiveAndEnabled);
    }

    /// <summary>
    /// An exception from one component must not leave the frame: it would fail this test at the
    /// call to Frames and cost the later components their turn. The failed Start must not stop bad
    /// from being updated either.
    /// </summary>
    [Fact]
    public void a_failing_update_is_isolated_and_the_others_still_run()
    {
        using var rt = TestRuntime.Create();
        var log = new List<string>();
        var bad = new GameObject("bad").AddComponent(new Probe(log, "bad"));
        bad.OnUpdateDo = _ => throw new InvalidOperationException("boom");
        bad.OnStartDo = _ => throw new InvalidOperationException("boom in start");
        var good = new GameObject("good").AddComponent(new Probe(log, "good"));
        rt.Frames(3);
        // Three frames give three updates each; bad's count includes the calls in which its hook
        // threw.
        Assert.Equal(3, good.Updates);
        Assert.Equal(3, bad.Updates); // a failing component is not dropped either
    }

    [Fact]
    public void a_passive_component_is_awoken_and_started_without_frame_calls()
    {
        using var rt = TestRuntime.Create();
        var go = new GameObject("a");
        // Frames have to cope with a component of this kind among the others and leave it active
        // and findable.
        var p = go.AddComponent<Passive>();
        rt.Frames(2);
        Assert.True(p.isActiveAndEnabled);
        Assert.Same(p, go.GetComponent<Passive>());
    }

    [Fact]
    public void an_object_is_made_in_the_current_runtime_unless_one_is_given()
    {
        using var first = TestRuntime.Create();
        using var second = TestRuntime.Create();
        // The runtime created last is the current one, so x goes to second. Naming a runtime
        // overrides this, and the object is then listed only in the one named.
        Assert.Same(second, GameRuntime.Current);
        var implicitGo = new GameObject("x");
        var explicitGo = new GameObject("y", first);
        Assert.Same(second, implicitGo.runtime);
        Assert.Same(first, explicitGo.runtime);
        Assert.Contains(explicitGo, first.Objects);
        Assert.DoesNotContain(explicitGo, second.Objects);
    }

    [Fact]
    public void a_component_shown_by_another_ones_start_starts_before_the_first_fixed_step()
    {
        using var rt = TestRuntime.Create();
        var log = new List<string>();
        var hidden = new GameObject("b");
        // Hidden before the probe is added, so b is awoken but neither enabled nor started until
        // a's Start shows it.
        hidden.SetActive(false);
        hidden.AddComponent(new Probe(log, "b"));
        var a = new GameObject("a").AddComponent(new Probe(log, "a"));
        a.OnStartDo = _ => hidden.SetActive(true);
        rt.Frame(0.02f);
        var bStart = log.IndexOf("b.Start");
        // b was added before a but woken during a's Start, so the start pass must look again at
        // components it could not start earlier.
        Assert.True(bStart >= 0 && bStart < log.IndexOf("a.FixedUpdate"), string.Join(", ", log));
        Assert.Contains("b.FixedUpdate", log);
        // Drops the starts of the first frame, so any Start found below would be a repeated one.
        log.Clear();
        // Nothing new to start: the next frames run the steps alone.
        rt.Frames(2);
        Assert.DoesNotContain(log, e => e.EndsWith(".Start"));
    }
}
