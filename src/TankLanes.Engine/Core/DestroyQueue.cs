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
    private readonly List<GameObject> objects = new();
    private readonly List<Component> components = new();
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
                var cs = components.ToArray();
                components.Clear();
                foreach (var c in cs) DestroyComponentNow(c);
            }
            if (objects.Count > 0)
            {
                var gos = objects.ToArray();
                objects.Clear();
                foreach (var go in gos) DestroyNow(go);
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

    private static void DisableTree(GameObject go)
    {
        foreach (var c in go.Components.ToArray())
        {
            if (c.IsDestroyed || !c.enabled) continue;
            try { c.RaiseDisable(); }
            catch (Exception e) { Log.Error($"{c.GetType().Name}.OnDisable on '{go.name}' failed: {e}"); }
        }
        foreach (var child in go.transform.Children.ToArray())
            if (child.gameObject.activeSelf && !child.gameObject.IsDestroyed) DisableTree(child.gameObject);
    }

    private void DestroyTree(GameObject go)
    {
        if (go.IsDestroyed) return;
        go.DestroyRequested = true;
        foreach (var k in go.transform.Children.ToArray()) DestroyTree(k.gameObject);
        foreach (var c in go.Components.ToArray())
        {
            if (c.IsDestroyed) continue;
            try { c.RaiseDestroy(); }
            catch (Exception e) { Log.Error($"{c.GetType().Name}.OnDestroy on '{go.name}' failed: {e}"); }
            c.IsDestroyed = true;
        }
        go.IsDestroyed = true;
        go.transform.parent?.DetachChildForDestroy(go.transform);
        scheduler.CancelAll(go);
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
