using TankLanes.Engine.Core;

namespace TankLanes.Engine.Timing;

/// <summary>
/// Delayed and repeating calls by name, driven by scaled game time. Calls bound to an owner stop when
/// the owner is destroyed; they are cancellable by name, all at once per owner, or through their handle.
/// </summary>
public sealed class Scheduler
{
    private readonly List<TimerHandle> timers = new();
    private readonly List<TimerHandle> adding = new();

    private readonly Func<double> clock;
    private bool running;
    private int cancelledCount;

    public Scheduler(Func<double> clock) { this.clock = clock; }

    public int Count => timers.Count + adding.Count - cancelledCount;

    public TimerHandle Schedule(IOwnerLifetime? owner, string name, Action action, float delay, float rate)
    {
        var h = new TimerHandle(this)
        {
            Owner = owner,
            Name = name,
            Action = action,
            Due = clock() + MathF.Max(0f, delay),
            Rate = rate,
        };
        if (running) adding.Add(h); else timers.Add(h);
        return h;
    }

    public void Cancel(IOwnerLifetime owner, string name)
    {
        foreach (var t in timers) if (!t.Cancelled && t.Owner == owner && t.Name == name) t.Cancel();
        foreach (var t in adding) if (!t.Cancelled && t.Owner == owner && t.Name == name) t.Cancel();
    }

    public void CancelAll(IOwnerLifetime owner)
    {
        foreach (var t in timers) if (!t.Cancelled && t.Owner == owner) t.Cancel();
        foreach (var t in adding) if (!t.Cancelled && t.Owner == owner) t.Cancel();
    }

    public bool IsScheduled(IOwnerLifetime owner, string name)
    {
        foreach (var t in timers) if (!t.Cancelled && t.Owner == owner && t.Name == name) return true;
        foreach (var t in adding) if (!t.Cancelled && t.Owner == owner && t.Name == name) return true;
        return false;
    }

    internal void MarkCancelled() => cancelledCount++;

    /// <summary>Runs every call that is due, in the order they were scheduled.</summary>
    public void Tick()
    {
        var now = clock();
        running = true;
        try
        {
            // Repeating calls that fell behind catch up one call per tick.
            for (var i = 0; i < timers.Count; i++)
            {
                var t = timers[i];
                if (t.Cancelled) continue;
                if (t.Owner != null && !t.Owner.IsAlive) { t.Cancel(); continue; }
                // A call due within a hair of now runs now.
                if (t.Due > now + GameTime.Epsilon) continue;
                if (t.Rate > 0) t.Due += t.Rate;
                else t.Cancel();
                t.Action?.Invoke();
            }
        }
        finally
        {
            running = false;
        }
        if (cancelledCount > 0)
        {
            var removed = timers.RemoveAll(static t => t.Cancelled);
            var removedAdding = adding.RemoveAll(static t => t.Cancelled);
            cancelledCount -= removed + removedAdding;
            if (cancelledCount < 0) cancelledCount = 0;
        }
        if (adding.Count > 0)
        {
            timers.AddRange(adding);
            adding.Clear();
        }
    }
}
