/*
 * Checks which components a frame calls, and in what order, after one of them has left the calls
 * and come back. Each test makes sitters one after another, runs frames with one of them away,
 * brings it back and compares the shared log with the expected calls. Expected order is order of
 * creation, so the sequence of Make calls matters. The log is cleared before the frame under test,
 * which keeps the calls of earlier frames out of the comparison.
 */
using TankLanes.Engine.Core;
using TankLanes.Engine.Tests.Support;
using Xunit;

namespace TankLanes.Engine.Tests.Core;

/// <summary>
/// Components that sit out the per-frame calls for a while (stepped out, hidden, disabled) are called
/// again in their place by order of creation, and in the very walk that brings them back when they come
/// after the component that did it.
/// </summary>
public class UpdateListTests
{
    /// <summary>Logs its Update and LateUpdate; can step out of both and run an action in its Update.</summary>
    private sealed class Sitter : Component
    {
        private readonly List<string> log;
        private readonly string label;

        public Sitter(List<string> log, string label)
        {
            this.log = log;
            this.label = label;
        }

        public Action? OnUpdateDo { get; set; }

        /// <summary>
        /// Leaves both walks at once, to match hiding and disabling, which silence both calls as
        /// well.
        /// </summary>
        public void SitOut(bool sit)
        {
            SkipUpdates(sit);
            SkipLateUpdates(sit);
        }

        protected override void Update()
        {
            // Logged before the action runs, so a throwing action still leaves its call on record.
            // The action is cleared before it is invoked and therefore runs in one frame only,
            // even when it throws.
            log.Add(label + ".Update");
            var act = OnUpdateDo;
            OnUpdateDo = null;
            act?.Invoke();
        }

        protected override void LateUpdate() => log.Add(label + ".LateUpdate");
    }

    public static TheoryData<string> Ways => new() { "stepped out", "hidden", "parent hidden", "disabled" };

    /// <summary>
    /// Pairs each way of leaving with the step that undoes it; the last arm serves "disabled".
    /// "parent hidden" relies on the parent that Make gives each sitter.
    /// </summary>
    private static (Action sitOut, Action back) Controls(Sitter s, string how) => how switch
    {
        "stepped out" => (() => s.SitOut(true), () => s.SitOut(false)),
        "hidden" => (() => s.gameObject.SetActive(false), () => s.gameObject.SetActive(true)),
        "parent hidden" => (() => s.transform.parent!.gameObject.SetActive(false), () => s.transform.parent!.gameObject.SetActive(true)),
        _ => (() => s.enabled = false, () => s.enabled = true),
    };

    /// <summary>
    /// Gives each sitter a parent of its own, so that hiding one parent silences that sitter alone.
    /// </summary>
    private static Sitter Make(GameRuntime rt, List<string> log, string label)
    {
        var parent = new GameObject(label + "-parent", rt);
        return parent.Child(label).AddComponent(new Sitter(log, label));
    }

    [Theory]
    [MemberData(nameof(Ways))]
    public void a_component_back_after_frames_away_is_called_in_its_place(string how)
    {
        using var rt = TestRuntime.Create();
        var log = new List<string>();
        var a = Make(rt, log, "a");
        var b = Make(rt, log, "b");
        var c = Make(rt, log, "c");
        rt.Frame(0.02f);
        var (sitOut, back) = Controls(b, how);
        sitOut();
        rt.Frames(3);
        // d is created while b is away, so a list that merely appended b on its return would call
        // it after d instead of between a and c.
        var d = Make(rt, log, "d");
        rt.Frame(0.02f);
        log.Clear();
        rt.Frame(0.02f);
        Assert.Equal(new[] { "a.Update", "c.Update", "d.Update", "a.LateUpdate", "c.LateUpdate", "d.LateUpdate" }, log);

        back();
        log.Clear();
        rt.Frame(0.02f);
        Assert.Equal(new[] { "a.Update", "b.Update", "c.Update", "d.Update", "a.LateUpdate", "b.LateUpdate", "c.LateUpdate", "d.LateUpdate" }, log);
        Assert.NotNull(a);
        Assert.NotNull(c);
    }

    [Theory]
    [MemberData(nameof(Ways))]
    public void one_brought_back_during_a_walk_is_called_in_it_only_when_it_comes_after_the_caller(string how)
    {
        using var rt = TestRuntime.Create();
        var log = new List<string>();
        var early = Make(rt, log, "early");
        var caller = Make(rt, log, "caller");
        var late = Make(rt, log, "late");
        var last = Make(rt, log, "last");
        rt.Frame(0.02f);
        var (outEarly, backEarly) = Controls(early, how);
        var (outLate, backLate) = Controls(late, how);
        outEarly();
        outLate();
        rt.Frames(2);

        // late comes after caller, so the running Update walk still reaches it. The place of early
        // has already been passed: it misses this Update but joins LateUpdate, whose walk starts
        // afterwards in the same frame.
        caller.OnUpdateDo = () =>
        {
            backLate();
            backEarly();
        };
        log.Clear();
        rt.Frame(0.02f);
        Assert.Equal(new[]
        {
            "caller.Update", "late.Update", "last.Update",
            "early.LateUpdate", "caller.LateUpdate", "late.LateUpdate", "last.LateUpdate",
        }, log);
        log.Clear();
        rt.Frame(0.02f);
        Assert.Equal(new[] { "early.Update", "caller.Update", "late.Update", "last.Update" }, log.Where(e => e.EndsWith(".Update")));
    }

    [Fact]
    public void a_failing_update_that_brings_one_back_before_it_is_not_called_twice_and_the_walk_goes_on()
    {
        using var rt = TestRuntime.Create();
        var log = new List<string>();
        var early = Make(rt, log, "early");
        var bad = Make(rt, log, "bad");
        var after = Make(rt, log, "after");
        rt.Frame(0.02f);
        early.SitOut(true);
        rt.Frames(2);
        // Putting early back ahead of bad shifts bad along while it is being called, so a walk by
        // plain index would meet it a second time. The exception comes after that change and must
        // not keep the walk from reaching the last sitter.
        bad.OnUpdateDo = () =>
        {
            early.SitOut(false);
            throw new InvalidOperationException("boom");
        };
        log.Clear();
        rt.Frame(0.02f);
        Assert.Equal(new[] { "bad.Update", "after.Update" }, log.Where(e => e.EndsWith(".Update")));
        log.Clear();
        // The action was cleared before it threw, so this frame runs without an exception and
        // shows early in first place again.
        rt.Frame(0.02f);
        Assert.Equal(new[] { "early.Update", "bad.Update", "after.Update" }, log.Where(e => e.EndsWith(".Update")));
    }

    [Fact]
    public void one_stepped_out_and_hidden_comes_back_only_once_both_are_undone()
    {
        using var rt = TestRuntime.Create();
        var log = new List<string>();
        var s = Make(rt, log, "s");
        rt.Frame(0.02f);
        // The two reasons to be away overlap in both orders: first shown again while stepped out,
        // then stepped back in while hidden. Neither undoing may bring the sitter back alone.
        s.SitOut(true);
        rt.Frame(0.02f);
        s.gameObject.SetActive(false);
        rt.Frame(0.02f);
        s.gameObject.SetActive(true);
        rt.Frames(2);
        s.gameObject.SetActive(false);
        s.SitOut(false);
        rt.Frames(2);
        log.Clear();
        rt.Frame(0.02f);
        Assert.Empty(log);
        s.gameObject.SetActive(true);
        rt.Frame(0.02f);
        Assert.Equal(new[] { "s.Update", "s.LateUpdate" }, log);
    }
}
