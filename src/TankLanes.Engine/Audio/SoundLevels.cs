using TankLanes.Engine.Core;

namespace TankLanes.Engine.Audio;

/// <summary>
/// The player's two volume levels of one runtime: music (sources marked <see cref="AudioSource.isMusic"/>)
/// and effects (every other source, one-shot and interface sound). Each is 0 to 1 and scales what the
/// sources ask for; a change reaches the sounds already playing.
/// </summary>
public sealed class SoundLevels
{
    private float musicValue = 1f;
    private float effectsValue = 1f;

    /// <summary>The levels of <paramref name="runtime"/>, made at full volume on first use.</summary>
    public static SoundLevels Of(GameRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        return runtime.Services.GetOrAdd(() => new SoundLevels());
    }

    /// <summary>Raised after either level changed.</summary>
    public event Action? Changed;

    public float music
    {
        get => musicValue;
        set => Set(ref musicValue, value);
    }

    public float effects
    {
        get => effectsValue;
        set => Set(ref effectsValue, value);
    }

    /// <summary>The level of a source's channel.</summary>
    public float For(bool isMusic) => isMusic ? musicValue : effectsValue;

    private void Set(ref float field, float value)
    {
        var v = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
        if (v == field) return;
        field = v;
        Changed?.Invoke();
    }
}
