/*
 * Follows a room from the lobby through its battle and result back to the lobby, all in one
 * LobbyDevice driven by control names. Two smaller tests check how a place in the room shows odd
 * data from another player, and that the game, its engine and its network layer carry the same
 * version. The scene changes take several frames, so the long test steps until the expected state
 * shows, up to a limit.
 */
using TankLanes.Engine.UI;
using TankLanes.Game.Battle;
using TankLanes.Game.Content;
using TankLanes.Game.Data;
using TankLanes.Game.Net;
using TankLanes.Game.UI;
using TankLanes.Game.UI.Lobby;
using Xunit;

namespace TankLanes.Game.Tests.UI.Lobby;

/// <summary>A room's whole way: created in the lobby, into its battle, through the result and back into the lobby.</summary>
[Collection("battle")]
public class RoomFlowTests
{
    [Fact]
    public void after_a_room_battle_the_result_leads_back_into_the_lobby()
    {
        using var d = new LobbyDevice();
        d.OpenLobby();
        Assert.True(UIQuery.Press(UIQuery.FirstControl(d.rt, "LobbyUI*createBtn")!));
        d.Step(2);
        Assert.True(UIQuery.Press(UIQuery.FirstControl(d.rt, "RoomUI*startBtn")!));
        Assert.False(d.discovery.IsAdvertising);
        // The role is static, so it is cleared first; otherwise one left from before would end the
        // wait at once.
        SceneLogic.role = null;
        for (var i = 0; i < 200 && SceneLogic.role == null; i++) d.Step();
        Assert.Equal(MyRoomManager.BattleSceneName, d.rt.Scenes.ActiveScene);
        Assert.NotNull(SceneLogic.role);
        var logic = d.rt.Find("SceneLogic")!.GetComponent<SceneLogic>()!;
        // The battle is not played out: its end is set by hand and the result window is opened
        // directly.
        logic.isGameOver = true;
        logic.ShowResultUI(1);
        d.Step();
        Assert.True(UIQuery.Click(d.rt, "ResultUI/exitBtn"));
        // Waits for the menu scene and the lobby window together, since the lobby opens only some
        // time after the scene is there. After 100 frames the loop just ends and the checks below
        // report what is missing.
        for (var i = 0; i < 100 && !(d.rt.Scenes.ActiveScene == GameBootstrap.MenuScene && d.Window(LobbyUI.WindowName).activeSelf); i++) d.Step();
        Assert.Equal(GameBootstrap.MenuScene, d.rt.Scenes.ActiveScene);
        // The flag has to survive the battle, because it is what makes the menu open the lobby
        // instead of staying on the start window.
        Assert.True(MyRoomManager.bLobby);
        Assert.True(d.Window(LobbyUI.WindowName).activeSelf);
        Assert.False(d.Window("StartUI").activeSelf);
        Assert.False(d.manager.isNetworkActive);
        d.Step(2);
        Assert.True(d.discovery.IsSearching);
    }

    [Fact]
    public void a_place_shows_a_tank_id_the_table_does_not_know_plainly_and_no_picture()
    {
        using var d = new LobbyDevice();
        var room = d.Window(RoomUI.WindowName);
        room.SetActive(true);
        d.Step();
        var item = room.transform.Find("slots/item3")!.gameObject.GetComponent<RoomPlayerItem>()!;
        var go = d.rt.Templates.Instantiate(RoomPlayerTemplate.Path)!;
        var player = go.GetComponent<MyRoomPlayer>()!;
        // The id is in no table and holds a line break and a tag. The break is dropped and the tag
        // stays as plain letters; level, picture and arrow stay off, as there is no tank to take
        // them from.
        player.tankID = "tank9999\n<b>";
        player.url = new string('9', 100);
        item.Init(1, player);
        Assert.Equal("tank9999<b>", UIQuery.ReadText(d.rt, "RoomUI/slots/item3/tankName"));
        Assert.Equal("", UIQuery.ReadText(d.rt, "RoomUI/slots/item3/levelTxt"));
        // The 100 characters of the url are cut to 40 for the player's name.
        Assert.Equal(40, UIQuery.ReadText(d.rt, "RoomUI/slots/item3/playerName")!.Length);
        Assert.False(room.transform.Find("slots/item3/showImg")!.gameObject.GetComponent<Image>()!.enabled);
        Assert.False(room.transform.Find("slots/item3/arrowIcon")!.gameObject.activeSelf);
        // Without a player the same place must lose what the last one left and show its empty text
        // again.
        item.Init(0, null);
        Assert.Equal("", UIQuery.ReadText(d.rt, "RoomUI/slots/item3/tankName"));
        Assert.True(room.transform.Find("slots/item3/emptyTxt")!.gameObject.activeSelf);
    }

    /// <summary>Every part of the game carries the one version of the build, and the start window shows it.</summary>
    [Fact]
    public void the_game_its_runtime_and_its_network_layer_carry_one_version_which_the_start_window_shows()
    {
        var version = GameVersion.Current;
        Assert.Matches(@"^\d+\.\d+\.\d+$", version);
        // Read takes the version from an assembly, so one type of each layer serves to reach it.
        Assert.Equal(version, GameVersion.Read(typeof(TankLanes.Engine.Core.GameRuntime).Assembly));
        Assert.Equal(version, GameVersion.Read(typeof(TankLanes.Net.Core.NetworkManager).Assembly));
        // The build's own version must be readable: an unreadable one equals no other, not even
        // itself, and no room could be joined.
        Assert.NotNull(RoomItem.GetVersionNum(version));
        using var d = new LobbyDevice();
        Assert.Equal("Version " + version, UIQuery.ReadText(d.rt, "StartUI/versionTxt"));
    }
}
