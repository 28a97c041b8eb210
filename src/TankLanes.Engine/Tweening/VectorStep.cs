using System.Numerics;

namespace TankLanes.Engine.Tweening;

/// <summary>
/// Animates the chosen components of a vector (a position, a scale) through a getter and a setter.
/// Components outside the mask are read anew every frame, so a move of x and a move of y on the same
/// transform run side by side without undoing each other.
/// </summary>
internal sealed class VectorStep : TweenStep
{
    private readonly Func<Vector3> get;
    private readonly Action<Vector3> set;
    private readonly Vector3 to;
    private readonly AxisMask mask;
    private Vector3 from;

    public VectorStep(Func<Vector3> get, Action<Vector3> set, Vector3 to, AxisMask mask, float duration, Ease ease) : base(duration, ease)
    {
        this.get = get ?? throw new ArgumentNullException(nameof(get));
        this.set = set ?? throw new ArgumentNullException(nameof(set));
        this.to = to;
        this.mask = mask & AxisMask.All;
    }

    protected internal override void Begin() => from = get();

    protected internal override void Apply(float e)
    {
        var v = e >= 1f ? to : from + (to - from) * e;
        if (mask == AxisMask.All) { set(v); return; }
        var now = get();
        if ((mask & AxisMask.X) != 0) now.X = v.X;
        if ((mask & AxisMask.Y) != 0) now.Y = v.Y;
        if ((mask & AxisMask.Z) != 0) now.Z = v.Z;
        set(now);
    }
}
