using TankLanes.Engine.Core;
using TankLanes.Engine.Platform;
using TankLanes.Engine.UI;
using TankLanes.Game.Battle;
using TankLanes.Game.Content;
using TankLanes.Game.Data;
using TankLanes.Game.Net;
using TankLanes.Game.Tests.Battle;
using TankLanes.Game.UI;
using Xunit;

namespace TankLanes.Game.Tests.UI;

[Collection("battle")]
public class SoloStartTests
{
    [Fact]
    public void the_menu_scene_button_starts_a_single_player_battle()
    {
        var rt = new GameRuntime(new HeadlessPlatform());
        try
        {
            TestNet.EnsureData(rt);
            GameBootstrap.Register(rt);
            UIManager.Init(rt);
            rt.Scenes.LoadNow(GameBootstrap.MenuScene);
            rt.Frame(0.02f);
            // A lobby flag left over from a multiplayer game is cleared by the solo start.
            MyRoomManager.bLobby = true;
            Assert.Equal("Battle", UIQuery.ReadText(rt, "StartUI/startBtn/btnTxt"));
            Assert.True(UIQuery.Click(rt, "StartUI/startBtn"));
            Assert.False(MyRoomManager.bLobby);
            for (var i = 0; i < 100 && SceneLogic.role == null; i++) rt.Frame(0.02f);
            Assert.Equal(MyRoomManager.BattleSceneName, rt.Scenes.ActiveScene);
            Assert.NotNull(SceneLogic.role);
        }
        finally
        {
            MyRoomManager.instance?.StopHost();
            rt.Dispose();
            SceneLogic.room = null;
            SceneLogic.role = null;
            UIManager.Reset();
            MyRoomManager.bLobby = false;
        }
    }

    [Fact]
    public void a_solo_battle_goes_from_the_menu_to_the_result_and_back_and_can_start_again()
    {
        var rt = new GameRuntime(new HeadlessPlatform());
        TestNet.EnsureData(rt);
        var data = DataManager.instance;
        var (startCoin, startGold) = (data.storage.coin, data.storage.gold);
        try
        {
            GameBootstrap.Register(rt);
            UIManager.Init(rt);
            rt.Scenes.LoadNow(GameBootstrap.MenuScene);
            rt.Frame(0.02f);
            var coin = data.storage.coin;
            for (var round = 0; round < 2; round++)
            {
                Assert.True(UIQuery.Click(rt, "StartUI/startBtn"));
                SceneLogic.role = null;
                for (var i = 0; i < 100 && SceneLogic.role == null; i++) rt.Frame(0.02f);
                Assert.NotNull(SceneLogic.role);
                for (var i = 0; i < 50; i++) rt.Frame(0.02f);
                var logic = rt.Find("SceneLogic")!.GetComponent<SceneLogic>()!;
                logic.isGameOver = true;
                logic.ShowResultUI(1);
                rt.Frame(0.02f);
                var paid = logic.result!.Value.money;
                Assert.True(UIQuery.Click(rt, "ResultUI/exitBtn"));
                for (var i = 0; i < 60; i++) rt.Frame(0.02f);
                Assert.Equal(GameBootstrap.MenuScene, rt.Scenes.ActiveScene);
                Assert.True(UIQuery.Find(rt, "StartUI")!.activeInHierarchy);
                Assert.False(MyRoomManager.instance!.isNetworkActive);
                Assert.Equal(coin + paid, data.storage.coin);
                coin = data.storage.coin;
            }
        }
        finally
        {
            MyRoomManager.instance?.StopHost();
            rt.Dispose();
            SceneLogic.room = null;
            SceneLogic.role = null;
            UIManager.Reset();
            (data.storage.coin, data.storage.gold) = (startCoin, startGold);
        }
    }
}
