using TankLanes.Engine.Rendering;

namespace TankLanes.Engine.Tweening;

/// <summary>Animates a colour through a getter and a setter; a fade changes the alpha only.</summary>
internal sealed class ColorStep : TweenStep
{
    private readonly Func<Color> get;
    private readonly Action<Color> set;
    private readonly Color target;
    private readonly bool alphaOnly;
    private Color from;
    private Color to;

    public ColorStep(Func<Color> get, Action<Color> set, Color to, bool alphaOnly, float duration, Ease ease) : base(duration, ease)
    {
        this.get = get ?? throw new ArgumentNullException(nameof(get));
        this.set = set ?? throw new ArgumentNullException(nameof(set));
        target = to;
        this.alphaOnly = alphaOnly;
    }

    protected internal override void Begin()
    {
        from = get();
        to = alphaOnly ? from.WithAlpha(target.a) : target;
    }

    protected internal override void Apply(float e)
    {
        if (alphaOnly)
        {
            // The colour may be changed by other code meanwhile: only the alpha belongs to this step.
            var now = get();
            set(now.WithAlpha(e >= 1f ? to.a : from.a + (to.a - from.a) * e));
            return;
        }
        if (e >= 1f) { set(to); return; }
        set(new Color(
            from.r + (to.r - from.r) * e,
            from.g + (to.g - from.g) * e,
            from.b + (to.b - from.b) * e,
            from.a + (to.a - from.a) * e));
    }
}
