/*
 * Checks the room window by running a host and its clients as separate runtimes in one process and
 * reading their UI objects back by path. ShowRoom builds the window on one peer, stepping the
 * peers carries changes across the network, and Name reads the label of one place. The room
 * manager, the scene logic, the AI fill flag and the analytics log are static state that every
 * peer shares, so a test that swaps the address source or the log undoes that in a finally block.
 * The last test needs no peers and drives the analytics log directly.
 */
using System.Text.Json;
using TankLanes.Engine.Core;
using TankLanes.Engine.Diagnostics;
using TankLanes.Engine.UI;
using TankLanes.Game.Battle;
using TankLanes.Game.Content.Art.Ui;
using TankLanes.Game.Data;
using TankLanes.Game.Net;
using TankLanes.Game.Tests.Net;
using TankLanes.Game.UI;
using TankLanes.Game.UI.Lobby;
using Xunit;

namespace TankLanes.Game.Tests.UI.Lobby;

/// <summary>The room window over a host and its clients on one in-memory network.</summary>
[Collection("battle")]
public class RoomScreenTests
{
    /// <summary>Gives a peer the room window, shown, and makes its window service the current one.</summary>
    private static RoomUI ShowRoom(RoomPeer peer)
    {
        var rt = peer.rt;
        TankLanes.Game.UI.UITemplates.Register(rt);
        UiArt.RegisterAll(rt.Resources, () => DataManager.instance.tankDict.Values);
        UIManager.Init(rt);
        var go = RoomLayout.Build(rt);
        go.SetActive(true);
        // One 20 ms frame runs after activation, so the window has had an update before the caller
        // reads it.
        rt.Frame(0.02f);
        return go.GetComponent<RoomUI>()!;
    }

    /// <summary>
    /// Items are numbered from 1. A null read becomes an empty string, so an empty place compares
    /// equal to "".
    /// </summary>
    private static string Name(RoomPeer p, int item) => UIQuery.ReadText(p.rt, $"RoomUI/slots/item{item}/playerName") ?? "";

    /// <summary>Room player k (in slot order) is shown in place n: even and odd players alternate sides, or in same-team mode fill the left column, then the right.</summary>
    [Theory]
    [InlineData(false, new[] { 1, 2, 3, 4, 5, 6, 7, 8, 9, 10 })]
    [InlineData(true, new[] { 1, 3, 5, 7, 9, 2, 4, 6, 8, 10 })]
    public void the_place_of_each_room_player_follows_the_team_mode(bool sameTeam, int[] places)
    {
        // SlotFor counts places from 0 and the table from 1, like item1 to item10. In same-team
        // mode k = 1 gives 2, which is place 3, the second of the left column.
        for (var k = 0; k < 10; k++) Assert.Equal(places[k], RoomUI.SlotFor(k, sameTeam) + 1);
        // Sorted, the ten results must be exactly 0 to 9: no two players share a place and no
        // place is skipped.
        Assert.Equal(Enumerable.Range(0, 10), Enumerable.Range(0, 10).Select(k => RoomUI.SlotFor(k, sameTeam)).Order());
    }

    [Fact]
    public void the_host_sees_every_player_in_its_place_in_both_layouts_and_its_own_controls()
    {
        // The address source is a static delegate. A fixed one keeps the host's label from
        // depending on the machine, and the old one goes back in the finally block.
        var own = MyRoomManager.ownAddress;
        MyRoomManager.ownAddress = () => "192.168.7.7";
        try
        {
            using var peers = new RoomPeers();
            // This client joins before the window exists and the next two after, so both the first
            // fill and later arrivals are covered.
            peers.Join("tank31", address: "10.0.0.1");
            var room = ShowRoom(peers.host);
            // Players who come while the room is shown appear as they arrive.
            peers.Join("tank1", address: "10.0.0.2");
            peers.Join("tank31", address: "10.0.0.3");
            peers.Step(3);
            var h = peers.host;
            // In the alternating layout room player k stands in item k + 1, so four players fill
            // items 1 to 4 and item 5 reads empty.
            Assert.Equal(new[] { "192.168.7.7", "10.0.0.1", "10.0.0.2", "10.0.0.3", "" }, Enumerable.Range(1, 5).Select(n => Name(h, n)));
            Assert.Equal(DataManager.instance.GetLanguage(DataManager.instance.FindTank("tank31")!.name), UIQuery.ReadText(h.rt, "RoomUI/slots/item2/tankName"));
            // The arrow marks the viewer's own place, which is item1 for the host; the client test
            // finds it on item2.
            Assert.True(UIQuery.Find(h.rt, "RoomUI/slots/item1/arrowIcon")!.activeSelf);
            Assert.False(UIQuery.Find(h.rt, "RoomUI/slots/item2/arrowIcon")!.activeSelf);
            Assert.Equal(RoomPlayerItem.RedPlate, UIQuery.Find(h.rt, "RoomUI/slots/item2")!.GetComponent<Image>()!.sprite!.name);
            // The null-conditional lets a plate without a sprite count as not red.
            Assert.NotEqual(RoomPlayerItem.RedPlate, UIQuery.Find(h.rt, "RoomUI/slots/item1")!.GetComponent<Image>()!.sprite?.name);
            foreach (var control in new[] { "startBtn", "fillBtn", "teamToggle" }) Assert.True(UIQuery.Find(h.rt, "RoomUI/" + control)!.activeSelf, control);

            // Same team: the host's switch reaches its room player, and the first five go down the left column.
            Assert.True(UIQuery.Press(UIQuery.FirstControl(h.rt, "RoomUI/teamToggle")!));
            peers.Step(3);
            Assert.True(MyRoomManager.isSameTeam);
            Assert.True(peers.SlotOnHost(0).isSameTeam);
            // Players 0 to 3 now stand in places 1, 3, 5 and 7, so the even places between them
            // must have been cleared.
            Assert.Equal(new[] { "192.168.7.7", "", "10.0.0.1", "", "10.0.0.2", "", "10.0.0.3", "" }, Enumerable.Range(1, 8).Select(n => Name(h, n)));

            // AI fill is the host's own choice, shown by its check.
            Assert.True(UIQuery.Find(h.rt, "RoomUI/fillBtn/checkIcon")!.activeSelf);
            Assert.True(UIQuery.Press(UIQuery.FirstControl(h.rt, "RoomUI/fillBtn")!));
            Assert.False(RoomUI.isAIFill);
            Assert.False(UIQuery.Find(h.rt, "RoomUI/fillBtn/checkIcon")!.activeSelf);
            _ = room;
        }
        finally { MyRoomManager.ownAddress = own; }
    }

    [Fact]
    public void a_client_has_no_host_controls_and_its_team_switch_follows_the_host_without_acting_as_a_click()
    {
        using var peers = new RoomPeers();
        var client = peers.Join("tank31", address: "10.0.0.1");
        ShowRoom(client);
        peers.Step(3);
        // On a client the controls exist but are inactive, so Find returns them and activeSelf is
        // what tells the difference.
        foreach (var control in new[] { "startBtn", "fillBtn", "teamToggle" }) Assert.False(UIQuery.Find(client.rt, "RoomUI/" + control)!.activeSelf, control);
        Assert.Equal("10.0.0.1", Name(client, 2));
        Assert.True(UIQuery.Find(client.rt, "RoomUI/slots/item2/arrowIcon")!.activeSelf);
        Assert.True(SceneLogic.roleEnemy); // the client's place is on the red side
        var toggle = UIQuery.Find(client.rt, "RoomUI/teamToggle")!.GetComponent<Toggle>()!;
        var clicks = 0;
        // The counter tells a toggle set by code from one that raised its change event.
        toggle.onValueChanged.AddListener(_ => clicks++);

        // The value is written on the host's copy of its own room player and has to reach the
        // client during the steps that follow.
        peers.SlotOnHost(0).isSameTeam = true;
        peers.Step(5);
        Assert.True(toggle.isOn);
        // The toggle has moved, yet its listeners must not have run, or the client would react as
        // if its user had switched the mode.
        Assert.Equal(0, clicks);
        Assert.True(MyRoomManager.isSameTeam);
        // In same-team mode the client (room player 1) is the second of the left column.
        Assert.Equal("10.0.0.1", Name(client, 3));
        Assert.True(UIQuery.Find(client.rt, "RoomUI/slots/item3/arrowIcon")!.activeSelf);
    }

    [Fact]
    public void battle_records_the_lan_start_with_its_players_and_takes_every_peer_into_the_battle()
    {
        // The folder has a fresh name and is not created here, so the log must create it, and the
        // file can hold only this test's lines.
        var file = Path.Combine(Path.GetTempPath(), "tanklanes-analytics-" + Guid.NewGuid().ToString("N"), Analytics.FileName);
        Analytics.Use(new Analytics(file));
        try
        {
            using var peers = new RoomPeers();
            var client = peers.Join("tank31", address: "10.0.0.1");
            ShowRoom(peers.host);
            // Cleared first, so the check after the press proves that the start button set it.
            MyRoomManager.bLobby = false;
            Assert.True(UIQuery.Press(UIQuery.FirstControl(peers.host.rt, "RoomUI/startBtn")!));
            Assert.True(MyRoomManager.bLobby);
            // The client needs several steps to follow the host. The limit of 200 turns a client
            // that never arrives into a failed assertion instead of a hang.
            for (var i = 0; i < 200 && client.rt.Scenes.ActiveScene != MyRoomManager.BattleSceneName; i++) peers.Step();
            Assert.Equal(MyRoomManager.BattleSceneName, peers.host.rt.Scenes.ActiveScene);
            Assert.Equal(MyRoomManager.BattleSceneName, client.rt.Scenes.ActiveScene);
            // Two peers enter the battle but one line is expected: the start is recorded once, not
            // once per peer.
            var line = Assert.Single(File.ReadAllLines(file));
            using var doc = JsonDocument.Parse(line);
            Assert.Equal("StartLAN_PVP", doc.RootElement.GetProperty("event").GetString());
            Assert.Equal(2, doc.RootElement.GetProperty("players").GetInt32());
        }
        finally
        {
            Analytics.Use(null);
            UIManager.Reset();
        }
    }

    [Fact]
    public void an_analytics_file_that_cannot_be_written_is_logged_once_and_never_stops_the_game()
    {
        // A plain file standing where the folder should be makes the log's path impossible to
        // create, without depending on permissions.
        var blocker = Path.Combine(Path.GetTempPath(), "tanklanes-analytics-file-" + Guid.NewGuid().ToString("N"));
        File.WriteAllText(blocker, "a file where the folder should be");
        var warnings = new List<string>();
        // Log lines are process-wide and may come from other threads, so only analytics warnings
        // are kept, and the list is guarded by a lock.
        void OnLine(LogLevel level, string line) { if (level == LogLevel.Warn && line.Contains("analytics", StringComparison.Ordinal)) lock (warnings) warnings.Add(line); }
        Log.LineWritten += OnLine;
        try
        {
            var a = new Analytics(Path.Combine(blocker, Analytics.FileName));
            Assert.False(a.LogEvent("StartLAN_PVP", "players", 2));
            // The second failure must also return false, but it may not add a second warning.
            Assert.False(a.LogEvent("StartNetPVP", "players", 3));
        }
        finally
        {
            Log.LineWritten -= OnLine;
            File.Delete(blocker);
        }
        lock (warnings) Assert.Single(warnings);
    }
}
