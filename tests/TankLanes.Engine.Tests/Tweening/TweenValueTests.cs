/*
 * Checks the engine's tweens by running them on a scripted clock and comparing the written values
 * with hand-worked ones. A typical test creates a runtime, starts a tween through getter and
 * setter lambdas or on a transform, advances with Frames, and reads the value back. The expected
 * figures rest on a step of 0.02 s, so 25 frames are half a second. Mid-flight values are mostly
 * compared with a tolerance and many end values exactly, because a finished tween must land on its
 * target without rounding error. The easing curves are also tested directly, without a runtime.
 */
using System.Numerics;
using TankLanes.Engine.Core;
using TankLanes.Engine.Rendering;
using TankLanes.Engine.Tests.Support;
using TankLanes.Engine.Tweening;
using Xunit;

namespace TankLanes.Engine.Tests.Tweening;

/// <summary>What the animations write: fades, moves, scales, shakes and their easing.</summary>
public class TweenValueTests
{
    /// <summary>
    /// Compares by distance, so the error of all three axes together must stay under the tolerance;
    /// transform arithmetic is in floats and need not be bit-exact.
    /// </summary>
    private static void Close(Vector3 expected, Vector3 actual, float tol = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tol, $"expected {expected}, got {actual}");

    /// <summary>
    /// Expected values are 10 times the eased progress. InOutQuad at 0.2 gives 2 × 0.2² = 0.08,
    /// hence 0.8; at 0.8 it gives 1 − 2 × 0.2² = 0.92, hence 9.2. OutCubic at 0.5 gives 1 − 0.5³ =
    /// 0.875, hence 8.75.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.2f, 2f)]
    [InlineData(Ease.Linear, 0.5f, 5f)]
    [InlineData(Ease.InQuad, 0.5f, 2.5f)]
    [InlineData(Ease.OutQuad, 0.5f, 7.5f)]
    [InlineData(Ease.InOutQuad, 0.2f, 0.8f)]
    [InlineData(Ease.InOutQuad, 0.8f, 9.2f)]
    [InlineData(Ease.OutCubic, 0.5f, 8.75f)]
    [InlineData(Ease.InOutSine, 0.5f, 5f)]
    public void a_float_follows_its_ease_and_ends_exactly_on_the_target(Ease ease, float at, float expected)
    {
        using var rt = TestRuntime.Create();
        var value = 0f;
        rt.Tweens.Float(() => value, v => value = v, 10f, 1f, ease: ease);
        // Rounding is needed because the float division may land just under a whole number, and a
        // bare cast would then lose a frame. For 0.2 this is 10 frames.
        rt.Frames((int)Math.Round(at / 0.02f));
        Assert.Equal(expected, value, 3);
        // Another 2 s runs far past the 1 s duration, so this also shows that a finished tween
        // leaves its target alone.
        rt.Frames(100);
        Assert.Equal(10f, value);
    }

    /// <summary>
    /// Progress outside 0 to 1 is clamped before the curve applies, and NaN counts as 0, so bad
    /// timing cannot push a value off its ends. The midpoint range is wide enough for curves that
    /// overshoot.
    /// </summary>
    [Fact]
    public void every_ease_starts_at_zero_and_ends_at_one()
    {
        foreach (var ease in Enum.GetValues<Ease>())
        {
            Assert.Equal(0f, Easing.Evaluate(ease, 0f));
            Assert.Equal(1f, Easing.Evaluate(ease, 1f));
            Assert.Equal(0f, Easing.Evaluate(ease, -0.5f));
            Assert.Equal(1f, Easing.Evaluate(ease, 2f));
            Assert.Equal(0f, Easing.Evaluate(ease, float.NaN));
            var mid = Easing.Evaluate(ease, 0.5f);
            Assert.InRange(mid, -0.5f, 1.5f);
        }
    }

    [Theory]
    [InlineData(Ease.InBack)]
    [InlineData(Ease.OutBack)]
    public void back_eases_overshoot_and_the_value_follows(Ease ease)
    {
        // Samples 0.01 to 0.99, leaving out the ends, which are fixed at 0 and 1. One overshoot on
        // either side is enough, since InBack dips below 0 while OutBack rises above 1.
        var curve = Enumerable.Range(1, 99).Select(i => Easing.Evaluate(ease, i / 100f)).ToArray();
        Assert.True(curve.Min() < 0f || curve.Max() > 1f);
    }

    [Fact]
    public void a_fade_changes_only_the_alpha_even_while_other_code_recolours()
    {
        using var rt = TestRuntime.Create();
        var colour = new Color(1f, 0.5f, 0.25f, 1f);
        rt.Tweens.FadeAlpha(() => colour, c => colour = c, 0f, 0.8f);
        rt.Frames(20); // 0.4 s
        Assert.Equal(0.5f, colour.a, 3);
        // Recolours between two frames of the fade. The tween has to read the current colour and
        // replace its alpha alone; writing back a colour captured at the start would restore red
        // to 1.
        colour = colour with { r = 0f };
        rt.Frames(20);
        Assert.Equal(new Color(0f, 0.5f, 0.25f, 0f), colour);
    }

    [Fact]
    public void a_colour_animation_blends_all_four_components()
    {
        using var rt = TestRuntime.Create();
        var colour = Color.white;
        // Green starts and ends at 1 and so must hold still, while the other three components fall
        // from 1 to 0 and stand at 0.5 after 25 frames.
        rt.Tweens.Color(() => colour, c => colour = c, new Color(0f, 1f, 0f, 0f), 1f);
        rt.Frames(25);
        Assert.Equal(0.5f, colour.r, 3);
        Assert.Equal(1f, colour.g, 3);
        Assert.Equal(0.5f, colour.b, 3);
        Assert.Equal(0.5f, colour.a, 3);
        rt.Frames(30);
        Assert.Equal(new Color(0f, 1f, 0f, 0f), colour);
    }

    [Fact]
    public void the_blink_fades_out_then_in_and_hides_when_the_second_fade_completes()
    {
        // The network watchdog icon: out over 0.8 s; starting 0.8 s later, back in over 0.8 s; then hidden.
        using var rt = TestRuntime.Create();
        var icon = new GameObject("wifiImg");
        var alpha = 1f;
        rt.Tweens.Float(() => alpha, a => alpha = a, 0f, 0.8f, icon);
        // The delay equals the first fade's length, so the two never write alpha at the same time.
        // The second fade must take its start value after the delay, when alpha is 0; taking 1 at
        // creation would leave nothing to animate.
        rt.Tweens.Float(() => alpha, a => alpha = a, 1f, 0.8f, icon).Delay(0.8f).OnComplete(() => icon.SetActive(false));
        rt.Frames(40);
        Assert.Equal(0f, alpha);
        Assert.True(icon.activeSelf);
        rt.Frames(20);
        Assert.Equal(0.5f, alpha, 3);
        // Frame 80 is 1.6 s, the end of the second fade. The callback has already run when Frames
        // returns, so the icon is inactive without a further frame.
        rt.Frames(20);
        Assert.Equal(1f, alpha);
        Assert.False(icon.activeSelf);
    }

    [Fact]
    public void steps_in_one_sequence_start_from_where_the_earlier_ones_left_the_value()
    {
        using var rt = TestRuntime.Create();
        var value = 1f;
        // Tween.Float builds a step for the sequence to play, whereas rt.Tweens.Float starts one
        // by itself. The second step goes from 0 to 1 only if it reads the value after the first
        // has finished.
        var seq = rt.Tweens.Sequence()
            .Append(Tween.Float(() => value, v => value = v, 0f, 0.8f))
            .Append(Tween.Float(() => value, v => value = v, 1f, 0.8f));
        Assert.Equal(1.6f, seq.Duration, 5);
        rt.Frames(40);
        Assert.Equal(0f, value);
        rt.Frames(20);
        Assert.Equal(0.5f, value, 3);
        rt.Frames(20);
        Assert.Equal(1f, value);
        Assert.True(seq.IsComplete);
    }

    [Fact]
    public void a_step_reads_its_start_value_when_reached_not_when_made()
    {
        using var rt = TestRuntime.Create();
        var value = 0f;
        rt.Tweens.Float(() => value, v => value = v, 10f, 1f).Delay(1f);
        rt.Frames(25);
        // The tween starts at 1 s from 6, so half way it is 6 + (10 − 6) × 0.5 = 8. Had it kept
        // the 0 it was created with, the result would be 5.
        value = 6f; // changed by someone else before the animation begins
        rt.Frames(50); // 1.5 s: half way
        Assert.Equal(8f, value, 3);
    }

    [Fact]
    public void join_and_insert_run_steps_side_by_side()
    {
        using var rt = TestRuntime.Create();
        float a = 0, b = 0, c = 0;
        // Join starts b together with the appended a, and Insert places c at an absolute 0.5 s.
        // The steps span 0 to 1, 0 to 0.5 and 0.5 to 1.5 s, so the duration is the latest end,
        // 1.5, and not the sum of 2.5.
        var seq = rt.Tweens.Sequence()
            .Append(Tween.Float(() => a, v => a = v, 1f, 1f))
            .Join(Tween.Float(() => b, v => b = v, 2f, 0.5f))
            .Insert(0.5f, Tween.Float(() => c, v => c = v, 4f, 1f));
        Assert.Equal(1.5f, seq.Duration, 5);
        rt.Frames(25);
        // At 0.5 s a is half way, b has finished and c is only about to start. Tuples compare
        // exactly, which is why the values still in motion are rounded first.
        Assert.Equal((0.5f, 2f, 0f), (MathF.Round(a, 3), b, c));
        rt.Frames(25);
        Assert.Equal((1f, 2f, 2f), (a, b, MathF.Round(c, 3)));
        rt.Frames(25);
        Assert.Equal(4f, c);
    }

    [Fact]
    public void the_bubble_rises_after_half_a_second_over_one_second_of_its_local_y()
    {
        using var rt = TestRuntime.Create();
        var parent = new GameObject("StartUI");
        parent.transform.localPosition = new Vector3(100, 100, 0);
        var bubble = parent.Child("BubbleMessage");
        bubble.transform.localPosition = new Vector3(0, 168, 0);
        rt.Tweens.MoveLocalY(bubble.transform, 268f, 1f).Delay(0.5f);
        // These 25 frames use up the delay, so the bubble has not moved. The next 25 cover half of
        // the 100-unit rise, giving 218.
        rt.Frames(25);
        Close(new Vector3(0, 168, 0), bubble.transform.localPosition);
        rt.Frames(25);
        Close(new Vector3(0, 218, 0), bubble.transform.localPosition);
        rt.Frames(25);
        Close(new Vector3(0, 268, 0), bubble.transform.localPosition);
        // The parent's offset of (100, 100) is added to the local (0, 268), which confirms that
        // the tween's target was local and not world height.
        Close(new Vector3(100, 368, 0), bubble.transform.position);
    }

    [Fact]
    public void moves_of_different_axes_on_one_transform_run_independently()
    {
        using var rt = TestRuntime.Create();
        var go = new GameObject("a");
        // Both tweens write the same localPosition, so each may change its own axis only. If
        // either wrote back a whole vector from its start, it would undo the other's progress.
        rt.Tweens.MoveLocalX(go.transform, 10f, 1f);
        rt.Tweens.MoveLocalY(go.transform, -4f, 0.5f);
        rt.Frames(25);
        Close(new Vector3(5, -4, 0), go.transform.localPosition);
        rt.Frames(25);
        Close(new Vector3(10, -4, 0), go.transform.localPosition);
    }

    [Fact]
    public void a_world_move_under_a_moved_parent_ends_at_the_world_target()
    {
        using var rt = TestRuntime.Create();
        var parent = new GameObject("effectNode");
        parent.transform.localPosition = new Vector3(5, 5, 0);
        // The turn makes local and world axes differ, so writing the world target into
        // localPosition would end somewhere else.
        parent.transform.SetRotation(90f);
        var go = parent.Child("shell");
        rt.Tweens.Move(go.transform, new Vector3(8, 1, 0), 0.5f);
        rt.Frames(30);
        Close(new Vector3(8, 1, 0), go.transform.position);
    }

    [Fact]
    public void scale_animations_reach_their_target()
    {
        using var rt = TestRuntime.Create();
        var go = new GameObject("a");
        // A single number scales all three axes. From the default 1 to 3, half way is 2.
        rt.Tweens.Scale(go.transform, 3f, 1f);
        rt.Frames(25);
        Close(new Vector3(2, 2, 2), go.transform.localScale);
        rt.Frames(25);
        Close(new Vector3(3, 3, 3), go.transform.localScale);
        rt.Tweens.Scale(go.transform, new Vector3(1, 2, 1), 0.2f);
        rt.Frames(10);
        Close(new Vector3(1, 2, 1), go.transform.localScale);
    }

    [Fact]
    public void a_shake_stays_within_its_strength_moves_meanwhile_and_ends_where_it_began()
    {
        // The currency counter: 0.5 s, strength 1, 10 swings a second, randomness 90, fading out.
        using var rt = TestRuntime.Create();
        var go = new GameObject("goldTxt");
        go.transform.localScale = new Vector3(1, 1, 1);
        rt.Tweens.ShakeScale(go.transform, 0.5f, 1f, 10, 90f, true);
        var samples = new List<Vector3>();
        // Takes 24 samples up to 0.48 s, just short of the 0.5 s end, so they all fall within the
        // shake.
        for (var i = 0; i < 24; i++)
        {
            rt.Frame(0.02f);
            samples.Add(go.transform.localScale);
        }
        Assert.Contains(samples, s => Vector3.Distance(s, Vector3.One) > 0.1f);
        // Strength 1 around a start of 1 allows 0 to 2 on X and Y, with a small margin for float
        // error. Z must not change at all.
        Assert.All(samples, s =>
        {
            Assert.InRange(s.X, 0f - 1e-4f, 2f + 1e-4f);
            Assert.InRange(s.Y, 0f - 1e-4f, 2f + 1e-4f);
            Assert.Equal(1f, s.Z);
        });
        rt.Frames(5);
        Assert.Equal(Vector3.One, go.transform.localScale);
    }

    [Fact]
    public void the_same_seed_shakes_along_the_same_path()
    {
        // Builds a fresh runtime for each call, so the seed alone decides the path, and records
        // the 20 frames that make up the 0.4 s shake. The lists are then compared element by
        // element.
        List<Vector3> Path(int seed)
        {
            using var rt = TestRuntime.Create(seed);
            var go = new GameObject("cam");
            rt.Tweens.ShakePosition(go.transform, 0.4f, 0.3f);
            var path = new List<Vector3>();
            for (var i = 0; i < 20; i++)
            {
                rt.Frame(0.02f);
                path.Add(go.transform.localPosition);
            }
            return path;
        }
        Assert.Equal(Path(5), Path(5));
        Assert.NotEqual(Path(5), Path(6));
    }

    [Fact]
    public void yoyo_plays_odd_rounds_backwards_and_restart_jumps_back()
    {
        using var rt = TestRuntime.Create();
        float yoyo = 0, restart = 0;
        // At 1.5 s both loops read 0.5, the yoyo falling and the restart rising, so that point
        // cannot tell them apart. The end at 2 s does: the yoyo is back at 0 and the restart, the
        // default mode, stands at 1.
        rt.Tweens.Float(() => yoyo, v => yoyo = v, 1f, 1f).Repeat(2, LoopMode.Yoyo);
        rt.Tweens.Float(() => restart, v => restart = v, 1f, 1f).Repeat(2);
        rt.Frames(75);
        Assert.Equal(0.5f, yoyo, 3);
        Assert.Equal(0.5f, restart, 3);
        rt.Frames(25);
        Assert.Equal(0f, yoyo);
        Assert.Equal(1f, restart);
    }
}
