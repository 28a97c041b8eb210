/*
 * Provides two components for tests that need something attached to a game object. Probe records
 * its lifecycle calls in a list that several probes can share, which makes the order between
 * components visible, and it lets a test run its own code inside some of those calls. Passive adds
 * no behaviour and serves where only an owner is needed.
 */
using TankLanes.Engine.Core;

namespace TankLanes.Engine.Tests.Support;

/// <summary>A component that writes "label.Event" to a shared list for every lifecycle call it gets.</summary>
internal sealed class Probe : Component
{
    private readonly List<string> log;

    /// <summary>
    /// The label comes through the constructor so that it is already set when the first lifecycle
    /// call is logged.
    /// </summary>
    public Probe(List<string> log, string label)
    {
        this.log = log;
        Label = label;
    }

    public string Label { get; }
    public Action<Probe>? OnStartDo { get; set; }
    public Action<Probe>? OnUpdateDo { get; set; }
    public Action<Probe>? OnFixedUpdateDo { get; set; }
    public Action<Probe>? OnDestroyDo { get; set; }
    public Func<string, object?, bool>? OnMessageDo { get; set; }
    public int FixedUpdates { get; private set; }
    public int Updates { get; private set; }

    private void Add(string what) => log.Add(Label + "." + what);

    protected override void Awake() => Add("Awake");
    protected override void OnEnable() => Add("OnEnable");
    protected override void OnDisable() => Add("OnDisable");

    protected override void Start()
    {
        Add("Start");
        OnStartDo?.Invoke(this);
    }

    /// <summary>
    /// The entry and the counter are written before the hook runs, so the hook sees the current
    /// call already counted, and whatever it logs comes after the event's own entry. Update keeps
    /// the same order.
    /// </summary>
    protected override void FixedUpdate()
    {
        Add("FixedUpdate");
        FixedUpdates++;
        OnFixedUpdateDo?.Invoke(this);
    }

    protected override void Update()
    {
        Add("Update");
        Updates++;
        OnUpdateDo?.Invoke(this);
    }

    protected override void LateUpdate() => Add("LateUpdate");

    protected override void OnDestroy()
    {
        Add("OnDestroy");
        OnDestroyDo?.Invoke(this);
    }

    /// <summary>
    /// Without a handler the message leaves no entry and the answer is false, so tests that don't
    /// care about messages keep a clean log. With one, the entry is written first and the handler's
    /// result is returned.
    /// </summary>
    protected override bool OnMessage(string message, object? argument)
    {
        if (OnMessageDo == null) return false;
        Add("Message:" + message);
        return OnMessageDo(message, argument);
    }
}

/// <summary>A component that overrides nothing.</summary>
internal sealed class Passive : Component
{
}
