using TankLanes.Engine.Platform;
using TankLanes.Game.Battle;
using TankLanes.Game.Battle.Units;
using TankLanes.Game.Content;
using TankLanes.Game.Data;
using TankLanes.Game.Net;
using TankLanes.Game.Tests.UI.Menus;
using TankLanes.Game.UI.Economy;
using Xunit;

namespace TankLanes.Game.Tests.UI.Economy;

/// <summary>
/// The whole economy played from a new profile through the real menu scene and the house advertisements:
/// controls pressed by path, texts read back, every wait bounded.
/// </summary>
[Collection("battle")]
public sealed class EconomyJourneyTests : IDisposable
{
    private readonly MenuFixture f = new();
    private readonly RecordingOpener opener = new();

    public EconomyJourneyTests()
    {
        // What the data service does when the game starts: the first rewarded advertisement is asked for.
        AdsManager.For(f.Runtime).RequestAndLoadRewardedAd();
        f.Runtime.Services.Set<IAddressOpener>(opener);
    }

    public void Dispose() => f.Dispose();

    private bool CardShown => f.Find(HouseAdCard.ObjectName) is { IsDestroyed: false, activeInHierarchy: true };

    /// <summary>Frames until <paramref name="done"/> holds, at most <paramref name="seconds"/> of frames.</summary>
    private bool WaitFor(Func<bool> done, float seconds)
    {
        for (var t = 0f; t < seconds; t += 0.02f)
        {
            if (done()) return true;
            f.Frame();
        }
        return done();
    }

    /// <summary>Watches the card on screen to its end, checking that its count goes down to 1 on the way.</summary>
    private void WatchCard(string countWord)
    {
        Assert.True(CardShown);
        var first = f.Text("AdCard/bg/countTxt");
        Assert.Equal(countWord + " " + (int)MathF.Ceiling(HouseAdCard.RewardedSeconds()), first);
        var full = f.Component<TankLanes.Engine.UI.Image>("AdCard/bg/timeBar/barSkin").fillAmount;
        Assert.True(WaitFor(() => f.Text("AdCard/bg/countTxt") == countWord + " 1", HouseAdCard.RewardedSeconds() + 1));
        Assert.InRange(f.Component<TankLanes.Engine.UI.Image>("AdCard/bg/timeBar/barSkin").fillAmount, 0.01f, full - 0.5f);
        Assert.True(WaitFor(() => !CardShown, 2f));
    }

    private SceneLogic Logic => f.Runtime.Find("SceneLogic")!.GetComponent<SceneLogic>()!;

    /// <summary>Waits for this device's tank in the battle scene.</summary>
    private Tank InBattle()
    {
        Assert.True(WaitFor(() => f.Runtime.Scenes.ActiveScene == MyRoomManager.BattleSceneName && SceneLogic.role is { IsAlive: true }, 10f));
        return SceneLogic.role!;
    }

    /// <summary>The player's side takes the enemy keep; answers once the result window is up.</summary>
    private void WinBattle()
    {
        var role = InBattle();
        f.Seconds(0.5f);
        var keep = Logic.AllUnits().Single(u => u.category == Tank.CATEGORY_FORTRESS && u.isEnemy != role.isEnemy);
        keep.Hurt(1_000_000, role, false);
        Assert.True(WaitFor(() => f.Shown("ResultUI/exitBtn"), 5f));
        f.Frame();
    }

    /// <summary>Waits for the menu scene, then lets its windows start (wire their buttons) as a player's first frames would.</summary>
    private bool BackInMenu()
    {
        var back = WaitFor(() => f.Runtime.Scenes.ActiveScene == GameBootstrap.MenuScene && f.Shown("StartUI"), 5f);
        f.Frames(2);
        return back;
    }

    private string[] Garage() => f.Profile.garageList.Select(g => g.tankID).ToArray();

    private int Stored(string field)
    {
        var json = f.Data.Preferences.GetString(DataManager.ProfileKey);
        var at = json.IndexOf("\"" + field + "\":", StringComparison.Ordinal);
        Assert.True(at >= 0, field);
        var digits = new string(json[(at + field.Length + 3)..].TakeWhile(c => char.IsDigit(c) || c == '-').ToArray());
        return int.Parse(digits, System.Globalization.CultureInfo.InvariantCulture);
    }

    [Fact]
    public void from_a_new_profile_the_player_earns_both_offers_triples_a_result_tries_a_tank_meets_an_interstitial_and_opens_a_game_page()
    {
        f.ShowMenu();
        var (coin, gold) = (f.Profile.coin, f.Profile.gold);
        Assert.Equal(gold.ToString(), f.Text("StartUI/MoneyBar/goldBar/goldTxt"));
        Assert.Equal(coin.ToString(), f.Text("StartUI/MoneyBar/silverBar/silverTxt"));

        // The silver offer of the bar: asked, confirmed, watched to the end.
        Assert.True(f.Click("StartUI/MoneyBar/silverBar/silverAdd"));
        Assert.Equal("x200", f.Text("StartUI/MessageBox/coinImg/moneyTxt"));
        Assert.True(f.Click("StartUI/MessageBox/okBtn"));
        WatchCard(HouseAdCard.RewardInText);
        Assert.Equal((coin + 200, gold), (f.Profile.coin, f.Profile.gold));
        Assert.Equal((coin + 200).ToString(), f.Text("StartUI/MoneyBar/silverBar/silverTxt"));
        Assert.Equal(coin + 200, Stored("coin"));

        // The gold offer, by the plate's own button.
        Assert.True(f.Click("StartUI/MoneyBar/goldBar/goldAdd"));
        Assert.Equal("x20", f.Text("StartUI/MessageBox/coinImg/moneyTxt"));
        Assert.True(f.Click("StartUI/MessageBox/okBtn"));
        WatchCard(HouseAdCard.RewardInText);
        Assert.Equal((coin + 200, gold + 20), (f.Profile.coin, f.Profile.gold));
        Assert.Equal((gold + 20).ToString(), f.Text("StartUI/MoneyBar/goldBar/goldTxt"));
        Assert.Equal(gold + 20, Stored("gold"));
        (coin, gold) = (f.Profile.coin, f.Profile.gold);

        // A battle won, its reward tripled on the result window while game time stands still.
        Assert.True(f.Click("StartUI/startBtn"));
        WinBattle();
        var award = int.Parse(f.Text("ResultUI/coin/moneyTxt")!.TrimStart('x'), System.Globalization.CultureInfo.InvariantCulture);
        Assert.True(award > 0);
        Assert.Equal(0f, f.Runtime.Time.timeScale);
        Assert.True(f.Click("ResultUI/tripleBtn"));
        WatchCard(HouseAdCard.RewardInText);
        Assert.True(BackInMenu());
        var tier = f.Data.FindTank("tank1")!.level;
        Assert.Equal((coin + 3 * award, gold + 3 * tier + 3), (f.Profile.coin, f.Profile.gold));
        Assert.False(CardShown);   // a tripled reward asks for no interstitial
        Assert.True(WaitFor(() => Stored("coin") == coin + 3 * award, 2f));
        Assert.Equal(gold + 3 * tier + 3, Stored("gold"));
        Assert.Equal(AdsManager.EarnText, TankLanes.Game.UI.BubbleMessage.lastMsg);
        (coin, gold) = (f.Profile.coin, f.Profile.gold);

        // A locked tank tried from the research window, in a battle of its own.
        var garage = Garage();
        Assert.True(f.Click("StartUI/researchBtn"));
        Assert.True(f.Click("ResearchUI/pages/germanTree/item3"));
        Assert.Equal("Need to buy a front tank", f.Text("PropertiesDialog/priceTxt"));
        Assert.True(f.Click("PropertiesDialog/tryBtn"));
        WatchCard(HouseAdCard.RewardInText);
        Assert.Equal("tank3", InBattle().id);
        Assert.Equal(garage, Garage());
        WinBattle();
        var trialAward = int.Parse(f.Text("ResultUI/coin/moneyTxt")!.TrimStart('x'), System.Globalization.CultureInfo.InvariantCulture);
        Assert.True(f.Click("ResultUI/exitBtn"));
        Assert.True(BackInMenu());
        Assert.Equal(garage, Garage());
        Assert.Equal("tank1", f.Data.curGarage!.tankID);
        Assert.Equal(coin + trialAward, f.Profile.coin);
        // The first interstitial asked for is only loaded.
        Assert.False(CardShown);

        // A later battle, left by "Back" more than 20 s of game time after the start: the interstitial shows.
        Assert.True(f.Click("StartUI/startBtn"));
        Assert.Equal("tank1", InBattle().id);
        WinBattle();
        Assert.True(f.Click("ResultUI/exitBtn"));
        Assert.True(BackInMenu());
        Assert.True(f.Runtime.Time.time > AdsManager.InterstitialSpacing);
        Assert.True(CardShown);
        Assert.StartsWith(HouseAdCard.ClosesInText + " ", f.Text("AdCard/bg/countTxt"));
        Assert.False(f.Click("StartUI/startBtn"));   // the card is in the way
        Assert.True(f.Click("AdCard/bg/closeBtn"));
        Assert.False(CardShown);
        var shownAt = f.Runtime.Time.time;

        // Two more quick battles within 20 s of it: the first loads a new one, the second finds it too soon.
        for (var i = 0; i < 2; i++)
        {
            Assert.True(f.Click("StartUI/startBtn"));
            WinBattle();
            Assert.True(f.Click("ResultUI/exitBtn"));
            Assert.True(BackInMenu());
            Assert.True(f.Runtime.Time.time - shownAt <= AdsManager.InterstitialSpacing, $"battle {i} took too long for this check");
            Assert.False(CardShown, $"battle {i}");
        }

        // The shop: a promoted game's page opens through the desktop's opener.
        Assert.True(f.Click("StartUI/shopBtn"));
        Assert.True(f.Shown("ShopUI/MoneyBar"));
        var first = f.Data.goodsArr[0];
        Assert.Equal(first.name, f.Text("ShopUI/Scroll View/Viewport/Content/ShopItem/nameTxt"));
        Assert.Equal("Open", f.Text("ShopUI/Scroll View/Viewport/Content/ShopItem/buyBtn/btnTxt"));
        Assert.True(f.Click("ShopUI/Scroll View/Viewport/Content/ShopItem/buyBtn"));
        Assert.Equal(new[] { first.bakURL }, opener.opened);
    }

    [Fact]
    public void a_trial_battle_paid_for_by_an_advertisement_starts_even_with_a_lan_setting_that_cannot_be_used()
    {
        var before = Engine.Storage.Settings.Current.GetRaw("net.lan.port");
        Engine.Storage.Settings.Current.Set("net.lan.port", "seventy");
        try
        {
            f.ShowMenu();
            Assert.True(f.Click("StartUI/researchBtn"));
            Assert.True(f.Click("ResearchUI/pages/germanTree/item3"));
            Assert.True(f.Click("PropertiesDialog/tryBtn"));
            WatchCard(HouseAdCard.RewardInText);
            Assert.Equal("tank3", InBattle().id);
        }
        finally
        {
            Engine.Storage.Settings.Current.Set("net.lan.port", before ?? "7777");
        }
    }
}
