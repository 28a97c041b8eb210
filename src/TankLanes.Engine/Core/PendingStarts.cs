using TankLanes.Engine.Diagnostics;

namespace TankLanes.Engine.Core;

/// <summary>
/// The components of a runtime that have not started yet, in order of addition (the order of their
/// Starts). What waits here (components of inactive objects, disabled ones) can only become ready to
/// start by being shown or enabled, so a pass looks at the components added since the last one and, when
/// some waiting ones were woken, at the list from the earliest of them on: never at the whole list for
/// the sake of a bullet made or an effect shown.
/// </summary>
internal sealed class PendingStarts
{
    private readonly List<Component> waiting = new();
    // The entries below this index were looked at by the last pass and found not ready.
    private int scanned;
    // The earliest added of the waiting components shown or enabled since the last pass began (none: MaxValue).
    private long earliestWoken = long.MaxValue;
    private long added;

    public void Add(Component c)
    {
        c.addedOrder = added++;
        waiting.Add(c);
    }

    /// <summary>A component that never started was shown or enabled: the next pass looks at it and at what was added after it.</summary>
    public void NoteWoken(Component c)
    {
        if (c.addedOrder < earliestWoken) earliestWoken = c.addedOrder;
    }

    /// <summary>Starts every component that is ready, in order of addition.</summary>
    public void Run()
    {
        var from = scanned;
        var woken = earliestWoken;
        // What is woken during the pass (a Start that shows another object) is looked at by the next pass.
        earliestWoken = long.MaxValue;
        if (woken != long.MaxValue) from = Math.Min(from, RankedList.FirstAtOrAfter(waiting, woken, RankedList.ByAddition));
        if (from >= waiting.Count) return;
        var kept = from;
        // Starts may add components; those start in this same pass. What is still waiting moves down in
        // place, so the pass tidies the list as it goes.
        for (var i = from; i < waiting.Count; i++)
        {
            var c = waiting[i];
            if (c.IsDestroyed || c.Started) continue;
            if (!c.isActiveAndEnabled)
            {
                waiting[kept++] = c;
                continue;
            }
            try { c.RaiseStart(); }
            catch (Exception e) { Log.Error($"{c.GetType().Name}.Start on '{c.gameObjectOrNull?.name}' failed: {e}"); }
        }
        waiting.RemoveRange(kept, waiting.Count - kept);
        scanned = kept;
    }
}
