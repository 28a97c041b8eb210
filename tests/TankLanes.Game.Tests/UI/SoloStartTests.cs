using TankLanes.Engine.Core;
using TankLanes.Engine.Platform;
using TankLanes.Engine.UI;
using TankLanes.Game.Battle;
using TankLanes.Game.Content;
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
            MyRoomManager.bLobby = true;
            rt.Scenes.LoadNow(GameBootstrap.MenuScene);
            rt.Frame(0.02f);
            Assert.Equal("Battle", UIQuery.ReadText(rt, "StartUI/soloPanel/startBtn/btnTxt"));
            Assert.True(UIQuery.Click(rt, "StartUI/soloPanel/startBtn"));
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
        }
    }
}
