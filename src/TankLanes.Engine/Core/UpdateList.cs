using System.Collections.Concurrent;
using System.Reflection;
using TankLanes.Engine.Diagnostics;

namespace TankLanes.Engine.Core;

/// <summary>
/// The components that override one of the per-frame or per-step methods, kept in order of creation.
/// Components that do not override it never enter the list, so a battle with hundreds of passive
/// parts costs nothing here. Those that sit out the calls (stepped out, hidden or disabled) leave the
/// list at the end of the frame and come back in their place when they may be called again, so the
/// walks do not pass over them every frame.
/// </summary>
internal sealed class UpdateList
{
    public enum Kind { Update, FixedUpdate, LateUpdate }

    private static readonly ConcurrentDictionary<(Type, Kind), bool> Overrides = new();
    private readonly List<Component> items = new();
    private readonly Kind kind;
    // Index of the first component the walks found destroyed or sitting out since the last tidying (none: MaxValue).
    private int firstIdle = int.MaxValue;

    private readonly int kindBit;

    // The walk under way: the component being called and the end of what the walk covers.
    private bool walking;
    private int cursor;
    private int end;

    public UpdateList(Kind kind)
    {
        this.kind = kind;
        kindBit = 1 << (int)kind;
    }

    public void Add(Component c)
    {
        if (!Overrides.GetOrAdd((c.GetType(), kind), static key => DoesOverride(key.Item1, key.Item2))) return;
        items.Add(c);
    }

    private static bool DoesOverride(Type type, Kind kind)
    {
        var m = type.GetMethod(kind.ToString(), BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, Type.EmptyTypes);
        return m != null && m.DeclaringType != typeof(Component);
    }

    public void Run()
    {
        // Components added during the pass wait for the next one. The try sits outside the walk so the
        // walk itself stays tight; after a failure the walk resumes with the next component.
        end = items.Count;
        cursor = 0;
        walking = true;
        while (cursor < end)
        {
            try
            {
                switch (kind)
                {
                    case Kind.Update: for (; cursor < end; cursor++) { var c = items[cursor]; if (Ready(c, cursor)) c.RaiseUpdate(); } break;
                    case Kind.FixedUpdate: for (; cursor < end; cursor++) { var c = items[cursor]; if (Ready(c, cursor)) c.RaiseFixedUpdate(); } break;
                    default: for (; cursor < end; cursor++) { var c = items[cursor]; if (Ready(c, cursor)) c.RaiseLateUpdate(); } break;
                }
            }
            catch (Exception e)
            {
                Failed(items[cursor], e);
                cursor++;
            }
        }
        walking = false;
    }

    private bool Ready(Component c, int index)
    {
        if (!c.IsDestroyed && (c.skippedCalls & kindBit) == 0 && c.Started && c.isActiveAndEnabled) return true;
        if (index < firstIdle) firstIdle = index;
        return false;
    }

    private void Failed(Component c, Exception e)
    {
        // One line for the first failure of a component, not one per frame.
        if (c.FailureLogged) return;
        c.FailureLogged = true;
        Log.Error($"{c.GetType().Name}.{kind} on '{c.gameObjectOrNull?.name}' failed (later failures of this component are not logged): {e.Message}");
    }

    /// <summary>
    /// End of the frame: the destroyed components leave for good, and those sitting out the calls (stepped
    /// out, hidden, disabled) until <see cref="Return"/> brings them back. Only the part of the list from the
    /// first of them the walks met moves; the order of the rest is kept.
    /// </summary>
    public void Compact()
    {
        var from = firstIdle;
        if (from == int.MaxValue) return;
        firstIdle = int.MaxValue;
        var kept = from;
        for (var i = from; i < items.Count; i++)
        {
            var c = items[i];
            if (c.IsDestroyed) continue;
            if ((c.skippedCalls & kindBit) != 0 || !c.isActiveAndEnabled)
            {
                // A component that never started is left in while it is shown and enabled: its Start comes
                // without any change that would bring it back.
                c.setAside |= (byte)kindBit;
                continue;
            }
            items[kept++] = c;
        }
        items.RemoveRange(kept, items.Count - kept);
    }

    /// <summary>
    /// A component set aside may be called again (stepped back in, shown, enabled): it goes back to its
    /// place by order of creation. During a walk the walk is kept on the component it was calling, and one
    /// put back after it is called in this same walk, as if it had never left.
    /// </summary>
    public void Return(Component c)
    {
        if ((c.setAside & kindBit) == 0) return;
        c.setAside &= (byte)~kindBit;
        var lo = RankedList.FirstAtOrAfter(items, c.addedOrder, RankedList.ByAddition);
        items.Insert(lo, c);
        if (!walking) return;
        if (lo <= cursor) cursor++;
        end++;
    }
}
