using TankLanes.Engine.Core;
using TankLanes.Engine.Diagnostics;

namespace TankLanes.Engine.Rendering;

/// <summary>
/// Plays frame animations by state name on the object's <see cref="SpriteRenderer"/>: the "Play" message
/// (argument: the state name) or <see cref="Play"/> starts a state from its first frame. Time is the
/// game's scaled frame time, so a paused game freezes the animation. Whenever the object is switched on,
/// <see cref="defaultState"/> (if set) starts again, which is how a hidden one-shot effect replays.
/// </summary>
public sealed class SpriteAnimator : Component
{
    public const string PlayMessage = "Play";

    // The states by name. While statesShared is set the table belongs to a SpriteAnimationSet that other
    // animators read too, and it is copied before this animator changes it.
    private Dictionary<string, SpriteAnimation> states = SpriteAnimationSet.Empty.Table;
    private bool statesShared = true;
    private SpriteRenderer? target;
    private SpriteAnimation? current;
    private double elapsed;
    private bool finished;

    /// <summary>State started each time the object is switched on; null for none.</summary>
    public string? defaultState { get; set; }

    /// <summary>Playback speed factor (1 = the states' own rates).</summary>
    public float speed { get; set; } = 1f;

    public SpriteAnimation? currentState => current;
    public string? currentStateName => current?.name;
    /// <summary>Index of the frame shown now (0 when nothing plays).</summary>
    public int frameIndex { get; private set; }
    /// <summary>True while a state is running (a once-state stops being playing after its last frame).</summary>
    public bool isPlaying => current != null && !finished;

    public IEnumerable<string> stateNames => states.Keys;

    /// <summary>Adds (or replaces) a state.</summary>
    public void AddState(SpriteAnimation animation)
    {
        ArgumentNullException.ThrowIfNull(animation);
        if (statesShared)
        {
            states = new Dictionary<string, SpriteAnimation>(states, StringComparer.Ordinal);
            statesShared = false;
        }
        states[animation.name] = animation;
    }

    /// <summary>
    /// Adds (or replaces) every state of the set, in its order. An animator with no states yet reads the
    /// set's own table instead of building one, which is what makes a much-spawned effect cheap.
    /// </summary>
    public void AddStates(SpriteAnimationSet set)
    {
        ArgumentNullException.ThrowIfNull(set);
        if (states.Count == 0)
        {
            states = set.Table;
            statesShared = true;
            return;
        }
        foreach (var animation in set.Table.Values) AddState(animation);
    }

    public bool HasState(string state) => states.ContainsKey(state);

    /// <summary>Starts a state from its first frame; false (and logged once per name) when there is no such state.</summary>
    public bool Play(string state)
    {
        if (!states.TryGetValue(state, out var anim))
        {
            if ((missingReported ??= new HashSet<string>(StringComparer.Ordinal)).Add(state)) Log.Warn($"animator on '{name}': no state '{state}' (has {string.Join(", ", states.Keys)})");
            return false;
        }
        current = anim;
        elapsed = 0;
        finished = false;
        frameIndex = 0;
        Show(0);
        return true;
    }

    /// <summary>Stops on the frame shown now.</summary>
    public void Stop() => finished = true;

    private HashSet<string>? missingReported;

    protected override void Awake() => target = GetComponent<SpriteRenderer>();

    protected override void OnEnable()
    {
        if (defaultState != null) Play(defaultState);
    }

    protected override bool OnMessage(string message, object? argument)
    {
        if (message != PlayMessage || argument is not string state) return false;
        Play(state);
        return true;
    }

    protected override void Update()
    {
        var anim = current;
        if (anim == null || finished) return;
        elapsed += Time.deltaTime * speed;
        var frame = (long)Math.Floor(elapsed * anim.framesPerSecond);
        var count = anim.frames.Count;
        if (frame < count)
        {
            Show((int)Math.Max(0, frame));
            return;
        }
        if (anim.loop)
        {
            Show((int)(frame % count));
            return;
        }
        Show(count - 1);
        finished = true;
        switch (anim.end)
        {
            case AnimationEnd.Hide: gameObject.SetActive(false); break;
            case AnimationEnd.Destroy: runtime.Destroy(gameObject); break;
        }
    }

    private void Show(int index)
    {
        frameIndex = index;
        target ??= GetComponent<SpriteRenderer>();
        if (target != null && current != null) target.sprite = current.frames[index];
    }
}
