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

    public UpdateList(Kind kind) { this.kind = kind; }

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
        var count = items.Count;
        for (var i = 0; i < count; i++)
        {
            var c = items[i];
            if (c.IsDestroyed) { dead++; continue; }
            if (!c.Started || !c.isActiveAndEnabled) continue;
            try
            {
                switch (kind)
                {
                    case Kind.Update: c.RaiseUpdate(); break;
                    case Kind.FixedUpdate: c.RaiseFixedUpdate(); break;
                    default: c.RaiseLateUpdate(); break;
                }
            }
            catch (Exception e)
            {
                // One line for the first failure of a component, not one per frame.
                if (c.FailureLogged) continue;
                c.FailureLogged = true;
                Log.Error($"{c.GetType().Name}.{kind} on '{c.gameObjectOrNull?.name}' failed (later failures of this component are not logged): {e.Message}");
            }
        }
    }

    public void Compact()
    {
        if (dead == 0) return;
        items.RemoveAll(static c => c.IsDestroyed);
        dead = 0;
    }
}
