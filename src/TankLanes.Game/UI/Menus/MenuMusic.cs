using TankLanes.Engine.Audio;
using TankLanes.Engine.Core;
using TankLanes.Engine.Diagnostics;
using TankLanes.Engine.Platform;
using TankLanes.Engine.Storage;
using TankLanes.Engine.Tweening;
using TankLanes.Game.Content.Sound;
using TankLanes.Game.Net;

namespace TankLanes.Game.UI.Menus;

/// <summary>
/// The menus' music: the looping march on the sound source of the persistent "Network" object. It starts
/// when the menu scene shows and fades out over <see cref="FadeSeconds"/> when a battle starts; the
/// object outlives the scene change, so the fade finishes while the battle loads.
/// </summary>
public sealed class MenuMusic : Component
{
    public const float FadeSeconds = 3f;
    public const string ClipPath = GameSounds.Prefix + GameSounds.MenuMusic;

    private AudioSource? source;
    private Sequence? fade;

    /// <summary>The music of <paramref name="rt"/> on the "Network" object (made in its single-player form when missing); null when that object cannot be made.</summary>
    public static MenuMusic? Ensure(GameRuntime rt)
    {
        ArgumentNullException.ThrowIfNull(rt);
        GameObject host;
        try
        {
            host = NetworkObject.Ensure(rt, solo: true).gameObject;
        }
        catch (SettingException e)
        {
            Log.Error($"music: no \"{NetworkObject.Name}\" object to play on: {e.Message}");
            return null;
        }
        return host.GetComponent<MenuMusic>() ?? host.AddComponent<MenuMusic>();
    }

    /// <summary>The sound source that plays the music (the one of the "Network" object).</summary>
    public AudioSource Source
    {
        get
        {
            if (source != null) return source;
            source = gameObject.GetComponent<AudioSource>() ?? gameObject.AddComponent<AudioSource>();
            source.isMusic = true;
            source.loop = true;
            return source;
        }
    }

    /// <summary>True while a fade-out runs.</summary>
    public bool isFading => fade is { IsActive: true };

    /// <summary>Starts the loop at full volume (stopping a fade that still runs); nothing when it already plays.</summary>
    public void Play()
    {
        var s = Source;
        var wasFading = isFading;
        fade?.Kill();
        fade = null;
        s.volume = 1f;
        if (s.clip == null) s.clip = runtime.Resources.Contains(ClipPath) ? runtime.Resources.Load<AudioClip>(ClipPath) : null;
        if (s.clip == null) return;
        if (!playing || wasFading)
        {
            s.Play();
            playing = true;
            Log.Info("music: the menu music plays");
        }
    }

    private bool playing;

    /// <summary>True from <see cref="Play"/> until the music stops (also where no sound device plays it).</summary>
    public bool isPlaying => playing;

    /// <summary>Fades the volume from where it is to 0 over <see cref="FadeSeconds"/> (game time unscaled), then stops.</summary>
    public void FadeOut()
    {
        if (!playing || isFading) return;
        var s = Source;
        fade = runtime.Tweens.Float(() => s.volume, v => s.volume = v, 0f, FadeSeconds, this).UseUnscaledTime().OnComplete(() =>
        {
            s.Stop();
            playing = false;
            fade = null;
        });
    }
}
