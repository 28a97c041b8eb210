/*
 * Plays the research window by its controls over a new profile and checks what the cards show,
 * what a purchase changes and what is stored. Opened builds the menu scene and shows the window;
 * Look then reduces a card to a short word such as owned, locked or a price with its currency, so
 * tests can compare whole rows of cards. Purchases go from a card to PropertiesDialog and, when a
 * tank is sold, on to ShareDialog. The profile is checked in memory and, where saving matters,
 * also as text in the preference store.
 */
using TankLanes.Engine.UI;
using TankLanes.Game.Data;
using TankLanes.Game.UI.Research;
using Xunit;

namespace TankLanes.Game.Tests.UI.Progress;

/// <summary>The research window driven as a player would, over a new profile.</summary>
[Collection("battle")]
public class ResearchScreenTests
{
    /// <summary>
    /// Ends with a slash because control names are appended to it directly.
    /// </summary>
    private const string German = "ResearchUI/pages/germanTree/";

    private static MenuScreens Opened()
    {
        var m = new MenuScreens();
        m.Open(ResearchUI.WindowName);
        return m;
    }

    /// <summary>
    /// Node numbers count from 0 and the controls from 1, so node 1 is item2. The tests mix both
    /// forms: clicks name the item, while tree entries and Look take the node.
    /// </summary>
    private static ResearchItem Node(MenuScreens m, string tree, int k) => m.Find($"ResearchUI/pages/{tree}/item{k + 1}")!.GetComponent<ResearchItem>()!;

    private static string Look(MenuScreens m, int k)
    {
        var item = Node(m, "germanTree", k);
        // The order matters: the owned mark and the grey state are settled first, and only a card
        // that is for sale has its price plate read.
        if (m.Shown(German + $"item{k + 1}/buyIcon")) return "owned";
        if (item.isGray) return "locked";
        var plate = m.Find(German + $"item{k + 1}/moneyBase")!.GetComponent<Image>()!.sprite!.name;
        var coin = m.Find(German + $"item{k + 1}/moneyBase/moneyIcon")!.GetComponent<Image>()!.sprite!.name;
        // Plate and coin must belong together. A silver plate with a gold coin, for example, falls
        // to the last case and gives a text that no test expects.
        return (plate, coin) switch
        {
            ("btn_yanfa02", "icon_yinbi") => "silver " + m.Text(German + $"item{k + 1}/moneyBase/moneyTxt"),
            ("btn_yanfa", "icon_jinbiu") => "gold " + m.Text(German + $"item{k + 1}/moneyBase/moneyTxt"),
            _ => $"? {plate} {coin}",
        };
    }

    [Fact]
    public void a_new_profile_shows_the_german_page_by_state()
    {
        using var m = Opened();
        Assert.Equal("Technology", m.Text("ResearchUI/titleTxt"));
        Assert.Equal(new[] { "Germany", "USSR", "America", "U.K.", "France", "China" },
            Enumerable.Range(1, 6).Select(i => m.Text($"ResearchUI/tabGroup/tab{i}/tabTxt")));
        Assert.Equal("owned", Look(m, 0));
        Assert.Equal("silver 900", Look(m, 1));
        // The range starts at 2 and has 15 members, so nodes 2 to 16 are locked; the four gold
        // nodes 17 to 20 follow.
        Assert.All(Enumerable.Range(2, 15), k => Assert.Equal("locked", Look(m, k)));
        Assert.Equal(new[] { "gold 250", "gold 690", "gold 1150", "gold 1970" }, Enumerable.Range(17, 4).Select(k => Look(m, k)));
        Assert.Equal("Harrier", m.Text(German + "item2/nameTxt"));
        Assert.Equal("II", m.Text(German + "item2/levelTxt"));
    }

    /// <summary>
    /// A new profile has 1000 silver and the tank costs 900, which leaves 100. The purchase opens
    /// the nodes directly behind node 1, while node 4 stays locked.
    /// </summary>
    [Fact]
    public void buying_node_1_opens_2_3_and_10_and_congratulates_with_the_tank_selected()
    {
        using var m = Opened();
        Assert.True(m.Click(German + "item2"));
        Assert.Equal("Information", m.Text("PropertiesDialog/titleTxt"));
        Assert.Equal("Price：900", m.Text("PropertiesDialog/priceTxt"));
        Assert.Equal("Buy", m.Text("PropertiesDialog/buyBtn/btnTxt"));
        Assert.Equal("300", m.Text("PropertiesDialog/infoArea/value1"));
        Assert.True(m.Click("PropertiesDialog/buyBtn"));

        Assert.Null(m.Find("PropertiesDialog"));
        Assert.Equal("Congratulation", m.Text("ShareDialog/titleTxt"));
        Assert.Equal("Harrier", m.Text("ShareDialog/nameTxt"));
        Assert.Equal("flag1", m.Find("ShareDialog/flagImg")!.GetComponent<Image>()!.sprite!.name);
        Assert.Equal(100, m.profile.coin);
        Assert.Equal("owned", Look(m, 1));
        Assert.Equal(new[] { "silver 1900", "silver 2000", "silver 2100" }, new[] { 2, 3, 10 }.Select(k => Look(m, k)));
        Assert.Equal("locked", Look(m, 4));
        Assert.Equal("tank2", m.data.curGarage!.tankID);
        // The bought tank is added at the end of the garage and selected there.
        Assert.Equal(m.profile.garageList.Count - 1, m.profile.selIndex);
        Assert.Contains("\"tank2\"", m.store.GetString(DataManager.ProfileKey));
        Assert.True(m.Click("ShareDialog/okBtn"));
        Assert.Null(m.Find("ShareDialog"));
        // The links out of the bought tank now show the way open.
        Assert.All(Tree(m, "germanTree").LinkParts(1, 2), p => Assert.Equal(ResearchTree.OpenLink, p.color));
        // Node 2 is now for sale but not owned, so the links leading out of it stay closed.
        Assert.All(Tree(m, "germanTree").LinkParts(2, 15), p => Assert.Equal(ResearchTree.ClosedLink, p.color));
    }

    private static ResearchTree Tree(MenuScreens m, string name) => m.Find("ResearchUI/pages/" + name)!.GetComponent<ResearchTree>()!;

    /// <summary>
    /// Item18 is node 17. It takes exactly the 250 gold given here, leaves the 1000 silver alone
    /// and gets an owned state of its own, OwnedForGold.
    /// </summary>
    [Fact]
    public void a_gold_node_bought_shows_owned_and_its_dialog_only_closes()
    {
        using var m = Opened();
        m.profile.gold = 250;
        m.Click(German + "item18");
        Assert.Equal("Price：250", m.Text("PropertiesDialog/priceTxt"));
        Assert.Equal("icon_jinbiu", m.Find("PropertiesDialog/coinImg")!.GetComponent<Image>()!.sprite!.name);
        m.Click("PropertiesDialog/buyBtn");
        Assert.Equal(ResearchData.OwnedForGold, m.profile.germanTree[17].state);
        Assert.Equal((0, 1000), (m.profile.gold, m.profile.coin));
        Assert.Equal("owned", Look(m, 17));
        m.Click("ShareDialog/okBtn");

        m.Click(German + "item18");
        Assert.Equal("Purchased", m.Text("PropertiesDialog/priceTxt"));
        Assert.Equal("OK", m.Text("PropertiesDialog/buyBtn/btnTxt"));
        Assert.False(m.Shown("PropertiesDialog/coinImg"));
        var stored = m.store.GetString(DataManager.ProfileKey);
        m.Click("PropertiesDialog/buyBtn");
        Assert.Null(m.Find("PropertiesDialog"));
        Assert.Null(m.Find("ShareDialog"));
        // The stored text is the same as before the click, so closing the dialog of an owned tank
        // changed nothing in the saved profile.
        Assert.Equal(stored, m.store.GetString(DataManager.ProfileKey));
    }

    [Fact]
    public void refusals_close_the_dialog_with_a_red_bubble_and_change_nothing()
    {
        using var m = Opened();
        // One coin short of the price of 900, the closest case that must be refused.
        m.profile.coin = 899;
        m.Click(German + "item2");
        m.Click("PropertiesDialog/buyBtn");
        Assert.Null(m.Find("PropertiesDialog"));
        Assert.Equal("Not Enough Money", m.Bubble());
        Assert.Equal(ResearchData.ForSilver, m.profile.germanTree[1].state);
        // The old bubble has to go first, or the check for no bubble after the locked node would
        // find this one.
        m.WaitOutBubble();

        m.Click(German + "item3");
        Assert.Equal("Need to buy a front tank", m.Text("PropertiesDialog/priceTxt"));
        Assert.Equal("OK", m.Text("PropertiesDialog/buyBtn/btnTxt"));
        m.Click("PropertiesDialog/buyBtn");
        // A locked node gives its reason in the dialog, so its button only closes and adds no
        // message.
        Assert.Null(m.Bubble());
        Assert.Equal((899, 3), (m.profile.coin, m.profile.garageList.Count));
    }

    /// <summary>
    /// The tank is put into the garage behind the tree's back, so the two disagree. Pressing buy
    /// settles it in favour of the garage: the coin stays at 1000, no second entry is added and no
    /// congratulation appears.
    /// </summary>
    [Fact]
    public void a_node_still_for_sale_whose_tank_is_in_the_garage_is_marked_owned_not_sold_again()
    {
        using var m = Opened();
        m.profile.garageList.Add(new GarageData("tank2"));
        m.Click(German + "item2");
        m.Click("PropertiesDialog/buyBtn");
        Assert.Equal((1000, 1), (m.profile.coin, m.profile.garageList.Count(g => g.tankID == "tank2")));
        Assert.Equal("owned", Look(m, 1));
        Assert.Null(m.Find("ShareDialog"));
    }

    [Fact]
    public void a_purchase_whose_save_fails_is_whole_in_memory_and_the_player_is_told()
    {
        using var m = Opened();
        // The hook throws while the store is saving, which makes the write fail without touching
        // folder permissions.
        m.store.BeforeReplace = _ => throw new IOException("read-only folder");
        m.Click(German + "item2");
        m.Click("PropertiesDialog/buyBtn");
        Assert.Equal("Could not save now; it will be saved next time", m.Bubble());
        Assert.NotNull(m.Find("ShareDialog"));
        // Paid and owned together, never one without the other.
        Assert.Equal((100, "tank2", ResearchData.Owned), (m.profile.coin, m.profile.garageList[^1].tankID, m.profile.germanTree[1].state));
        // With the hook removed the same profile can be saved, which shows that the failed attempt
        // left it fit to store.
        m.store.BeforeReplace = null;
        Assert.True(m.data.Save());
        Assert.Contains("\"tank2\"", m.store.GetString(DataManager.ProfileKey));
    }

    [Fact]
    public void try_shows_a_rewarded_advertisement_whose_reward_is_a_battle_in_that_tank_not_the_tank()
    {
        using var m = Opened();
        var ads = new Economy.FakeAds { loadsSucceed = true };
        var service = new AdsManager(m.rt, ads, "house-rewarded-1", "");
        // The service is replaced and its advertisement requested before the dialog opens, so that
        // one is ready when Try is pressed.
        m.rt.Services.Set(service);
        service.RequestAndLoadRewardedAd();
        m.Click(German + "item2");
        Assert.Equal("Try", m.Text("PropertiesDialog/tryBtn/btnTxt"));
        m.Click("PropertiesDialog/tryBtn");
        Assert.Equal(1, ads.shows);
        ads.WatchToTheEnd();
        m.Frames(2);
        // The reward goes to the room's current garage entry and not to the profile: the three
        // starting tanks and the node's for-sale state stay as they were.
        Assert.Equal("tank2", TankLanes.Game.Net.MyRoomManager.instance!.curGarage!.tankID);
        Assert.Equal(new[] { "tank1", "tank31", "tank61" }, m.profile.garageList.Select(g => g.tankID));
        Assert.Equal(ResearchData.ForSilver, m.profile.germanTree[1].state);
    }

    [Fact]
    public void try_without_an_advertisement_says_so()
    {
        using var m = Opened();
        m.rt.Services.Set(new AdsManager(m.rt, new Economy.FakeAds { loadsSucceed = false }, "house-rewarded-1", ""));
        m.Click(German + "item2");
        m.Click("PropertiesDialog/tryBtn");
        Assert.Equal("No ads to display", m.Bubble());
        Assert.Equal(3, m.profile.garageList.Count);
    }

    [Fact]
    public void the_other_pages_open_by_their_tabs_and_the_later_branches_say_so()
    {
        using var m = Opened();
        Assert.True(m.Click("ResearchUI/tabGroup/tab2"));
        Assert.True(m.Shown("ResearchUI/pages/sovietTree"));
        Assert.False(m.Shown("ResearchUI/pages/germanTree"));
        Assert.Equal("Polar Fox", m.Text("ResearchUI/pages/sovietTree/item2/nameTxt"));
        Assert.False(Node(m, "sovietTree", 3).isGray);
        m.Click("ResearchUI/tabGroup/tab5");
        Assert.Equal("Subsequent versions open this branch", m.Text("ResearchUI/pages/frenchTree/infoTxt"));
        Assert.True(m.Click("ResearchUI/backBtn"));
        Assert.True(m.Shown("StartUI"));
    }

    /// <summary>
    /// Expected pairs are listed by source node and then by follower, and DrawnLinks must match in
    /// that order, so a missing, doubled or misplaced link fails. The nextItem lists are checked
    /// against the same table, since a link could be drawn without being wired to its card.
    /// </summary>
    [Theory]
    [InlineData("germanTree", 1)]
    [InlineData("sovietTree", 2)]
    [InlineData("americaTree", 3)]
    public void every_link_of_the_tree_is_drawn_and_pushed_once(string page, int nation)
    {
        using var m = Opened();
        var index = Array.IndexOf(ResearchUI.PageNames, page);
        m.Click($"ResearchUI/tabGroup/tab{index + 1}");
        var tree = Tree(m, page);
        var expected = Enumerable.Range(0, 21).SelectMany(a => ResearchLinks.Following(nation, a).Select(b => (a, b))).ToList();
        Assert.Equal(expected, tree.DrawnLinks);
        Assert.All(Enumerable.Range(0, 21), a => Assert.Equal(ResearchLinks.Following(nation, a), tree.itemArr[a].nextItem.Select(n => n.index)));
        Assert.All(expected, l => Assert.NotEmpty(tree.LinkParts(l.a, l.b)));
    }
}
