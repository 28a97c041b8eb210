using System.Buffers;
using TankLanes.Engine.Diagnostics;
using TankLanes.Engine.Timing;

namespace TankLanes.Engine.Core;

/// <summary>
/// The runtime's destroys: asked for during a frame, carried out at its end (or once their delay of
/// game time has passed), in an order the dying can rely on.
/// </summary>
internal sealed class DestroyQueue
{
    private readonly List<(GameObject target, double due)> delayed = new();
    // What is asked for now, and (swapped in at the end of the frame) what is being carried out: destroys
    // asked for by the dying go to the first and are carried out in the same frame.
    private List<GameObject> objects = new();
    private List<GameObject> objectsDying = new();
    private List<Component> components = new();
    private List<Component> componentsDying = new();
    private readonly Scheduler scheduler;

    public DestroyQueue(Scheduler scheduler) { this.scheduler = scheduler; }

    public void Request(GameObject target, float delay, double now)
    {
        if (target.IsDestroyed || target.DestroyRequested) return;
        if (delay > 0f)
        {
            delayed.Add((target, now + delay));
            return;
        }
        target.DestroyRequested = true;
        objects.Add(target);
    }

    public void Request(Component target)
    {
        if (target.IsDestroyed || target.DestroyRequested) return;
        target.DestroyRequested = true;
        components.Add(target);
    }

    /// <summary>End of frame: delayed destroys that are due join the queue, then everything queued dies.</summary>
    public void Flush(double now)
    {
        for (var i = delayed.Count - 1; i >= 0; i--)
        {
            var (go, due) = delayed[i];
            if (go.IsDestroyed) { delayed.RemoveAt(i); continue; }
            if (due > now + GameTime.Epsilon) continue;
            delayed.RemoveAt(i);
            Request(go, 0f, now);
        }
        // Destroy handlers may destroy more; loop until the queues are empty.
        while (objects.Count > 0 || components.Count > 0)
        {
            if (components.Count > 0)
            {
                (components, componentsDying) = (componentsDying, components);
                for (var i = 0; i < componentsDying.Count; i++) DestroyComponentNow(componentsDying[i]);
                componentsDying.Clear();
            }
            if (objects.Count > 0)
            {
                (objects, objectsDying) = (objectsDying, objects);
                for (var i = 0; i < objectsDying.Count; i++) DestroyNow(objectsDying[i]);
                objectsDying.Clear();
            }
        }
    }

    /// <summary>Drops delayed destroys of objects that are gone already (after a scene teardown).</summary>
    public void ForgetDestroyed() => delayed.RemoveAll(static d => d.target.IsDestroyed);

    /// <summary>
    /// Destroys an object and its children in two passes: first the whole tree goes inactive (OnDisable
    /// of every enabled component that was active, parents before children, all objects still whole),
    /// then every component gets OnDestroy, children before their parent, so a parent's OnDestroy still
    /// sees its own components but no dead children.
    /// </summary>
    public void DestroyNow(GameObject go)
    {
        if (go.IsDestroyed) return;
        go.DestroyRequested = true;
        if (go.activeInHierarchy) DisableTree(go);
        DestroyTree(go);
    }

    // The handlers may add or remove parts and children, so each walk goes over a copy taken before it,
    // in an array lent by the pool (destroys happen every frame of a battle).
    private static void DisableTree(GameObject go)
    {
        var cs = Copy(go.Components, out var count);
        try
        {
            for (var i = 0; i < count; i++)
            {
                var c = cs[i];
                if (c.IsDestroyed || !c.enabled) continue;
                try { c.RaiseDisable(); }
                catch (Exception e) { Log.Error($"{c.GetType().Name}.OnDisable on '{go.name}' failed: {e}"); }
            }
        }
        finally { ArrayPool<Component>.Shared.Return(cs, clearArray: true); }
        var kids = Copy(go.transform.Children, out count);
        try
        {
            for (var i = 0; i < count; i++)
            {
                var child = kids[i].gameObject;
                if (child.activeSelf && !child.IsDestroyed) DisableTree(child);
            }
        }
        finally { ArrayPool<Transform>.Shared.Return(kids, clearArray: true); }
    }

    private void DestroyTree(GameObject go)
    {
        if (go.IsDestroyed) return;
        go.DestroyRequested = true;
        var kids = Copy(go.transform.Children, out var count);
        try
        {
            for (var i = 0; i < count; i++) DestroyTree(kids[i].gameObject);
        }
        finally { ArrayPool<Transform>.Shared.Return(kids, clearArray: true); }
        var cs = Copy(go.Components, out count);
        try
        {
            for (var i = 0; i < count; i++)
            {
                var c = cs[i];
                if (c.IsDestroyed) continue;
                try { c.RaiseDestroy(); }
                catch (Exception e) { Log.Error($"{c.GetType().Name}.OnDestroy on '{go.name}' failed: {e}"); }
                c.IsDestroyed = true;
            }
        }
        finally { ArrayPool<Component>.Shared.Return(cs, clearArray: true); }
        go.IsDestroyed = true;
        go.transform.parent?.DetachChildForDestroy(go.transform);
        scheduler.CancelAll(go);
    }

    private static T[] Copy<T>(IReadOnlyList<T> list, out int count)
    {
        count = list.Count;
        var copy = ArrayPool<T>.Shared.Rent(Math.Max(1, count));
        for (var i = 0; i < count; i++) copy[i] = list[i];
        return copy;
    }

    private static void DestroyComponentNow(Component c)
    {
        if (c.IsDestroyed) return;
        var go = c.gameObjectOrNull;
        if (c.isActiveAndEnabled)
        {
            try { c.RaiseDisable(); }
            catch (Exception e) { Log.Error($"{c.GetType().Name}.OnDisable failed: {e}"); }
        }
        try { c.RaiseDestroy(); }
        catch (Exception e) { Log.Error($"{c.GetType().Name}.OnDestroy failed: {e}"); }
        c.IsDestroyed = true;
        go?.RemoveComponent(c);
    }
}
