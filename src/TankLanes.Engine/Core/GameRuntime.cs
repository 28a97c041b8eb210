using System.Diagnostics;
using TankLanes.Engine.Diagnostics;
using TankLanes.Engine.Platform;
using TankLanes.Engine.Resources;
using TankLanes.Engine.Scenes;
using TankLanes.Engine.Timing;
using TankLanes.Engine.Tweening;

namespace TankLanes.Engine.Core;

/// <summary>
/// One running game: its objects, clock, timers, random source, resources, templates, scenes and the
/// platform it draws and listens through. <see cref="Frame"/> advances it by one frame through the
/// phases of <see cref="FramePhase"/>, in their order; runtime-wide systems take part by being added
/// to a phase (<see cref="AddSystem"/>). Pending Starts run at the start of the frame, of each fixed
/// step and before Update.
/// </summary>
public sealed class GameRuntime : IDisposable
{
    [ThreadStatic] private static GameRuntime? current;

    private readonly List<GameObject> objects = new();
    private readonly PendingStarts pendingStarts = new();
    private long objectsCreated;
    private readonly UpdateList updates = new(UpdateList.Kind.Update);
    private readonly UpdateList fixedUpdates = new(UpdateList.Kind.FixedUpdate);
    private readonly UpdateList lateUpdates = new(UpdateList.Kind.LateUpdate);
    private readonly PhaseSystems[] phases = CreatePhases();
    private readonly DestroyQueue destroys;
    private string? pendingScene;
    // Index in the list of objects of the first one destroyed since the list was last tidied (none: MaxValue).
    private int firstDestroyedObject = int.MaxValue;

    public const int MaxFixedStepsPerFrame = 5;

    public GameRuntime(IPlatform platform, int seed = 1)
    {
        Platform = platform;
        Time = new GameTime();
        Scheduler = new Scheduler(() => Time.timeAsDouble);
        destroys = new DestroyQueue(Scheduler);
        Random = new GameRandom(seed);
        Resources = new ResourceStore();
        Templates = new TemplateStore(this);
        Scenes = new SceneManager(this);
        Tweens = new TweenRunner(Time);
        AddSystem(FramePhase.Tweens, Tweens);
        current = this;
    }

    /// <summary>The runtime of this thread (the last one created or made current).</summary>
    public static GameRuntime? Current => current;
    public void MakeCurrent() => current = this;

    public IPlatform Platform { get; }
    public GameTime Time { get; }
    public Scheduler Scheduler { get; }
    public GameRandom Random { get; }
    public ResourceStore Resources { get; }
    public TemplateStore Templates { get; }
    public SceneManager Scenes { get; }

    /// <summary>Services the game keeps for the life of this runtime, by type.</summary>
    public RuntimeServices Services { get; } = new();

    /// <summary>The timed sequences (moves, fades, shakes, delayed and repeated steps).</summary>
    public TweenRunner Tweens { get; }

    /// <summary>The 2D physics (made on first use; steps in <see cref="FramePhase.Physics"/> and <see cref="FramePhase.Contacts"/>).</summary>
    public Physics.PhysicsWorld Physics => Engine.Physics.PhysicsWorld.For(this);

    /// <summary>Path finding, agents and carving obstacles (made on first use; steps in <see cref="FramePhase.Navigation"/>).</summary>
    public Navigation.NavigationWorld Navigation => Engine.Navigation.NavigationWorld.For(this);
    public IReadOnlyList<GameObject> Objects => objects;

    /// <summary>Fires at the end of every frame, after its last phase (screen shots, reports).</summary>
    public event Action? FrameEnded;

    /// <summary>When set, the wall-clock time of every phase is added to it (benchmarks, profiling).</summary>
    public FramePhaseTimes? PhaseTimes { get; set; }

    /// <summary>
    /// Runs <paramref name="system"/> in <paramref name="phase"/> of every frame from now on (after the
    /// systems already in that phase). A system may take part in several phases; adding it twice to one
    /// phase changes nothing.
    /// </summary>
    public void AddSystem(FramePhase phase, IRuntimeSystem system)
    {
        ArgumentNullException.ThrowIfNull(system);
        if ((uint)phase >= (uint)phases.Length) throw new ArgumentOutOfRangeException(nameof(phase), phase, "no such frame phase");
        phases[(int)phase].Add(system);
        systemsByType.Clear();
    }

    /// <summary>Takes <paramref name="system"/> out of every phase it runs in.</summary>
    public void RemoveSystem(IRuntimeSystem system)
    {
        foreach (var p in phases) p.Remove(system);
        systemsByType.Clear();
    }

    /// <summary>The systems of one phase, in the order they run.</summary>
    public IReadOnlyList<IRuntimeSystem> SystemsIn(FramePhase phase) => phases[(int)phase].Items;

    public T? GetSystem<T>() where T : class
    {
        // Hot code asks for its systems every step: the answer is kept until a system comes or goes.
        if (systemsByType.TryGetValue(typeof(T), out var known)) return (T?)known;
        T? found = null;
        foreach (var p in phases)
        {
            var items = p.Items;
            for (var i = 0; i < items.Count && found == null; i++)
                if (items[i] is T t) found = t;
            if (found != null) break;
        }
        systemsByType[typeof(T)] = found;
        return found;
    }

    private readonly Dictionary<Type, object?> systemsByType = new();

    private static PhaseSystems[] CreatePhases()
    {
        var all = new PhaseSystems[Enum.GetValues<FramePhase>().Length];
        for (var i = 0; i < all.Length; i++) all[i] = new PhaseSystems();
        return all;
    }

    internal void Register(GameObject go)
    {
        go.sceneName = Scenes.ActiveScene;
        go.runtimeIndex = objects.Count;
        go.createdOrder = objectsCreated++;
        objects.Add(go);
    }

    internal void OnComponentAdded(Component c)
    {
        pendingStarts.Add(c);
        updates.Add(c);
        fixedUpdates.Add(c);
        lateUpdates.Add(c);
    }

    /// <summary>Marks an object to survive scene loads (with all its children).</summary>
    public void DontDestroyOnLoad(GameObject go)
    {
        go.KeepAcrossScenes = true;
        go.sceneName = null;
    }

    // ---- finding ----

    /// <summary>
    /// First active object with this name, or null. A path ("battleUI/stick") starts at an object of the
    /// first name and follows child names; a leading "/" makes the first name match root objects only.
    /// </summary>
    public GameObject? Find(string name)
    {
        var slash = name.IndexOf('/');
        if (slash < 0)
        {
            foreach (var go in objects)
                if (go.name == name && Findable(go)) return go;
            return null;
        }
        var rootsOnly = slash == 0;
        if (rootsOnly)
        {
            name = name[1..];
            slash = name.IndexOf('/');
        }
        var first = slash < 0 ? name : name[..slash];
        var rest = slash < 0 ? null : name[(slash + 1)..];
        foreach (var go in objects)
        {
            if (go.name != first || !Findable(go)) continue;
            if (rootsOnly && go.transform.parent != null) continue;
            var found = rest == null ? go : go.transform.Find(rest)?.gameObject;
            if (found != null && Findable(found)) return found;
        }
        return null;
    }

    public GameObject? FindWithTag(string tag)
    {
        var tagged = TagIndex.Keeps(tag) ? Tags.With(tag) : objects;
        if (tagged == null) return null;
        for (var i = 0; i < tagged.Count; i++)
        {
            var go = tagged[i];
            if (go.tag == tag && Findable(go)) return go;
        }
        return null;
    }

    /// <summary>Adds every active object with this tag to <paramref name="into"/> (a new list when null), in order of creation.</summary>
    public List<GameObject> FindGameObjectsWithTag(string tag, List<GameObject>? into = null)
    {
        into ??= new List<GameObject>();
        var tagged = TagIndex.Keeps(tag) ? Tags.With(tag) : objects;
        if (tagged == null) return into;
        for (var i = 0; i < tagged.Count; i++)
        {
            var go = tagged[i];
            if (go.tag == tag && Findable(go)) into.Add(go);
        }
        return into;
    }

    internal TagIndex Tags { get; } = new();

    /// <summary>Every live component of type T on active objects.</summary>
    public List<T> FindObjectsOfType<T>(List<T>? into = null) where T : class
    {
        into ??= new List<T>();
        foreach (var go in objects)
        {
            if (!Findable(go)) continue;
            foreach (var c in go.Components)
                if (c is T t && !c.IsDestroyed) into.Add(t);
        }
        return into;
    }

    public T? FindObjectOfType<T>() where T : class
    {
        foreach (var go in objects)
        {
            if (!Findable(go)) continue;
            var c = go.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    /// <summary>Active and not on its way out: what the finders may answer.</summary>
    private static bool Findable(GameObject go) => !go.DestroyRequested && go.activeInHierarchy;

    // ---- destroying ----

    /// <summary>Destroys the object (and its children) at the end of this frame, or after <paramref name="delay"/> seconds of game time.</summary>
    public void Destroy(GameObject? target, float delay = 0f)
    {
        if (target != null) destroys.Request(target, delay, Time.timeAsDouble);
    }

    /// <summary>Removes one component at the end of this frame.</summary>
    public void Destroy(Component? target)
    {
        if (target != null) destroys.Request(target);
    }

    /// <summary>Destroys at once, without waiting for the end of the frame (scene teardown, tests).</summary>
    public void DestroyImmediate(GameObject target)
    {
        destroys.DestroyNow(target);
    }

    // ---- the frame ----

    /// <summary>Advances one frame of <paramref name="realDelta"/> seconds of wall time, phase by phase.</summary>
    public void Frame(float realDelta)
    {
        current = this;
        Time.BeginFrame(realDelta);
        RunPendingStarts();
        RunPhase(FramePhase.NetworkReceive);

        Time.fixedAccumulator += Time.unscaledDeltaTime * Time.timeScale;
        var steps = 0;
        while (Time.fixedAccumulator >= Time.fixedDeltaTime - 1e-6f && steps < MaxFixedStepsPerFrame)
        {
            Time.fixedAccumulator -= Time.fixedDeltaTime;
            FixedStep();
            steps++;
        }
        // Time owed beyond the catch-up cap is dropped rather than replayed later.
        if (Time.fixedAccumulator > Time.fixedDeltaTime) Time.fixedAccumulator = Time.fixedDeltaTime;
        if (Time.fixedAccumulator < 0) Time.fixedAccumulator = 0;

        RunPendingStarts();
        for (var phase = FramePhase.Update; phase <= FramePhase.Drawing; phase++) RunPhase(phase);
        Time.EndFrame();
        PhaseTimes?.CountFrame();
        FrameEnded?.Invoke();
    }

    /// <summary>One fixed step: its phases from the components' FixedUpdate to the contact calls.</summary>
    private void FixedStep()
    {
        Time.BeginFixedStep();
        try
        {
            RunPendingStarts();
            for (var phase = FramePhase.FixedComponents; phase <= FramePhase.Contacts; phase++) RunPhase(phase);
        }
        finally
        {
            Time.EndFixedStep();
        }
    }

    /// <summary>The runtime's own work of a phase (component callbacks, timers, destroys), then the phase's systems.</summary>
    private void RunPhase(FramePhase phase)
    {
        var times = PhaseTimes;
        var start = times != null ? Stopwatch.GetTimestamp() : 0;
        var allocatedBefore = times != null ? GC.GetAllocatedBytesForCurrentThread() : 0;
        switch (phase)
        {
            case FramePhase.FixedComponents: fixedUpdates.Run(); break;
            case FramePhase.Update: updates.Run(); break;
            case FramePhase.Scheduler: Scheduler.Tick(); break;
            case FramePhase.LateUpdate: lateUpdates.Run(); break;
            case FramePhase.Destroys: EndOfFrame(); break;
        }
        var fixedStep = phase is >= FramePhase.FixedComponents and <= FramePhase.Contacts;
        phases[(int)phase].Run(phase, fixedStep ? Time.fixedDeltaTime : Time.deltaTime, fixedStep ? Time.fixedDeltaTime : Time.unscaledDeltaTime);
        times?.Add(phase, start, allocatedBefore);
    }

    private void RunPendingStarts() => pendingStarts.Run();

    /// <summary>A component that never started was shown or enabled: the next pass of pending Starts looks at it.</summary>
    internal void NoteReadyToStart(Component c) => pendingStarts.NoteWoken(c);

    /// <summary>A component set aside from the per-frame calls may be called again (stepped back in, shown, enabled).</summary>
    internal void ReturnToCalls(Component c)
    {
        updates.Return(c);
        fixedUpdates.Return(c);
        lateUpdates.Return(c);
    }

    /// <summary>An object was destroyed: the end of the frame drops it from the list of objects.</summary>
    internal void NoteObjectDestroyed(GameObject go)
    {
        if (go.runtimeIndex < firstDestroyedObject) firstDestroyedObject = go.runtimeIndex;
    }

    private void EndOfFrame()
    {
        destroys.Flush(Time.timeAsDouble);
        if (pendingScene != null)
        {
            var scene = pendingScene;
            pendingScene = null;
            Scenes.Apply(scene);
        }
        DropDestroyedObjects();
        updates.Compact();
        fixedUpdates.Compact();
        lateUpdates.Compact();
    }

    /// <summary>Takes the destroyed objects out of the list, keeping the order of the rest; only the part from the first destroyed one moves.</summary>
    private void DropDestroyedObjects()
    {
        var from = firstDestroyedObject;
        firstDestroyedObject = int.MaxValue;
        if (from >= objects.Count) return;
        var kept = from;
        for (var i = from; i < objects.Count; i++)
        {
            var go = objects[i];
            if (go.IsDestroyed)
            {
                Tags.Remove(go);
                continue;
            }
            go.runtimeIndex = kept;
            objects[kept++] = go;
        }
        objects.RemoveRange(kept, objects.Count - kept);
    }

    // ---- scenes ----

    /// <summary>Asks for a scene to be loaded at the end of this frame.</summary>
    public void LoadScene(string sceneName) => pendingScene = sceneName;

    internal void DestroySceneObjects()
    {
        foreach (var go in objects.ToArray())
        {
            if (go.IsDestroyed || go.DestroyRequested) continue;
            if (IsKept(go)) continue;
            if (go.transform.parent != null && !go.transform.parent.gameObject.IsDestroyed) continue;
            destroys.DestroyNow(go);
        }
        destroys.ForgetDestroyed();
        DropDestroyedObjects();
    }

    private static bool IsKept(GameObject go)
    {
        for (var t = go.transform; t != null; t = t.parent)
            if (t.gameObject.KeepAcrossScenes) return true;
        return false;
    }

    public void Dispose()
    {
        foreach (var go in objects.ToArray())
            if (!go.IsDestroyed && go.transform.parent == null) DestroyImmediate(go);
        objects.Clear();
        Tags.Clear();
        firstDestroyedObject = int.MaxValue;
        if (current == this) current = null;
    }
}
