/*
 * Starts single-player battles from the real menu scene, by click, pad or keyboard, and follows
 * them into play or through the result window and back. Each test sets up the data, registers the
 * game's content, initialises the UI and then loads the menu, in that order. It steps frames until
 * SceneLogic.role is set, which marks the battle as begun. The network manager, the room, the
 * player's tank and the UI manager are static, so each test clears them in its finally block.
 */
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

/// <summary>
/// Classes of one xUnit collection do not run in parallel, which these tests rely on: they share
/// static battle state and the data manager with other battle tests.
/// </summary>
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
            // The battle scene loads over several frames. The limit of 100 frames, 2 seconds of
            // game time, turns a start that never comes into a failed assertion instead of an
            // endless loop.
            for (var i = 0; i < 100 && SceneLogic.role == null; i++) rt.Frame(0.02f);
            Assert.Equal(MyRoomManager.BattleSceneName, rt.Scenes.ActiveScene);
            Assert.NotNull(SceneLogic.role);
        }
        finally
        {
            // The host is stopped while the runtime still exists; only then are the runtime and
            // the static references to its objects let go.
            MyRoomManager.instance?.StopHost();
            rt.Dispose();
            SceneLogic.room = null;
            SceneLogic.role = null;
            UIManager.Reset();
            MyRoomManager.bLobby = false;
        }
    }

    /// <summary>
    /// Both devices start the battle, but the second half is played with the pad in either case, so
    /// the keyboard row also covers changing from keys to pad.
    /// </summary>
    [Theory]
    [InlineData("pad")]
    [InlineData("keyboard")]
    public void a_pad_or_the_keyboard_starts_the_battle_from_the_menu_and_the_pad_then_drives_and_fires(string device)
    {
        var platform = new HeadlessPlatform();
        var rt = new GameRuntime(platform);
        // Frames go through the platform here, so that a scripted press is sampled at the start of
        // a frame and the input's state is carried over at its end.
        void Step(int frames = 1)
        {
            for (var i = 0; i < frames; i++) { rt.Frame(platform.BeginFrame()); platform.EndFrame(); }
        }
        try
        {
            TestNet.EnsureData(rt);
            GameBootstrap.Register(rt);
            UIManager.Init(rt);
            rt.Scenes.LoadNow(GameBootstrap.MenuScene);
            var pad = platform.ScriptedInput.SimulatedPad;
            // The pad is connected for the keyboard row too, because it drives the tank later on.
            pad.Connected = true;
            Step(2);
            if (device == "pad") pad.Press(PadButton.South);
            else platform.ScriptedInput.Press(Key.Enter);
            Step();
            // Both are let go, whichever was pressed. South also fires the gun, so holding it on
            // into the battle would spoil the later check of a fresh press.
            pad.Release(PadButton.South);
            platform.ScriptedInput.Release(Key.Enter);
            for (var i = 0; i < 200 && SceneLogic.role == null; i++) Step();
            Assert.Equal(MyRoomManager.BattleSceneName, rt.Scenes.ActiveScene);
            var tank = SceneLogic.role!;
            // Time for the gun to load: cdTotal counts up from the last shot and has to pass
            // fireCD before a press can fire.
            Step(100);
            var from = tank.transform.position2D;
            Assert.True(tank.turret!.cdTotal > tank.turret.fireCD, "the gun should be loaded");
            pad.Press(PadButton.South);
            Step(2);
            // Firing starts the reload over.
            Assert.True(tank.turret.cdTotal < 0.1f, $"the gun never fired (reload at {tank.turret.cdTotal:F2} s)");
            pad.Release(PadButton.South);
            pad.SetLeftStick(new System.Numerics.Vector2(0, 1));
            Step(50);
            Assert.True(tank.dir.Y > 0.9f, $"facing {tank.dir}");
            // Facing up is not enough; the tank must also have moved up by more than 0.3 from
            // where it stood before the shot.
            Assert.True(tank.transform.position2D.Y > from.Y + 0.3f, $"from {from} to {tank.transform.position2D}");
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

    /// <summary>
    /// Plays two rounds in one runtime, so anything the first battle leaves behind, such as a
    /// running host or a stale scene, would show in the second.
    /// </summary>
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
                // In the second round this still holds the tank of the first, and the wait below
                // would end at once without a new battle.
                SceneLogic.role = null;
                for (var i = 0; i < 100 && SceneLogic.role == null; i++) rt.Frame(0.02f);
                Assert.NotNull(SceneLogic.role);
                for (var i = 0; i < 50; i++) rt.Frame(0.02f);
                var logic = rt.Find("SceneLogic")!.GetComponent<SceneLogic>()!;
                // The battle is ended by hand as a win instead of being played out.
                logic.isGameOver = true;
                logic.ShowResultUI(1);
                rt.Frame(0.02f);
                var paid = logic.result!.Value.money;
                Assert.True(UIQuery.Click(rt, "ResultUI/exitBtn"));
                // Sixty frames make 1.2 seconds, enough for the return to the menu to finish
                // before the next round begins.
                for (var i = 0; i < 60; i++) rt.Frame(0.02f);
                Assert.Equal(GameBootstrap.MenuScene, rt.Scenes.ActiveScene);
                Assert.True(UIQuery.Find(rt, "StartUI")!.activeInHierarchy);
                Assert.False(MyRoomManager.instance!.isNetworkActive);
                // The reward is added once per round; the new sum then becomes the base for the
                // next one.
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
