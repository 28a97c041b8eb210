/*
 * Drives the settings window through its controls in a headless menu scene and checks what a
 * change must reach: the running game, the window's texts and the user settings file. The
 * constructor puts freshly loaded shipped settings into the static Settings.Current before it
 * builds the menu fixture, and Dispose undoes both in reverse. Tests that ask whether a change
 * lasts call Restart, which reads the file again into new objects. Others write a broken or
 * clashing file first and look at what the loader or the save makes of it.
 */
using TankLanes.Engine.Audio;
using TankLanes.Engine.Diagnostics;
using TankLanes.Engine.Platform;
using TankLanes.Engine.Storage;
using TankLanes.Game.Data;
using TankLanes.Game.Tests.Battle;
using TankLanes.Game.UI.Menus;
using Xunit;

namespace TankLanes.Game.Tests.UI.Menus;

/// <summary>The settings window and the settings behind it, over a settings object of their own.</summary>
[Collection("battle")]
public sealed class SettingsTests : IDisposable
{
    /// <summary>
    /// Settings.Current is static, so the object found here is kept and put back for the tests that
    /// run later.
    /// </summary>
    private readonly Settings before = Settings.Current;
    private readonly MenuFixture f;

    public SettingsTests()
    {
        // Set before the fixture is built, so that the menu starts on shipped values and not on
        // what an earlier test left.
        Settings.Current = Shipped();
        f = new MenuFixture();
    }

    public void Dispose()
    {
        // The fixture goes first, while the settings it ran on are still the current ones.
        f.Dispose();
        Settings.Current = before;
    }

    private static Settings Shipped()
    {
        // The lookup given here answers null to every name, so the values come from settings.json
        // alone.
        var s = new Settings(_ => null);
        s.LoadJson(TestAssets.ReadText("settings.json"));
        return s;
    }

    private string FilePath => SettingsUI.filePath!;

    /// <summary>The settings a restart reads: the shipped ones with the user file over them.</summary>
    private PlayerSettings Restart(out List<string> replaced)
    {
        var s = Shipped();
        // The user file is laid over the shipped values, and a missing file is accepted.
        s.LoadFile(FilePath, required: false);
        return PlayerSettings.Load(s, out replaced);
    }

    private void OpenSettings()
    {
        f.ShowMenu();
        Assert.True(f.Click("StartUI/settingsBtn"));
        Assert.True(f.Shown("SettingsUI"));
    }

    /// <summary>
    /// Music starts at 0.8 and two presses of 0.1 bring it to 0.6; one press leaves effects at 0.9.
    /// The live sound levels, window size and frame rate are read first, with no restart, and the
    /// same figures are then expected from the file.
    /// </summary>
    [Fact]
    public void changes_apply_at_once_and_hold_after_a_restart()
    {
        OpenSettings();
        f.Click("SettingsUI/general/music/musicPrev");
        f.Click("SettingsUI/general/music/musicPrev");
        f.Click("SettingsUI/general/effects/effectsPrev");
        f.Click("SettingsUI/general/display/displayNext");
        f.Click("SettingsUI/general/fps/fpsNext");
        Assert.Equal("", f.Text("SettingsUI/general/noteTxt"));
        f.Click("SettingsUI/general/size/sizeNext");
        Assert.Equal("", f.Text("SettingsUI/general/noteTxt"));
        Assert.Equal((1600, 900), ((HeadlessWindow)f.Runtime.Platform.Window).Size);
        Assert.Equal("60%", f.Text("SettingsUI/general/music/musicTxt"));
        Assert.Equal("Fullscreen", f.Text("SettingsUI/general/display/displayTxt"));
        Assert.Equal(0.6f, SoundLevels.Of(f.Runtime).music, 3);
        Assert.Equal(0.9f, SoundLevels.Of(f.Runtime).effects, 3);
        Assert.Equal(90, f.Runtime.Time.targetFrameRate);
        Assert.Equal("90", Settings.Current.GetRaw(PlayerSettings.FrameRateKey));

        var back = Restart(out var replaced);
        // An empty list shows that the window wrote only values the loader accepts.
        Assert.Empty(replaced);
        Assert.Equal(0.6f, back.musicVolume, 3);
        Assert.Equal(0.9f, back.effectsVolume, 3);
        Assert.True(back.fullscreen);
        Assert.Equal((1600, 900), (back.windowWidth, back.windowHeight));
        Assert.Equal(90, back.frameRate);
    }

    /// <summary>
    /// Fire starts on J and Forward on W. Giving W to Fire hands J to Forward, so the two never
    /// share a key; a shared key in the file would make the loader drop the whole set.
    /// </summary>
    [Fact]
    public void a_battle_key_is_rebound_by_its_button_and_the_next_key_and_the_action_that_had_it_swaps()
    {
        OpenSettings();
        f.Click("SettingsUI/keys/key4");                 // fire
        Assert.Equal("Press a key", f.Text("SettingsUI/keys/key4/btnTxt"));
        f.Tap(Key.W);
        Assert.Equal("W", f.Text("SettingsUI/keys/key4/btnTxt"));
        Assert.Equal("J", f.Text("SettingsUI/keys/key0/btnTxt"));
        var keys = KeyBindings.Of(f.Runtime);
        Assert.Equal(Key.W, keys[KeyBindings.Action.Fire]);
        Assert.Equal(Key.J, keys[KeyBindings.Action.Forward]);
        // The legend follows the live bindings: after the swap the drive pair reads J/S and fire
        // reads W. The function passed in leaves its words unchanged.
        Assert.Equal("J/S drive   A/D turn   W fire   1 2 3 skills   K special   Tab scores   wheel zoom   Esc back", keys.Legend(k => k));

        // Escape while a key is awaited keeps the old key and leaves the window open.
        f.Click("SettingsUI/keys/key5");
        f.Tap(Key.Escape);
        Assert.Equal("K", f.Text("SettingsUI/keys/key5/btnTxt"));
        Assert.True(f.Shown("SettingsUI"));

        var back = Restart(out _);
        Assert.Equal(Key.W, back.keys[(int)KeyBindings.Action.Fire]);
        Assert.Equal(Key.J, back.keys[(int)KeyBindings.Action.Forward]);

        f.Click("SettingsUI/keys/keysDefaultBtn");
        Assert.Equal(KeyBindings.Defaults, KeyBindings.Of(f.Runtime).ToArray());
    }

    /// <summary>
    /// Of the eight game settings in the file six are bad and two, audio.effects and keys.left, are
    /// good. Each bad one falls back on its own without costing the good ones.
    /// </summary>
    [Fact]
    public void a_settings_file_with_bad_values_loads_with_those_replaced_and_says_so_in_one_line()
    {
        File.WriteAllText(FilePath, """
            { "audio.music": "loud", "audio.effects": 0.3, "window.width": 5, "game.locale": "xx-YY",
              "game.targetFrameRate": -4, "window.fullscreen": "maybe", "keys.fire": "Escape", "keys.left": "Q", "other.key": 7 }
            """);
        var lines = new List<string>();
        void Listen(LogLevel level, string line)
        {
            if (line.Contains("settings:", StringComparison.Ordinal)) lines.Add(line);
        }
        // The log event is static and outlives the test, so the finally block takes the listener
        // off even when loading throws.
        Log.LineWritten += Listen;
        PlayerSettings p;
        List<string> replaced;
        try
        {
            p = Restart(out replaced);
        }
        finally
        {
            Log.LineWritten -= Listen;
        }
        // Comparing sequences fixes the order too, and it is not the file's: window.fullscreen is
        // reported before window.width although the file names it later.
        Assert.Equal(new[] { "audio.music", "window.fullscreen", "window.width", "game.locale", "game.targetFrameRate", "keys.fire" }, replaced);
        Assert.Single(lines);
        Assert.Contains("audio.music 'loud' -> 0.8", lines[0]);
        Assert.Equal(PlayerSettings.DefaultMusic, p.musicVolume);
        Assert.Equal(0.3f, p.effectsVolume, 3);
        Assert.Equal(PlayerSettings.DefaultWidth, p.windowWidth);
        Assert.Equal("", p.locale);
        Assert.Equal(PlayerSettings.DefaultFrameRate, p.frameRate);
        Assert.False(p.fullscreen);
        // Escape is refused for Fire, which returns to J, while Q for Left stays. A single bad key
        // does not reset the set; a clash does.
        Assert.Equal(Key.J, p.keys[(int)KeyBindings.Action.Fire]);
        Assert.Equal(Key.Q, p.keys[(int)KeyBindings.Action.Left]);

        // Writing the settings back keeps the keys the game does not own.
        Assert.True(p.Save(Shipped(), FilePath));
        Assert.Contains("\"other.key\": 7", File.ReadAllText(FilePath));
    }

    /// <summary>
    /// The file moves Fire to W, where the shipped Forward already is. The reset covers all keys,
    /// so keys.forward is reported although the file never names it.
    /// </summary>
    [Fact]
    public void two_actions_on_one_key_put_the_whole_set_back_to_the_defaults()
    {
        File.WriteAllText(FilePath, """{ "keys.fire": "W" }""");
        var p = Restart(out var replaced);
        Assert.Equal(KeyBindings.Defaults, p.keys);
        Assert.Contains("keys.forward", replaced);
    }

    /// <summary>
    /// Text that cannot be parsed is kept beside the file under an added .unreadable ending before
    /// good JSON takes its place, so a player's slip in a hand edit does not cost them the content.
    /// </summary>
    [Fact]
    public void a_settings_file_that_is_not_json_is_kept_aside_when_the_settings_are_written()
    {
        File.WriteAllText(FilePath, "{ not json");
        Assert.True(new PlayerSettings().Save(Shipped(), FilePath));
        Assert.Equal("{ not json", File.ReadAllText(FilePath + ".unreadable"));
        Assert.Contains("\"audio.music\"", File.ReadAllText(FilePath));
    }

    /// <summary>
    /// The rebuild makes the windows anew, so each step runs two frames and then finds its controls
    /// again by path.
    /// </summary>
    [Fact]
    public void a_new_language_rebuilds_every_window_in_it_and_reopens_the_settings()
    {
        OpenSettings();
        Assert.Equal("System", f.Text("SettingsUI/general/language/languageTxt"));
        f.Click("SettingsUI/general/language/languageNext"); // English
        f.Frames(2);
        Assert.Equal("English", f.Text("SettingsUI/general/language/languageTxt"));
        f.Click("SettingsUI/general/language/languageNext"); // Simplified Chinese
        f.Frames(2);
        Assert.Equal("zh-CN", f.Data.CurrentLocale);
        Assert.True(f.Shown("SettingsUI"));
        Assert.False(f.Shown("StartUI"));
        Assert.Equal("简体中文", f.Text("SettingsUI/general/language/languageTxt"));
        Assert.Equal(f.Data.GetLanguage("Settings"), f.Text("SettingsUI/titleTxt"));
        // The check above would also pass if the lookup fell back to the key itself; this one
        // proves the title was translated.
        Assert.NotEqual("Settings", f.Text("SettingsUI/titleTxt"));
        f.Click("SettingsUI/backBtn");
        Assert.Equal(f.Data.GetLanguage("Battle"), f.Text("StartUI/startBtn/btnTxt"));
        Assert.Equal("zh-CN", Restart(out _).locale);
    }

    [Fact]
    public void the_keyboard_alone_changes_the_music_volume()
    {
        OpenSettings();
        var nav = Engine.UI.FocusNavigator.Of(f.Runtime);
        f.Tap(Key.Tab);
        // The first Tab has given something the focus, so it can be read here. The limit of 20
        // turns an unreachable button into a failed name check instead of an endless loop.
        for (var i = 0; i < 20 && nav.focused!.name != "musicPrev"; i++) f.Tap(Key.Tab);
        Assert.Equal("musicPrev", nav.focused!.name);
        f.Tap(Key.Enter);
        Assert.Equal(0.7f, SoundLevels.Of(f.Runtime).music, 3);
        f.Tap(Key.Escape);
        Assert.True(f.Shown("StartUI"));
    }

    [Fact]
    public void the_display_row_puts_the_window_on_the_whole_screen_and_the_window_s_own_key_is_followed()
    {
        OpenSettings();
        var window = f.Platform.HeadlessWindow;
        f.Click("SettingsUI/general/display/displayNext");
        Assert.True(window.IsFullscreen);
        Assert.True(Restart(out _).fullscreen);

        window.SetFullscreen(false);   // as F11 or Alt+Enter would
        // No button of the row was pressed, so the text and the file can only have followed the
        // window's own change.
        Assert.Equal("Windowed", f.Text("SettingsUI/general/display/displayTxt"));
        Assert.False(Restart(out _).fullscreen);
    }

    /// <summary>
    /// From Standard one step forward gives Red-green; two steps back pass Standard and arrive at
    /// Blue-yellow.
    /// </summary>
    [Fact]
    public void the_friend_and_foe_colours_step_through_the_palettes_and_are_kept_with_the_profile()
    {
        OpenSettings();
        Assert.Equal("Standard", f.Text("SettingsUI/general/palette/paletteTxt"));
        f.Click("SettingsUI/general/palette/paletteNext");
        Assert.Equal("Red-green safe", f.Text("SettingsUI/general/palette/paletteTxt"));
        Assert.Same(TankLanes.Game.UI.SidePalettes.RedGreen, TankLanes.Game.UI.SidePalettes.Current);
        f.Click("SettingsUI/general/palette/palettePrev");
        f.Click("SettingsUI/general/palette/palettePrev");
        Assert.Equal("Blue-yellow safe", f.Text("SettingsUI/general/palette/paletteTxt"));
        // Saved: the preferences on disk hold the choice.
        Assert.Equal("blueYellow", new PreferenceStore(f.Folder).GetString(TankLanes.Game.UI.SidePalettes.PreferenceKey));
    }
}
