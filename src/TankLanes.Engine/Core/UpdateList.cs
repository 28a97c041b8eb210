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
    private int dead;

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
                    case Kind.Update: for (; i < count; i++) { var c = items[i]; if (Ready(c)) c.RaiseUpdate(); } break;
                    case Kind.FixedUpdate: for (; i < count; i++) { var c = items[i]; if (Ready(c)) c.RaiseFixedUpdate(); } break;
                    default: for (; i < count; i++) { var c = items[i]; if (Ready(c)) c.RaiseLateUpdate(); } break;
                }
            }
            catch (Exception e)
            {
                Failed(items[i], e);
                i++;
            }
        }
    }

    private bool Ready(Component c)
    {
        if (c.IsDestroyed) { dead++; return false; }
        return (c.skippedCalls & skipBit) == 0 && c.Started && c.isActiveAndEnabled;
    }

    private void Failed(Component c, Exception e)
    {
        // One line for the first failure of a component, not one per frame.
        if (c.FailureLogged) return;
        c.FailureLogged = true;
        Log.Error($"{c.GetType().Name}.{kind} on '{c.gameObjectOrNull?.name}' failed (later failures of this component are not logged): {e.Message}");
    }

    public void Compact()
    {
        if (dead == 0) return;
        items.RemoveAll(static c => c.IsDestroyed);
        dead = 0;
    }
}
