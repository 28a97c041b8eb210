using System.Numerics;
using TankLanes.Engine.Core;
using TankLanes.Engine.Rendering;
using TankLanes.Engine.Timing;

namespace TankLanes.Engine.Tweening;

/// <summary>
/// Plays every timed sequence of a runtime, once per frame in <see cref="FramePhase.Tweens"/>, on the
/// scaled game clock: a time scale of 0 freezes them all (except those that asked for unscaled time).
/// A sequence made during a frame starts counting from that frame's time. Sequences survive scene
/// loads; those tied to an owner stop when the owner is destroyed.
/// Playing a running sequence allocates nothing.
/// <example><code>
/// var tweens = runtime.Tweens;
/// tweens.MoveLocalY(bubble.transform, 268f, 1f).Delay(0.5f);               // rise after 0.5 s, over 1 s
/// tweens.DelayedCall(1.5f, () => Destroy(bubble), this);                    // tied to this component
/// tweens.Repeat(0.2f, 12, DropShell);                                       // twelve calls, 0.2 s apart, the last at 2.4 s
/// tweens.Float(() => music.volume, v => music.volume = v, 0f, 3f).OnComplete(music.Stop);
/// tweens.Sequence(this)
///     .Append(Tween.FadeAlpha(() => icon.color, c => icon.color = c, 0f, 0.8f))
///     .Append(Tween.FadeAlpha(() => icon.color, c => icon.color = c, 1f, 0.8f))
///     .OnComplete(() => icon.gameObject.SetActive(false));
/// tweens.ShakeScale(goldText.transform, 0.5f, 1f, 10, 90f, fadeOut: true);
/// tweens.Kill(this);     // every sequence tied to this unit
/// tweens.KillAll();      // leaving the battle
/// </code></example>
/// </summary>
public sealed class TweenRunner : IRuntimeSystem
{
    // Sequences made by callbacks during a pass start in the same pass, up to this many; the rest
    // start in the next pass (this stops a callback that makes an instant sequence from looping forever).
    private const int MaxStartedPerPass = 1024;

    private readonly List<Sequence> sequences = new();
    private readonly GameTime time;
    private int live;
    private int finishedSinceCompact;

    public TweenRunner(GameTime time)
    {
        this.time = time ?? throw new ArgumentNullException(nameof(time));
    }

    /// <summary>Sequences that are pending or running.</summary>
    public int Count => live;

    internal double Now(bool unscaled) => unscaled ? time.unscaledTimeAsDouble : time.timeAsDouble;

    internal void OnFinished()
    {
        live--;
        finishedSinceCompact++;
    }

    // ---- making sequences ----

    /// <summary>An empty sequence to build; it starts on the next tween pass.</summary>
    public Sequence Sequence(IOwnerLifetime? owner = null)
    {
        var s = new Sequence(this, owner, Now(false));
        sequences.Add(s);
        live++;
        return s;
    }

    /// <summary>A sequence of one step.</summary>
    public Sequence Play(TweenStep step, IOwnerLifetime? owner = null) => Sequence(owner).Append(step);

    /// <summary>Calls <paramref name="action"/> once, <paramref name="delay"/> seconds from now.</summary>
    public Sequence DelayedCall(float delay, Action action, IOwnerLifetime? owner = null) =>
        Sequence(owner).AppendInterval(delay).AppendCallback(action);

    /// <summary>
    /// Calls <paramref name="step"/> <paramref name="times"/> times, <paramref name="interval"/> seconds
    /// apart, the first one <paramref name="interval"/> seconds from now (-1 times: until cancelled).
    /// </summary>
    public Sequence Repeat(float interval, int times, Action step, IOwnerLifetime? owner = null) =>
        Sequence(owner).AppendInterval(interval).AppendCallback(step).Repeat(times);

    public Sequence Float(Func<float> get, Action<float> set, float to, float duration, IOwnerLifetime? owner = null, Ease ease = Ease.Linear) =>
        Play(Tween.Float(get, set, to, duration, ease), owner);

    public Sequence Color(Func<Color> get, Action<Color> set, Color to, float duration, IOwnerLifetime? owner = null, Ease ease = Ease.Linear) =>
        Play(Tween.Color(get, set, to, duration, ease), owner);

    public Sequence FadeAlpha(Func<Color> get, Action<Color> set, float toAlpha, float duration, IOwnerLifetime? owner = null, Ease ease = Ease.Linear) =>
        Play(Tween.FadeAlpha(get, set, toAlpha, duration, ease), owner);

    // Transform animations are tied to the transform's object unless told otherwise.

    public Sequence Move(Transform t, Vector3 to, float duration, Ease ease = Ease.Linear) =>
        Play(Tween.Move(t, to, duration, ease), t.gameObject);

    public Sequence MoveLocal(Transform t, Vector3 to, float duration, Ease ease = Ease.Linear) =>
        Play(Tween.MoveLocal(t, to, duration, ease), t.gameObject);

    public Sequence MoveLocalX(Transform t, float x, float duration, Ease ease = Ease.Linear) =>
        Play(Tween.MoveLocalX(t, x, duration, ease), t.gameObject);

    public Sequence MoveLocalY(Transform t, float y, float duration, Ease ease = Ease.Linear) =>
        Play(Tween.MoveLocalY(t, y, duration, ease), t.gameObject);

    public Sequence Scale(Transform t, Vector3 to, float duration, Ease ease = Ease.Linear) =>
        Play(Tween.Scale(t, to, duration, ease), t.gameObject);

    public Sequence Scale(Transform t, float to, float duration, Ease ease = Ease.Linear) =>
        Play(Tween.Scale(t, to, duration, ease), t.gameObject);

    public Sequence ShakePosition(Transform t, float duration, float strength = 1f, int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        Play(Tween.ShakePosition(t, duration, strength, vibrato, randomness, fadeOut), t.gameObject);

    public Sequence ShakeScale(Transform t, float duration, float strength = 1f, int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        Play(Tween.ShakeScale(t, duration, strength, vibrato, randomness, fadeOut), t.gameObject);

    // ---- cancelling ----

    /// <summary>
    /// Aborts every sequence tied to <paramref name="owner"/>; for an object, also those tied to its
    /// components. Returns how many were aborted.
    /// </summary>
    public int Kill(IOwnerLifetime owner)
    {
        ArgumentNullException.ThrowIfNull(owner);
        var n = 0;
        var count = sequences.Count;
        for (var i = 0; i < count; i++)
        {
            var s = sequences[i];
            if (!s.IsActive || !IsTiedTo(s.Owner, owner)) continue;
            s.Kill();
            n++;
        }
        return n;
    }

    /// <summary>Aborts the sequences tied to the transform's object or its components.</summary>
    public int Kill(Transform t) => Kill(t.gameObject);

    /// <summary>
    /// Stops every sequence: aborted, or with <paramref name="complete"/> jumped to its end. Sequences that
    /// the hooks start meanwhile are left running. Returns how many were stopped.
    /// </summary>
    public int KillAll(bool complete = false)
    {
        var n = 0;
        var count = sequences.Count;
        for (var i = 0; i < count; i++)
        {
            var s = sequences[i];
            if (!s.IsActive) continue;
            if (complete) s.Complete(); else s.Kill();
            n++;
        }
        return n;
    }

    /// <summary>Number of pending or running sequences tied to <paramref name="owner"/> (as for <see cref="Kill(IOwnerLifetime)"/>).</summary>
    public int CountTiedTo(IOwnerLifetime owner)
    {
        var n = 0;
        foreach (var s in sequences)
            if (s.IsActive && IsTiedTo(s.Owner, owner)) n++;
        return n;
    }

    private static bool IsTiedTo(IOwnerLifetime? tie, IOwnerLifetime owner) =>
        tie == owner || (owner is GameObject go && tie is Component c && c.gameObjectOrNull == go);

    // ---- the pass ----

    void IRuntimeSystem.Run(FramePhase phase, float deltaTime, float unscaledDeltaTime) => Pass(deltaTime, unscaledDeltaTime);

    private void Pass(float deltaTime, float unscaledDeltaTime)
    {
        var scaledNow = time.timeAsDouble;
        var unscaledNow = time.unscaledTimeAsDouble;
        var limit = sequences.Count + MaxStartedPerPass;
        for (var i = 0; i < sequences.Count && i < limit; i++)
        {
            var s = sequences[i];
            if (!s.IsActive) continue;
            if (s.UsesUnscaledTime) s.Tick(unscaledDeltaTime, unscaledNow);
            else s.Tick(deltaTime, scaledNow);
        }
        if (finishedSinceCompact > 0)
        {
            sequences.RemoveAll(static s => !s.IsActive);
            finishedSinceCompact = 0;
        }
    }
}
