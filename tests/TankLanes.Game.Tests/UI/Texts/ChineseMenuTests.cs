/*
 * Drives a real menu through MenuFixture and gathers faults as strings, so that one failing case
 * lists them together. Cases pairs the shipped locales with the keys of Places; the theory starts
 * a ChineseMenu in the locale, runs the place's steps, then joins what Problems finds at the end
 * with what Seen stored on the way. SeenOnTheWay is static, so a case has to clear it before its
 * steps run. A second theory skips the player's path and forces the windows on one after another.
 * Problems takes a plain GameRuntime, which lets the room tests share it.
 */
using TankLanes.Engine.Core;
using TankLanes.Engine.Platform;
using TankLanes.Engine.UI;
using TankLanes.Game.Data;
using TankLanes.Game.Tests.UI.Menus;
using TankLanes.Game.UI;
using TankLanes.Game.UI.Lobby;
using TankLanes.Game.Net;
using Xunit;

namespace TankLanes.Game.Tests.UI.Texts;

/// <summary>
/// The menu scene read in both Chinese locales: each window and dialog a player can reach is opened the way
/// the player opens it, and every text then on screen must be Chinese (see <see cref="EnglishLeft"/>). This
/// finds texts that reach the screen without a translation however the code passes them (a constant, a
/// label of the layout, a format), which a look at the code for literal keys cannot.
/// </summary>
[Collection("battle")]
public sealed class ChineseMenuTests
{
    public static readonly string[] Chinese = { "zh-CN", "zh-TW" };
    /// <summary>
    /// English is among them for the layout check alone: Problems and Seen skip the search for
    /// English words when the locale is "en".
    /// </summary>
    public static readonly string[] Shipped = { "en", "zh-CN", "zh-TW" };

    /// <summary>A place of the menus, reached from the main menu as just shown.</summary>
    private static readonly Dictionary<string, Action<MenuFixture>> Places = new()
    {
        ["main menu"] = _ => { },
        ["sale question"] = f => f.Click("StartUI/sellBtn"),
        ["quit question"] = f => f.Tap(Key.Escape),
        ["last tank kept"] = f =>
        {
            // Keeps the first tank and drops the rest: with three tanks, RemoveRange(1, 2) leaves
            // index 0. The garage must hold at least one tank, as a count of -1 throws. The menu
            // is shown again afterwards because ChineseMenu had already shown it with the full
            // garage.
            f.Profile.garageList.RemoveRange(1, f.Profile.garageList.Count - 1);
            f.ShowMenu();
            f.Click("StartUI/sellBtn");
        },
        ["upgrade"] = f => f.Click("StartUI/upgradeBtn"),
        ["upgrade dialog"] = f => Clicks(f, "StartUI/upgradeBtn", "UpgradeUI/slots/upgradeBtn0"),
        ["upgrade dialog at the top level"] = f =>
        {
            // Written before the clicks, so that the dialog opens on the raised value and not on
            // the one of the fresh profile.
            f.Data.curGarage!.addParam[0] = 4;
            Clicks(f, "StartUI/upgradeBtn", "UpgradeUI/slots/upgradeBtn0");
        },
        ["upgrade refused for money"] = f =>
        {
            // With no coins the press on buyBtn is turned down, and the refusal is the text this
            // place is here to read.
            f.Profile.coin = 0;
            Clicks(f, "StartUI/upgradeBtn", "UpgradeUI/slots/upgradeBtn0", "UpgradeDialog/buyBtn");
        },
        ["ammunition list"] = f => Clicks(f, "StartUI/upgradeBtn", "UpgradeUI/slots/upgradeBtn4"),
        ["ammunition dialog"] = f => Clicks(f, "StartUI/upgradeBtn", "UpgradeUI/slots/upgradeBtn4", "Dropdown List/Item 0: HEAT"),
        ["research"] = f => f.Click("StartUI/researchBtn"),
        ["research, every tree"] = f =>
        {
            f.Click("StartUI/researchBtn");
            for (var i = 2; i <= 6; i++) f.Click($"ResearchUI/tabGroup/tab{i}");
        },
        ["tank properties"] = f => Clicks(f, "StartUI/researchBtn", "ResearchUI/pages/germanTree/item2"),
        ["tank bought, share"] = f =>
        {
            f.Profile.coin = 100_000;
            Clicks(f, "StartUI/researchBtn", "ResearchUI/pages/germanTree/item2", "PropertiesDialog/buyBtn");
        },
        ["tank refused for money"] = f =>
        {
            f.Profile.coin = 0;
            Clicks(f, "StartUI/researchBtn", "ResearchUI/pages/germanTree/item3", "PropertiesDialog/buyBtn");
        },
        ["advertisement card"] = f =>
        {
            var ads = AdsManager.For(f.Runtime);
            // The advertisement is requested before it is shown, with the shop opened in between,
            // so the card comes up over the shop.
            ads.RequestAndLoadRewardedAd();
            f.Click("StartUI/shopBtn");
            ads.ShowRewardedAd(2, 0);
            f.Frames(5);
            // Without this check the case would read the shop alone, and pass, if the card did not
            // open.
            Assert.True(f.Shown("AdCard"));
        },
        ["help"] = f => f.Click("StartUI/helpBtn"),
        ["shop"] = f => f.Click("StartUI/shopBtn"),
        ["shop, other tab"] = f => Clicks(f, "StartUI/shopBtn", "ShopUI/tabBar/tab1"),
        ["more silver"] = f => Clicks(f, "StartUI/shopBtn", "ShopUI/MoneyBar/silverBar/silverAdd"),
        ["settings"] = f => f.Click("StartUI/settingsBtn"),
        ["settings, awaiting a key"] = f => Clicks(f, "StartUI/settingsBtn", "SettingsUI/keys/key4"),
        ["settings, changed values"] = f =>
        {
            Clicks(f, "StartUI/settingsBtn", "SettingsUI/general/size/sizeNext", "SettingsUI/general/display/displayNext");
            Seen(f, "SettingsUI/general/noteTxt");
        },
        ["settings, every palette"] = f =>
        {
            f.Click("StartUI/settingsBtn");
            for (var i = 0; i < 4; i++)
            {
                // Read inside the loop because the next press replaces the palette's name; the
                // theory's own reading at the end sees just the last one.
                f.Click("SettingsUI/general/palette/paletteNext");
                Seen(f, "SettingsUI/general/palette/paletteTxt");
            }
        },
        ["lobby"] = f => f.Click("StartUI/pvpBtn"),
        ["lobby, internet"] = f =>
        {
            Clicks(f, "StartUI/pvpBtn", "LobbyUI/tabBar/tab2", "LobbyUI/createBtn");
            f.Frames(3);
        },
        ["lobby, rooms of other versions"] = f =>
        {
            f.Click("StartUI/pvpBtn");
            // The rows are put under the list's content by hand, so no host has to be found on a
            // network.
            var list = f.Find("LobbyUI/roomList/Viewport/Content")!.transform;
            var k = 0;
            foreach (var version in new[] { "0.0.1", "99.0.0" })
            {
                var item = f.Runtime.Templates.Instantiate(RoomItem.Template, parent: list)!.GetComponent<RoomItem>()!;
                // The counter gives the two rows the server ids 1 and 2. Name, level and player
                // count are equal, which leaves the version passed beside the response as the
                // reason for the refusal.
                item.init(new DiscoveryResponse { serverId = ++k, roomName = "127.0.0.1", level = 1, totalPlayers = 10 }, version);
                f.Frames(2);
                item.OnButtonClick();
                f.Frames(2);
                // Both refusals write to the same status text, so it is read before the second row
                // is pressed.
                Seen(f, "LobbyUI/statusTxt");
            }
        },
    };

    /// <summary>What a step left on screen for a moment (a note, a bubble) is read before the next step.</summary>
    private static readonly List<string> SeenOnTheWay = new();

    /// <summary>
    /// Stores a text in the list that the theory adds to its problems. A path without a text is
    /// passed over, and so is a run in English; otherwise one word found by EnglishLeft is enough
    /// to record the whole text.
    /// </summary>
    private static void Seen(MenuFixture f, string path)
    {
        var text = f.Text(path);
        if (text != null && f.Data.CurrentLocale != "en" && EnglishLeft.Words(text).Count > 0) SeenOnTheWay.Add($"{path}: \"{text}\"");
    }

    /// <summary>The shown windows' layout faults, and in Chinese the English left on screen.</summary>
    internal static List<string> Problems(GameRuntime rt, string locale)
    {
        var problems = new List<string>();
        var (w, h) = (rt.Platform.Renderer.ScreenWidth, rt.Platform.Renderer.ScreenHeight);
        // Windows also returns hidden windows; they are left out here because only what is on
        // screen has to fit it.
        foreach (var window in Windows(rt))
            if (window.activeInHierarchy) problems.AddRange(LayoutCheck.Problems(window.GetComponent<Canvas>()!, w, h));
        // Runs once for the whole scene and not per window, so a text is not reported again for
        // each open window.
        if (locale != "en") problems.AddRange(EnglishLeft.On(rt));
        return problems;
    }

    /// <summary>
    /// Presses the controls in order and lets two frames pass after each, so that a window opened
    /// by one press is there for the next path. A control that cannot be pressed ends the case with
    /// its path, before a wrong screen is read.
    /// </summary>
    private static void Clicks(MenuFixture f, params string[] paths)
    {
        foreach (var p in paths)
        {
            Assert.True(f.Click(p), $"{p} could not be pressed");
            f.Frames(2);
        }
    }

    /// <summary>
    /// Only the names travel as test data, and the theory looks the steps up again in Places. An
    /// entry added to Places is thereby run in all the shipped languages.
    /// </summary>
    public static TheoryData<string, string> Cases()
    {
        var data = new TheoryData<string, string>();
        foreach (var locale in Shipped)
            foreach (var place in Places.Keys) data.Add(locale, place);
        return data;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void every_place_of_the_menus_lays_out_and_reads_in_its_language(string locale, string place)
    {
        using var menu = new ChineseMenu(locale);
        var f = menu.f;
        // The list outlives a case, so texts left by the one before would be blamed on this place.
        SeenOnTheWay.Clear();
        Places[place](f);
        f.Frames(3);
        var problems = Problems(f.Runtime, locale);
        problems.AddRange(SeenOnTheWay);
        Assert.True(problems.Count == 0, $"{place} in {locale}:\n" + string.Join("\n", problems));
    }

    [Theory]
    [InlineData("zh-CN")]
    [InlineData("zh-TW")]
    public void every_window_of_the_menu_scene_is_chinese_when_shown(string locale)
    {
        using var menu = new ChineseMenu(locale);
        var f = menu.f;
        var problems = new List<string>();
        // Windows returns a finished list, so the frames run in the loop may add or remove objects
        // without disturbing it.
        foreach (var window in Windows(f.Runtime))
        {
            // The window's own flag is kept and put back after the reading, so that one window
            // does not stay open over the next.
            var was = window.activeSelf;
            window.SetActive(true);
            f.Frames(2);
            problems.AddRange(EnglishLeft.On(f.Runtime));
            window.SetActive(was);
        }
        // Each pass reads the whole scene, so a text of a window that stays open turns up once per
        // pass; Distinct reports it once.
        Assert.True(problems.Count == 0, $"in {locale}:\n" + string.Join("\n", problems.Distinct()));
    }

    /// <summary>The menu over a fresh profile, with the language chosen as a player chooses it.</summary>
    private sealed class ChineseMenu : IDisposable
    {
        private readonly LocaleScope scope;
        public readonly MenuFixture f;

        public ChineseMenu(string locale)
        {
            // Must come before the fixture: a game takes its language from the settings when it
            // starts, and the scope is what writes them.
            scope = new LocaleScope(locale);
            f = new MenuFixture();
            f.ShowMenu();
            // Guards the other checks: a menu that stayed in English would be skipped by Seen,
            // which asks the game for its locale.
            Assert.Equal(locale, f.Data.CurrentLocale);
        }

        public void Dispose()
        {
            // The reverse of the constructor's order: the game ends while its locale is still in
            // force, then the scope puts the old settings and locale back.
            f.Dispose();
            scope.Dispose();
        }
    }

    /// <summary>The windows of the active scene: root objects with a screen canvas.</summary>
    internal static List<GameObject> Windows(GameRuntime rt) =>
        rt.Objects.Where(go => go.transform.parent == null && !go.IsDestroyed && go.sceneName == rt.Scenes.ActiveScene
            && go.GetComponent<Canvas>() is { renderMode: CanvasRenderMode.ScreenSpace }).ToList();
}
