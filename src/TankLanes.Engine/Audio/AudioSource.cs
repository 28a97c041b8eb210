using System.Numerics;
using TankLanes.Engine.Core;
using TankLanes.Engine.Platform;
using TankLanes.Engine.Rendering;

namespace TankLanes.Engine.Audio;

/// <summary>
/// Plays a clip on the platform's sound output: <see cref="Play"/>, <see cref="Stop"/>, looping, muting
/// and volume; <see cref="PlayOneShot"/> layers extra clips over it. Without a sound device every call
/// still works and nothing is heard. Stopped when disabled or destroyed.
/// </summary>
public sealed class AudioSource : Component
{
    private int voice;
    private float volumeValue = 1f;
    private bool muteValue;
    private readonly List<(int voice, float scale)> oneShots = new();

    public AudioClip? clip { get; set; }
    public bool loop { get; set; }

    /// <summary>Music follows the player's music level, everything else the effects level (<see cref="SoundLevels"/>).</summary>
    public bool isMusic
    {
        get => isMusicValue;
        set
        {
            isMusicValue = value;
            PushVolume();
        }
    }
    private bool isMusicValue;
    private SoundLevels? levels;
    /// <summary>Starts <see cref="clip"/> when first shown.</summary>
    public bool playOnAwake { get; set; }

    /// <summary>0 to 1.</summary>
    public float volume
    {
        get => volumeValue;
        set
        {
            volumeValue = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
            PushVolume();
        }
    }

    /// <summary>A muted source (its one-shots too) keeps playing silently.</summary>
    public bool mute
    {
        get => muteValue;
        set
        {
            muteValue = value;
            PushVolume();
        }
    }

    private IAudio audio => runtime.Platform.Audio;

    /// <summary>True while the clip started by <see cref="Play"/> is sounding (always false without a device).</summary>
    public bool isPlaying => voice != 0 && audio.IsPlaying(voice);

    private float effectiveVolume => muteValue ? 0f : volumeValue * Levels.For(isMusicValue);

    private SoundLevels Levels
    {
        get
        {
            if (levels != null) return levels;
            levels = SoundLevels.Of(runtime);
            levels.Changed += PushVolume;
            return levels;
        }
    }

    protected override void Start()
    {
        if (playOnAwake) Play();
    }

    /// <summary>Starts <see cref="clip"/> from its beginning (restarting it if it was playing).</summary>
    public void Play()
    {
        StopVoice();
        if (clip == null) return;
        voice = audio.Play(clip, effectiveVolume, loop);
    }

    public void Stop()
    {
        StopVoice();
        foreach (var (v, _) in oneShots) audio.Stop(v);
        oneShots.Clear();
    }

    /// <summary>Plays a clip once over whatever this source plays, at this source's volume times <paramref name="volumeScale"/>.</summary>
    public void PlayOneShot(AudioClip? oneShot, float volumeScale = 1f)
    {
        if (oneShot == null) return;
        PruneOneShots();
        var scale = float.IsFinite(volumeScale) ? Math.Clamp(volumeScale, 0f, 1f) : 0f;
        var v = audio.Play(oneShot, effectiveVolume * scale, false);
        if (v != 0) oneShots.Add((v, scale));
    }

    /// <summary>
    /// Plays a clip once at a world point. A point the main camera sees plays at full volume; farther
    /// away the sound fades, to silence at three times the half-width of the view.
    /// </summary>
    public static void PlayClipAtPoint(AudioClip? clip, Vector3 position, float volume = 1f)
    {
        var rt = GameRuntime.Current;
        if (clip == null || rt == null) return;
        var gain = Math.Clamp(volume, 0f, 1f) * DistanceGain(Camera.main, new Vector2(position.X, position.Y)) * SoundLevels.Of(rt).effects;
        // Not a number (a NaN volume or point) counts as silence, as it does for a source's volume.
        if (!(gain > 0f)) return;
        rt.Platform.Audio.Play(clip, gain, false);
    }

    /// <summary>1 inside the camera's hearing radius (half the view width), falling linearly to 0 at three times it.</summary>
    public static float DistanceGain(Camera? listener, Vector2 point)
    {
        if (listener == null) return 1f;
        var radius = listener.orthographicSize * listener.aspect;
        if (radius <= 0f) return 1f;
        var d = Vector2.Distance(listener.transform.position2D, point);
        if (d <= radius) return 1f;
        return Math.Clamp(1f - (d - radius) / (2f * radius), 0f, 1f);
    }

    protected override void OnDisable() => Stop();

    protected override void OnDestroy()
    {
        if (levels != null) levels.Changed -= PushVolume;
    }

    private void StopVoice()
    {
        if (voice == 0) return;
        audio.Stop(voice);
        voice = 0;
    }

    private void PushVolume()
    {
        if (gameObjectOrNull == null) return;
        if (voice != 0) audio.SetVolume(voice, effectiveVolume);
        foreach (var (v, scale) in oneShots) audio.SetVolume(v, effectiveVolume * scale);
    }

    private void PruneOneShots()
    {
        for (var i = oneShots.Count - 1; i >= 0; i--)
            if (!audio.IsPlaying(oneShots[i].voice)) oneShots.RemoveAt(i);
    }
}
