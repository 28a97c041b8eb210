using System.Globalization;
using TankLanes.Engine.Core;
using TankLanes.Engine.Diagnostics;
using TankLanes.Engine.Platform;
using TankLanes.Engine.Storage;
using TankLanes.Engine.UI;
using TankLanes.Game.Data;

namespace TankLanes.Game.UI.Menus;

/// <summary>
/// The settings window: every change is put to work at once and written to the user settings file, so it
/// holds after a restart. A battle key is changed by pressing its button and then the new key (Escape
/// keeps the old one); a key another action had is swapped onto that action.
/// </summary>
public sealed class SettingsUI : Component
{
    public const string PressKeyText = "Press a key";
    public const string NotWrittenText = "The settings could not be written; they hold until the game closes";

    /// <summary>Where the settings are written (the user settings file unless a test says otherwise).</summary>
    public static string? filePath;

    private PlayerSettings settings = new();
    private int capturing = -1;

    /// <summary>The action whose key is awaited, or -1.</summary>
    public int capturingKey => capturing;

    public PlayerSettings Current => settings;

    /// <summary>The user settings file the window writes.</summary>
    public static string SavePath => filePath ?? UserSettingsFile.DefaultPath;

    /// <summary>
    /// Keeps the settings in step with the window's own keys (F11, Alt+Enter): the whole screen chosen there
    /// is written like a choice made here, and this window shows it.
    /// </summary>
    public static void FollowWindow(GameRuntime rt)
    {
        rt.Platform.Window.FullscreenChanged += on =>
        {
            var p = For(rt);
            if (p.fullscreen == on) return;
            p.fullscreen = on;
            p.Save(Settings.Current, SavePath);
            foreach (var ui in rt.Objects.Select(o => o.GetComponent<SettingsUI>()).Where(u => u is { IsAlive: true })) ui!.Refresh();
        };
    }

    /// <summary>The running game's player settings (loaded from the game's settings the first time).</summary>
    public static PlayerSettings For(GameRuntime rt) => rt.Services.GetOrAdd(() => PlayerSettings.Load(Settings.Current, out _));

    protected override void Start()
    {
        settings = For(runtime);
        if (transform.Find("backBtn")?.gameObject.GetComponent<Button>() is { } back) back.onClick.AddListener(OnBack);
        Step("music", d => settings.musicVolume = Math.Clamp(MathF.Round((settings.musicVolume + d * 0.1f) * 10) / 10, 0, 1));
        Step("effects", d => settings.effectsVolume = Math.Clamp(MathF.Round((settings.effectsVolume + d * 0.1f) * 10) / 10, 0, 1));
        Step("display", _ => settings.fullscreen = !settings.fullscreen);
        Step("size", d =>
        {
            var sizes = PlayerSettings.WindowSizes;
            var i = Array.FindIndex(sizes, s => s.w == settings.windowWidth && s.h == settings.windowHeight);
            i = i < 0 ? Array.FindIndex(sizes, s => s.w == PlayerSettings.DefaultWidth) : Wrap(i + d, sizes.Length);
            (settings.windowWidth, settings.windowHeight) = sizes[i];
        });
        Step("language", d =>
        {
            var i = Array.IndexOf(PlayerSettings.Locales, settings.locale);
            settings.locale = PlayerSettings.Locales[Wrap(i + d, PlayerSettings.Locales.Length)];
        });
        Step("fps", d =>
        {
            var i = Array.IndexOf(PlayerSettings.FrameRates, settings.frameRate);
            settings.frameRate = PlayerSettings.FrameRates[i < 0 ? 1 : Wrap(i + d, PlayerSettings.FrameRates.Length)];
        });
        // The friend and foe colours live with the profile's preferences; the choice is saved at once.
        Step("palette", d =>
        {
            var all = SidePalettes.All;
            var i = Math.Max(0, all.ToList().IndexOf(SidePalettes.Current));
            if (SidePalettes.Select(runtime, all[Wrap(i + d, all.Count)].id) && !ProfileService.For(runtime).Save())
                Log.Warn("settings: the friend and foe colours are in use but could not be saved with the profile");
        });
        for (var i = 0; i < KeyBindings.Count; i++)
        {
            var index = i;
            if (Find<Button>("keys/key" + i) is { } b) b.onClick.AddListener(() => BeginCapture(index));
        }
        if (Find<Button>("keys/keysDefaultBtn") is { } reset)
            reset.onClick.AddListener(() =>
            {
                UIManager.instance.PlayClick();
                settings.keys = (Key[])KeyBindings.Defaults.Clone();
                Commit();
            });
        Refresh();
    }

    protected override void OnDisable()
    {
        if (capturing >= 0) EndCapture();
    }

    private static int Wrap(int i, int n) => ((i % n) + n) % n;

    private void Step(string row, Action<int> change)
    {
        Bind("general/" + row + "/" + row + "Prev", () => Change(row, change, -1));
        Bind("general/" + row + "/" + row + "Next", () => Change(row, change, +1));
    }

    private void Change(string row, Action<int> change, int direction)
    {
        UIManager.instance.PlayClick();
        var localeBefore = settings.locale;
        change(direction);
        if (row == "size") runtime.Platform.Window.SetSize(settings.windowWidth, settings.windowHeight);
        Commit();
        if (settings.locale != localeBefore)
        {
            // Every window is built again in the new language, and this one reopens.
            runtime.Services.GetOrAdd(() => new MenuReopen()).window = StartUI.SettingsWindow;
            runtime.Scenes.LoadScene(Content.GameBootstrap.MenuScene);
        }
    }

    /// <summary>Puts the settings to work and writes them; says so in the window when they could not be written
    /// (or shows <paramref name="note"/> about the change).</summary>
    private void Commit(string? note = null)
    {
        settings.Apply(runtime);
        var saved = settings.Save(Settings.Current, SavePath);
        Log.Info($"settings: music {settings.musicVolume:0.#}, effects {settings.effectsVolume:0.#}, {(settings.fullscreen ? "fullscreen" : "windowed")} {settings.windowWidth}x{settings.windowHeight}, language '{settings.locale}', {settings.frameRate} fps, keys {string.Join(" ", settings.keys)}{(saved ? "" : " (not written)")}");
        Refresh();
        SetText("general/noteTxt", !saved ? Lang(NotWrittenText) : note != null ? Lang(note) : "");
    }

    // ---- the battle keys ----

    private void BeginCapture(int index)
    {
        UIManager.instance.PlayClick();
        capturing = index;
        FocusNavigator.Of(runtime).paused = true;
        Refresh();
    }

    private void EndCapture()
    {
        capturing = -1;
        var nav = FocusNavigator.Of(runtime);
        nav.paused = false;
        nav.HoldThisFrame();
        Refresh();
    }

    protected override void Update()
    {
        if (capturing < 0) return;
        var input = runtime.Platform.Input;
        if (input.GetKeyDown(Key.Escape))
        {
            EndCapture();
            return;
        }
        foreach (var key in Enum.GetValues<Key>())
        {
            if (!KeyBindings.CanBind(key) || !input.GetKeyDown(key)) continue;
            Bind(capturing, key);
            return;
        }
    }

    /// <summary>Binds <paramref name="key"/> to action <paramref name="index"/>; the action that had it takes the old key.</summary>
    public void Bind(int index, Key key)
    {
        if (!KeyBindings.CanBind(key) || index < 0 || index >= settings.keys.Length) return;
        var other = Array.IndexOf(settings.keys, key);
        if (other >= 0 && other != index) settings.keys[other] = settings.keys[index];
        settings.keys[index] = key;
        if (capturing >= 0) EndCapture();
        Commit();
    }

    // ---- drawing ----

    internal void Refresh()
    {
        SetText("general/music/musicTxt", Percent(settings.musicVolume));
        SetText("general/effects/effectsTxt", Percent(settings.effectsVolume));
        if (Find<Image>("general/music/musicBar/barSkin") is { } m) m.fillAmount = settings.musicVolume;
        if (Find<Image>("general/effects/effectsBar/barSkin") is { } e) e.fillAmount = settings.effectsVolume;
        SetText("general/display/displayTxt", Lang(settings.fullscreen ? "Fullscreen" : "Windowed"));
        SetText("general/size/sizeTxt", settings.windowWidth.ToString(CultureInfo.InvariantCulture) + " × " + settings.windowHeight.ToString(CultureInfo.InvariantCulture));
        SetText("general/language/languageTxt", LanguageName(settings.locale));
        SetText("general/fps/fpsTxt", settings.frameRate == 0 ? Lang("No cap") : settings.frameRate.ToString(CultureInfo.InvariantCulture));
        SetText("general/palette/paletteTxt", Lang(PaletteName(SidePalettes.Current.id)));
        for (var i = 0; i < KeyBindings.Count; i++)
            SetText("keys/key" + i + "/btnTxt", i == capturing ? Lang(PressKeyText) : KeyBindings.Name(settings.keys[i]));
    }

    /// <summary>The short name the window gives each friend and foe palette.</summary>
    public static string PaletteName(string id) => id switch
    {
        "redGreen" => "Red-green safe",
        "blueYellow" => "Blue-yellow safe",
        _ => "Standard",
    };

    private static string Percent(float v) => ((int)MathF.Round(v * 100)).ToString(CultureInfo.InvariantCulture) + "%";

    /// <summary>Each language in its own words, so a player who cannot read the current one still finds theirs.</summary>
    public static string LanguageName(string locale) => locale switch
    {
        "en" => "English",
        "zh-CN" => "简体中文",
        "zh-TW" => "繁體中文",
        _ => Lang("System"),
    };

    public void OnBack()
    {
        var ui = UIManager.instance;
        ui.PlayClose();
        gameObject.SetActive(false);
        ui.GetWindow(StartUI.WindowName)?.SetActive(true);
    }

    private void Bind(string path, Action action)
    {
        if (Find<Button>(path) is { } b) b.onClick.AddListener(action);
    }

    private T? Find<T>(string path) where T : class => transform.Find(path)?.gameObject.GetComponent<T>();

    private void SetText(string path, string text)
    {
        if (Find<Text>(path) is { } t) t.text = text;
    }

    private static string Lang(string key) => DataManager.IsCreated ? DataManager.instance.GetLanguage(key) : key;
}
