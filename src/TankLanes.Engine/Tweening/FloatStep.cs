namespace TankLanes.Engine.Tweening;

/// <summary>Animates a float through a getter and a setter (a volume, an alpha, a fill amount).</summary>
internal sealed class FloatStep : TweenStep
{
    private readonly Func<float> get;
    private readonly Action<float> set;
    private readonly float to;
    private float from;

    public FloatStep(Func<float> get, Action<float> set, float to, float duration, Ease ease) : base(duration, ease)
    {
        this.get = get ?? throw new ArgumentNullException(nameof(get));
        this.set = set ?? throw new ArgumentNullException(nameof(set));
        this.to = to;
    }

    protected internal override void Begin() => from = get();

    protected internal override void Apply(float e) => set(e >= 1f ? to : from + (to - from) * e);
}
