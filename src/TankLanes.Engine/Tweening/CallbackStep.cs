namespace TankLanes.Engine.Tweening;

/// <summary>A call at one instant of a sequence's timeline, run once per round.</summary>
internal sealed class CallbackStep : TweenStep
{
    private readonly Action action;

    public CallbackStep(Action action) : base(0f, Ease.Linear)
    {
        this.action = action ?? throw new ArgumentNullException(nameof(action));
    }

    internal override bool IsCallback => true;

    protected internal override void Begin() { }

    protected internal override void Apply(float easedProgress) { }

    internal override void Invoke() => action();
}
