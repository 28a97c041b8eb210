/*
 * Checks how a SpriteAnimator picks the sprite its SpriteRenderer shows as game time passes, and
 * what happens when a state ends. Animated builds one object with both components and the given
 * states; a test then plays a state, runs frames of 0.02 seconds and reads the sprite's name.
 * Since Frames names sprites by state and index, "b3" means frame 3 of that state. The last tests
 * cover state sets shared between animators.
 */
using TankLanes.Engine.Core;
using TankLanes.Engine.Rendering;
using TankLanes.Engine.Tests.Support;
using Xunit;

namespace TankLanes.Engine.Tests.Rendering;

public class SpriteAnimatorTests
{
    /// <summary>
    /// Numbers the sprites from 0, so Frames("b", 4) yields b0 to b3.
    /// </summary>
    private static Sprite[] Frames(string state, int n) =>
        Enumerable.Range(0, n).Select(i => Scenery.Square(state + i)).ToArray();

    /// <summary>
    /// The renderer is added before the animator that drives it, and states are added in the order
    /// given. With no arguments the animator starts without states. The caller must dispose the
    /// runtime.
    /// </summary>
    private static (GameRuntime rt, SpriteAnimator anim, SpriteRenderer r) Animated(params SpriteAnimation[] states)
    {
        var rt = TestRuntime.Create();
        var go = new GameObject("fx", rt);
        var r = go.AddComponent<SpriteRenderer>();
        var anim = go.AddComponent<SpriteAnimator>();
        foreach (var s in states) anim.AddState(s);
        return (rt, anim, r);
    }

    [Theory]
    // frames at 10 per second, 0.02 s steps: frame k shows from 0.1 k s on
    [InlineData(1, 0)]
    [InlineData(5, 0)]   // 0.1 s exactly is still frame 0 by float rounding of 5 × 0.02
    [InlineData(6, 1)]
    [InlineData(16, 3)]
    [InlineData(39, 3)]  // past the end of a once-state: the last frame holds
    public void a_once_state_steps_through_its_frames_at_its_rate_and_holds_the_last(int steps, int frame)
    {
        var (rt, anim, r) = Animated(new SpriteAnimation("blast", Frames("b", 4), 10, loop: false));
        using var _ = rt;
        rt.Frame(0.02f);
        // Play is reached by its name through SendMessage, and the result shows that a receiver
        // was found. The first sprite must appear at once, before another frame runs.
        Assert.True(anim.gameObject.SendMessage("Play", "blast"));
        Assert.Equal("b0", r.sprite?.name);
        rt.Frames(steps);
        Assert.Equal("b" + frame, r.sprite?.name);
        // Four frames at 10 per second last 0.4 seconds: 16 steps (0.32 s) are still playing on
        // frame 3, while 39 steps (0.78 s) have stopped there.
        Assert.Equal(steps * 0.02f < 0.4f, anim.isPlaying);
        Assert.True(anim.gameObject.activeSelf);
    }

    [Fact]
    public void a_looping_state_wraps_and_a_new_play_restarts_from_the_first_frame()
    {
        var (rt, anim, r) = Animated(new SpriteAnimation("spin", Frames("s", 3), 10, loop: true), new SpriteAnimation("other", Frames("o", 2), 10, loop: true));
        using var _ = rt;
        anim.Play("spin");
        rt.Frames(36); // 0.72 s: 7.2 frames in, frame 7 mod 3 = 1
        Assert.Equal("s1", r.sprite?.name);
        Assert.True(anim.isPlaying);
        anim.Play("other");
        Assert.Equal("o0", r.sprite?.name);
        anim.Play("spin");
        // 0.04 seconds after a restart is still frame 0. Had "spin" resumed from 0.72 seconds it
        // would now show s1.
        rt.Frames(2);
        Assert.Equal("s0", r.sprite?.name);
    }

    [Fact]
    public void hide_at_the_end_switches_the_object_off_and_switching_it_on_replays_the_default_state()
    {
        var (rt, anim, r) = Animated(new SpriteAnimation("fire", Frames("f", 2), 20, loop: false, AnimationEnd.Hide));
        using var _ = rt;
        anim.defaultState = "fire";
        // The object was already active when defaultState was set, so it is switched off and on to
        // make the animator start that state.
        anim.gameObject.SetActive(false);
        anim.gameObject.SetActive(true);
        Assert.Equal("f0", r.sprite?.name);
        rt.Frames(6); // 0.12 s > 2 frames at 20 per second
        Assert.False(anim.gameObject.activeSelf);
        anim.gameObject.SetActive(true);
        // The replay begins at the first frame and not at the end where the last run stopped.
        Assert.Equal("f0", r.sprite?.name);
        Assert.True(anim.isPlaying);
    }

    [Fact]
    public void destroy_at_the_end_removes_the_object_and_a_paused_game_freezes_the_animation()
    {
        var (rt, anim, r) = Animated(new SpriteAnimation("boom", Frames("x", 4), 10, loop: false, AnimationEnd.Destroy));
        using var _ = rt;
        anim.Play("boom");
        rt.Time.timeScale = 0;
        // A whole second of frames, well past the 0.4 second length, would have destroyed the
        // object if the animation ignored timeScale.
        rt.Frames(50);
        Assert.Equal("x0", r.sprite?.name);
        Assert.False(anim.gameObject.IsDestroyed);
        rt.Time.timeScale = 1;
        // 0.5 seconds of running time passes the 0.4 second end.
        rt.Frames(25);
        Assert.True(anim.gameObject.IsDestroyed);
    }

    [Fact]
    public void an_unknown_state_changes_nothing_and_bad_states_are_refused()
    {
        var (rt, anim, r) = Animated(new SpriteAnimation("hit1", Frames("h", 3), 10, loop: false));
        using var _ = rt;
        anim.Play("hit1");
        rt.Frames(6);
        // A failed Play must neither stop nor restart the current state: after 0.12 seconds h1 is
        // showing, and it still shows afterwards.
        Assert.False(anim.Play("hit9"));
        Assert.Equal("hit1", anim.currentStateName);
        Assert.Equal("h1", r.sprite?.name);
        // Assert.Throws wants the exact type, so an empty frame list must raise ArgumentException
        // itself and not a subclass. A rate of zero or NaN raises the out-of-range kind.
        Assert.Throws<ArgumentException>(() => new SpriteAnimation("empty", Array.Empty<Sprite>(), 10, false));
        Assert.Throws<ArgumentOutOfRangeException>(() => new SpriteAnimation("still", Frames("s", 1), 0, false));
        Assert.Throws<ArgumentOutOfRangeException>(() => new SpriteAnimation("nan", Frames("s", 1), float.NaN, false));
    }

    [Fact]
    public void steady_playback_allocates_nothing()
    {
        var (rt, anim, _) = Animated(new SpriteAnimation("loop", Frames("l", 8), 24, loop: true));
        using var __ = rt;
        anim.Play("loop");
        // Lets one-time allocations of the first frames happen before the measurement starts.
        rt.Frames(10);
        // Counts this thread alone, so tests running in parallel do not disturb it. The 200 frames
        // are 4 seconds, or 96 sprite changes at 24 per second, so changes and wraps of the
        // 8-frame loop are both measured.
        var before = GC.GetAllocatedBytesForCurrentThread();
        rt.Frames(200);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
    [Fact]
    public void animators_sharing_a_set_keep_their_own_additions_to_themselves()
    {
        var set = new SpriteAnimationSet(new[]
        {
            new SpriteAnimation("blast", Frames("b", 2), 10, loop: false),
            new SpriteAnimation("hit", Frames("h", 2), 10, loop: false),
        });
        var (rt, first, firstR) = Animated();
        using var _ = rt;
        // Both animators take the same set instance, so a change written through to it by one
        // would show up in the other.
        first.AddStates(set);
        var secondGo = new GameObject("fx2", rt);
        var secondR = secondGo.AddComponent<SpriteRenderer>();
        var second = secondGo.AddComponent<SpriteAnimator>();
        second.AddStates(set);

        // One replaces a shared state and adds one; the other and the set still hold the originals.
        first.AddState(new SpriteAnimation("blast", Frames("B", 2), 10, loop: false));
        first.AddState(new SpriteAnimation("smoke", Frames("s", 2), 10, loop: true));
        Assert.True(first.Play("blast"));
        Assert.Equal("B0", firstR.sprite?.name);
        Assert.True(second.Play("blast"));
        Assert.Equal("b0", secondR.sprite?.name);
        Assert.False(second.HasState("smoke"));
        Assert.False(set.Contains("smoke"));
        Assert.Equal(new[] { "blast", "hit" }, set.Names);
        // The replaced "blast" keeps its first place and the new "smoke" goes to the end.
        Assert.Equal(new[] { "blast", "hit", "smoke" }, first.stateNames);
        Assert.Equal(new[] { "blast", "hit" }, second.stateNames);
    }

    [Fact]
    public void a_set_added_to_an_animator_with_states_merges_in_order_and_replaces_by_name()
    {
        var (rt, anim, r) = Animated(new SpriteAnimation("hit", Frames("old", 2), 10, loop: false), new SpriteAnimation("fire", Frames("f", 2), 10, loop: false));
        using var _ = rt;
        // "blast" occurs twice: the later one supplies the frames, but the name keeps its first
        // place, so Names is blast, hit.
        var set = new SpriteAnimationSet(new[]
        {
            new SpriteAnimation("blast", Frames("b", 2), 10, loop: false),
            new SpriteAnimation("hit", Frames("h", 2), 10, loop: false),
            new SpriteAnimation("blast", Frames("b2-", 2), 10, loop: false),
        });
        anim.AddStates(set);
        // "hit" is replaced where it stood, "fire" is untouched, and "blast" is new and goes last.
        Assert.Equal(new[] { "hit", "fire", "blast" }, anim.stateNames);
        anim.Play("hit");
        Assert.Equal("h0", r.sprite?.name);
        anim.Play("blast");
        Assert.Equal("b2-0", r.sprite?.name);
        Assert.Equal(new[] { "blast", "hit" }, set.Names);
    }
}
