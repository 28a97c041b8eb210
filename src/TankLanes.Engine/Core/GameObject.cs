using System.Runtime.CompilerServices;

namespace TankLanes.Engine.Core;

/// <summary>
/// A scene object: a name, a tag, a physics layer, an active flag, a transform in a parent/child
/// hierarchy and a list of components. Created objects join the runtime that is current on this thread.
/// </summary>
public sealed class GameObject : IOwnerLifetime
{
    private readonly List<Component> components = new();
    private bool activeFlag = true;
    // This object and every parent are active (kept up to date on SetActive and on a change of parent).
    private bool chainActive = true;
    private bool destroyed;

    public GameObject(string name = "GameObject", GameRuntime? runtime = null)
    {
        this.name = name;
        this.runtime = runtime ?? GameRuntime.Current
            ?? throw new InvalidOperationException("no game runtime is running on this thread");
        transform = new Transform(this);
        this.runtime.Register(this);
    }

    public string name { get; set; }
    public string tag
    {
        get => tagValue;
        set
        {
            if (tagValue == value) return;
            var before = tagValue;
            tagValue = value;
            runtime.Tags.Retag(this, before, value);
        }
    }

    private string tagValue = TagIndex.Untagged;
    public int layer { get; set; }
    public GameRuntime runtime { get; }
    public Transform transform { get; }
    public IReadOnlyList<Component> Components => components;

    /// <summary>Changes each time a component is added or removed, for code that keeps a list of some of them.</summary>
    public int componentVersion { get; private set; }

    /// <summary>True once <see cref="GameRuntime.Destroy(GameObject, float)"/> has taken effect.</summary>
    public bool IsDestroyed
    {
        get => destroyed;
        internal set
        {
            if (value && !destroyed) runtime.NoteObjectDestroyed(this);
            destroyed = value;
        }
    }
    internal bool DestroyRequested { get; set; }
    internal bool KeepAcrossScenes { get; set; }

    // Where the object stands in its runtime's list of objects, and its rank by creation (kept by the runtime).
    internal int runtimeIndex;
    internal long createdOrder;
    /// <summary>Number of the object among those its runtime made, never given twice (a way to remember an object without keeping it).</summary>
    public long creationNumber => createdOrder;
    /// <summary>Name of the scene that owns the object (null for objects kept across scene loads).</summary>
    public string? sceneName { get; internal set; }
    public bool IsAlive => !IsDestroyed;

    public bool activeSelf => activeFlag;

    /// <summary>Active itself, every parent active, and not destroyed.</summary>
    public bool activeInHierarchy => chainActive && !IsDestroyed;

    public void SetActive(bool value)
    {
        if (activeSelf == value) return;
        var wasActive = activeInHierarchy;
        activeFlag = value;
        RefreshChainActive();
        ActivationChanged(wasActive);
    }

    /// <summary>Moving under an inactive parent deactivates the object (and the reverse): its components hear of it.</summary>
    internal void OnParentChanged(bool wasActive)
    {
        RefreshChainActive();
        ActivationChanged(wasActive);
    }

    private void ActivationChanged(bool wasActive)
    {
        if (wasActive != activeInHierarchy) NotifyActivation(this, !wasActive);
    }

    /// <summary>
    /// Works out again whether this object and all its parents are active, and so for the children whose
    /// answer changes with it. Done before any component hears of the change, so all of them see the new state.
    /// </summary>
    private void RefreshChainActive()
    {
        var parent = transform.parent;
        var now = activeFlag && (parent == null || parent.gameObject.chainActive);
        if (now == chainActive) return;
        chainActive = now;
        var children = transform.Children;
        for (var i = 0; i < children.Count; i++) children[i].gameObject.RefreshChainActive();
    }

    private static void NotifyActivation(GameObject go, bool nowActive)
    {
        if (!go.activeSelf && nowActive) return;
        foreach (var c in go.components)
        {
            if (!c.enabled) continue;
            if (!nowActive)
            {
                c.RaiseDisable();
                continue;
            }
            // An enabled component that never started has become ready to: the next pass looks for it.
            if (!c.Started) go.runtime.NoteReadyToStart(c);
            if (c.setAside != 0) go.runtime.ReturnToCalls(c);
            c.RaiseEnable();
        }
        // Indexed, not enumerated: pooled objects switch on and off all the time, and an enumerator of the
        // read-only list would be boxed at each level.
        var kids = go.transform.Children;
        for (var i = 0; i < kids.Count; i++)
            if (kids[i].gameObject.activeSelf) NotifyActivation(kids[i].gameObject, nowActive);
    }

    public T AddComponent<T>() where T : Component, new() => AddComponent(new T());

    /// <summary>Adds an already constructed component (for components whose constructor takes arguments).</summary>
    public T AddComponent<T>(T component) where T : Component
    {
        if (component.gameObjectOrNull != null) throw new InvalidOperationException("component already belongs to an object");
        component.Attach(this);
        components.Add(component);
        componentVersion++;
        stayListeners = 0;
        runtime.OnComponentAdded(component);
        component.RaiseAwake();
        if (activeInHierarchy && component.enabled) component.RaiseEnable();
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        // Hot code asks the same objects for the same part every step (a turret for the tank it sees), so
        // the last two answers are kept by type. One stays right while no part was added or removed and the
        // part it names lives: a dead part may leave a later match as the answer, so that case looks again.
        var type = typeof(T);
        if (lookupType0 == type && lookupVersion0 == componentVersion && lookup0 is not { IsDestroyed: true })
            return Unsafe.As<T>(lookup0);
        if (lookupType1 == type && lookupVersion1 == componentVersion && lookup1 is not { IsDestroyed: true })
            return Unsafe.As<T>(lookup1);
        Component? found = null;
        foreach (var c in components)
            if (c is T && !c.IsDestroyed) { found = c; break; }
        Remember(type, found);
        // Only a component that is a T was kept or found, so no second type check is needed.
        return Unsafe.As<T>(found);
    }

    private void Remember(Type type, Component? found)
    {
        var slot = lookupType0 == type ? 0 : lookupType1 == type ? 1 : lookupOlder;
        if (slot == 0)
        {
            lookupType0 = type;
            lookup0 = found;
            lookupVersion0 = componentVersion;
        }
        else
        {
            lookupType1 = type;
            lookup1 = found;
            lookupVersion1 = componentVersion;
        }
        lookupOlder = 1 - slot;
    }

    // The last two answers of GetComponent: the type asked for, the answer (null for none), the component
    // version it was worked out at, and which of the two goes first.
    private Type? lookupType0, lookupType1;
    private Component? lookup0, lookup1;
    private int lookupVersion0, lookupVersion1;
    private int lookupOlder;

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (includeInactive || activeInHierarchy)
        {
            var own = GetComponent<T>();
            if (own != null) return own;
        }
        var kids = transform.Children;
        for (var i = 0; i < kids.Count; i++)
        {
            var found = kids[i].gameObject.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false, List<T>? into = null) where T : class
    {
        into ??= new List<T>();
        if (!includeInactive && !activeInHierarchy) return into;
        foreach (var c in components)
            if (c is T t && !c.IsDestroyed) into.Add(t);
        var kids = transform.Children;
        for (var i = 0; i < kids.Count; i++)
            kids[i].gameObject.GetComponentsInChildren(includeInactive, into);
        return into;
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = transform; t != null; t = t.parent)
        {
            var c = t.gameObject.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    /// <summary>
    /// Sends a named message to every component of this object and then of each parent in turn,
    /// up to the root. Returns true when at least one component handled it.
    /// </summary>
    public bool SendMessageUpwards(string message, object? argument = null)
    {
        var handled = false;
        for (var t = transform; t != null; t = t.parent)
            handled |= t.gameObject.SendMessage(message, argument);
        return handled;
    }

    /// <summary>Sends a named message to this object's components only.</summary>
    public bool SendMessage(string message, object? argument = null)
    {
        var handled = false;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (!c.IsDestroyed && c.RaiseMessage(message, argument)) handled = true;
        }
        return handled;
    }

    internal void RemoveComponent(Component c)
    {
        if (components.Remove(c)) componentVersion++;
        stayListeners = 0;
    }

    // Which contact stays the components listen to, as the physics works it out (0 = not yet, after a change of components).
    internal byte stayListeners;

    public override string ToString() => name;
}
