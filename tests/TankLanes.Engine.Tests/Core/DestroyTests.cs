/*
 * Pins down when a requested destroy takes effect and which callbacks the dying receive. Tests
 * build objects in a fresh runtime, ask for a destroy, run frames, then compare the probes' log
 * and the IsDestroyed flags. An ordinary request only marks its target, which goes on working
 * until the end of the frame; there OnDisable is raised before OnDestroy. Delays count on game
 * time, and DestroyImmediate does not wait for a frame.
 */
using TankLanes.Engine.Core;
using TankLanes.Engine.Tests.Support;
using Xunit;

namespace TankLanes.Engine.Tests.Core;

/// <summary>When a destroy takes effect and in which order the dying hear of it.</summary>
public class DestroyTests
{
    [Fact]
    public void destroy_takes_effect_at_the_end_of_the_frame_after_late_update()
    {
        using var rt = TestRuntime.Create();
        var log = new List<string>();
        var go = new GameObject("a");
        var a = go.AddComponent(new Probe(log, "a"));
        rt.Frame(0.02f);
        log.Clear();
        // Runs in the middle of Update. The log entry follows the assertion, so a failed assertion
        // would leave it out and break the comparison below even if the runtime swallowed the
        // exception.
        a.OnUpdateDo = p =>
        {
            p.Destroy(p.gameObject);
            Assert.False(p.gameObject.IsDestroyed);
            log.Add("destroy asked");
        };
        rt.Frame(0.02f);
        Assert.Equal(new[] { "a.FixedUpdate", "a.Update", "destroy asked", "a.LateUpdate", "a.OnDisable", "a.OnDestroy" }, log);
        Assert.True(go.IsDestroyed);
        Assert.True(a.IsDestroyed);
        Assert.False(a.IsAlive);
        Assert.DoesNotContain(go, rt.Objects);

        log.Clear();
        // Two further frames show that a destroyed component gets no more callbacks.
        rt.Frames(2);
        Assert.Empty(log);
    }

    [Fact]
    public void an_object_asked_to_be_destroyed_is_no_longer_found_but_still_works_until_frame_end()
    {
        using var rt = TestRuntime.Create();
        var go = new GameObject("target") { tag = "Player" };
        rt.Destroy(go);
        // No frame has run yet: the request alone hides the object from lookups by name and tag,
        // although it is still active.
        Assert.Null(rt.Find("target"));
        Assert.Null(rt.FindWithTag("Player"));
        Assert.False(go.IsDestroyed);
        Assert.True(go.activeInHierarchy);
        rt.Frame(0.02f);
        Assert.True(go.IsDestroyed);
    }

    /// <summary>
    /// The expected frame is the delay divided by the frame time, rounded up: 1.5 s at 0.02 s gives
    /// 75, and 0.01 s still takes one whole frame. Exact multiples must not slip a frame late
    /// through float rounding.
    /// </summary>
    [Theory]
    [InlineData(0.1f, 0.02f, 5)]
    [InlineData(1.0f, 0.02f, 50)]
    [InlineData(1.5f, 0.02f, 75)]
    [InlineData(0.5f, 0.1f, 5)]
    [InlineData(0.01f, 0.02f, 1)]
    public void destroy_after_a_delay_happens_at_the_end_of_the_first_frame_at_or_past_it(float delay, float dt, int expectedFrame)
    {
        using var rt = TestRuntime.Create();
        var go = new GameObject("a");
        rt.Destroy(go, delay);
        var frames = rt.FramesUntil(() => go.IsDestroyed, dt);
        Assert.Equal(expectedFrame, frames);
    }

    [Fact]
    public void a_delayed_destroy_waits_on_game_time_so_a_time_scale_of_zero_holds_it()
    {
        using var rt = TestRuntime.Create();
        var go = new GameObject("a");
        rt.Destroy(go, 0.1f);
        // Two frames use up 0.04 s of the 0.1 s. The hundred frozen frames add nothing, so the
        // remaining 0.06 s takes three more.
        rt.Frames(2);
        rt.Time.timeScale = 0f;
        rt.Frames(100);
        Assert.False(go.IsDestroyed);
        rt.Time.timeScale = 1f;
        Assert.Equal(3, rt.FramesUntil(() => go.IsDestroyed));
    }

    [Fact]
    public void a_destroy_now_overtakes_a_pending_delayed_one()
    {
        using var rt = TestRuntime.Create();
        var log = new List<string>();
        var go = new GameObject("a");
        go.AddComponent(new Probe(log, "a"));
        rt.Destroy(go, 5f);
        rt.Destroy(go);
        rt.Frame(0.02f);
        Assert.True(go.IsDestroyed);
        // 300 frames are 6 s, past the 5 s delay, so a leftover request would have had time to
        // raise a second OnDestroy.
        rt.Frames(300);
        Assert.Single(log, e => e == "a.OnDestroy");
    }

    [Fact]
    public void children_die_with_their_parent_all_disabled_first_then_destroyed_children_first()
    {
        using var rt = TestRuntime.Create();
        var log = new List<string>();
        var root = new GameObject("root");
        root.AddComponent(new Probe(log, "root1"));
        root.AddComponent(new Probe(log, "root2"));
        var child = root.Child("child");
        child.AddComponent(new Probe(log, "child"));
        var grandchild = child.Child("grandchild");
        grandchild.AddComponent(new Probe(log, "grand"));
        var sleeping = root.Child("sleeping");
        sleeping.AddComponent(new Probe(log, "sleeping"));
        // Its OnDisable is raised here and cleared below, so at the destroy this probe hears
        // OnDestroy only.
        sleeping.SetActive(false);
        rt.Frame(0.02f);
        log.Clear();

        rt.Destroy(root);
        rt.Frame(0.02f);

        // The tree still gets its normal updates in the frame that destroys it, so those entries
        // are filtered out.
        var ends = log.Where(e => e.EndsWith(".OnDisable") || e.EndsWith(".OnDestroy")).ToArray();
        // Disabling goes from the top down and skips the sleeping object. Destroying goes from the
        // bottom up: grand before child, siblings in the order made, and the root's own components
        // last, in the order added.
        Assert.Equal(new[]
        {
            "root1.OnDisable", "root2.OnDisable", "child.OnDisable", "grand.OnDisable",
            "grand.OnDestroy", "child.OnDestroy", "sleeping.OnDestroy", "root1.OnDestroy", "root2.OnDestroy",
        }, ends);
        Assert.True(child.IsDestroyed);
        Assert.True(grandchild.IsDestroyed);
        Assert.True(sleeping.IsDestroyed);
        Assert.Empty(rt.Objects);
    }

    [Fact]
    public void a_parent_being_destroyed_still_has_its_components_but_no_dead_children()
    {
        using var rt = TestRuntime.Create();
        var log = new List<string>();
        var root = new GameObject("root");
        var probe = root.AddComponent(new Probe(log, "root"));
        root.Child("child");
        // Starts as null rather than 0, so the test also fails if OnDestroy is never called.
        int? childrenSeen = null;
        Probe? selfSeen = null;
        probe.OnDestroyDo = p =>
        {
            childrenSeen = p.transform.childCount;
            selfSeen = p.GetComponent<Probe>();
        };
        rt.Destroy(root);
        rt.Frame(0.02f);
        Assert.Equal(0, childrenSeen);
        Assert.Same(probe, selfSeen);
    }

    [Theory]
    [InlineData(false, false, true)]
    [InlineData(true, false, false)]
    [InlineData(false, true, false)]
    public void on_disable_is_heard_only_by_components_that_were_enabled_and_active(bool objectInactive, bool componentDisabled, bool expectDisable)
    {
        using var rt = TestRuntime.Create();
        var log = new List<string>();
        var go = new GameObject("a");
        var p = go.AddComponent(new Probe(log, "a"));
        rt.Frame(0.02f);
        if (objectInactive) go.SetActive(false);
        if (componentDisabled) p.enabled = false;
        // Switching off the object or the component has already raised OnDisable; clearing it here
        // shows that the destroy does not raise it a second time.
        log.Clear();
        rt.Destroy(go);
        rt.Frame(0.02f);
        var ends = log.Where(e => e is "a.OnDisable" or "a.OnDestroy");
        Assert.Equal(expectDisable ? new[] { "a.OnDisable", "a.OnDestroy" } : new[] { "a.OnDestroy" }, ends);
    }

    [Fact]
    public void destroying_one_component_keeps_the_object_and_its_other_components()
    {
        using var rt = TestRuntime.Create();
        var log = new List<string>();
        var go = new GameObject("a");
        var a = go.AddComponent(new Probe(log, "a"));
        var b = go.AddComponent<Passive>();
        rt.Frame(0.02f);
        rt.Destroy(a);
        Assert.Same(a, go.GetComponent<Probe>()); // until the end of the frame
        log.Clear();
        rt.Frame(0.02f);
        // The marked component still gets one full round of updates before it goes.
        Assert.Equal(new[] { "a.FixedUpdate", "a.Update", "a.LateUpdate", "a.OnDisable", "a.OnDestroy" }, log);
        Assert.Null(go.GetComponent<Probe>());
        Assert.Same(b, go.GetComponent<Passive>());
        Assert.False(go.IsDestroyed);
        Assert.True(a.IsDestroyed);
    }

    [Fact]
    public void destroys_asked_for_by_on_destroy_take_effect_in_the_same_frame()
    {
        using var rt = TestRuntime.Create();
        var log = new List<string>();
        var a = new GameObject("a").AddComponent(new Probe(log, "a"));
        var other = new GameObject("b");
        other.AddComponent(new Probe(log, "b"));
        // This request arrives while destroys are already being carried out, and the single frame
        // below must finish it too.
        a.OnDestroyDo = p => p.Destroy(other);
        rt.Destroy(a.gameObject);
        rt.Frame(0.02f);
        Assert.True(other.IsDestroyed);
    }

    [Fact]
    public void a_failing_on_disable_does_not_skip_on_destroy()
    {
        using var rt = TestRuntime.Create();
        var go = new GameObject("a");
        var c = go.AddComponent<ThrowingOnDisable>();
        rt.Destroy(go);
        rt.Frame(0.02f);
        Assert.True(c.Destroyed);
        Assert.True(go.IsDestroyed);
    }

    /// <summary>
    /// Throws from OnDisable and records whether OnDestroy was still reached. The exception must
    /// not escape from Frame either, since the test does not catch it.
    /// </summary>
    private sealed class ThrowingOnDisable : Component
    {
        public bool Destroyed;
        protected override void OnDisable() => throw new InvalidOperationException("boom");
        protected override void OnDestroy() => Destroyed = true;
    }

    [Fact]
    public void destroy_immediate_acts_at_once()
    {
        using var rt = TestRuntime.Create();
        var log = new List<string>();
        var go = new GameObject("a");
        go.AddComponent(new Probe(log, "a"));
        // No frame is run, so the log holds Awake and OnEnable from adding the component but no
        // Start.
        rt.DestroyImmediate(go);
        Assert.True(go.IsDestroyed);
        Assert.Equal(new[] { "a.Awake", "a.OnEnable", "a.OnDisable", "a.OnDestroy" }, log);
    }

    [Fact]
    public void the_survivors_keep_their_order_in_the_object_list_and_the_update_calls_across_many_destroys()
    {
        using var rt = TestRuntime.Create();
        var log = new List<string>();
        var all = new List<GameObject>();
        // The list of all objects is only added to, so an index keeps meaning the same object
        // after destroys: 0 is "a", 5 is "f", 6 is "g".
        void Make(string name)
        {
            var go = new GameObject(name, rt);
            go.AddComponent(new Probe(log, name));
            all.Add(go);
        }
        foreach (var n in new[] { "a", "b", "c", "d", "e" }) Make(n);
        rt.Frame(0.02f);

        // Destroys from the middle and the end, a delayed one, then more made and the oldest destroyed:
        // the lists are tidied piece by piece over these frames.
        rt.Destroy(all[3]);
        rt.Destroy(all[1]);
        // Outlives the next frame, at 0.02 s, and goes in the one after, at 0.04 s.
        rt.Destroy(all[4], 0.03f);
        rt.Frame(0.02f);
        Make("f");
        rt.Destroy(all[0]);
        rt.Frame(0.02f);
        Make("g");
        rt.Frame(0.02f);
        // "b" and "d" went in the first of these frames, "a" and "e" in the second, which leaves
        // the rest in the order made.
        Assert.Equal(new[] { "c", "f", "g" }, rt.Objects.Select(o => o.name));

        log.Clear();
        rt.Frame(0.02f);
        Assert.Equal(new[] { "c.Update", "f.Update", "g.Update" }, log.Where(e => e.EndsWith(".Update")));
        Assert.Same(all[2], rt.Find("c"));

        // Destroying everything but the last one made, then one more: the list still answers in order.
        rt.Destroy(all[2]);
        rt.Destroy(all[5]);
        // Added while "c" and "f" are marked but still in place, so the new entry must keep its
        // position behind "g" when they are removed.
        Make("h");
        rt.Frame(0.02f);
        Assert.Equal(new[] { "g", "h" }, rt.Objects.Select(o => o.name));
    }
}
