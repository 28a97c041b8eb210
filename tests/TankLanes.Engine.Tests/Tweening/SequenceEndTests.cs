/*
 * Checks the ways a sequence can end and what it reports then. A sequence is started through
 * rt.Tweens, frames are run, and it is then finished, killed, completed early or stopped through
 * its owner. The Ends helper counts completions and aborts, because the central rule is that an
 * ending runs one of the two hooks and runs it once. The later tests act from inside callbacks,
 * let a callback throw, and try changes a running sequence must refuse.
 */
using TankLanes.Engine.Core;
using TankLanes.Engine.Tests.Support;
using TankLanes.Engine.Tweening;
using Xunit;

namespace TankLanes.Engine.Tests.Tweening;

/// <summary>How sequences end: completion, abort, cancellation by owner or all at once, misuse.</summary>
public class SequenceEndTests
{
    /// <summary>
    /// The counters add up over all sequences watched by the same instance, so a test that needs to
    /// tell sequences apart uses one instance for each.
    /// </summary>
    private sealed class Ends
    {
        public int Completed;
        public int Aborted;

        /// <summary>
        /// Returns the sequence so that a test can create, watch and keep it in a single
        /// expression.
        /// </summary>
        public Sequence Watch(Sequence s) => s.OnComplete(() => Completed++).OnAbort(() => Aborted++);
    }

    /// <summary>
    /// The call is due in frame 5; the remaining frames would reveal a second completion.
    /// Afterwards the sequence has left the count of live ones, and a late Kill must not turn the
    /// completion into an abort.
    /// </summary>
    [Fact]
    public void completion_runs_its_hook_once_and_not_the_abort_hook()
    {
        using var rt = TestRuntime.Create();
        var ends = new Ends();
        var s = ends.Watch(rt.Tweens.DelayedCall(0.1f, () => { }));
        Assert.Equal(1, rt.Tweens.Count);
        rt.Frames(50);
        Assert.Equal((1, 0), (ends.Completed, ends.Aborted));
        Assert.Equal(SequenceState.Completed, s.State);
        Assert.Equal(0, rt.Tweens.Count);
        s.Kill(); // too late: nothing happens
        Assert.Equal((1, 0), (ends.Completed, ends.Aborted));
    }

    [Fact]
    public void kill_stops_at_once_and_runs_the_abort_hook_once()
    {
        using var rt = TestRuntime.Create();
        var ends = new Ends();
        var n = 0;
        var s = ends.Watch(rt.Tweens.Repeat(0.1f, 10, () => n++));
        // Fifteen frames are 0.3 s, so three of the ten rounds have run. The second Kill must not
        // run the abort hook again.
        rt.Frames(15);
        Assert.Equal(3, n);
        s.Kill();
        s.Kill();
        rt.Frames(50);
        Assert.Equal(3, n);
        Assert.Equal((0, 1), (ends.Completed, ends.Aborted));
        Assert.Equal(SequenceState.Aborted, s.State);
        Assert.False(s.IsActive);
    }

    [Fact]
    public void a_pending_sequence_can_be_killed_before_it_ever_runs()
    {
        using var rt = TestRuntime.Create();
        var ran = false;
        var s = rt.Tweens.Sequence();
        s.Kill();
        // A sequence that is over swallows further steps without an exception, whereas a running
        // one throws on them, as the last test here shows.
        s.AppendCallback(() => ran = true); // ignored: it is over
        rt.Frames(5);
        Assert.False(ran);
        Assert.Equal(0, rt.Tweens.Count);
    }

    public static TheoryData<string> OwnerDeaths => new() { "component destroyed", "object destroyed", "parent destroyed", "scene loaded" };

    /// <summary>
    /// Two sequences are watched separately: a repeat tied to the component and a move tied to its
    /// object. Losing the object, its parent or the scene must abort both, while losing just the
    /// component must leave the move running.
    /// </summary>
    [Theory]
    [MemberData(nameof(OwnerDeaths))]
    public void sequences_tied_to_a_destroyed_owner_stop_and_report_an_abort(string how)
    {
        using var rt = TestRuntime.Create();
        // LoadScene goes by name, so the scene is registered beforehand; its builder does nothing
        // because only the end of the old scene matters.
        rt.Scenes.Register("BattleScene", _ => { });
        var parent = new GameObject("parent");
        var unit = parent.Child("unit");
        var tank = unit.AddComponent<Passive>();
        var ends = new Ends();
        var n = 0;
        ends.Watch(rt.Tweens.Repeat(0.1f, -1, () => n++, tank));
        var moveEnds = new Ends();
        moveEnds.Watch(rt.Tweens.MoveLocalX(unit.transform, 100f, 10f)); // tied to the object itself
        rt.Frames(10);
        Assert.Equal(2, n);

        switch (how)
        {
            case "component destroyed": rt.Destroy(tank); break;
            case "object destroyed": rt.Destroy(unit); break;
            case "parent destroyed": rt.Destroy(parent); break;
            case "scene loaded": rt.LoadScene("BattleScene"); break;
        }
        rt.Frame(0.02f);
        // Read after the frame in which the destruction takes effect, since the move may still
        // advance up to then. The 50 frames that follow must leave the position as it is.
        var xAtDeath = unit.transform.localPosition.X;
        rt.Frames(50);
        Assert.Equal(2, n);
        Assert.Equal((0, 1), (ends.Completed, ends.Aborted));
        if (how != "component destroyed")
        {
            Assert.Equal((0, 1), (moveEnds.Completed, moveEnds.Aborted));
            Assert.Equal(xAtDeath, unit.transform.localPosition.X);
        }
        else
        {
            Assert.Equal(0, moveEnds.Aborted); // the object lives on, and so does its move
        }
    }

    [Fact]
    public void sequences_tied_to_nothing_survive_a_scene_load()
    {
        // The menu music fades out across the load of the battle scene.
        using var rt = TestRuntime.Create();
        rt.Scenes.Register("BattleScene", _ => { });
        var volume = 1f;
        var stopped = false;
        // No owner is given, so the scene load has nothing through which to stop the fade. It
        // lasts 3 s; 10 frames before the load and 200 after it make 4.2 s, enough to reach 0 and
        // run the hook.
        rt.Tweens.Float(() => volume, v => volume = v, 0f, 3f).OnComplete(() => stopped = true);
        rt.Frames(10);
        rt.LoadScene("BattleScene");
        rt.Frames(200);
        Assert.Equal(0f, volume);
        Assert.True(stopped);
    }

    [Fact]
    public void kill_by_owner_stops_only_that_owner_s_sequences()
    {
        using var rt = TestRuntime.Create();
        var unitObject = new GameObject("unit");
        var tank = unitObject.AddComponent<Passive>();
        var other = new GameObject("other").AddComponent<Passive>();
        int tankCalls = 0, objectCalls = 0, otherCalls = 0, freeCalls = 0;
        rt.Tweens.Repeat(0.1f, -1, () => tankCalls++, tank);
        rt.Tweens.Repeat(0.1f, -1, () => tankCalls++, tank);
        rt.Tweens.Repeat(0.1f, -1, () => objectCalls++, unitObject);
        rt.Tweens.Repeat(0.1f, -1, () => otherCalls++, other);
        rt.Tweens.Repeat(0.1f, -1, () => freeCalls++);
        rt.Frames(5);
        // The component counts its own two sequences. The object counts three, because those of
        // its components are included with the one tied to it directly.
        Assert.Equal(2, rt.Tweens.CountTiedTo(tank));
        Assert.Equal(3, rt.Tweens.CountTiedTo(unitObject));

        Assert.Equal(2, rt.Tweens.Kill(tank));
        rt.Frames(5);
        // The tank's two repeats each ran once at 0.1 s and then stopped, which leaves 2. The
        // other three counters reach 2 by running again at 0.2 s.
        Assert.Equal((2, 2, 2, 2), (tankCalls, objectCalls, otherCalls, freeCalls));

        // A transform stands for its object here. One sequence is left to kill, because the two of
        // the component are already gone.
        Assert.Equal(1, rt.Tweens.Kill(unitObject.transform));
        rt.Frames(5);
        Assert.Equal((2, 2, 3, 3), (tankCalls, objectCalls, otherCalls, freeCalls));
    }

    /// <summary>
    /// Kill is given the object although the sequence is tied to the component. It happens before
    /// any frame, so the counter has to stay at 0.
    /// </summary>
    [Fact]
    public void killing_an_object_s_sequences_reaches_those_of_its_components()
    {
        using var rt = TestRuntime.Create();
        var go = new GameObject("unit");
        var tank = go.AddComponent<Passive>();
        var n = 0;
        rt.Tweens.Repeat(0.1f, -1, () => n++, tank);
        Assert.Equal(1, rt.Tweens.Kill(go));
        rt.Frames(20);
        Assert.Equal(0, n);
    }

    [Fact]
    public void kill_all_aborts_everything_and_hooks_may_start_new_sequences()
    {
        using var rt = TestRuntime.Create();
        var ends = new Ends();
        for (var i = 0; i < 5; i++) ends.Watch(rt.Tweens.Repeat(0.1f, -1, () => { }));
        var restarted = false;
        // The abort hook starts a new sequence while KillAll is still working. That one must be
        // neither killed nor counted: the result is 6, five repeats and this delayed call, and one
        // sequence is left alive.
        rt.Tweens.DelayedCall(1f, () => { }).OnAbort(() => rt.Tweens.DelayedCall(0.1f, () => restarted = true));
        Assert.Equal(6, rt.Tweens.KillAll());
        Assert.Equal(5, ends.Aborted);
        Assert.Equal(1, rt.Tweens.Count); // the one the hook started
        rt.Frames(10);
        Assert.True(restarted);
    }

    [Fact]
    public void kill_all_with_complete_jumps_everything_to_its_end()
    {
        using var rt = TestRuntime.Create();
        var ends = new Ends();
        var value = 0f;
        var barrage = 0;
        ends.Watch(rt.Tweens.Float(() => value, v => value = v, 10f, 5f));
        ends.Watch(rt.Tweens.Repeat(0.2f, 12, () => barrage++));
        ends.Watch(rt.Tweens.Repeat(0.2f, -1, () => { }));
        rt.Frames(15); // 0.3 s
        Assert.Equal(1, barrage);
        // At 0.3 s one of the twelve drops has run, so completing has to run the other eleven and
        // set the float to its end value of 10. The endless repeat has no last round, yet it must
        // also count as completed instead of looping forever.
        rt.Tweens.KillAll(complete: true);
        Assert.Equal(10f, value);
        Assert.Equal(12, barrage);
        Assert.Equal((3, 0), (ends.Completed, ends.Aborted));
    }

    [Fact]
    public void complete_from_inside_a_callback_finishes_the_remaining_steps()
    {
        using var rt = TestRuntime.Create();
        var log = new List<string>();
        // Declared before the chain because the callback needs the sequence while the chain is
        // still being built. The callback doesn't run until a frame does, and by then the variable
        // is set.
        Sequence? s = null;
        s = rt.Tweens.Sequence()
            .AppendInterval(0.1f).AppendCallback(() => { log.Add("first"); s!.Complete(); })
            .AppendInterval(5f).AppendCallback(() => log.Add("second"))
            .OnComplete(() => log.Add("done"));
        // Ten frames are 0.2 s, far short of the 5 s interval, so "second" can appear only because
        // Complete jumped over the wait. The completion hook still comes last.
        rt.Frames(10);
        Assert.Equal(new[] { "first", "second", "done" }, log);
    }

    [Fact]
    public void kill_from_inside_a_callback_skips_the_rest_of_the_pass()
    {
        using var rt = TestRuntime.Create();
        var log = new List<string>();
        Sequence? s = null;
        // Both callbacks sit at time zero and would run in the same pass. Killing in the first one
        // must stop that pass before the second and run the abort hook.
        s = rt.Tweens.Sequence()
            .AppendCallback(() => { log.Add("first"); s!.Kill(); })
            .AppendCallback(() => log.Add("second"))
            .OnAbort(() => log.Add("aborted"));
        rt.Frames(3);
        Assert.Equal(new[] { "first", "aborted" }, log);
    }

    [Fact]
    public void a_failing_callback_stops_its_own_sequence_only()
    {
        using var rt = TestRuntime.Create();
        var n = 0;
        // The exception must not escape from Frame, since that would fail the test at once. Its
        // own sequence ends as aborted, while the one beside it runs all five rounds and
        // completes.
        var bad = rt.Tweens.Repeat(0.1f, 5, () => throw new InvalidOperationException("boom"));
        var good = rt.Tweens.Repeat(0.1f, 5, () => n++);
        rt.Frames(50);
        Assert.Equal(SequenceState.Aborted, bad.State);
        Assert.Equal(5, n);
        Assert.True(good.IsComplete);
    }

    [Fact]
    public void a_running_sequence_refuses_changes_and_a_step_belongs_to_one_sequence()
    {
        using var rt = TestRuntime.Create();
        var value = 0f;
        var step = Tween.Float(() => value, v => value = v, 1f, 1f);
        var s = rt.Tweens.Sequence().Append(step);
        // The step already belongs to the first sequence. Sharing it would let two sequences drive
        // the same value, so adding it a second time is refused with an ArgumentException.
        Assert.Throws<ArgumentException>(() => rt.Tweens.Sequence().Append(step));
        // Until the first frame a sequence is pending and may be built further. This frame makes
        // it running, after which a new interval or delay throws, while hooks are still accepted.
        rt.Frame(0.02f);
        Assert.Equal(SequenceState.Running, s.State);
        Assert.Throws<InvalidOperationException>(() => s.AppendInterval(1f));
        Assert.Throws<InvalidOperationException>(() => s.Delay(1f));
        s.OnComplete(() => { }); // hooks may still be added
    }
}
