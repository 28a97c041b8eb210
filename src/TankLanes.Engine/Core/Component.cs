using System.Runtime.CompilerServices;
using TankLanes.Engine.Timing;

namespace TankLanes.Engine.Core;

/// <summary>
/// Behaviour attached to a scene object. Lifecycle, in order: <see cref="Awake"/> when added;
/// <see cref="OnEnable"/> whenever it becomes enabled and active; <see cref="Start"/> once, when first
/// shown (before its first <see cref="FixedUpdate"/> or <see cref="Update"/>); then per fixed step and per
/// frame while enabled and active; <see cref="OnDisable"/> and <see cref="OnDestroy"/> when destroyed,
/// which takes effect at the end of the frame.
/// </summary>
public abstract class Component : IOwnerLifetime
{
    private GameObject? owner;
    private bool enabledFlag = true;

    internal GameObject? gameObjectOrNull => owner;
    // The failure is built out of line, so the getter stays small enough to be inlined where it is used.
    public GameObject gameObject => owner ?? NotAttached();
    public Transform transform => gameObject.transform;
    public GameRuntime runtime => gameObject.runtime;
    public GameTime Time => gameObject.runtime.Time;

    public string name { get => gameObject.name; set => gameObject.name = value; }
    public string tag { get => gameObject.tag; set => gameObject.tag = value; }

    public bool IsDestroyed { get; internal set; }
    public bool IsAlive => !IsDestroyed && owner is { IsDestroyed: false };
    internal bool Started { get; set; }

    // Rank among the components of its runtime by time of addition: the order of the Starts.
    internal long addedOrder;
    internal bool DestroyRequested { get; set; }
    internal bool FailureLogged { get; set; }

    // The per-frame calls this component has stepped out of, one bit per UpdateList.Kind.
    internal byte skippedCalls;

    /// <summary>
    /// Steps out of (true) or back into (false) the per-frame <see cref="Update"/> calls, for a component
    /// that knows it has nothing to do for a while; cheaper than being called to return at once.
    /// </summary>
    protected void SkipUpdates(bool skip) => SetSkipped(UpdateList.Kind.Update, skip);

    /// <summary>As <see cref="SkipUpdates"/>, for <see cref="LateUpdate"/>.</summary>
    protected void SkipLateUpdates(bool skip) => SetSkipped(UpdateList.Kind.LateUpdate, skip);

    private void SetSkipped(UpdateList.Kind kind, bool skip)
    {
        var bit = (byte)(1 << (int)kind);
        skippedCalls = skip ? (byte)(skippedCalls | bit) : (byte)(skippedCalls & ~bit);
        if (!skip && setAside != 0) owner?.runtime.ReturnToCalls(this);
    }

    // The per-frame lists this component was taken out of while it sat out their calls, one bit per UpdateList.Kind.
    internal byte setAside;

    // Whether the type listens to contact stays (worked out by the physics on first need; 0 = not yet).
    internal byte stayListening;
    internal const int StayListeningKnown = 1, TriggerStayListener = 2, CollisionStayListener = 4;

    public bool enabled
    {
        get => enabledFlag;
        set
        {
            if (enabledFlag == value) return;
            enabledFlag = value;
            if (owner == null || !owner.activeInHierarchy) return;
            if (!value)
            {
                RaiseDisable();
                return;
            }
            // Enabled on an active object before its first Start: it is now ready to start.
            if (!Started) owner.runtime.NoteReadyToStart(this);
            if (setAside != 0) owner.runtime.ReturnToCalls(this);
            RaiseEnable();
        }
    }

    /// <summary>Enabled, on an active object, and not destroyed.</summary>
    public bool isActiveAndEnabled => enabledFlag && !IsDestroyed && owner is { activeInHierarchy: true };

    internal void Attach(GameObject go) => owner = go;

    [MethodImpl(MethodImplOptions.NoInlining)]
    private GameObject NotAttached() => throw new InvalidOperationException($"{GetType().Name} is not attached to an object");

    internal void RaiseAwake() => Awake();
    internal void RaiseEnable() { if (!IsDestroyed) OnEnable(); }
    internal void RaiseDisable() { if (!IsDestroyed) OnDisable(); }
    internal void RaiseStart() { Started = true; Start(); }
    internal void RaiseDestroy() => OnDestroy();
    internal void RaiseUpdate() => Update();
    internal void RaiseFixedUpdate() => FixedUpdate();
    internal void RaiseLateUpdate() => LateUpdate();

    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    protected virtual void OnDisable() { }
    protected virtual void Start() { }
    protected virtual void Update() { }
    protected virtual void FixedUpdate() { }
    protected virtual void LateUpdate() { }
    protected virtual void OnDestroy() { }

    /// <summary>Handles a named message sent to the object (see <see cref="GameObject.SendMessageUpwards"/>). Return true when handled.</summary>
    protected virtual bool OnMessage(string message, object? argument) => false;

    internal bool RaiseMessage(string message, object? argument) => OnMessage(message, argument);

    public T? GetComponent<T>() where T : class => gameObject.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => gameObject.GetComponentInParent<T>();

    /// <summary>Calls <paramref name="action"/> once after <paramref name="delay"/> seconds of game time; cancellable by name.</summary>
    public TimerHandle Invoke(string methodName, Action action, float delay) =>
        runtime.Scheduler.Schedule(this, methodName, action, delay, -1f);

    /// <summary>Calls <paramref name="action"/> after <paramref name="delay"/> seconds, then every <paramref name="rate"/> seconds.</summary>
    public TimerHandle InvokeRepeating(string methodName, Action action, float delay, float rate) =>
        runtime.Scheduler.Schedule(this, methodName, action, delay, rate);

    public void CancelInvoke(string methodName) => runtime.Scheduler.Cancel(this, methodName);
    public void CancelInvoke() => runtime.Scheduler.CancelAll(this);
    public bool IsInvoking(string methodName) => runtime.Scheduler.IsScheduled(this, methodName);

    public void Destroy(GameObject target, float delay = 0f) => runtime.Destroy(target, delay);
    public void Destroy(Component target) => runtime.Destroy(target);
}
