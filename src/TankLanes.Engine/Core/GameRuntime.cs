using TankLanes.Engine.Diagnostics;
using TankLanes.Engine.Platform;
using TankLanes.Engine.Resources;
using TankLanes.Engine.Scenes;
using TankLanes.Engine.Timing;
using TankLanes.Engine.Tweening;

namespace TankLanes.Engine.Core;

/// <summary>
/// One running game: its objects, clock, timers, random source, resources, templates, scenes and the
/// platform it draws and listens through. <see cref="Frame"/> advances it by one frame:
/// pending Starts, the fixed steps the accumulator owes (at most <see cref="MaxFixedStepsPerFrame"/>),
/// Update, timers and frame systems, LateUpdate, then destroys and a requested scene load.
/// </summary>
public sealed class GameRuntime : IDisposable
{
    [ThreadStatic] private static GameRuntime? current;

    private readonly List<GameObject> objects = new();
    private readonly List<Component> pendingStart = new();
    private readonly UpdateList updates = new(UpdateList.Kind.Update);
    private readonly UpdateList fixedUpdates = new(UpdateList.Kind.FixedUpdate);
    private readonly UpdateList lateUpdates = new(UpdateList.Kind.LateUpdate);
    private readonly List<IFixedStepSystem> fixedSystems = new();
    private readonly List<IFrameSystem> frameSystems = new();
    // The frame systems as of their last change: the frame walks this array, so a system added or
    // removed during the walk changes the next frame without a copy every frame.
    private IFrameSystem[] frameSystemsSnapshot = Array.Empty<IFrameSystem>();
    private readonly DestroyQueue destroys;
    private string? pendingScene;
    private int activationChanges;
    private int pendingStartsCheckedAt = -1;
    private int destroyedObjects;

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
        AddSystem(Tweens);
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

    /// <summary>The timed sequences (moves, fades, shakes, delayed and repeated steps).</summary>
    public TweenRunner Tweens { get; }

    /// <summary>The 2D physics (made on first use; steps after the components' FixedUpdate).</summary>
    public Physics.PhysicsWorld Physics => Engine.Physics.PhysicsWorld.For(this);

    /// <summary>Path finding, agents and carving obstacles (made on first use; steps with the physics).</summary>
    public Navigation.NavigationWorld Navigation => Engine.Navigation.NavigationWorld.For(this);
    public IReadOnlyList<GameObject> Objects => objects;

    /// <summary>Fires at the end of every frame, after destroys and scene loads (screen shots, reports).</summary>
    public event Action? FrameEnded;

    public void AddSystem(object system)
    {
        if (system is IFixedStepSystem f && !fixedSystems.Contains(f)) fixedSystems.Add(f);
        if (system is IFrameSystem u && !frameSystems.Contains(u))
        {
            frameSystems.Add(u);
            frameSystemsSnapshot = frameSystems.ToArray();
        }
    }

    public void RemoveSystem(object system)
    {
        if (system is IFixedStepSystem f) fixedSystems.Remove(f);
        if (system is IFrameSystem u && frameSystems.Remove(u)) frameSystemsSnapshot = frameSystems.ToArray();
    }

    public T? GetSystem<T>() where T : class
    {
        foreach (var s in fixedSystems) if (s is T t) return t;
        foreach (var s in frameSystems) if (s is T t) return t;
        return null;
    }

    internal void Register(GameObject go)
    {
        go.sceneName = Scenes.ActiveScene;
        objects.Add(go);
    }

    internal void OnComponentAdded(Component c)
    {
        pendingStart.Add(c);
        activationChanges++;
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
        foreach (var go in objects)
            if (go.tag == tag && Findable(go)) return go;
        return null;
    }

    public List<GameObject> FindGameObjectsWithTag(string tag, List<GameObject>? into = null)
    {
        into ??= new List<GameObject>();
        foreach (var go in objects)
            if (go.tag == tag && Findable(go)) into.Add(go);
        return into;
    }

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

    /// <summary>Advances one frame of <paramref name="realDelta"/> seconds of wall time.</summary>
    public void Frame(float realDelta)
    {
        current = this;
        Time.BeginFrame(realDelta);
        RunPendingStarts();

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
        updates.Run();
        Scheduler.Tick();
        var systems = frameSystemsSnapshot;
        for (var i = 0; i < systems.Length; i++)
        {
            // A system removed earlier in this walk is skipped.
            if (systems != frameSystemsSnapshot && !frameSystems.Contains(systems[i])) continue;
            systems[i].FrameUpdate(Time.deltaTime, Time.unscaledDeltaTime);
        }
        lateUpdates.Run();
        EndOfFrame();
        Time.EndFrame();
        FrameEnded?.Invoke();
    }

    /// <summary>One fixed step: FixedUpdate of components, then the fixed-step systems (physics).</summary>
    private void FixedStep()
    {
        Time.BeginFixedStep();
        try
        {
            RunPendingStarts();
            fixedUpdates.Run();
            var dt = Time.fixedDeltaTime;
            for (var i = 0; i < fixedSystems.Count; i++) fixedSystems[i].FixedStep(dt);
        }
        finally
        {
            Time.EndFixedStep();
        }
    }

    private void RunPendingStarts()
    {
        // What waits here (components of inactive objects, disabled ones) can only become ready to start
        // through a change of activation; without one since the last pass, a pass would start nothing.
        if (pendingStart.Count == 0 || activationChanges == pendingStartsCheckedAt) return;
        var changesAtStart = activationChanges;
        var done = 0;
        // Starts may add components; those start in this same pass.
        for (var i = 0; i < pendingStart.Count; i++)
        {
            var c = pendingStart[i];
            if (c.IsDestroyed || c.Started) { done++; continue; }
            if (!c.isActiveAndEnabled) continue;
            try { c.RaiseStart(); }
            catch (Exception e) { Log.Error($"{c.GetType().Name}.Start on '{c.gameObjectOrNull?.name}' failed: {e}"); }
            done++;
        }
        // A change made during the pass (a Start that shows another object) is looked at by the next pass.
        pendingStartsCheckedAt = changesAtStart;
        if (done > 0) pendingStart.RemoveAll(static c => c.Started || c.IsDestroyed);
    }

    /// <summary>Something may have become active or enabled (or a component was added): pending Starts are looked at again.</summary>
    internal void NoteActivationChange() => activationChanges++;

    /// <summary>An object was destroyed: the end of the frame drops it from the list of objects.</summary>
    internal void NoteObjectDestroyed() => destroyedObjects++;

    private void EndOfFrame()
    {
        destroys.Flush(Time.timeAsDouble);
        if (pendingScene != null)
        {
            var scene = pendingScene;
            pendingScene = null;
            Scenes.Apply(scene);
        }
        if (destroyedObjects > 0)
        {
            destroyedObjects = 0;
            objects.RemoveAll(static go => go.IsDestroyed);
        }
        updates.Compact();
        fixedUpdates.Compact();
        lateUpdates.Compact();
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
        objects.RemoveAll(static go => go.IsDestroyed);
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
        if (current == this) current = null;
    }
}
