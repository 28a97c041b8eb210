namespace TankLanes.Engine.Tweening;

/// <summary>
/// One piece of a sequence's timeline: an animation of a value over <see cref="Duration"/> seconds,
/// or a callback at one instant. Made by <see cref="Tween"/>; belongs to exactly one sequence.
/// An animation reads its starting value when the sequence first reaches it, so a step placed after
/// another one on the same value starts where the earlier one ended.
/// </summary>
public abstract class TweenStep
{
    protected TweenStep(float duration, Ease ease)
    {
        Duration = duration > 0f ? duration : 0f; // negative and NaN durations mean "at once"
        Ease = ease;
    }

    /// <summary>Seconds the step lasts (0 for callbacks).</summary>
    public float Duration { get; }

    public Ease Ease { get; }

    /// <summary>Offset of the step from the start of its sequence's round, in seconds.</summary>
    public double StartTime { get; internal set; }

    internal Sequence? Owner { get; set; }

    /// <summary>The starting value has been read (once, the first time the step is reached).</summary>
    internal bool Begun { get; set; }

    /// <summary>The step has run its end (or, played backwards, its beginning) in the current round.</summary>
    internal bool DoneThisRound { get; set; }

    internal virtual bool IsCallback => false;

    /// <summary>Reads the value the animation starts from.</summary>
    protected internal abstract void Begin();

    /// <summary>Writes the value at an eased progress (0 at the start, 1 at the end; Back eases overshoot).</summary>
    protected internal abstract void Apply(float easedProgress);

    internal virtual void Invoke() { }
}
