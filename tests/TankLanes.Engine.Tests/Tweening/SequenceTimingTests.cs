/*
 * Checks the moments at which the steps of a sequence run. A test builds a sequence, steps the
 * runtime by a fixed number of frames and compares the recorded times or counts with values worked
 * out by hand. Most use the Times helper, whose callback notes the scaled game time of the current
 * frame. The cases cover delays and intervals, repeats, steps shorter than a frame, sequences
 * created in the middle of a frame, and clocks that are frozen, unscaled or paused.
 */
using TankLanes.Engine.Core;
using TankLanes.Engine.Tests.Support;
using TankLanes.Engine.Tweening;
using Xunit;

namespace TankLanes.Engine.Tests.Tweening;

/// <summary>When the steps of a timed sequence run: intervals, delays, repeats, the clock.</summary>
public class SequenceTimingTests
{
    /// <summary>
    /// Returns an empty list together with the callback that fills it, so the list must be read
    /// after the frames have run. Rounding to four decimals lets the tests compare times such as
    /// 0.6 exactly.
    /// </summary>
    private static List<double> Times(GameRuntime rt, out Action record)
    {
        var times = new List<double>();
        record = () => times.Add(Math.Round(rt.Time.timeAsDouble, 4));
        return times;
    }

    /// <summary>
    /// A call due between two frames runs in the later one: 0.05 s at 0.02 s per frame is missed at
    /// 0.04 and met at 0.06, so frame 3. The 50 extra frames would reveal a repeated call.
    /// </summary>
    [Theory]
    [InlineData(0.1f, 0.02f, 5)]
    [InlineData(1f, 0.02f, 50)]
    [InlineData(1.5f, 0.02f, 75)]
    [InlineData(2f, 1f / 60f, 120)]
    [InlineData(0.05f, 0.02f, 3)]
    public void a_delayed_call_runs_in_the_first_frame_at_or_past_its_time(float delay, float dt, int expectedFrame)
    {
        using var rt = TestRuntime.Create();
        var frames = new List<int>();
        // frameCount hasn't yet been raised for the frame in progress, so one is added to number
        // frames from 1.
        rt.Tweens.DelayedCall(delay, () => frames.Add(rt.Time.frameCount + 1));
        rt.Frames(expectedFrame + 50, dt);
        Assert.Equal(new[] { expectedFrame }, frames);
    }

    /// <summary>
    /// An interval pushes back what is appended after it, while a delay shifts the whole sequence.
    /// In the third recipe the callback sits at 0.3 and a delay of 0.2 added later moves it to 0.5.
    /// </summary>
    public static TheoryData<string, double[]> IntervalCases => new()
    {
        { "interval 0.3 + interval 0.2", new[] { 0.5 } },
        { "delay 0.3 + delay 0.2", new[] { 0.5 } },
        { "interval 0.3 then delay 0.2", new[] { 0.5 } },
        { "delay 0.2, callback, interval 0.3, callback", new[] { 0.2, 0.5 } },
        { "callback, delay 0.4", new[] { 0.4 } }, // a delay moves steps already placed
    };

    [Theory]
    [MemberData(nameof(IntervalCases))]
    public void delays_and_intervals_on_one_sequence_add_up(string recipe, double[] expected)
    {
        using var rt = TestRuntime.Create();
        var times = Times(rt, out var record);
        var s = rt.Tweens.Sequence();
        // The recipe text selects the case, so it must match the data above letter for letter.
        // Unknown text would leave the sequence empty, and the comparison of times would fail.
        switch (recipe)
        {
            case "interval 0.3 + interval 0.2": s.AppendInterval(0.3f).AppendInterval(0.2f).AppendCallback(record); break;
            case "delay 0.3 + delay 0.2": s.Delay(0.3f).Delay(0.2f).AppendCallback(record); break;
            case "interval 0.3 then delay 0.2": s.AppendInterval(0.3f).AppendCallback(record).Delay(0.2f); break;
            case "delay 0.2, callback, interval 0.3, callback": s.Delay(0.2f).AppendCallback(record).AppendInterval(0.3f).AppendCallback(record); break;
            case "callback, delay 0.4": s.AppendCallback(record).Delay(0.4f); break;
        }
        rt.Frames(100);
        Assert.Equal(expected, times);
        Assert.True(s.IsComplete);
    }

    [Fact]
    public void a_step_repeated_twelve_times_runs_at_each_interval_from_the_call()
    {
        // Shaped like a barrage: twelve drops spaced 0.2 s, the first one 0.2 s in.
        using var rt = TestRuntime.Create();
        var times = Times(rt, out var record);
        var completedAt = -1.0;
        rt.Tweens.Repeat(0.2f, 12, record).OnComplete(() => completedAt = Math.Round(rt.Time.timeAsDouble, 4));
        rt.Frames(200);
        // The rounds fall at 0.2, 0.4 and so on up to 12 × 0.2 = 2.4. Completion is expected at
        // 2.4 as well, in the frame of the last round and not one interval later.
        Assert.Equal(Enumerable.Range(1, 12).Select(i => Math.Round(i * 0.2, 4)), times);
        Assert.Equal(2.4, completedAt);
    }

    [Fact]
    public void a_repeated_sequence_waits_its_delay_again_before_the_steps_of_every_round()
    {
        using var rt = TestRuntime.Create();
        var times = Times(rt, out var record);
        // A round lasts 0.6 s, the 0.5 s delay plus the 0.1 s interval, and the callback comes
        // after its delay. That gives 0.5, 1.1 and 1.7; applying the delay just once would give
        // 0.5, 0.6 and 0.7.
        rt.Tweens.Sequence().AppendCallback(record).Delay(0.5f).AppendInterval(0.1f).Repeat(3);
        rt.Frames(200);
        Assert.Equal(new[] { 0.5, 1.1, 1.7 }, times);
    }

    /// <summary>
    /// With time 3 the four ticks show 2, 1, 0, 0: the count is lowered before it is shown, and the
    /// guard holds it at zero for the extra tick. With time 0 a single 0 is shown.
    /// </summary>
    [Theory]
    [InlineData(3)]
    [InlineData(1)]
    [InlineData(0)]
    public void the_countdown_tick_runs_time_plus_one_times_and_stops_counting_at_zero(int time)
    {
        using var rt = TestRuntime.Create();
        var count = time;
        var shown = new List<int>();
        rt.Tweens.Repeat(1f, time + 1, () =>
        {
            if (count > 0) count--;
            shown.Add(count);
        });
        // Sixty frames are 1.2 s, so the run covers more than the time + 1 seconds needed and
        // would also expose a tick too many.
        rt.Frames(60 * (time + 3));
        Assert.Equal(Enumerable.Range(0, time).Reverse().Append(0), shown);
    }

    [Theory]
    [InlineData(0.25f)]
    [InlineData(0.1f)]
    [InlineData(0.02f)]
    public void steps_shorter_than_a_frame_all_run_in_order_and_none_is_lost(float dt)
    {
        // The level effect: 25 frames shown 0.04 s apart.
        using var rt = TestRuntime.Create();
        var frame = 41;
        var shown = new List<int>();
        var hidden = false;
        // At 0.25 s per frame one frame has to catch up on about six steps, which must run one by
        // one and in order. The counter is raised before it is recorded, so 41 gives 42 to 66.
        rt.Tweens.Repeat(0.04f, 25, () => shown.Add(++frame)).OnComplete(() => hidden = true);
        // All 25 steps take 1 s. The frame count is rounded up and one spare frame is added, so
        // rounding in dt can't cut off the last step.
        rt.Frames((int)Math.Ceiling(1.0 / dt) + 1, dt);
        Assert.Equal(Enumerable.Range(42, 25), shown);
        Assert.True(hidden);
    }

    [Fact]
    public void a_sequence_made_during_a_frame_counts_from_that_frame()
    {
        using var rt = TestRuntime.Create();
        var log = new List<string>();
        var probe = new GameObject("a").AddComponent(new Probe(log, "a"));
        rt.Frames(10);
        // The sequence will be created during the next frame, whose time is one step later than
        // the clock shows now.
        var madeAt = rt.Time.timeAsDouble + 0.02;
        double firedAt = -1;
        probe.OnUpdateDo = p =>
        {
            // The hook removes itself first, otherwise each later frame would start another
            // delayed call and firedAt would end up holding a later time.
            p.OnUpdateDo = null;
            p.runtime.Tweens.DelayedCall(0.1f, () => firedAt = p.runtime.Time.timeAsDouble);
        };
        rt.Frames(20);
        Assert.Equal(madeAt + 0.1, firedAt, 4);
    }

    [Fact]
    public void a_callback_at_time_zero_runs_in_the_tween_pass_of_the_frame_it_was_made_in()
    {
        using var rt = TestRuntime.Create();
        var log = new List<string>();
        var probe = new GameObject("a").AddComponent(new Probe(log, "a"));
        rt.Frame(0.02f);
        // Drops the start-up entries of the first frame, so the comparison covers exactly one
        // ordinary frame.
        log.Clear();
        probe.OnUpdateDo = p =>
        {
            p.OnUpdateDo = null;
            p.runtime.Tweens.Sequence().AppendCallback(() => log.Add("callback"));
        };
        rt.Frame(0.02f);
        // Fixes the place of the tween pass in a frame: after Update and before LateUpdate. A
        // callback at time zero therefore doesn't wait for the next frame if Update created its
        // sequence.
        Assert.Equal(new[] { "a.FixedUpdate", "a.Update", "callback", "a.LateUpdate" }, log);
    }

    [Fact]
    public void a_sequence_made_by_a_callback_counts_from_that_moment()
    {
        using var rt = TestRuntime.Create();
        var times = Times(rt, out var record);
        // The inner delay starts when the outer call runs, so the result is 0.2 + 0.3 = 0.5.
        rt.Tweens.DelayedCall(0.2f, () => rt.Tweens.DelayedCall(0.3f, record));
        rt.Frames(100);
        Assert.Equal(new[] { 0.5 }, times);
    }

    [Fact]
    public void a_time_scale_of_zero_freezes_every_sequence_and_they_resume_where_they_were()
    {
        using var rt = TestRuntime.Create();
        var times = Times(rt, out var record);
        var value = 0f;
        rt.Tweens.Float(() => value, v => value = v, 10f, 1f);
        rt.Tweens.Repeat(0.2f, 3, record);
        // Halfway through its second the float stands at 5, and the repeat has fired at 0.2 and
        // 0.4.
        rt.Frames(25); // 0.5 s
        Assert.Equal(5f, value, 3);
        rt.Time.timeScale = 0f;
        rt.Frames(500);
        Assert.Equal(5f, value, 3);
        Assert.Equal(new[] { 0.2, 0.4 }, times);
        rt.Time.timeScale = 1f;
        rt.Frames(25);
        Assert.Equal(10f, value);
        // The recorded times come from the scaled clock, so the freeze leaves no gap in them. The
        // third round still falls at 0.6, five frames after time moves again.
        Assert.Equal(new[] { 0.2, 0.4, 0.6 }, times);
    }

    [Fact]
    public void a_sequence_on_unscaled_time_runs_on_while_the_game_is_frozen()
    {
        using var rt = TestRuntime.Create();
        rt.Time.timeScale = 0f;
        var fired = false;
        // At scale zero the game clock stands still, so the call can be reached only by counting
        // real frame time: 25 frames of 0.02 s make the 0.5 s.
        rt.Tweens.DelayedCall(0.5f, () => fired = true).UseUnscaledTime();
        rt.Frames(25);
        Assert.True(fired);
    }

    [Fact]
    public void a_paused_sequence_waits_and_time_paused_does_not_count()
    {
        using var rt = TestRuntime.Create();
        var times = Times(rt, out var record);
        var s = rt.Tweens.DelayedCall(0.2f, record);
        rt.Frames(5);
        s.Pause();
        Assert.False(s.IsPlaying);
        rt.Frames(50);
        Assert.Empty(times);
        s.Play();
        rt.Frames(10);
        // The pause starts at 0.1 s with half of the delay used and lasts 1 s while the game clock
        // runs on. The remaining 0.1 s then ends at 1.2; counting paused time would have fired the
        // call at once on resuming.
        Assert.Equal(new[] { 1.2 }, times);
    }

    [Fact]
    public void an_endless_repeat_runs_until_cancelled()
    {
        using var rt = TestRuntime.Create();
        var n = 0;
        var s = rt.Tweens.Repeat(0.1f, -1, () => n++);
        // The hundredth call falls due at 10 s, in the last of the 500 frames, and must be
        // included.
        rt.Frames(500); // 10 s
        Assert.Equal(100, n);
        Assert.True(s.IsActive);
        s.Kill();
        rt.Frames(50);
        Assert.Equal(100, n);
    }

    /// <summary>
    /// Such a round takes no time, so catching up within a frame would never finish. One round per
    /// frame keeps the loop bounded: ten frames, ten calls.
    /// </summary>
    [Fact]
    public void an_endless_sequence_of_no_length_runs_one_round_per_frame()
    {
        using var rt = TestRuntime.Create();
        var n = 0;
        rt.Tweens.Sequence().AppendCallback(() => n++).Repeat(-1);
        rt.Frames(10);
        Assert.Equal(10, n);
    }

    /// <summary>
    /// The number of rounds is finite here, so unlike the endless case all 25 can run within a
    /// single frame.
    /// </summary>
    [Fact]
    public void a_repeat_of_no_interval_runs_all_its_rounds_at_once()
    {
        using var rt = TestRuntime.Create();
        var n = 0;
        rt.Tweens.Repeat(0f, 25, () => n++);
        rt.Frame(0.02f);
        Assert.Equal(25, n);
    }

    /// <summary>
    /// Zero is raised to one round and each negative count is stored as -1, so code that reads
    /// Loops has a single value to check for endless.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(1, 1)]
    [InlineData(4, 4)]
    [InlineData(-1, -1)]
    [InlineData(-5, -1)]
    public void repeat_counts_below_one_mean_once_and_negative_means_forever(int times, int loops)
    {
        using var rt = TestRuntime.Create();
        Assert.Equal(loops, rt.Tweens.Sequence().Repeat(times).Loops);
    }
}
