namespace TankLanes.Engine.Rendering;

/// <summary>
/// A fixed table of animation states by name, made once and handed to any number of animators
/// (<see cref="SpriteAnimator.AddStates"/>), so an effect spawned many times does not build its table each
/// time. A later state of the same name replaces an earlier one, as adding them one by one would.
/// Never changes after it is made: an animator that adds a state of its own copies the table first.
/// </summary>
public sealed class SpriteAnimationSet
{
    public static readonly SpriteAnimationSet Empty = new(Array.Empty<SpriteAnimation>());

    private readonly Dictionary<string, SpriteAnimation> byName = new(StringComparer.Ordinal);

    public SpriteAnimationSet(IEnumerable<SpriteAnimation> states)
    {
        ArgumentNullException.ThrowIfNull(states);
        foreach (var s in states)
        {
            ArgumentNullException.ThrowIfNull(s);
            byName[s.name] = s;
        }
    }

    public int Count => byName.Count;

    /// <summary>The state names in the order they were first added.</summary>
    public IEnumerable<string> Names => byName.Keys;

    public bool Contains(string state) => byName.ContainsKey(state);

    public bool TryGet(string state, out SpriteAnimation animation) => byName.TryGetValue(state, out animation!);

    /// <summary>The table itself, for animators to read; they copy it before any change.</summary>
    internal Dictionary<string, SpriteAnimation> Table => byName;
}
