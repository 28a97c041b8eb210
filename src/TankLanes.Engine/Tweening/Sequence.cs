using TankLanes.Engine.Core;
using TankLanes.Engine.Diagnostics;
using TankLanes.Engine.Timing;

namespace TankLanes.Engine.Tweening;

/// <summary>
/// A timed sequence and its handle: a timeline of animation steps, callbacks and intervals, played
/// by the runtime's <see cref="TweenRunner"/> on the scaled game clock (a time scale of 0 freezes it).
/// <para>
/// Build it right after creating it, before the next tween pass: <see cref="Append"/> places a step at
/// the end of the timeline, <see cref="Join"/> beside the previous one, <see cref="Insert"/> at a time.
/// <see cref="Delay"/> is an interval before the steps, so two delays add up, and since it belongs to
/// the timeline a repeated sequence waits it again before the steps of every round.
/// </para>
/// <para>
/// Ends: <see cref="OnComplete"/> runs when the last round ends (or on <see cref="Complete"/>);
/// <see cref="OnAbort"/> runs when it stops early: <see cref="Kill"/>, a runner-wide cancel, or the
/// death of the owner it is tied to. Exactly one of the two runs, once.
/// </para>
/// </summary>
public sealed class Sequence
{
    // Times within a hair of a step count as reached.
    private const double Epsilon = GameTime.Epsilon;

    private readonly TweenRunner runner;
    private readonly List<TweenStep> steps = new();
    private Action? onComplete;
    private Action? onAbort;
    private double duration;
    private double lastStart;
    private double position;
    private int loops = 1;
    private int round;
    private LoopMode loopMode;
    private double startClock;
    private bool ticking;
    private bool jumpToEnd;

    internal Sequence(TweenRunner runner, IOwnerLifetime? owner, double createdAt)
    {
        this.runner = runner;
        Owner = owner;
        startClock = createdAt;
    }

    /// <summary>The object whose destruction stops this sequence (null: tied to nothing).</summary>
    public IOwnerLifetime? Owner { get; private set; }

    public SequenceState State { get; private set; } = SequenceState.Pending;

    /// <summary>Pending or running: not yet completed or aborted.</summary>
    public bool IsActive => State is SequenceState.Pending or SequenceState.Running;

    public bool IsComplete => State == SequenceState.Completed;
    public bool IsPaused { get; private set; }
    public bool IsPlaying => IsActive && !IsPaused;
    public bool UsesUnscaledTime { get; private set; }

    /// <summary>Seconds of one round: the end of the last step or interval.</summary>
    public float Duration => (float)duration;

    /// <summary>Number of rounds; -1 repeats until cancelled.</summary>
    public int Loops => loops;

    public LoopMode LoopMode => loopMode;

    /// <summary>Rounds played to their end so far.</summary>
    public int CompletedLoops => round;

    /// <summary>Seconds into the current round.</summary>
    public float Position => (float)position;

    public IReadOnlyList<TweenStep> Steps => steps;

    // ---- building ----

    /// <summary>Places a step at the end of the timeline.</summary>
    public Sequence Append(TweenStep step)
    {
        if (!CanBuild()) return this;
        Place(step, duration);
        return this;
    }

    /// <summary>Places a step so it starts with the step appended or inserted last.</summary>
    public Sequence Join(TweenStep step)
    {
        if (!CanBuild()) return this;
        Place(step, lastStart);
        return this;
    }

    /// <summary>Places a step at <paramref name="atTime"/> seconds into the round.</summary>
    public Sequence Insert(float atTime, TweenStep step)
    {
        if (!CanBuild()) return this;
        Place(step, atTime > 0f ? atTime : 0.0);
        return this;
    }

    /// <summary>Extends the timeline by an empty interval; the next appended step waits for it.</summary>
    public Sequence AppendInterval(float seconds)
    {
        if (!CanBuild()) return this;
        if (seconds > 0f) duration += seconds;
        return this;
    }

    public Sequence AppendCallback(Action callback) => Append(new CallbackStep(callback));

    public Sequence InsertCallback(float atTime, Action callback) => Insert(atTime, new CallbackStep(callback));

    /// <summary>An interval before the steps: everything already placed moves later. Delays add up.</summary>
    public Sequence Delay(float seconds)
    {
        if (!CanBuild() || !(seconds > 0f)) return this;
        foreach (var s in steps) s.StartTime += seconds;
        duration += seconds;
        lastStart += seconds;
        return this;
    }

    /// <summary>
    /// Plays the whole timeline <paramref name="times"/> times (-1 or any negative: until cancelled;
    /// 0 counts as 1).
    /// </summary>
    public Sequence Repeat(int times, LoopMode mode = LoopMode.Restart)
    {
        if (!CanBuild()) return this;
        loops = times < 0 ? -1 : Math.Max(times, 1);
        loopMode = mode;
        return this;
    }

    /// <summary>Plays on unscaled time: runs on while the game's time scale is 0 (menus over a frozen battle).</summary>
    public Sequence UseUnscaledTime(bool unscaled = true)
    {
        if (!CanBuild()) return this;
        UsesUnscaledTime = unscaled;
        startClock = runner.Now(unscaled);
        return this;
    }

    /// <summary>Ties the sequence to an owner: once the owner is destroyed the sequence is aborted.</summary>
    public Sequence TieTo(IOwnerLifetime? owner)
    {
        Owner = owner;
        return this;
    }

    public Sequence OnComplete(Action hook)
    {
        onComplete += hook;
        return this;
    }

    public Sequence OnAbort(Action hook)
    {
        onAbort += hook;
        return this;
    }

    private bool CanBuild()
    {
        if (State == SequenceState.Running)
            throw new InvalidOperationException("a sequence cannot be changed once it has started");
        return State == SequenceState.Pending;
    }

    private void Place(TweenStep step, double at)
    {
        ArgumentNullException.ThrowIfNull(step);
        if (step.Owner != null) throw new ArgumentException("the step already belongs to a sequence", nameof(step));
        step.Owner = this;
        step.StartTime = at;
        lastStart = at;
        duration = Math.Max(duration, at + step.Duration);
        // Keep the steps ordered by start time; steps at the same time keep the order they were added in.
        var i = steps.Count;
        while (i > 0 && steps[i - 1].StartTime > at) i--;
        steps.Insert(i, step);
    }

    // ---- control ----

    public void Pause() => IsPaused = true;

    public void Play()
    {
        if (!IsPaused) return;
        IsPaused = false;
        // Time spent paused before the first pass does not count.
        if (State == SequenceState.Pending) startClock = runner.Now(UsesUnscaledTime);
    }

    /// <summary>Stops the sequence where it is; runs the abort hook. Does nothing once it has ended.</summary>
    public void Kill()
    {
        if (!IsActive) return;
        Finish(SequenceState.Aborted);
    }

    /// <summary>
    /// Jumps to the end: every remaining step and callback of every remaining round runs now (an
    /// endless sequence ends with its current round), then the completion hook.
    /// </summary>
    public void Complete()
    {
        if (!IsActive) return;
        if (loops < 0) loops = round + 1;
        if (ticking) { jumpToEnd = true; return; }
        State = SequenceState.Running;
        Advance(double.PositiveInfinity);
    }

    // ---- playing ----

    /// <summary>One pass of the runner: <paramref name="dt"/> seconds of this sequence's clock, now at <paramref name="now"/>.</summary>
    internal void Tick(double dt, double now)
    {
        if (!IsActive) return;
        if (Owner != null && !Owner.IsAlive)
        {
            Finish(SequenceState.Aborted);
            return;
        }
        if (IsPaused) return;
        if (State == SequenceState.Pending)
        {
            // The first pass covers the time since the sequence was made: zero when it was made earlier
            // in this frame, one frame when it was made before the frame began.
            State = SequenceState.Running;
            dt = Math.Max(0.0, now - startClock);
        }
        Advance(dt);
    }

    private void Advance(double dt)
    {
        ticking = true;
        try
        {
            while (State == SequenceState.Running)
            {
                if (jumpToEnd) dt = double.PositiveInfinity;
                var toEnd = duration - position;
                if (dt + Epsilon < toEnd)
                {
                    position += dt;
                    Evaluate();
                    if (jumpToEnd) continue; // a callback asked for Complete()
                    return;
                }
                dt = Math.Max(0.0, dt - toEnd);
                position = duration;
                Evaluate();
                if (State != SequenceState.Running) return;
                round++;
                if (loops >= 0 && round >= loops)
                {
                    Finish(SequenceState.Completed);
                    return;
                }
                position = 0;
                for (var i = 0; i < steps.Count; i++) steps[i].DoneThisRound = false;
                // An endless round of no length would spin forever: one round per pass.
                if (duration <= Epsilon && loops < 0 && !jumpToEnd) return;
            }
        }
        finally
        {
            ticking = false;
        }
    }

    private bool Backward => loopMode == LoopMode.Yoyo && (round & 1) == 1;

    private void Evaluate()
    {
        if (Backward) EvaluateBackward(duration - position);
        else EvaluateForward(position);
    }

    private void EvaluateForward(double head)
    {
        for (var i = 0; i < steps.Count; i++)
        {
            var s = steps[i];
            if (s.DoneThisRound) continue;
            if (head + Epsilon < s.StartTime) break; // ordered by start: nothing later has begun
            if (s.IsCallback)
            {
                s.DoneThisRound = true;
                Run(s);
                if (State != SequenceState.Running) return;
                continue;
            }
            if (!s.Begun) { s.Begun = true; s.Begin(); }
            float progress;
            if (head + Epsilon >= s.StartTime + s.Duration) { progress = 1f; s.DoneThisRound = true; }
            else progress = (float)((head - s.StartTime) / s.Duration);
            s.Apply(Easing.Evaluate(s.Ease, progress));
        }
    }

    private void EvaluateBackward(double head)
    {
        for (var i = steps.Count - 1; i >= 0; i--)
        {
            var s = steps[i];
            if (s.DoneThisRound) continue;
            if (head - Epsilon > s.StartTime + s.Duration) continue;
            if (s.IsCallback)
            {
                s.DoneThisRound = true;
                Run(s);
                if (State != SequenceState.Running) return;
                continue;
            }
            if (!s.Begun) { s.Begun = true; s.Begin(); }
            float progress;
            if (head - Epsilon <= s.StartTime) { progress = 0f; s.DoneThisRound = true; }
            else progress = (float)((head - s.StartTime) / s.Duration);
            s.Apply(Easing.Evaluate(s.Ease, progress));
        }
    }

    private void Run(TweenStep callback)
    {
        try { callback.Invoke(); }
        catch (Exception e)
        {
            Log.Error($"sequence callback failed, sequence stopped: {e.Message}");
            if (IsActive) { onAbort = null; Finish(SequenceState.Aborted); }
        }
    }

    private void Finish(SequenceState end)
    {
        State = end;
        jumpToEnd = false;
        runner.OnFinished();
        var hook = end == SequenceState.Completed ? onComplete : onAbort;
        onComplete = null;
        onAbort = null;
        if (hook == null) return;
        try { hook(); }
        catch (Exception e) { Log.Error($"sequence {(end == SequenceState.Completed ? "completion" : "abort")} hook failed: {e.Message}"); }
    }
}
