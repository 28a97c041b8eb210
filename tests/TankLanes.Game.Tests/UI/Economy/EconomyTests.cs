/*
 * Exercises the money side of the menu on a headless runtime: rewarded and interstitial
 * advertisements, the money bar, the shop rows and the result window's triple reward. Most tests
 * drive FakeAds, so the test itself decides when an advertisement is earned or closed, while the
 * house card tests put a real HouseAds behind a second manager. An advertisement has to be loaded
 * before it can be shown, which is why reward tests call RequestAndLoadRewardedAd first. The
 * profile is reached through the static DataManager.instance, so tests compare with amounts read
 * beforehand, and the changed coins and gold are put back afterwards.
 */
using System.Numerics;
using TankLanes.Engine.Core;
using TankLanes.Engine.Platform;
using TankLanes.Engine.Storage;
using TankLanes.Engine.UI;
using TankLanes.Game.Content;
using TankLanes.Game.Data;
using TankLanes.Game.Net;
using TankLanes.Game.Tests.Battle;
using TankLanes.Game.UI;
using TankLanes.Game.UI.Battle;
using TankLanes.Game.UI.Economy;
using Xunit;

namespace TankLanes.Game.Tests.UI.Economy;

/// <summary>The menu scene with an advertising service whose facility the test drives.</summary>
internal sealed class MenuWithAds : IDisposable
{
    public readonly GameRuntime rt = new(new HeadlessPlatform());
    public readonly FakeAds ads = new();
    public readonly AdsManager manager;
    private readonly (int coin, int gold, int sel) saved;

    public MenuWithAds(bool loadsSucceed = true)
    {
        // Has to come before the first use of DataManager.instance, whose storage is read on the
        // next line and again by Dispose.
        TestNet.EnsureData(rt);
        var p = DataManager.instance.storage;
        // Only these three values are kept for Dispose to restore; a test that changes anything
        // else in the profile must put it back itself.
        saved = (p.coin, p.gold, p.selIndex);
        ads.loadsSucceed = loadsSucceed;
        manager = new AdsManager(rt, ads, "house-rewarded-1", "house-interstitial-1");
        rt.Services.Set(manager);
        GameBootstrap.Register(rt);
        UIManager.Init(rt);
        BubbleMessage.lastMsg = "";
        // The manager and the services are in place before the menu scene loads, and the single
        // frame after it gives the scene's components a first update before a test touches them.
        rt.Scenes.LoadNow(GameBootstrap.MenuScene);
        rt.Frame(0.02f);
    }

    public SaveData profile => DataManager.instance.storage;

    public void Run(float seconds)
    {
        // Time is turned into whole frames of 0.02 s, so Run(0.04f) is 2 frames and Run(1.1f) is
        // 55. Rounding keeps a quotient just below a whole number from losing a frame.
        for (var i = 0; i < (int)MathF.Round(seconds / 0.02f); i++) rt.Frame(0.02f);
    }

    /// <summary>
    /// Restores the values in memory only, without saving them, and clears the static message and
    /// window manager before the runtime they belong to goes away.
    /// </summary>
    public void Dispose()
    {
        (profile.coin, profile.gold, profile.selIndex) = saved;
        BubbleMessage.lastMsg = "";
        UIManager.Reset();
        rt.Dispose();
    }
}

/// <summary>Records the addresses the shop hands to the desktop, refusing what the real opener refuses.</summary>
internal sealed class RecordingOpener : IAddressOpener
{
    public readonly List<string> opened = new();

    public bool Open(string address)
    {
        // A refused address returns false and leaves no entry, so the list holds only what passed
        // the check.
        if (!AddressCheck.IsWebAddress(address, out _)) return false;
        opened.Add(address);
        return true;
    }
}

/// <summary>
/// Shares a collection with the other battle tests because xUnit does not run classes of one
/// collection in parallel, and these tests change static state such as DataManager.instance and
/// UIManager.instance.
/// </summary>
[Collection("battle")]
public class EconomyTests
{
    [Fact]
    public void without_an_advertisement_every_second_request_starts_a_load()
    {
        using var m = new MenuWithAds(loadsSucceed: false);
        var said = new List<string>();
        for (var i = 0; i < 3; i++)
        {
            // Cleared each round so that a message left by the previous request cannot satisfy the
            // check for this one.
            BubbleMessage.lastMsg = "";
            m.manager.ShowRewardedAd(1, 0);
            said.Add(BubbleMessage.lastMsg);
        }
        Assert.All(said, s => Assert.Equal(AdsManager.NoAdsText, s));
        // Three requests give one load, the one made by the second request. Loading on every
        // request would give three, and alternating from the first would give two.
        Assert.Single(m.ads.loads);
        Assert.Equal(0, m.ads.shows);
    }

    /// <summary>
    /// Columns are the kind of offer, the silver it pays and the gold it pays: kind 1 adds 200
    /// silver, kind 2 adds 20 gold.
    /// </summary>
    public static TheoryData<int, int, int> MenuRewards => new()
    {
        { 1, 200, 0 },
        { 2, 0, 20 },
    };

    [Theory, MemberData(nameof(MenuRewards))]
    public void an_offer_watched_to_the_end_pays_once_and_loads_the_next(int kind, int silver, int gold)
    {
        using var m = new MenuWithAds();
        m.manager.RequestAndLoadRewardedAd();
        var (coin, g) = (m.profile.coin, m.profile.gold);

        m.manager.ShowRewardedAd(kind, 0);
        Assert.True(m.manager.IsShowing);
        m.ads.WatchToTheEnd();

        Assert.Equal((coin + silver, g + gold), (m.profile.coin, m.profile.gold));
        Assert.Equal(AdsManager.EarnText, BubbleMessage.lastMsg);
        // One load is the explicit request at the top, the other is started by the manager once
        // the advertisement has ended.
        Assert.Equal(2, m.ads.loads.Count);
        // Read without running a frame, so a menu reward must already be written to the
        // preferences when the close returns.
        Assert.Contains("\"coin\":" + m.profile.coin, DataManager.instance.Preferences.GetString(DataManager.ProfileKey));
    }

    [Fact]
    public void each_earned_reward_is_recorded_by_kind_and_a_failing_record_never_stops_the_reward()
    {
        using var m = new MenuWithAds();
        var recorded = new List<(string, string, int)>();
        m.manager.analytics = (n, p, v) => recorded.Add((n, p, v));
        m.manager.RequestAndLoadRewardedAd();
        m.manager.ShowRewardedAd(2, 0);
        m.ads.WatchToTheEnd();
        // The recorded value is the kind of the offer, 2 here, and not the 20 gold it paid.
        Assert.Equal(new[] { ("WatchAds", "AdsType", 2) }, recorded);

        m.manager.analytics = (_, _, _) => throw new IOException("disk full");
        var coin = m.profile.coin;
        // No new request is needed, because finishing the first advertisement has already loaded
        // this one.
        m.manager.ShowRewardedAd(1, 0);
        m.ads.WatchToTheEnd();
        Assert.Equal(coin + 200, m.profile.coin);
    }

    [Fact]
    public void closing_the_advertisement_early_pays_nothing_and_requests_while_it_shows_are_ignored()
    {
        using var m = new MenuWithAds();
        m.manager.RequestAndLoadRewardedAd();
        var coin = m.profile.coin;
        m.manager.ShowRewardedAd(1, 0);
        // Neither this second offer nor the load request after it may have an effect while the
        // first is on screen, so the counts stay at one show and one load.
        m.manager.ShowRewardedAd(2, 0);
        m.manager.RequestAndLoadRewardedAd();
        Assert.Equal(1, m.ads.shows);
        Assert.Single(m.ads.loads);

        // Close drops the earned callback and invokes only the closed one, which is how a viewer
        // leaving early looks to the manager.
        m.ads.Close();
        Assert.Equal(coin, m.profile.coin);
    }

    [Fact]
    public void the_house_card_counts_down_on_real_time_covers_the_window_and_pays_at_zero()
    {
        using var m = new MenuWithAds();
        // Replaces the fixture's manager in the services, so the offer is played by the real house
        // card and needs frames to progress.
        var house = new AdsManager(m.rt, new HouseAds(m.rt), "house-rewarded-1", "house-interstitial-1");
        m.rt.Services.Set(house);
        house.RequestAndLoadRewardedAd();
        var gold = m.profile.gold;
        // Game time stands still from here on, so the card can only reach zero if it counts on
        // unscaled time.
        m.rt.Time.timeScale = 0;

        UIManager.instance.GetWindow("ShopUI")!.SetActive(true);
        m.Run(0.04f);
        // Shows that the tabs react before the card is up; otherwise the refused clicks below
        // would prove nothing about the card covering them.
        Assert.True(UIQuery.Click(m.rt, "ShopUI/tabBar/tab1"));

        house.ShowRewardedAd(2, 0);
        m.Run(0.1f);
        Assert.NotNull(UIQuery.Find(m.rt, "AdCard/bg/promoImg"));
        Assert.False(UIQuery.Click(m.rt, "ShopUI/tabBar/tab0"));
        Assert.False(UIQuery.Click(m.rt, "ShopUI/backBtn"));
        Assert.Equal(gold, m.profile.gold);

        // With the 0.1 s already run, this passes the full duration by 0.3 s, enough for the card
        // to pay and remove itself.
        m.Run(HouseAdCard.RewardedSeconds() + 0.2f);
        Assert.Null(UIQuery.Find(m.rt, "AdCard"));
        Assert.Equal(gold + 20, m.profile.gold);
        Assert.False(house.IsShowing);
    }

    [Fact]
    public void the_house_card_closed_before_zero_pays_nothing()
    {
        using var m = new MenuWithAds();
        var house = new AdsManager(m.rt, new HouseAds(m.rt), "house-rewarded-1", "house-interstitial-1");
        m.rt.Services.Set(house);
        house.RequestAndLoadRewardedAd();
        var coin = m.profile.coin;
        house.ShowRewardedAd(1, 0);
        m.Run(1f);
        Assert.True(UIQuery.Click(m.rt, "AdCard/bg/closeBtn"));
        // Runs past the moment the card would have reached zero, so a countdown that survived the
        // close would show up as a payment.
        m.Run(HouseAdCard.RewardedSeconds() + 1f);
        Assert.Equal(coin, m.profile.coin);
        Assert.False(house.IsShowing);
    }

    /// <summary>
    /// A rewarded unit needs the house prefix with something after it: the bare prefix, the
    /// interstitial name and foreign names are refused.
    /// </summary>
    public static TheoryData<string, bool> UnitIds => new()
    {
        { "house-rewarded-1", true },
        { "house-rewarded-42", true },
        { "", false },
        { "house-rewarded-", false },
        { "house-interstitial-1", false },
        { "somebody-elses-unit", false },
    };

    [Theory, MemberData(nameof(UnitIds))]
    public void house_units_load_only_by_their_own_names(string unit, bool loads)
    {
        using var m = new MenuWithAds();
        AdHandle? got = null;
        string? error = null;
        // No frame runs before the checks, so the callback has to answer inside Load, with either
        // a handle or an error but not both.
        new HouseAds(m.rt).Load(AdKind.Rewarded, unit, (h, e) => (got, error) = (h, e));
        Assert.Equal(loads, got != null);
        Assert.Equal(!loads, error != null);
    }

    [Fact]
    public void an_interstitial_shows_at_most_once_per_twenty_seconds_and_never_in_the_first_twenty()
    {
        // FakeAds answers a load at once, so an advertisement is held as soon as a loading call
        // returns, and the waits below test the spacing alone.
        using var m = new MenuWithAds();
        m.manager.ShowInterstitialAd();          // nothing held: only a load
        Assert.Equal(0, m.ads.shows);
        m.Run(10f);
        m.manager.ShowInterstitialAd();          // held, but 10 s after the start
        Assert.Equal(0, m.ads.shows);
        // Brings the clock to about 21 s after the start, just past the first twenty seconds.
        m.Run(11f);
        m.manager.ShowInterstitialAd();
        Assert.Equal(1, m.ads.shows);
        m.ads.Close();
        m.manager.ShowInterstitialAd();          // shown already: a new load
        m.Run(5f);
        m.manager.ShowInterstitialAd();          // 5 s after the last
        Assert.Equal(1, m.ads.shows);
        // 5 s and 16 s make 21 s since the last one was shown, so the advertisement held since
        // then may now appear.
        m.Run(16f);
        m.manager.ShowInterstitialAd();
        Assert.Equal(2, m.ads.shows);
    }

    /// <summary>
    /// The limit is exclusive and the same on both sides: 119 units left or right still means gold,
    /// 120 already means silver.
    /// </summary>
    [Theory]
    [InlineData(119f, true)]
    [InlineData(-119f, true)]
    [InlineData(120f, false)]
    public void a_tap_on_the_bar_picks_gold_within_120_units_of_the_gold_plate(float dx, bool gold)
    {
        using var m = new MenuWithAds();
        UIManager.instance.GetWindow("ShopUI")!.SetActive(true);
        m.Run(0.04f);
        var bar = UIQuery.Find(m.rt, "ShopUI/MoneyBar")!.GetComponent<MoneyBar>()!;
        var plate = bar.goldBar!;
        // The offset is given in interface units but the tap in screen pixels, so the plate's
        // width in both gives the scale.
        var pixelsPerUnit = plate.screenRect.width / plate.width;
        bar.OnBarTap(plate.screenRect.center + new Vector2(dx * pixelsPerUnit, 0));
        m.Run(0.04f);
        Assert.Equal("x" + (gold ? MoneyBar.GoldOffer : MoneyBar.SilverOffer), UIQuery.ReadText(m.rt, "ShopUI/MessageBox/coinImg/moneyTxt"));
    }

    [Fact]
    public void the_bar_follows_every_save_and_its_offer_asks_for_the_advertisement()
    {
        using var m = new MenuWithAds();
        UIManager.instance.GetWindow("ShopUI")!.SetActive(true);
        m.Run(0.04f);
        Assert.Equal(m.profile.gold.ToString(), UIQuery.ReadText(m.rt, "ShopUI/MoneyBar/goldBar/goldTxt"));

        // The texts are read straight after the payment with no frame between, so the bar has to
        // refresh as part of the save.
        ProfileService.For(m.rt).PayReward(7, 3);
        Assert.Equal(m.profile.gold.ToString(), UIQuery.ReadText(m.rt, "ShopUI/MoneyBar/goldBar/goldTxt"));
        Assert.Equal(m.profile.coin.ToString(), UIQuery.ReadText(m.rt, "ShopUI/MoneyBar/silverBar/silverTxt"));

        m.manager.RequestAndLoadRewardedAd();
        Assert.True(UIQuery.Click(m.rt, "ShopUI/MoneyBar/silverBar/silverAdd"));
        m.Run(0.04f);
        // Pressing the plus button only opens the question; the advertisement is shown once this
        // confirms it, and one must be held by then.
        Assert.True(UIQuery.Click(m.rt, "ShopUI/MessageBox/okBtn"));
        Assert.Equal(1, m.ads.shows);
    }

    [Fact]
    public void the_shop_lists_three_games_and_opens_the_web_page_unless_the_store_is_there()
    {
        using var m = new MenuWithAds();
        var opener = new RecordingOpener();
        m.rt.Services.Set<IAddressOpener>(opener);
        UIManager.instance.GetWindow("ShopUI")!.SetActive(true);
        m.Run(0.04f);
        var goods = DataManager.instance.goodsArr;
        // Rows must follow the order of goodsArr, as each child is compared with the goods at the
        // same index.
        for (var i = 0; i < 3; i++)
            Assert.Equal(goods[i].name, UIQuery.Find(m.rt, "ShopUI/Scroll View/Viewport/Content")!.transform.GetChild(i).Find("nameTxt")!.gameObject.GetComponent<Text>()!.text);

        var row = UIQuery.Find(m.rt, "ShopUI/Scroll View/Viewport/Content")!.transform.GetChild(0).gameObject.GetComponent<ShopItem>()!;
        row.OnItemClick();
        Assert.Equal(new[] { goods[0].bakURL }, opener.opened);

        Settings.Current.Set("shop.storeInstalled", "true");
        try
        {
            // The recording opener refuses the market address without an entry, so the last entry
            // can only be this row's web page if the shop goes on to bakURL.
            row.cfg = new GoodsData { name = "x", scheme = "market://details?id=x", bakURL = "https://example.com/x" };
            row.OnItemClick();
            Assert.Equal("https://example.com/x", opener.opened[^1]);
        }
        finally
        {
            // Settings.Current is shared between tests, so the switch is set back even when an
            // assertion fails.
            Settings.Current.Set("shop.storeInstalled", "false");
        }
    }

    /// <summary>
    /// Only http and https with both slashes pass; other schemes, a space inside, a leading dash
    /// and an empty text are refused.
    /// </summary>
    public static TheoryData<string, bool> Addresses => new()
    {
        { "https://example.com/game", true },
        { "http://example.com/a?b=c&d=e", true },
        { "file:///etc/passwd", false },
        { "javascript:alert(1)", false },
        { "market://details?id=com.example", false },
        { "https://example.com/a b", false },
        { "-https://example.com", false },
        { "--help", false },
        { "https:example.com", false },
        { "", false },
    };

    [Theory, MemberData(nameof(Addresses))]
    public void only_plain_web_addresses_reach_the_desktop(string address, bool allowed) =>
        Assert.Equal(allowed, AddressCheck.IsWebAddress(address, out _));

    /// <summary>A started solo battle whose advertising service holds one rewarded advertisement the test controls.</summary>
    private static (FakeAds ads, AdsManager manager) BattleWithAds(SoloBattle b)
    {
        var ads = new FakeAds { loadsSucceed = true };
        var manager = new AdsManager(b.rt, ads, "house-rewarded-1", "");
        b.rt.Services.Set(manager);
        manager.RequestAndLoadRewardedAd();
        // Lets the battle run for half a second before a test opens the result window on it.
        b.Run(0.5f);
        return (ads, manager);
    }

    [Fact]
    public void a_triple_reward_pays_three_times_and_the_gold_of_the_tier_and_leaves_without_an_interstitial()
    {
        using var b = new SoloBattle(seed: 3, screens: true);
        var (ads, manager) = BattleWithAds(b);
        var data = DataManager.instance;
        var keptTank = data.curTank;
        var (coin, gold) = (data.storage.coin, data.storage.gold);
        try
        {
            data.curTank = data.FindTank("tank5")!; // tier 4
            b.logic.ShowResultUI(0);
            b.Run(0.04f);
            var result = UIQuery.Find(b.rt, "ResultUI")!.GetComponent<ResultUI>()!;
            // Replaces the figures of the opened window so that the award is a known 150.
            result.SetInfo(0, 150, 2, 0, 0);
            Assert.True(UIQuery.Click(b.rt, "ResultUI/tripleBtn"));
            Assert.True(manager.IsShowing);
            ads.WatchToTheEnd();

            Assert.True(result.isPaid);
            // Silver is 3 × 150 = 450; gold is 3 × tier + 3, which for tier 4 is 15.
            Assert.Equal((coin + 450, gold + 15), (data.storage.coin, data.storage.gold));
            Assert.False(manager.needInterstitial);
            b.Run(0.1f);
            Assert.Equal(MyRoomManager.RoomSceneName, b.rt.Scenes.ActiveScene);
            // Unlike a menu reward, this one is not written at once: after 0.1 s the preferences
            // lack the new amount, and after a further 1.1 s they hold it.
            Assert.DoesNotContain("\"coin\":" + (coin + 450), data.Preferences.GetString(DataManager.ProfileKey));
            b.Run(1.1f);
            Assert.Contains("\"coin\":" + (coin + 450), data.Preferences.GetString(DataManager.ProfileKey));
        }
        finally
        {
            data.curTank = keptTank;
            (data.storage.coin, data.storage.gold) = (coin, gold);
        }
    }

    [Fact]
    public void a_triple_reward_earned_after_back_was_paid_pays_nothing_more()
    {
        using var b = new SoloBattle(seed: 3, screens: true);
        var (ads, _) = BattleWithAds(b);
        var data = DataManager.instance;
        var (coin, gold) = (data.storage.coin, data.storage.gold);
        try
        {
            b.logic.ShowResultUI(-1);
            b.Run(0.04f);
            var result = UIQuery.Find(b.rt, "ResultUI")!.GetComponent<ResultUI>()!;
            Assert.True(UIQuery.Click(b.rt, "ResultUI/tripleBtn"));
            // Pays the plain award while the advertisement is still open, so the reward earned
            // next finds the result already paid.
            result.OnExitBattle(); // a path around the card, as a stray key would take
            var paid = data.storage.coin;
            ads.WatchToTheEnd();
            Assert.Equal(paid, data.storage.coin);
            Assert.Equal(coin + result.award, paid);
        }
        finally
        {
            (data.storage.coin, data.storage.gold) = (coin, gold);
        }
    }

    [Fact]
    public void a_trial_battle_starts_with_the_tried_tank_and_leaves_the_garage_alone()
    {
        using var m = new MenuWithAds();
        m.manager.RequestAndLoadRewardedAd();
        var garage = m.profile.garageList.Select(g => g.tankID).ToArray();
        var stored = DataManager.instance.Preferences.GetString(DataManager.ProfileKey);

        // Kind 4 carries the id of the tank to try in place of a number.
        m.manager.ShowRewardedAd(4, "tank7");
        m.ads.WatchToTheEnd();

        var manager = MyRoomManager.instance!;
        Assert.Equal("tank7", manager.curGarage?.tankID);
        Assert.False(UIManager.instance.bLobby);
        Assert.Equal(garage, m.profile.garageList.Select(g => g.tankID));
        // The stored profile must be the same text as before, so a trial leaves no trace in the
        // save.
        Assert.Equal(stored, DataManager.instance.Preferences.GetString(DataManager.ProfileKey));
        // The earned trial has started a host, which is stopped here before the fixture disposes
        // the runtime at the end of the scope.
        manager.StopHost();
    }
}
