using System.Numerics;
using TankLanes.Engine.Core;
using TankLanes.Engine.Rendering;

namespace TankLanes.Engine.Tweening;

/// <summary>
/// Makes animation steps to place in a <see cref="Sequence"/>. Each step reads its starting value when
/// the sequence reaches it and ends exactly on the target value.
/// </summary>
public static class Tween
{
    /// <summary>A float through a getter and a setter (a sound's volume, an image's fill).</summary>
    public static TweenStep Float(Func<float> get, Action<float> set, float to, float duration, Ease ease = Ease.Linear) =>
        new FloatStep(get, set, to, duration, ease);

    /// <summary>A colour through a getter and a setter, all four components.</summary>
    public static TweenStep Color(Func<Color> get, Action<Color> set, Color to, float duration, Ease ease = Ease.Linear) =>
        new ColorStep(get, set, to, alphaOnly: false, duration, ease);

    /// <summary>A fade: the alpha of a colour to <paramref name="toAlpha"/>; red, green and blue are left alone.</summary>
    public static TweenStep FadeAlpha(Func<Color> get, Action<Color> set, float toAlpha, float duration, Ease ease = Ease.Linear) =>
        new ColorStep(get, set, new Color(0, 0, 0, toAlpha), alphaOnly: true, duration, ease);

    /// <summary>A vector through a getter and a setter; only the components in <paramref name="axes"/> change.</summary>
    public static TweenStep Vector(Func<Vector3> get, Action<Vector3> set, Vector3 to, float duration,
        Ease ease = Ease.Linear, AxisMask axes = AxisMask.All) =>
        new VectorStep(get, set, to, axes, duration, ease);

    /// <summary>A move of the world position.</summary>
    public static TweenStep Move(Transform t, Vector3 to, float duration, Ease ease = Ease.Linear, AxisMask axes = AxisMask.All)
    {
        ArgumentNullException.ThrowIfNull(t);
        return new VectorStep(() => t.position, v => t.position = v, to, axes, duration, ease);
    }

    /// <summary>A move of the position relative to the parent.</summary>
    public static TweenStep MoveLocal(Transform t, Vector3 to, float duration, Ease ease = Ease.Linear, AxisMask axes = AxisMask.All)
    {
        ArgumentNullException.ThrowIfNull(t);
        return new VectorStep(() => t.localPosition, v => t.localPosition = v, to, axes, duration, ease);
    }

    public static TweenStep MoveLocalX(Transform t, float x, float duration, Ease ease = Ease.Linear) =>
        MoveLocal(t, new Vector3(x, 0, 0), duration, ease, AxisMask.X);

    public static TweenStep MoveLocalY(Transform t, float y, float duration, Ease ease = Ease.Linear) =>
        MoveLocal(t, new Vector3(0, y, 0), duration, ease, AxisMask.Y);

    public static TweenStep MoveX(Transform t, float x, float duration, Ease ease = Ease.Linear) =>
        Move(t, new Vector3(x, 0, 0), duration, ease, AxisMask.X);

    public static TweenStep MoveY(Transform t, float y, float duration, Ease ease = Ease.Linear) =>
        Move(t, new Vector3(0, y, 0), duration, ease, AxisMask.Y);

    /// <summary>A change of the local scale.</summary>
    public static TweenStep Scale(Transform t, Vector3 to, float duration, Ease ease = Ease.Linear)
    {
        ArgumentNullException.ThrowIfNull(t);
        return new VectorStep(() => t.localScale, v => t.localScale = v, to, AxisMask.All, duration, ease);
    }

    public static TweenStep Scale(Transform t, float to, float duration, Ease ease = Ease.Linear) =>
        Scale(t, new Vector3(to, to, to), duration, ease);

    /// <summary>Shakes the local position in x and y, then puts it back (see <see cref="ShakeVector"/>).</summary>
    public static TweenStep ShakePosition(Transform t, float duration, float strength = 1f, int vibrato = 10,
        float randomness = 90f, bool fadeOut = true)
    {
        ArgumentNullException.ThrowIfNull(t);
        return ShakeVector(() => t.localPosition, v => t.localPosition = v, t.gameObject.runtime.Random,
            duration, new Vector2(strength, strength), vibrato, randomness, fadeOut);
    }

    /// <summary>Shakes the local scale in x and y, then puts it back (see <see cref="ShakeVector"/>).</summary>
    public static TweenStep ShakeScale(Transform t, float duration, float strength = 1f, int vibrato = 10,
        float randomness = 90f, bool fadeOut = true)
    {
        ArgumentNullException.ThrowIfNull(t);
        return ShakeVector(() => t.localScale, v => t.localScale = v, t.gameObject.runtime.Random,
            duration, new Vector2(strength, strength), vibrato, randomness, fadeOut);
    }

    /// <summary>
    /// Shakes a vector's x and y around the value it has when the shake begins, and puts it back at the
    /// end: <paramref name="vibrato"/> swings per second of at most <paramref name="strength"/> per axis,
    /// each roughly opposite the previous one, its direction varied by up to <paramref name="randomness"/>
    /// degrees; with <paramref name="fadeOut"/> the swings shrink towards the end. The path is drawn from
    /// <paramref name="random"/> now.
    /// </summary>
    public static TweenStep ShakeVector(Func<Vector3> get, Action<Vector3> set, GameRandom random, float duration,
        Vector2 strength, int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        new ShakeStep(get, set, duration, strength, vibrato, randomness, fadeOut, random);
}
