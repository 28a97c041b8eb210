using System.Collections.Concurrent;
using System.Reflection;
using TankLanes.Engine.Diagnostics;

namespace TankLanes.Engine.Core;

/// <summary>
/// The components that override one of the per-frame or per-step methods, kept in order of creation.
/// Components that do not override it never enter the list, so a battle with hundreds of passive
/// parts costs nothing here.
/// </summary>
internal sealed class UpdateList
{
    public enum Kind { Update, FixedUpdate, LateUpdate }

    private static readonly ConcurrentDictionary<(Type, Kind), bool> Overrides = new();
    private readonly List<Component> items = new();
    private readonly Kind kind;
    // Index of the first destroyed component the walks came across since the last tidying (none: MaxValue).
    private int firstDead = int.MaxValue;

    private readonly int skipBit;

    public UpdateList(Kind kind)
    {
        this.kind = kind;
        skipBit = 1 << (int)kind;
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
        var count = items.Count;
        var i = 0;
        while (i < count)
        {
            try
            {
                switch (kind)
                {
                    case Kind.Update: for (; i < count; i++) { var c = items[i]; if (Ready(c, i)) c.RaiseUpdate(); } break;
                    case Kind.FixedUpdate: for (; i < count; i++) { var c = items[i]; if (Ready(c, i)) c.RaiseFixedUpdate(); } break;
                    default: for (; i < count; i++) { var c = items[i]; if (Ready(c, i)) c.RaiseLateUpdate(); } break;
                }
            }
            catch (Exception e)
            {
                Failed(items[i], e);
                i++;
            }
        }
    }

    private bool Ready(Component c, int index)
    {
        if (c.IsDestroyed)
        {
            if (index < firstDead) firstDead = index;
            return false;
        }
        return (c.skippedCalls & skipBit) == 0 && c.Started && c.isActiveAndEnabled;
    }

    private void Failed(Component c, Exception e)
    {
        // One line for the first failure of a component, not one per frame.
        if (c.FailureLogged) return;
        c.FailureLogged = true;
        Log.Error($"{c.GetType().Name}.{kind} on '{c.gameObjectOrNull?.name}' failed (later failures of this component are not logged): {e.Message}");
    }

    /// <summary>Takes out the destroyed components the walks met, keeping the order; only the part from the first of them moves.</summary>
    public void Compact()
    {
        var from = firstDead;
        if (from == int.MaxValue) return;
        firstDead = int.MaxValue;
        var kept = from;
        for (var i = from; i < items.Count; i++)
        {
            var c = items[i];
            if (!c.IsDestroyed) items[kept++] = c;
        }
        items.RemoveRange(kept, items.Count - kept);
    }
}
