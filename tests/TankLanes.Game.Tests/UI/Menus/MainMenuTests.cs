/*
 * Drives the main menu without a display: a test prepares the profile in MenuFixture, shows the
 * menu, then clicks, taps keys or runs frames and compares the UI texts with the profile and the
 * static game state. Profile changes made before ShowMenu are drawn when the scene loads, while
 * direct changes made afterwards stay unseen until an event or a click redraws the window. The
 * tests go from the garage cards, stats and bonuses through the sale to the other windows,
 * quitting, and a keyboard-only way into a battle and back. Two of them check number formatting
 * and sale prices without showing the menu.
 */
using TankLanes.Engine.Platform;
using TankLanes.Engine.Storage;
using TankLanes.Engine.UI;
using TankLanes.Game.Data;
using TankLanes.Game.Net;
using TankLanes.Game.UI.Menus;
using Xunit;

namespace TankLanes.Game.Tests.UI.Menus;

/// <summary>
/// The tests change process-wide state such as MyRoomManager.bLobby, Settings.Current and the
/// current DataManager. Classes in one xunit collection do not run in parallel with each other,
/// which keeps these changes apart.
/// </summary>
[Collection("battle")]
public sealed class MainMenuTests : IDisposable
{
    /// <summary>
    /// xunit constructs the class anew for each test case, so every case, theory rows included,
    /// gets its own runtime and profile folder.
    /// </summary>
    private readonly MenuFixture f = new();
    private const string Cards = "StartUI/garageList/Viewport/Content";

    public void Dispose() => f.Dispose();

    /// <summary>
    /// Looked up on each call, so after a sale or another redraw a test reads the current cards and
    /// not an older list.
    /// </summary>
    private List<GarageItem> Items() => f.Component<GarageList>("StartUI/garageList").itemList;

    /// <summary>
    /// Adds garage entries only. The research tree keeps its own ownership state, which a test must
    /// set itself if it matters.
    /// </summary>
    private void Own(params string[] ids)
    {
        foreach (var id in ids) f.Profile.garageList.Add(new GarageData(id));
    }

    [Fact]
    public void a_new_profile_shows_the_three_starters_and_four_empty_cards_with_the_first_selected_and_its_stats()
    {
        f.ShowMenu();
        var items = Items();
        // Three tanks are padded with empty cards up to seven. An empty card has a null garageCfg
        // and hides its picture.
        Assert.Equal(7, items.Count);
        Assert.Equal(new[] { "tank1", "tank31", "tank61", null, null, null, null }, items.Select(i => i.garageCfg?.tankID));
        Assert.Equal(new[] { true, false, false, false, false, false, false }, items.Select(i => i.isSelected));
        Assert.Equal(new[] { true, true, true, false, false, false, false }, items.Select(i => i.itemImg!.gameObject.activeSelf));
        Assert.Equal("Sparrowhawk", items[0].itemTxt!.text);
        Assert.Equal("I", items[0].levelTxt!.text);
        Assert.Equal(1f, items[0].itemImg!.color.a);
        Assert.Equal(GarageItem.UnselectedAlpha, items[1].itemTxt!.color.a, 3);

        Assert.Equal("Sparrowhawk", f.Text("StartUI/infoPanel/nameTxt"));
        var row = f.Data.FindTank("tank1")!;
        Assert.Equal(row.hp.ToString(), f.Text("StartUI/infoPanel/hpValue"));
        Assert.Equal("1.7", f.Text("StartUI/infoPanel/rateValue"));
        Assert.Equal("Reload", f.Text("StartUI/infoPanel/rateTxt"));
        // With no upgrade levels in the profile, no stat may show a bonus text.
        Assert.All(StartUI.StatRows, r => Assert.False(f.Shown("StartUI/infoPanel/" + r.bonus)));
        // The current garage entry is the profile's own object, not a copy, so a change to one is
        // seen through the other.
        Assert.Same(f.Profile.garageList[0], f.Data.curGarage);
        Assert.Equal("tank1", f.Data.curTank.id);
        Assert.Equal("Battle", f.Text("StartUI/startBtn/btnTxt"));
        Assert.StartsWith("Version ", f.Text("StartUI/versionTxt"));
        Assert.NotNull(f.Component<RawImage>("StartUI/showImage").texture);
    }

    [Fact]
    public void tapping_a_card_selects_its_tank_and_tapping_the_selected_or_an_empty_card_does_nothing()
    {
        f.ShowMenu();
        Assert.True(f.Click(Cards + "/GarageItem0"));   // the first card: already selected
        Assert.Same(f.Profile.garageList[0], f.Data.curGarage);
        var items = Items();
        // Calls the card's handler directly instead of clicking through the UI.
        items[2].OnClick();
        Assert.Equal(2, f.Profile.selIndex);
        Assert.Equal("tank61", f.Data.curTank.id);
        Assert.Equal("Prairie Dog", f.Text("StartUI/infoPanel/nameTxt"));
        Assert.Equal(new[] { false, false, true }, items.Take(3).Select(i => i.isSelected));
        // Going past the button shows that the handler itself ignores an empty card; that the
        // button is also disabled is checked two lines below.
        items[5].OnClick();
        Assert.Equal(2, f.Profile.selIndex);
        Assert.False(items[5].GetComponent<Button>()!.interactable);
        // The picture is named after the row's src value, not after the tank's id.
        Assert.Equal("show/" + f.Data.FindTank("tank61")!.src, f.Component<RawImage>("StartUI/showImage").texture!.name);
    }

    /// <summary>
    /// The first number indexes both addParam and StatRows. The hp row fits 5 percent a level: 240
    /// * 0.15 = 36. At that rate reload gives 0.085 at level 1 and 0.255 at level 3, both on a
    /// rounding boundary, so the expected -0.08 and -0.26 depend on how the product is computed.
    /// Reload bonuses are negative because the time gets shorter.
    /// </summary>
    public static TheoryData<int, int, string> Bonuses => new()
    {
        // slot, level, text for a starter (240 hp, 13 armour, 32 damage, reload 1.7, speed 2.82)
        { 0, 3, "+36" },
        { 1, 3, "+2" },
        { 2, 4, "+3" },
        { 3, 1, "-0.08" },
        { 3, 3, "-0.26" },
        { 4, 1, "+0.14" },
        { 5, 2, "+0.02" },
    };

    [Theory]
    [MemberData(nameof(Bonuses))]
    public void a_raised_slot_shows_its_bonus_rounded_in_single_precision(int slot, int level, string text)
    {
        // The level is written straight into the profile, with no cost or slot check, and before
        // ShowMenu so that the first draw already has it.
        f.Profile.garageList[0].addParam[slot] = level;
        f.ShowMenu();
        var bonus = "StartUI/infoPanel/" + StartUI.StatRows[slot].bonus;
        Assert.True(f.Shown(bonus));
        Assert.Equal(text, f.Text(bonus));
        // All other bonuses must stay hidden, which catches a mismatch between the order of
        // addParam and that of StatRows.
        for (var other = 0; other < StartUI.StatRows.Length; other++)
            if (other != slot) Assert.False(f.Shown("StartUI/infoPanel/" + StartUI.StatRows[other].bonus));
    }

    [Fact]
    public void an_upgrade_redraws_the_bonus_texts_on_its_event()
    {
        f.ShowMenu();
        // Enough silver for the upgrade to go through; the outcome is checked below.
        f.Profile.coin = 100000;
        var row = f.Data.FindTank("tank1")!;
        // The slot comes from the tank's own row, so the test does not assume which stats can be
        // raised.
        var slot = row.UpgradeSlots().First();
        // Nothing here asks the menu to redraw, so the bonus can only appear if the menu reacts to
        // the upgrade by itself.
        Assert.Equal(ProfileOutcome.Done, ProfileService.For(f.Runtime).Upgrade(f.Profile.garageList[0], slot).outcome);
        Assert.True(f.Shown("StartUI/infoPanel/" + StartUI.StatRows[slot].bonus));
    }

    /// <summary>
    /// The rows fit seven significant digits without trailing zeros: 0.25500003 shortens to 0.255,
    /// and 1234567.9 has no digit left for a fraction and rounds to 1234568.
    /// </summary>
    public static TheoryData<float, string> Numbers => new()
    {
        { 2.5f, "2.5" },
        { 0.25500003f, "0.255" },
        { 1.7f, "1.7" },
        { 1234567.9f, "1234568" },
        { 0.1f + 0.2f, "0.3" },
    };

    [Theory]
    [MemberData(nameof(Numbers))]
    public void stats_print_in_one_short_form(float value, string text) => Assert.Equal(text, StatText.Number(value));

    [Fact]
    public void with_the_last_tank_selected_the_list_scrolls_to_its_end_and_without_padding_past_seven()
    {
        // Three starters and these six make nine tanks, more than the seven cards that padding
        // fills up to, so index 8 is the last card.
        Own("tank2", "tank3", "tank4", "tank5", "tank32", "tank33");
        f.Profile.selIndex = 8;
        f.ShowMenu();
        Assert.Equal(9, Items().Count);
        Assert.All(Items(), i => Assert.NotNull(i.garageCfg));
        var list = f.Component<GarageList>("StartUI/garageList");
        Assert.True(list.scrolledToEnd);
        // A horizontal position of 1 is the right end of the list.
        Assert.Equal(1f, f.Component<ScrollRect>("StartUI/garageList").horizontalNormalizedPosition, 3);
    }

    // ---- the sale ----

    public static TheoryData<string, int, int, int> Sales => new()
    {
        // tank, node state before, silver paid, node state after
        { "tank2", ResearchData.Owned, 225, ResearchData.ForSilver },       // tier 2, price 900: a quarter
        { "tank5", ResearchData.OwnedForGold, 875, ResearchData.ForGold },  // bought for gold: back on sale for gold
        { "tank31", ResearchData.Owned, 225, ResearchData.ForSilver },      // a tier-1 starter, price 450: half
    };

    [Theory]
    [MemberData(nameof(Sales))]
    public void selling_pays_the_price_puts_the_node_back_on_sale_and_rebuilds_the_garage(string id, int before, int paid, int after)
    {
        // Both tanks are added for every row, so the garage holds five and the sale is not refused
        // as that of the last tank.
        Own("tank2", "tank5");
        var row = f.Data.FindTank(id)!;
        var tree = f.Profile.TreeOf(row.nation)!;
        // The node is kept as an index into the tree, so the state is read from the profile again
        // after the sale.
        var node = Array.FindIndex(tree, n => n.tankID == id);
        // The node state is set by hand because it decides whether the tank returns for silver or
        // for gold.
        tree[node].state = before;
        // The sell button acts on the selected tank, so the selection is set before the menu
        // opens.
        f.Profile.selIndex = f.Profile.garageList.FindIndex(g => g.tankID == id);
        f.ShowMenu();
        var coin = f.Profile.coin;

        // The first click only opens the dialog with the amount; silver and garage change on OK.
        Assert.True(f.Click("StartUI/sellBtn"));
        Assert.Equal("x" + paid, f.Text("StartUI/MessageBox/coinImg/moneyTxt"));
        Assert.Equal("Sell this tank, you will get", f.Text("StartUI/MessageBox/infoTxt"));
        Assert.True(f.Click("StartUI/MessageBox/okBtn"));

        Assert.Equal(coin + paid, f.Profile.coin);
        Assert.DoesNotContain(f.Profile.garageList, g => g.tankID == id);
        Assert.Equal(after, tree[node].state);
        // Empty padding cards are left out of the count, so it must equal the number of tanks
        // still owned.
        Assert.Equal(f.Profile.garageList.Count, Items().Count(i => i.garageCfg != null));
        // After the removal the index must still point into the list, and the current entry must
        // be the one it points to.
        Assert.Same(f.Profile.garageList[f.Profile.selIndex], f.Data.curGarage);
        // Saved: a new data service over the same folder reads the sale back.
        var again = new DataManager(new DataManagerSetup(f.Runtime.Resources, new PreferenceStore(f.Folder), new FixedCultureSource("en", "en-US")));
        Assert.DoesNotContain(again.storage.garageList, g => g.tankID == id);
    }

    [Fact]
    public void a_tier_one_tank_sells_for_half_and_a_tier_five_for_a_quarter()
    {
        Assert.Equal(500, ProfilePrices.SalePrice(new TankData { level = 1, price = 1000 }));
        // 1001 / 4 is 250.25 and pays 250, a whole amount.
        Assert.Equal(250, ProfilePrices.SalePrice(new TankData { level = 5, price = 1001 }));
    }

    [Fact]
    public void selling_the_selected_last_entry_selects_the_new_last_entry()
    {
        // Index 2 is the last of the three starters. Once it is sold only 0 and 1 remain, so the
        // selection has to step back to 1.
        f.Profile.selIndex = 2;
        f.ShowMenu();
        f.Click("StartUI/sellBtn");
        f.Click("StartUI/MessageBox/okBtn");
        Assert.Equal(1, f.Profile.selIndex);
        Assert.Equal("tank31", f.Data.curGarage!.tankID);
        Assert.True(Items()[1].isSelected);
        Assert.Equal("Snow Hare", f.Text("StartUI/infoPanel/nameTxt"));
    }

    [Fact]
    public void closing_the_sale_dialog_sells_nothing_and_the_last_tank_is_refused_with_a_red_bubble()
    {
        f.ShowMenu();
        f.Click("StartUI/sellBtn");
        f.Click("StartUI/MessageBox/closeBtn");
        Assert.Equal(3, f.Profile.garageList.Count);

        f.Profile.garageList.RemoveRange(1, 2);
        // Editing the list directly raises no event, so one is sent by hand to make the menu take
        // in the single remaining tank.
        f.Data.DispatchEvent(GameEvents.ResearchChange);
        var coin = f.Profile.coin;
        f.Click("StartUI/sellBtn");
        // The refusal comes before any dialog opens: there is nothing to confirm, only a bubble.
        Assert.Null(f.Find("StartUI/MessageBox"));
        Assert.Equal("Can't sell the last tank", f.Text("StartUI/BubbleMessage/infoTxt"));
        Assert.Equal(1f, f.Component<Text>("StartUI/BubbleMessage/infoTxt").color.r);
        Assert.Equal(0f, f.Component<Text>("StartUI/BubbleMessage/infoTxt").color.g);
        Assert.Single(f.Profile.garageList);
        Assert.Equal(coin, f.Profile.coin);
    }

    // ---- first show, leaving ----

    [Fact]
    public void back_from_a_multiplayer_battle_the_menu_makes_way_for_the_lobby_with_the_selection_set()
    {
        f.Profile.selIndex = 1;
        // Set after the fixture has cleared it. The menu reads this flag on its first show to
        // decide whether to give way to the lobby.
        MyRoomManager.bLobby = true;
        f.ShowMenu();
        Assert.False(f.Shown("StartUI"));
        Assert.True(f.Shown(StartUI.LobbyWindow));
        // The selection must be applied even though the menu itself ends up hidden.
        Assert.Equal("tank31", f.Data.curGarage!.tankID);
        Assert.Equal("tank31", f.Data.curTank.id);
    }

    [Fact]
    public void every_button_opens_a_window_that_comes_back_with_its_back_button_and_escape()
    {
        f.ShowMenu();
        // Each window is opened twice, closed once by its back button and once by Escape. Every
        // round ends on the menu, where the next button is clicked.
        foreach (var (button, window) in new[] { ("upgradeBtn", StartUI.UpgradeWindow), ("researchBtn", StartUI.ResearchWindow), ("helpBtn", StartUI.HelpWindow),
                     ("shopBtn", StartUI.ShopWindow), ("settingsBtn", StartUI.SettingsWindow), ("pvpBtn", StartUI.LobbyWindow) })
        {
            Assert.True(f.Click("StartUI/" + button), button);
            Assert.False(f.Shown("StartUI"), button);
            Assert.True(f.Shown(window), window);
            if (window == StartUI.LobbyWindow) Assert.True(MyRoomManager.bLobby);
            Assert.True(f.Click(window + "/backBtn"), window);
            Assert.True(f.Shown("StartUI"), window);
            Assert.False(f.Shown(window), window);
            f.Click("StartUI/" + button);
            f.Tap(Key.Escape);
            Assert.True(f.Shown("StartUI"), window + " by Escape");
        }
    }

    [Fact]
    public void a_bad_lan_setting_met_by_the_lobby_button_is_said_in_the_window_and_the_lobby_stays_shut()
    {
        // Settings are shared by the whole process, so the raw text is kept and put back in the
        // finally block.
        var before = Settings.Current.GetRaw("net.lan.port");
        Settings.Current.Set("net.lan.port", "seventy");
        try
        {
            f.ShowMenu();
            Assert.True(f.Click("StartUI/pvpBtn"));
            Assert.True(f.Shown("StartUI"));
            // A flag left set would send the next menu show straight to the lobby.
            Assert.False(MyRoomManager.bLobby);
            Assert.Contains("net.lan.port", f.Text("StartUI/MessageBox/infoTxt"));
        }
        finally
        {
            Settings.Current.Set("net.lan.port", before ?? "7777");
        }
    }

    [Fact]
    public void escape_on_the_main_menu_asks_whether_to_quit_and_ok_quits()
    {
        var quits = 0;
        // Replaces the real quit, so OK only counts; the fixture clears the delegate on disposal.
        StartUI.quitGame = () => quits++;
        f.ShowMenu();
        f.Tap(Key.Escape);
        Assert.Equal("Quit the game?", f.Text("StartUI/MessageBox/infoTxt"));
        // With the question open, Escape closes it instead of quitting or opening a second one.
        f.Tap(Key.Escape);
        Assert.Null(f.Find("StartUI/MessageBox"));
        Assert.Equal(0, quits);
        f.Tap(Key.Escape);
        f.Click("StartUI/MessageBox/okBtn");
        Assert.Equal(1, quits);
    }

    [Fact]
    public void the_keyboard_alone_picks_a_tank_and_starts_the_battle_with_it()
    {
        f.ShowMenu();
        var nav = FocusNavigator.Of(f.Runtime);
        f.Tap(Key.Tab);
        Assert.Equal("startBtn", nav.focused!.name);
        f.Tap(Key.DownArrow);
        Assert.StartsWith("GarageItem", nav.focused!.name);
        // Walk right along the cards to the third and take it.
        for (var i = 0; i < 4 && nav.focused!.GetComponent<GarageItem>()!.garageCfg?.tankID != "tank61"; i++) f.Tap(Key.RightArrow);
        // One step left and one right must end on the same card, which checks movement in both
        // directions before Enter takes it.
        f.Tap(Key.LeftArrow);
        f.Tap(Key.RightArrow);
        f.Tap(Key.Enter);
        Assert.Equal("tank61", f.Data.curGarage!.tankID);
        f.Tap(Key.UpArrow);
        Assert.EndsWith("Btn", nav.focused!.name);
        // Up may land on any button of the row, so the focus walks right until it meets the start
        // button, at most six steps.
        for (var i = 0; i < 6 && nav.focused!.name != "startBtn"; i++) f.Tap(Key.RightArrow);
        Assert.Equal("startBtn", nav.focused!.name);
        f.Tap(Key.Enter);
        // The room manager must have received the tank picked by keyboard, and the cleared flag
        // below marks this as no lobby battle.
        Assert.Equal("tank61", MyRoomManager.instance!.curGarage!.tankID);
        Assert.False(MyRoomManager.bLobby);
        f.Frames(3);
        Assert.Equal(MyRoomManager.BattleSceneName, f.Runtime.Scenes.ActiveScene);
    }

    [Fact]
    public void the_keyboard_alone_leaves_the_result_window_for_the_menu_where_the_music_plays_again()
    {
        f.ShowMenu();
        f.Tap(Key.Enter);   // the focus starts on "Battle"
        // The player's role appears some frames after the start; 100 frames are two seconds of
        // game time.
        for (var i = 0; i < 100 && TankLanes.Game.Battle.SceneLogic.role == null; i++) f.Frame();
        Assert.NotNull(TankLanes.Game.Battle.SceneLogic.role);
        var logic = f.Runtime.Find("SceneLogic")!.GetComponent<TankLanes.Game.Battle.SceneLogic>()!;
        // The battle is ended by hand instead of being played out, and the flag is set before the
        // result window is asked for.
        logic.isGameOver = true;
        logic.ShowResultUI(1);
        f.Frame();
        f.Tap(Key.Enter);   // the result's focus starts on its way back
        for (var i = 0; i < 60 && f.Runtime.Scenes.ActiveScene != Content.GameBootstrap.MenuScene; i++) f.Frame();
        // The same two frames that ShowMenu runs after loading the scene, so the menu is ready to
        // be read.
        f.Frames(2);
        Assert.Equal(Content.GameBootstrap.MenuScene, f.Runtime.Scenes.ActiveScene);
        Assert.True(f.Shown("StartUI"));
        Assert.True(f.Runtime.Find(NetworkObject.Name)!.GetComponent<MenuMusic>()!.isPlaying);
    }
}
