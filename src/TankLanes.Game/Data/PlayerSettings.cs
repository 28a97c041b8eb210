using System.Globalization;
using TankLanes.Engine.Audio;
using TankLanes.Engine.Core;
using TankLanes.Engine.Diagnostics;
using TankLanes.Engine.Platform;
using TankLanes.Engine.Storage;

namespace TankLanes.Game.Data;

/// <summary>
/// What the player sets in the settings window: music and effects volume, the whole screen or a window and
/// its size, the language, the frame-rate cap and the battle keys. Read from the game's settings (the
/// user settings file over the shipped defaults), where a value that cannot be used is replaced by its
/// default with one log line; written back into the user settings file.
/// </summary>
public sealed class PlayerSettings
{
    public const string MusicKey = "audio.music", EffectsKey = "audio.effects", FullscreenKey = "window.fullscreen",
        WidthKey = "window.width", HeightKey = "window.height", LocaleKey = "game.locale", FrameRateKey = "game.targetFrameRate";

    public const float DefaultMusic = 0.8f, DefaultEffects = 1f;
    public const int DefaultWidth = 1334, DefaultHeight = 750, DefaultFrameRate = 60;

    /// <summary>The languages the texts are written in ("" follows the machine's language), in the order the window steps through them.</summary>
    public static readonly string[] Locales = { "", "en", "zh-CN", "zh-TW" };

    /// <summary>The window sizes offered.</summary>
    public static readonly (int w, int h)[] WindowSizes = { (1024, 576), (1280, 720), (1334, 750), (1600, 900), (1920, 1080), (2560, 1440) };

    /// <summary>The frame-rate caps offered (0: no cap).</summary>
    public static readonly int[] FrameRates = { 30, 60, 90, 120, 144, 0 };

    public float musicVolume = DefaultMusic;
    public float effectsVolume = DefaultEffects;
    public bool fullscreen;
    public int windowWidth = DefaultWidth;
    public int windowHeight = DefaultHeight;
    public string locale = "";
    public int frameRate = DefaultFrameRate;
    public Key[] keys = (Key[])KeyBindings.Defaults.Clone();

    /// <summary>The settings of <paramref name="s"/>; every value that cannot be used is replaced by its default and
    /// named in one log line. <paramref name="replaced"/> lists the keys replaced.</summary>
    public static PlayerSettings Load(Settings s, out List<string> replaced)
    {
        ArgumentNullException.ThrowIfNull(s);
        var p = new PlayerSettings();
        var bad = new List<string>();
        replaced = new List<string>();
        p.musicVolume = Volume(s, MusicKey, DefaultMusic, bad, replaced);
        p.effectsVolume = Volume(s, EffectsKey, DefaultEffects, bad, replaced);
        if (s.GetRaw(FullscreenKey) is { } fs)
        {
            if (fs is "true" or "false" or "1" or "0") p.fullscreen = s.GetBool(FullscreenKey);
            else Bad(FullscreenKey, fs, "false", bad, replaced);
        }
        p.windowWidth = Whole(s, WidthKey, DefaultWidth, 640, 7680, bad, replaced);
        p.windowHeight = Whole(s, HeightKey, DefaultHeight, 360, 4320, bad, replaced);
        var loc = s.GetString(LocaleKey).Trim();
        if (Array.IndexOf(Locales, loc) >= 0 || KnownCulture(loc)) p.locale = loc;
        else Bad(LocaleKey, loc, "(the machine's language)", bad, replaced);
        if (s.GetRaw(FrameRateKey) is { } fr)
        {
            if (int.TryParse(fr, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) && (v == 0 || v is >= 15 and <= 1000)) p.frameRate = v;
            else Bad(FrameRateKey, fr, DefaultFrameRate.ToString(CultureInfo.InvariantCulture), bad, replaced);
        }
        ReadKeys(s, p, bad, replaced);
        if (bad.Count > 0) Log.Warn($"settings: values that cannot be used were replaced: {string.Join("; ", bad)}");
        return p;
    }

    private static bool KnownCulture(string name)
    {
        try
        {
            return CultureInfo.GetCultureInfo(name, predefinedOnly: true).Name.Length > 0;
        }
        catch (CultureNotFoundException)
        {
            return false;
        }
    }

    private static void ReadKeys(Settings s, PlayerSettings p, List<string> bad, List<string> replaced)
    {
        var read = new Key[KeyBindings.Count];
        var problem = false;
        for (var i = 0; i < read.Length; i++)
        {
            var name = KeyBindings.SettingNames[i];
            var raw = s.GetRaw(name);
            if (raw == null)
            {
                read[i] = KeyBindings.Defaults[i];
                continue;
            }
            if (KeyBindings.Parse(raw) is { } k && KeyBindings.CanBind(k)) read[i] = k;
            else
            {
                Bad(name, raw, KeyBindings.Defaults[i].ToString(), bad, replaced);
                read[i] = KeyBindings.Defaults[i];
            }
        }
        // Two actions on one key cannot both work: the whole set goes back to the defaults.
        if (read.Distinct().Count() != read.Length)
        {
            problem = true;
            bad.Add("keys.*: one key bound to two actions -> the default keys");
            replaced.AddRange(KeyBindings.SettingNames);
        }
        p.keys = problem ? (Key[])KeyBindings.Defaults.Clone() : read;
    }

    private static float Volume(Settings s, string key, float fallback, List<string> bad, List<string> replaced)
    {
        var raw = s.GetRaw(key);
        if (raw == null) return fallback;
        if (float.TryParse(raw, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && float.IsFinite(v) && v is >= 0 and <= 1) return v;
        Bad(key, raw, fallback.ToString(CultureInfo.InvariantCulture), bad, replaced);
        return fallback;
    }

    private static int Whole(Settings s, string key, int fallback, int min, int max, List<string> bad, List<string> replaced)
    {
        var raw = s.GetRaw(key);
        if (raw == null) return fallback;
        if (int.TryParse(raw, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) && v >= min && v <= max) return v;
        Bad(key, raw, fallback.ToString(CultureInfo.InvariantCulture), bad, replaced);
        return fallback;
    }

    private static void Bad(string key, string raw, string used, List<string> bad, List<string> replaced)
    {
        bad.Add($"{key} '{raw}' -> {used}");
        replaced.Add(key);
    }

    /// <summary>Every value as the user settings file holds it.</summary>
    public IEnumerable<KeyValuePair<string, object>> Entries()
    {
        yield return new(MusicKey, musicVolume);
        yield return new(EffectsKey, effectsVolume);
        yield return new(FullscreenKey, fullscreen);
        yield return new(WidthKey, windowWidth);
        yield return new(HeightKey, windowHeight);
        yield return new(LocaleKey, locale);
        yield return new(FrameRateKey, frameRate);
        for (var i = 0; i < keys.Length; i++) yield return new(KeyBindings.SettingNames[i], keys[i].ToString());
    }

    /// <summary>Writes every value into the user settings file and into <paramref name="s"/> (the running game's settings).</summary>
    public bool Save(Settings s, string path)
    {
        ArgumentNullException.ThrowIfNull(s);
        foreach (var (k, v) in Entries())
            s.Set(k, v switch
            {
                float f => f.ToString("0.####", CultureInfo.InvariantCulture),
                bool b => b ? "true" : "false",
                int i => i.ToString(CultureInfo.InvariantCulture),
                _ => v.ToString() ?? "",
            });
        return UserSettingsFile.Write(path, Entries());
    }

    /// <summary>Puts the values to work in <paramref name="rt"/>: the volumes, the frame-rate cap, the battle keys,
    /// the whole screen or the window and, once the data service exists, the language. The window size is given
    /// to the window by the settings window when the player picks one, so a window the player dragged to
    /// another size keeps it while other settings change.</summary>
    public void Apply(GameRuntime rt)
    {
        ArgumentNullException.ThrowIfNull(rt);
        var levels = SoundLevels.Of(rt);
        levels.music = musicVolume;
        levels.effects = effectsVolume;
        rt.Time.targetFrameRate = frameRate;
        rt.Platform.SetTargetFrameRate(frameRate);
        KeyBindings.Of(rt).SetAll(keys);
        rt.Platform.Window.SetFullscreen(fullscreen);
        if (DataManager.IsCreated) DataManager.instance.SetLocale(LocaleChooser.Choose(new SystemCultureSource(locale)));
    }

    public PlayerSettings Copy()
    {
        var c = (PlayerSettings)MemberwiseClone();
        c.keys = (Key[])keys.Clone();
        return c;
    }
}
