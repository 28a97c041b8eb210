namespace TankLanes.Engine.Timing;

/// <summary>A handle on a scheduled call; cancelling twice, or after it ran, does nothing.</summary>
public sealed class TimerHandle
{
    internal TimerHandle(Scheduler owner) { scheduler = owner; }

    private readonly Scheduler scheduler;
    internal Core.IOwnerLifetime? Owner;
    internal string Name = "";
    internal Action? Action;
    internal double Due;
    internal float Rate;
    internal bool Cancelled;

    public bool IsActive => !Cancelled;
    public string MethodName => Name;

    public void Cancel()
    {
        if (Cancelled) return;
        Cancelled = true;
        scheduler.MarkCancelled();
    }
}
