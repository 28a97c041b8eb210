/*
 * Drives the lobby window through a LobbyDevice, whose LAN side stays on the loopback and whose
 * relay address has no listener. The tests press controls by path, step frames, and then read the
 * windows, the chosen transport, the discovery flags and the last bubble message. Much of the
 * state behind this is static, so the class sits in the "battle" collection, whose tests xUnit
 * does not run in parallel with one another. A test must itself put back what LobbyDevice.Dispose
 * leaves alone, such as the chosen garage and log handlers.
 */
using System.Net;
using System.Net.Sockets;
using System.Reflection;
using TankLanes.Engine.Diagnostics;
using TankLanes.Engine.UI;
using TankLanes.Game.Battle;
using TankLanes.Game.Content;
using TankLanes.Game.Data;
using TankLanes.Game.Net;
using TankLanes.Game.UI;
using TankLanes.Game.UI.Lobby;
using TankLanes.Net.Relay;
using Xunit;

namespace TankLanes.Game.Tests.UI.Lobby;

/// <summary>The lobby window driven headless by the names of its controls.</summary>
[Collection("battle")]
public class LobbyScreenTests
{
    [Fact]
    public void the_start_window_opens_the_lobby_on_the_lan_tab_searching()
    {
        using var d = new LobbyDevice();
        Assert.False(d.Window(LobbyUI.WindowName).activeSelf);
        d.OpenLobby();
        Assert.True(MyRoomManager.bLobby);
        Assert.False(d.Window("StartUI").activeSelf);
        Assert.True(d.Window(LobbyUI.WindowName).activeSelf);
        Assert.Equal("Lobby", UIQuery.ReadText(d.rt, "LobbyUI/titleTxt"));
        Assert.True(d.lobby.LANmode);
        Assert.True(UIQuery.Find(d.rt, "LobbyUI/roomList")!.activeSelf);
        Assert.False(UIQuery.Find(d.rt, "LobbyUI/netroomList")!.activeSelf);
        Assert.False(UIQuery.Find(d.rt, "LobbyUI/infoTxt")!.activeSelf);
        Assert.True(d.discovery.IsSearching);
        // The tab decides the transport, so it is compared by reference here and again after the
        // switch to the Internet tab.
        Assert.Same(d.manager.lanTransport, d.manager.transport);

        // The Internet tab shows the relay list and its advice and picks the relay transport.
        Assert.True(UIQuery.Press(UIQuery.FirstControl(d.rt, "LobbyUI*tab2")!));
        Assert.False(d.lobby.LANmode);
        Assert.True(UIQuery.Find(d.rt, "LobbyUI/netroomList")!.activeSelf);
        Assert.True(UIQuery.Find(d.rt, "LobbyUI/infoTxt")!.activeSelf);
        Assert.Equal(LobbyUI.TabOnColor, UIQuery.Find(d.rt, "LobbyUI/tabBar/tab2/tab2Txt")!.GetComponent<Text>()!.color);
        Assert.Same(d.relay, d.manager.transport);

        // Back: the start window again, and no multiplayer game.
        Assert.True(UIQuery.Press(UIQuery.FirstControl(d.rt, "LobbyUI/backBtn")!));
        // The flag has to be cleared on the way out: while it is set, the start window opens the
        // lobby by itself and the player could not get back.
        Assert.False(MyRoomManager.bLobby);
        Assert.True(d.Window("StartUI").activeSelf);
        Assert.False(d.discovery.IsSearching);
        // Opened again, it searches again.
        d.OpenLobby();
        Assert.True(d.discovery.IsSearching);
    }

    /// <summary>Reads the subscribers of a field-like event from its backing field.</summary>
    private static int Subscribers(object owner, string eventName)
    {
        // C# keeps a field-like event in a private field of the same name, and reflection finds it
        // only on the type that declares it. The field is null while nobody listens, which counts
        // as 0. A renamed event makes the lookup null and the test throws, rather than passing
        // with a count of 0.
        var field = owner.GetType().GetField(eventName, BindingFlags.Instance | BindingFlags.NonPublic)!;
        return (field.GetValue(owner) as Delegate)?.GetInvocationList().Length ?? 0;
    }

    /// <summary>
    /// Delegates are immutable, so what this returns keeps its handlers even after they unsubscribe
    /// from the event. The test uses that to play a call that was already under way.
    /// </summary>
    private static Delegate? Handlers(object owner, string eventName) =>
        owner.GetType().GetField(eventName, BindingFlags.Instance | BindingFlags.NonPublic)!.GetValue(owner) as Delegate;

    /// <summary>
    /// Discovery, relay and manager outlive a menu scene while the lobby does not, so a handler
    /// left behind would pile up with each visit. Three visits are made, and after each the
    /// subscriber counts must be back at their starting values, plus one for a lobby that has
    /// opened again.
    /// </summary>
    [Fact]
    public void a_lobby_that_went_with_its_scene_leaves_no_handler_on_the_objects_that_stay_and_a_late_call_does_nothing()
    {
        using var d = new LobbyDevice();
        // Counted before the first lobby opens, so handlers that belong to other objects do not
        // matter; later checks look only at the difference.
        var baseline = (Subscribers(d.discovery, "OnServerFound"), Subscribers(d.relay, "RoomListUpdated"), Subscribers(d.relay, "RelayDisconnected"),
            Subscribers(d.manager, "JoinFailed"), Subscribers(d.manager, "RelayHostingEnded"));
        for (var visit = 0; visit < 3; visit++)
        {
            d.OpenLobby();
            Assert.Equal(baseline.Item1 + 1, Subscribers(d.discovery, "OnServerFound"));
            var lateFound = Handlers(d.discovery, "OnServerFound")!;
            var lateList = Handlers(d.relay, "RoomListUpdated")!;
            // Kept in a local because d.lobby looks the window up anew and would give the new
            // lobby after the scene change.
            var lobby = d.lobby;

            // A scene change destroys the lobby. On the last visit the game is still multiplayer, so the new
            // menu opens a new lobby at once: only that one listens.
            var reopened = visit == 2;
            MyRoomManager.bLobby = reopened;
            d.rt.Scenes.LoadNow(GameBootstrap.MenuScene);
            d.Step(2);
            Assert.False(lobby.IsAlive);
            var extra = reopened ? 1 : 0;
            Assert.Equal((baseline.Item1 + extra, baseline.Item2 + extra, baseline.Item3 + extra, baseline.Item4 + extra, baseline.Item5 + extra),
                (Subscribers(d.discovery, "OnServerFound"), Subscribers(d.relay, "RoomListUpdated"), Subscribers(d.relay, "RelayDisconnected"),
                Subscribers(d.manager, "JoinFailed"), Subscribers(d.manager, "RelayHostingEnded")));
            // The counts alone could not tell an old handler from a new one on the last visit,
            // when one extra is expected. Looking at each handler's target shows that the
            // destroyed lobby is not among them.
            foreach (var (owner, name) in new (object, string)[] { (d.discovery, "OnServerFound"), (d.relay, "RoomListUpdated"), (d.relay, "RelayDisconnected"), (d.manager, "JoinFailed") })
                Assert.All(Handlers(owner, name)?.GetInvocationList() ?? Array.Empty<Delegate>(), h => Assert.NotSame(lobby, h.Target));
            // A call that was already on its way reaches the destroyed window and does nothing.
            lateFound.DynamicInvoke(new DiscoveryResponse { serverId = 99, roomName = "10.0.0.1", level = 1, totalPlayers = 10 });
            lateList.DynamicInvoke();
            // This is the destroyed lobby's own list; an entry for server 99 would mean that the
            // late handler had still done its work.
            Assert.Empty(lobby.discoveredServers);
        }
        // Listeners in this table are found by their owner. The pattern matches destroyed lobbies
        // only, so the one reopened on the last visit may stay registered, and a missing key
        // counts as no listeners.
        Assert.DoesNotContain(DataManager.instance.funcDict.GetValueOrDefault(GameEvents.RoomClientConnect) ?? new(), l => l.owner is LobbyUI { IsAlive: false });
    }

    [Fact]
    public void creating_a_room_on_a_taken_port_stays_in_the_lobby_advertises_nothing_keeps_searching_and_says_why()
    {
        // Binding to port 0 lets the system choose a free port, and the socket holds it for the
        // whole test, so the host cannot bind the same one. Being declared before the device, it
        // is also released after it.
        using var holder = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
        holder.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        var port = ((IPEndPoint)holder.LocalEndPoint!).Port;
        using var d = new LobbyDevice(lanPort: port);
        d.OpenLobby();
        Assert.True(UIQuery.Press(UIQuery.FirstControl(d.rt, "LobbyUI*createBtn")!));
        d.Step();
        Assert.False(d.manager.isNetworkActive);
        Assert.True(d.Window(LobbyUI.WindowName).activeSelf);
        Assert.False(d.Window(RoomUI.WindowName).activeSelf);
        Assert.False(d.discovery.IsAdvertising);
        // A failed start must leave the search running, or the lobby would stay open with a room
        // list that no longer fills.
        Assert.True(d.discovery.IsSearching);
        Assert.Contains($"port {port}", BubbleMessage.lastMsg);
    }

    [Fact]
    public void creating_a_lan_room_opens_the_room_advertised_at_the_tanks_level()
    {
        using var d = new LobbyDevice();
        DataManager.instance.curGarage = new GarageData("tank31");
        try
        {
            d.OpenLobby();
            Assert.True(UIQuery.Press(UIQuery.FirstControl(d.rt, "LobbyUI*createBtn")!));
            d.Step(3);
            Assert.True(RoomUI.IsHost(d.manager));
            Assert.True(d.discovery.IsAdvertising);
            // The expected level is looked up in the tank table rather than written as a number,
            // so a change to the tank's data does not break the test.
            Assert.Equal(DataManager.instance.FindTank("tank31")!.level, d.discovery.roomLvl);
            Assert.False(d.Window(LobbyUI.WindowName).activeSelf);
            Assert.True(d.Window(RoomUI.WindowName).activeSelf);
            Assert.Equal("tank31", d.manager.curGarage!.tankID);

            // Leaving the room stops the host and its advertising and searches again.
            Assert.True(UIQuery.Press(UIQuery.FirstControl(d.rt, "RoomUI/backBtn")!));
            d.Step();
            Assert.False(d.manager.isNetworkActive);
            Assert.False(d.discovery.IsAdvertising);
            Assert.True(d.discovery.IsSearching);
            Assert.True(d.Window(LobbyUI.WindowName).activeSelf);
        }
        finally { DataManager.instance.curGarage = null; }
    }

    [Fact]
    public void an_internet_room_without_the_relay_is_refused_in_white_and_starts_no_host()
    {
        using var d = new LobbyDevice();
        d.OpenLobby();
        Assert.True(UIQuery.Press(UIQuery.FirstControl(d.rt, "LobbyUI*tab2")!));
        Assert.True(UIQuery.Press(UIQuery.FirstControl(d.rt, "LobbyUI*createBtn")!));
        Assert.False(d.manager.isNetworkActive);
        Assert.Equal("Failed to connect to server, unable to create room", BubbleMessage.lastMsg);
        // Name and data are filled in although the room is refused: the relay room's name carries
        // the game version and its data the level of the chosen tank, written as text.
        Assert.Equal(GameVersion.Current, d.relay.roomName);
        Assert.Equal(DataManager.instance.FindTank(MyRoomManager.SelectedGarage()!.tankID)!.level.ToString(), d.relay.roomData);
    }

    [Fact]
    public void a_join_that_finds_no_room_says_why_and_the_lan_search_resumes()
    {
        using var d = new LobbyDevice();
        d.OpenLobby();
        // No host answers on this device, so the entry is made by hand and placed in the LAN list.
        // The address to join travels in the room name.
        var go = d.rt.Templates.Instantiate(RoomItem.Template, parent: UIQuery.Find(d.rt, "LobbyUI/roomList/Viewport/Content")!.transform)!;
        var item = go.GetComponent<RoomItem>()!;
        // Nobody answers at this address on the loopback.
        item.init(new DiscoveryResponse { serverId = 5, roomName = "127.0.0.1", level = 1, totalPlayers = 10 }, GameVersion.Current);
        d.Step();
        item.OnButtonClick();
        Assert.False(d.discovery.IsSearching); // joining stops the search
        var clock = System.Diagnostics.Stopwatch.StartNew();
        // The attempt runs over a real socket, so the loop also lets real time pass, 5 ms a frame.
        // After 30 s it gives up and the check below fails, instead of the test hanging.
        while (d.manager.isNetworkActive && clock.Elapsed < TimeSpan.FromSeconds(30))
        {
            d.Step();
            Thread.Sleep(5);
        }
        d.Step();
        Assert.False(d.manager.isNetworkActive);
        Assert.True(d.discovery.IsSearching);
        Assert.Equal(JoinRefusals.NoRoomText, UIQuery.ReadText(d.rt, "LobbyUI/statusTxt"));
        Assert.True(d.Window(LobbyUI.WindowName).activeSelf);
    }

    [Fact]
    public void after_the_relay_link_is_lost_the_lobby_tries_again_with_a_growing_pause_and_only_on_the_internet_tab()
    {
        var tries = 0;
        // The retries are seen only through the log line, so changing its wording would leave the
        // count at 0. Interlocked keeps the count right should a line be written from another
        // thread.
        void OnLine(LogLevel _, string line) { if (line.Contains("lobby: connecting to the relay", StringComparison.Ordinal)) Interlocked.Increment(ref tries); }
        using var d = new LobbyDevice();
        Log.LineWritten += OnLine;
        try
        {
            d.OpenLobby();
            // On the LAN tab the relay is left alone however long the lobby stays.
            d.Step(30 * 50);
            Assert.Equal(0, tries);
            Assert.True(UIQuery.Press(UIQuery.FirstControl(d.rt, "LobbyUI*tab2")!));
            // 120 s on the Internet tab with no relay there: ticks every 4 s, but tries at 2, 4, 8, 16, 32, 32 ... s apart.
            for (var i = 0; i < 120 * 50; i++) d.Step();
            // With the pauses of RelayBackoff, tries fall at about 4, 8, 12, 20, 36, 68 and 100 s,
            // which is seven. The range leaves room for a shift of the ticks, yet a try on each 4
            // s tick would give about 30 and fail.
            Assert.InRange(tries, 3, 8);
            var before = tries;
            // The lobby hidden (the room shown, or the menu): no more tries.
            d.Window(LobbyUI.WindowName).SetActive(false);
            // 60 s is longer than the longest pause of 32 s, so a try would certainly have come
            // due if the hidden lobby still made any.
            d.Step(60 * 50);
            Assert.Equal(before, tries);
        }
        finally { Log.LineWritten -= OnLine; }
    }

    [Theory]
    [InlineData(false, false, true)]   // a solo battle fills whatever the room said
    [InlineData(false, true, true)]
    [InlineData(true, true, true)]
    [InlineData(true, false, false)]   // only a battle from a room may go without AI tanks
    public void ai_fill_switched_off_in_a_room_applies_to_that_rooms_battle_only(bool lobby, bool fill, bool fills)
    {
        using var d = new LobbyDevice();
        MyRoomManager.bLobby = lobby;
        MyRoomManager.isAIFill = fill;
        // Read through IBattleRoom, the value combines both static flags: AI tanks fill the battle
        // unless it comes from a room and that room switched them off. The device's Dispose sets
        // both flags back.
        Assert.Equal(fills, ((IBattleRoom)d.manager).isAIFill);
    }

    /// <summary>
    /// The host's own word decides where there is one, even after the room was entered. Without it,
    /// the reason text decides for a join that never got in, while an end after entry gives null.
    /// So "RemoteConnectionClose" means Full before entry and nothing after it.
    /// </summary>
    [Theory]
    [InlineData("RemoteConnectionClose", false, null, JoinRefusal.Full)]
    [InlineData("ConnectionRejected", false, null, JoinRefusal.Full)]
    [InlineData("join refused: RoomFull", false, null, JoinRefusal.Full)]
    [InlineData("join refused: RoomNotFound", false, null, JoinRefusal.NoRoom)]
    [InlineData("ConnectionFailed", false, null, JoinRefusal.NoRoom)]
    [InlineData("cannot reach 'x'", false, null, JoinRefusal.NoRoom)]
    [InlineData("disconnected", true, JoinRefusal.Started, JoinRefusal.Started)]
    [InlineData("RemoteConnectionClose", true, null, null)] // a room left later is no refused join
    public void a_join_that_ended_is_told_apart_by_the_hosts_word_or_what_the_connection_saw(string reason, bool entered, JoinRefusal? told, JoinRefusal? why) =>
        Assert.Equal(why, JoinRefusals.Classify(reason, entered, told));
}
