namespace TankLanes.Engine.Rendering;

/// <summary>
/// One named animation state: its frames, the rate they show at, and whether it loops or plays once
/// (and then what happens, see <see cref="AnimationEnd"/>). Shared by every animator that plays it.
/// </summary>
public sealed class SpriteAnimation
{
    public SpriteAnimation(string name, IReadOnlyList<Sprite> frames, float framesPerSecond, bool loop, AnimationEnd end = AnimationEnd.Hold)
    {
        ArgumentNullException.ThrowIfNull(frames);
        if (frames.Count == 0) throw new ArgumentException($"animation '{name}' has no frames", nameof(frames));
        if (!(framesPerSecond > 0) || !float.IsFinite(framesPerSecond))
            throw new ArgumentOutOfRangeException(nameof(framesPerSecond), $"animation '{name}' needs a positive frame rate, not {framesPerSecond}");
        this.name = name;
        this.frames = frames.ToArray();
        this.framesPerSecond = framesPerSecond;
        this.loop = loop;
        this.end = end;
    }

    public string name { get; }
    public IReadOnlyList<Sprite> frames { get; }
    public float framesPerSecond { get; }
    public bool loop { get; }
    /// <summary>Ignored by looping animations.</summary>
    public AnimationEnd end { get; }

    /// <summary>Seconds one pass over the frames takes.</summary>
    public float length => frames.Count / framesPerSecond;
}
