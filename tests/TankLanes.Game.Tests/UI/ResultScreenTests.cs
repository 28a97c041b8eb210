/*
 * Opens the result window of a running solo battle by calling ShowResultUI with 1 for a win, 0 for
 * a draw and -1 for a loss, then reads its texts and pictures and presses its buttons. The reward
 * is worked out from the outcome and the battle's figures when the window opens, and is paid when
 * "Back" is pressed. Purse and preferences belong to the shared DataManager.instance, so a test
 * that gets paid puts the silver back afterwards.
 */
using System.Numerics;
using TankLanes.Engine.Platform;
using TankLanes.Engine.Rendering;
using TankLanes.Engine.UI;
using TankLanes.Game.Battle;
using TankLanes.Game.Battle.Units;
using TankLanes.Game.Data;
using TankLanes.Game.Tests.Battle;
using TankLanes.Game.UI;
using TankLanes.Game.UI.Battle;
using Xunit;

namespace TankLanes.Game.Tests.UI;

/// <summary>The battle screen driven as a player would: pressed by path, read back by text.</summary>
/// <summary>The result window: the reward, the outcome's pictures, paying on "Back" and the advertisement stand-in.</summary>
[Collection("battle")]
public class ResultScreenTests
{
    /// <summary>
    /// Half a second of play lets the player's tank appear; the tests write its level and deaths,
    /// so it has to exist before they go on.
    /// </summary>
    private static SoloBattle Started()
    {
        var b = new SoloBattle(seed: 3, screens: true);
        b.Run(0.5f);
        Assert.NotNull(SceneLogic.role);
        return b;
    }

    private static string? Sprite(SoloBattle b, string path) => UIQuery.Find(b.rt, path)?.GetComponent<Image>()?.sprite?.name;

    [Theory]
    [InlineData(1, 210, "pic_kuang_01", "pic_shengli")]
    [InlineData(0, 160, "pic_kuang_03", "pic_pingju")]
    [InlineData(-1, 110, "pic_kuang_02", "pic_shibai")]
    public void the_result_shows_the_reward_and_the_outcome_picture(int type, int silver, string frame, string banner)
    {
        using var b = Started();
        // The figures are set before the window opens because it reads them then. With the same
        // level and kills the outcomes lie 50 silver apart: 210, 160 and 110.
        SceneLogic.role!.level = 3;
        b.logic.killNum = 4;
        SceneLogic.role.deadNum = 2;
        b.logic.ShowResultUI(type);
        Assert.Equal("x" + silver, UIQuery.ReadText(b.rt, "ResultUI/coin/moneyTxt"));
        Assert.Equal("x4", UIQuery.ReadText(b.rt, "ResultUI/gold/moneyTxt"));
        Assert.Equal("Kills: 4        Deaths: 2", UIQuery.ReadText(b.rt, "ResultUI/statistics"));
        Assert.Equal((frame, banner), (Sprite(b, "ResultUI/bkImg"), Sprite(b, "ResultUI/resultImg")));
    }

    /// <summary>
    /// Checks the order of events after "Back": payment at once, the menu scene within 0.9 seconds,
    /// and the write to the preferences between 0.9 and 1.1 seconds.
    /// </summary>
    [Fact]
    public void back_pays_at_once_saves_a_second_later_and_pays_only_once()
    {
        using var b = Started();
        var data = DataManager.instance;
        var (coin, gold) = (data.storage.coin, data.storage.gold);
        try
        {
            // Level 0 and no kills leave the plain reward of a win, 100 silver and 1 gold.
            SceneLogic.role!.level = 0;
            b.logic.killNum = 0;
            b.logic.ShowResultUI(1);
            b.Run(0.04f);
            var stored = data.Preferences.GetString(DataManager.ProfileKey);
            Assert.True(UIQuery.Click(b.rt, "ResultUI/exitBtn"));
            // The second press may or may not find a button, so its result is ignored; what counts
            // is that the sums below rise once.
            UIQuery.Click(b.rt, "ResultUI/exitBtn");
            Assert.Equal((coin + 100, gold + 1), (data.storage.coin, data.storage.gold));
            // The open window holds time at 0, so leaving has to set it running again.
            Assert.Equal(1f, b.rt.Time.timeScale);
            b.Run(0.9f);
            Assert.Equal("UIScene", b.rt.Scenes.ActiveScene);
            Assert.Equal(stored, data.Preferences.GetString(DataManager.ProfileKey));
            b.Run(0.2f);
            Assert.Contains("\"coin\":" + (coin + 100), data.Preferences.GetString(DataManager.ProfileKey));
            Assert.Equal((coin + 100, gold + 1), (data.storage.coin, data.storage.gold));
        }
        finally
        {
            (data.storage.coin, data.storage.gold) = (coin, gold);
            data.Save();
        }
    }

    /// <summary>
    /// With no advertisement to show, the press gives a message and nothing else: no card, no
    /// payment, and time stays stopped. "Back" still works afterwards and pays the single reward.
    /// </summary>
    [Fact]
    public void triple_without_an_advertisement_says_so_and_keeps_the_window()
    {
        using var b = Started();
        var coin = DataManager.instance.storage.coin;
        b.logic.ShowResultUI(-1);
        b.Run(0.04f);
        Assert.True(UIQuery.Click(b.rt, "ResultUI/tripleBtn"));
        Assert.Equal(AdsManager.NoAdsText, BubbleMessage.lastMsg);
        Assert.Null(UIQuery.Find(b.rt, "AdCard"));
        Assert.True(UIQuery.Find(b.rt, "ResultUI")!.activeInHierarchy);
        Assert.Equal(coin, DataManager.instance.storage.coin);
        Assert.Equal(0f, b.rt.Time.timeScale);
        Assert.True(UIQuery.Click(b.rt, "ResultUI/exitBtn"));
        Assert.Equal(coin + b.logic.result!.Value.money, DataManager.instance.storage.coin);
        DataManager.instance.storage.coin = coin;
    }
}
