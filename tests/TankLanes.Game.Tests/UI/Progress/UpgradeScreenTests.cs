/*
 * Drives the upgrade window through a menu built by With, which selects the tank, sets the purse
 * and opens the window. A test then presses buttons by path, which brings up a slot dialog or the
 * ammunition menu and its dialog. It compares the texts shown with the garage entry, the purse and
 * the saved profile string. Slot levels live in the entry's addParam, indexed by slot number, and
 * the carried shell in its bulletType. The TheoryData tables supply the tanks, prices and purses
 * for the theories.
 */
using TankLanes.Engine.UI;
using TankLanes.Game.Data;
using TankLanes.Game.UI.Upgrade;
using Xunit;

namespace TankLanes.Game.Tests.UI.Progress;

/// <summary>The upgrade window driven as a player would: buttons pressed by name, texts and the profile read back.</summary>
[Collection("battle")]
public class UpgradeScreenTests
{
    /// <summary>
    /// Path of the five buttons' parent: upgradeBtn0 to upgradeBtn3 are the slots and upgradeBtn4
    /// is the ammunition. A button's caption is its child btnTxt and its level the child lvlTxt.
    /// </summary>
    private const string Slots = "UpgradeUI/slots/";
    // Slot dialogs open under the buttons' parent, the ammunition dialog under the window: found by name wherever it is.
    private const string Dialog = "UpgradeDialog/";

    /// <summary>The menu with garage tank <paramref name="tankID"/> selected and the upgrade window open.</summary>
    private static MenuScreens With(string tankID, int coin = 1000, int gold = 100, int bulletType = 0)
    {
        var m = new MenuScreens();
        var p = m.profile;
        // A tank the profile does not hold yet gets a new entry, so a test can name a tank the
        // player does not own. An existing entry is reused, which keeps one entry per tank in the
        // list.
        var entry = p.garageList.FirstOrDefault(g => g.tankID == tankID);
        if (entry == null) p.garageList.Add(entry = new GarageData(tankID));
        entry.bulletType = bulletType;
        (p.coin, p.gold) = (coin, gold);
        // Both halves of the selection are set before the window opens: the garage entry carries
        // what the player has bought, the tank row what the tank offers and costs.
        m.data.curGarage = entry;
        m.data.curTank = m.data.FindTank(tankID)!;
        m.Open(UpgradeUI.WindowName);
        return m;
    }

    public static TheoryData<string, string[], string> RowButtons => new()
    {
        // tank (kind of row) → the four slot buttons, then the ammunition button
        { "tank1", new[] { "HP", "Damage", "Reload", "Speed" }, "APHE" },        // light
        { "tank4", new[] { "HP", "Armor", "Damage", "Reload" }, "APHE" },        // medium
        { "tank6", new[] { "HP", "Armor", "Damage", "Ricochet" }, "APHE" },      // heavy
        { "tank11", new[] { "HP", "Damage", "Reload", "Speed" }, "APHE" },       // tank destroyer
        { "tank3", new[] { "HP", "Armor", "Reload", "Speed" }, "APHE" },         // self-propelled gun
    };

    /// <summary>
    /// Checks the captions in button order, since the position of a slot differs by row: Reload is
    /// the third button of tank1 but the fourth of tank4.
    /// </summary>
    [Theory, MemberData(nameof(RowButtons))]
    public void the_row_chooses_the_four_slot_buttons(string tank, string[] slots, string ammunition)
    {
        using var m = With(tank);
        Assert.Equal(slots, Enumerable.Range(0, 4).Select(i => m.Text(Slots + "upgradeBtn" + i + "/btnTxt")));
        Assert.Equal(ammunition, m.Text(Slots + "upgradeBtn4/btnTxt"));
        // A slot with nothing bought holds 0 in addParam and reads "1", so the label is one above
        // the stored value. The ammunition button has no level and its label stays empty.
        Assert.All(Enumerable.Range(0, 4), i => Assert.Equal("1", m.Text(Slots + "upgradeBtn" + i + "/lvlTxt")));
        Assert.Equal("", m.Text(Slots + "upgradeBtn4/lvlTxt"));
        Assert.Equal(m.data.FindTank(tank)!.name, m.Text("UpgradeUI/InfoPanel/nameTxt"));
    }

    /// <summary>
    /// Buys the same slot until it is full. It shows that the button's position and the slot's
    /// number are separate things: the fourth button of this row writes addParam[5].
    /// </summary>
    [Fact]
    public void the_fourth_button_of_a_heavy_row_raises_and_caps_the_ricochet_slot()
    {
        // The purse is far above the price of four levels, so money cannot be what stops the
        // buying.
        using var m = With("tank6", coin: 100000);
        var entry = m.data.curGarage!;
        Assert.Equal(5, m.Find(Slots + "upgradeBtn3")!.GetComponent<UpgradeButton>()!.iconIdx);
        for (var level = 1; level <= 4; level++)
        {
            Assert.True(m.Click(Slots + "upgradeBtn3"));
            // The dialog names the level held before the purchase, while addParam afterwards holds
            // the number of levels bought. In the first pass the dialog reads "Level: 1" and the
            // stored value becomes 1.
            Assert.Equal("Level: " + level, m.Text(Dialog + "lvlTxt"));
            Assert.True(m.Click(Dialog + "buyBtn"));
            Assert.Equal(level, entry.addParam[5]);
        }
        // Four purchases on top of the starting label 1 give 5, the cap. A further press still
        // opens the dialog, which then reports the maximum instead of a bonus.
        Assert.Equal("5", m.Text(Slots + "upgradeBtn3/lvlTxt"));
        Assert.Equal("+0.04", m.Text("UpgradeUI/InfoPanel/viewAdd"));
        m.Click(Slots + "upgradeBtn3");
        Assert.Equal("Max level reached", m.Text(Dialog + "infoTxt"));
    }

    /// <summary>
    /// Follows one purchase through everything it touches: dialog texts, purse, garage entry, saved
    /// profile, button label, info panel and the level-up effect.
    /// </summary>
    [Fact]
    public void buying_a_level_pays_the_slot_price_saves_and_shows_the_next_bonus()
    {
        using var m = With("tank1");
        // With no level bought there is no bonus to show, so the label is hidden rather than
        // reading "+0".
        Assert.False(m.Shown("UpgradeUI/InfoPanel/hpAdd"));
        Assert.True(m.Click(Slots + "upgradeBtn0"));
        Assert.Equal("HP", m.Text(Dialog + "titleTxt"));
        Assert.Equal("Level: 1", m.Text(Dialog + "lvlTxt"));
        Assert.Equal("Next:\n\nHP +12", m.Text(Dialog + "infoTxt"));
        Assert.Equal("Upgrade will cost 95", m.Text(Dialog + "priceTxt"));
        Assert.True(m.Click(Dialog + "buyBtn"));

        // A successful purchase removes the dialog, takes 95 from the 1000 silver and stores level
        // 1 in slot 0.
        Assert.Null(m.Find("UpgradeDialog"));
        Assert.Equal(905, m.profile.coin);
        Assert.Equal(1, m.data.curGarage!.addParam[0]);
        // Reads the stored string and not the object in memory, which proves that the purchase
        // itself saved the profile.
        Assert.Contains("\"coin\":905", m.store.GetString(DataManager.ProfileKey));
        Assert.Equal("2", m.Text(Slots + "upgradeBtn0/lvlTxt"));
        Assert.Equal("+12", m.Text("UpgradeUI/InfoPanel/hpAdd"));
        // The level-up frames play over the button, then go.
        var button = m.Find(Slots + "upgradeBtn0")!.GetComponent<UpgradeButton>()!;
        Assert.InRange(button.effectFrame, UpgradeButton.EffectFirstFrame, UpgradeButton.EffectLastFrame);
        // Sixty frames are enough for the effect to end; -1 is the value of effectFrame when
        // nothing plays.
        m.Frames(60);
        Assert.Equal(-1, button.effectFrame);
        // The reload bonus is a reduction, in the short number format.
        m.Click(Slots + "upgradeBtn2");
        Assert.Equal("Next:\n\nReload -0.085", m.Text(Dialog + "infoTxt"));
    }

    public static TheoryData<string, string, string, string> PriceRows => new()
    {
        // tank (its price) → what a slot level, HEAT (gold) and APCR (silver) cost in the dialogs
        { "tank22", "50", "30", "50" },    // price 0
        { "tank1", "95", "34", "95" },     // price 450
        { "tank4", "250", "50", "250" },   // price 2000
    };

    /// <summary>
    /// Opens both kinds of dialog for tanks of different price. The rows fit 50 + price / 10 silver
    /// for a level or APCR, and 30 + price / 100 gold for HEAT with the fraction dropped: a price
    /// of 450 gives 95 silver and 34 gold.
    /// </summary>
    [Theory, MemberData(nameof(PriceRows))]
    public void the_dialogs_ask_the_row_price_for_a_level_and_for_a_change_of_shell(string tank, string slot, string heat, string apcr)
    {
        using var m = With(tank);
        m.Click(Slots + "upgradeBtn0");
        Assert.Equal("Upgrade will cost " + slot, m.Text(Dialog + "priceTxt"));
        m.Click(Dialog + "closeBtn");
        Assert.Null(m.Find("UpgradeDialog"));
        m.Click(Slots + "upgradeBtn4");
        m.Click("Dropdown List/Item 0: HEAT");
        Assert.Equal("Replacing this ammunition will cost " + heat, m.Text(Dialog + "priceTxt"));
        // The HEAT dialog is closed first, so that the price read next belongs to the newly opened
        // APCR dialog and not to a leftover of the same name.
        m.Click(Dialog + "closeBtn");
        m.Click(Slots + "upgradeBtn4");
        m.Click("Dropdown List/Item 1: APCR");
        Assert.Equal("Replacing this ammunition will cost " + apcr, m.Text(Dialog + "priceTxt"));
        Assert.Equal("icon_yinbi", m.Find(Dialog + "coinImg")!.GetComponent<Image>()!.sprite!.name);
    }

    public static TheoryData<int, int, int, string?, bool> Purses => new()
    {
        // silver, gold, slot (HP) or 7 (HEAT) → bubble, bought
        { 94, 100, 0, "Not Enough Money", false },
        { 95, 100, 0, null, true },
        { 1000, 33, 7, "Not Enough Gold", false },
        { 0, 34, 7, null, true },
    };

    /// <summary>
    /// Tests both sides of each price for tank1: 94 against 95 silver for a level, 33 against 34
    /// gold for HEAT. The refused rows hold plenty of the other currency, so one cannot stand in
    /// for the other.
    /// </summary>
    [Theory, MemberData(nameof(Purses))]
    public void too_little_money_keeps_the_dialog_open_and_exactly_enough_buys(int coin, int gold, int iconIdx, string? bubble, bool bought)
    {
        using var m = With("tank1", coin, gold);
        if (iconIdx < 6)
        {
            m.Click(Slots + "upgradeBtn0");
        }
        else
        {
            Assert.True(m.Click(Slots + "upgradeBtn4"));
            Assert.True(m.Click("Dropdown List/Item 0: HEAT"));
            Assert.Equal("Replacing this ammunition will cost 34", m.Text(Dialog + "priceTxt"));
        }
        // Taken after the dialog is open and just before the purchase, so a difference later can
        // come from the buy button alone.
        var stored = m.store.GetString(DataManager.ProfileKey);
        Assert.True(m.Click(Dialog + "buyBtn"));
        // A null bubble in the table means that no message may appear when the purchase succeeds.
        Assert.Equal(bubble, m.Bubble());
        Assert.Equal(!bought, m.Find("UpgradeDialog") != null);
        if (bought)
        {
            // The price equals the whole purse in the rows that buy, so the currency used ends at
            // 0 and the other is untouched: (95, 100) becomes (0, 100) for the slot.
            Assert.Equal(iconIdx < 6 ? (0, gold) : (coin, 0), (m.profile.coin, m.profile.gold));
            Assert.True(iconIdx < 6 ? m.data.curGarage!.addParam[0] == 1 : m.data.curGarage!.bulletType == 1);
        }
        else
        {
            Assert.Equal((coin, gold), (m.profile.coin, m.profile.gold));
            Assert.Equal(stored, m.store.GetString(DataManager.ProfileKey));
        }
    }

    [Fact]
    public void at_the_highest_level_the_dialog_only_closes()
    {
        using var m = With("tank1");
        m.data.curGarage!.addParam[0] = GarageData.MaxSlotLevel;
        // The level was written straight into the entry, bypassing the dialog, so the window has
        // to be told to read it again before its label can show 5.
        m.data.DispatchEvent(GameEvents.RefreshUpgradeInfo);
        Assert.Equal("5", m.Text(Slots + "upgradeBtn0/lvlTxt"));
        m.Click(Slots + "upgradeBtn0");
        Assert.Equal("Level: 5", m.Text(Dialog + "lvlTxt"));
        Assert.Equal("Max level reached", m.Text(Dialog + "infoTxt"));
        Assert.Equal("", m.Text(Dialog + "priceTxt"));
        Assert.Equal("OK", m.Text(Dialog + "buyBtn/btnTxt"));
        Assert.False(m.Shown(Dialog + "coinImg"));
        // The button now reads "OK" and just closes the dialog. Comparing the purse, the level and
        // the stored string shows that it neither charges, raises the level past the maximum, nor
        // alters the save.
        var stored = m.store.GetString(DataManager.ProfileKey);
        Assert.True(m.Click(Dialog + "buyBtn"));
        Assert.Null(m.Find("UpgradeDialog"));
        Assert.Equal((1000, GarageData.MaxSlotLevel), (m.profile.coin, m.data.curGarage.addParam[0]));
        Assert.Equal(stored, m.store.GetString(DataManager.ProfileKey));
    }

    public static TheoryData<string, int, string[]> Menus => new()
    {
        // tank, carried kind → the menu's entries (never the carried kind)
        { "tank1", 0, new[] { "HEAT", "APCR" } },
        { "tank1", 1, new[] { "APHE", "APCR" } },
        { "tank3", 0, new[] { "HEAT", "HE" } },
        { "tank3", 3, new[] { "APHE", "HEAT" } },
    };

    /// <summary>
    /// The carried kind is left out of the menu, and the rest keep the row's order. The number in
    /// an entry's name is its position in the menu, not the kind: for tank3 "Item 1" is HE, which
    /// is kind 3.
    /// </summary>
    [Theory, MemberData(nameof(Menus))]
    public void the_ammunition_menu_lists_the_other_kinds_the_row_allows(string tank, int kind, string[] entries)
    {
        using var m = With(tank, bulletType: kind);
        Assert.True(m.Click(Slots + "upgradeBtn4"));
        var list = m.Find("Dropdown List")!;
        Assert.Equal(entries.Select((e, i) => $"Item {i}: {e}"), list.transform.Children.Select(c => c.gameObject.name));
        // Each entry must carry a picture as well as its text; a missing child, component or
        // sprite makes the chain null and fails the test.
        Assert.All(list.transform.Children, c => Assert.NotNull(c.Find("Item Image")?.gameObject.GetComponent<Image>()?.sprite));
    }

    /// <summary>
    /// Calls the choice directly, without a window. In the row's addParam the numbers from 6 on
    /// stand for shells, with the kind being the number minus 6: 6, 7 and 8 give kinds 0, 1 and 2,
    /// and kind 0 drops out because the new entry carries it.
    /// </summary>
    [Fact]
    public void a_row_without_ammunition_kinds_shows_an_empty_menu()
    {
        var row = new TankData { addParam = "0,1,2,4" };
        Assert.Empty(UpgradeUI.AmmunitionChoices(row, new GarageData("x")));
        var full = new TankData { addParam = "0,1,2,4,6,7,8" };
        Assert.Equal(new[] { 1, 2 }, UpgradeUI.AmmunitionChoices(full, new GarageData("x")));
    }

    /// <summary>
    /// HEAT takes 34 of the 100 gold and leaves the silver alone. The second visit to the menu
    /// shows that the list follows the new shell: APHE is offered again and HEAT is gone.
    /// </summary>
    [Fact]
    public void changing_to_heat_pays_gold_and_the_button_shows_the_new_kind()
    {
        using var m = With("tank1");
        m.Click(Slots + "upgradeBtn4");
        m.Click("Dropdown List/Item 0: HEAT");
        Assert.Equal("HEAT", m.Text(Dialog + "titleTxt"));
        Assert.Equal("Replace", m.Text(Dialog + "buyBtn/btnTxt"));
        Assert.Equal("icon_jinbiu", m.Find(Dialog + "coinImg")!.GetComponent<Image>()!.sprite!.name);
        m.Click(Dialog + "buyBtn");
        Assert.Equal((1000, 66, 1), (m.profile.coin, m.profile.gold, m.data.curGarage!.bulletType));
        Assert.Equal("HEAT", m.Text(Slots + "upgradeBtn4/btnTxt"));
        m.Click(Slots + "upgradeBtn4");
        Assert.NotNull(m.Find("Dropdown List/Item 0: APHE"));
        m.Click("Dropdown List/Item 1: APCR");
        Assert.Equal("Replacing this ammunition will cost 95", m.Text(Dialog + "priceTxt"));
    }

    /// <summary>
    /// The hook makes the write fail after the purchase has been made in memory. The level and the
    /// payment stay, the player sees a message, and once the hook is removed a plain Save writes
    /// the pending state.
    /// </summary>
    [Fact]
    public void a_purchase_whose_save_fails_is_kept_and_the_player_is_told()
    {
        using var m = With("tank1");
        m.store.BeforeReplace = _ => throw new IOException("disk full");
        m.Click(Slots + "upgradeBtn0");
        m.Click(Dialog + "buyBtn");
        Assert.Equal((905, 1), (m.profile.coin, m.data.curGarage!.addParam[0]));
        Assert.Equal("Could not save now; it will be saved next time", m.Bubble());
        m.store.BeforeReplace = null;
        Assert.True(m.data.Save());
        Assert.Contains("\"coin\":905", m.store.GetString(DataManager.ProfileKey));
    }

    [Fact]
    public void back_returns_to_the_main_menu()
    {
        using var m = With("tank1");
        Assert.True(m.Click("UpgradeUI/backBtn"));
        Assert.False(m.Shown("UpgradeUI"));
        Assert.True(m.Shown("StartUI"));
    }
}
