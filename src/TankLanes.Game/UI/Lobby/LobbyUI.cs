using System.Globalization;
using System.Numerics;
using TankLanes.Engine.Core;
using TankLanes.Engine.Diagnostics;
using TankLanes.Engine.Rendering;
using TankLanes.Engine.UI;
using TankLanes.Game.Data;
using TankLanes.Game.Net;
using TankLanes.Net.Relay;

namespace TankLanes.Game.UI.Lobby;

/// <summary>
/// The lobby: the rooms found on the LAN and those the relay lists, both refreshed every 4 s; creating a
/// room on either, joining one, and the way back to the menu. It listens to objects that outlive the menu
/// scene (discovery, the relay, the room manager) and lets go of every one of them when it is destroyed.
/// </summary>
public sealed class LobbyUI : Component
{
    public const string WindowName = "LobbyUI";
    public const float RefreshInterval = 4f;
    public const string FightingRoomName = "fighting";
    public static readonly Color TabOnColor = new(0, 0.196f, 0.38f, 1);

    /// <summary>The LAN tab is selected; its first value is the window's setting.</summary>
    public bool LANmode;
    public string roomItem = RoomItem.Template;
    /// <summary>"roomList"/"Viewport"/"Content": the LAN list.</summary>
    public Transform? contentTransform;
    /// <summary>Last delay to the relay in ms; −1 when the ping failed.</summary>
    public int ping = -1;
    public Action<int> pingHandler;
    public RelayTransport? relayTransport;
    public readonly Dictionary<long, RoomItem> discoveredServers = new();
    public Text? tab1Txt, tab2Txt;
    public float totalT;

    private Transform? netContent;
    private MyNetworkDiscovery? discovery;
    private MyRoomManager? manager;
    private bool listening;
    private readonly RelayBackoff backoff = new();

    public LobbyUI() { pingHandler = onPing; }

    /// <summary>Opens the lobby from a menu: a multiplayer game is under way; the menu window hides.</summary>
    public static bool Open(GameRuntime rt, GameObject? from)
    {
        var ui = UIManager.For(rt);
        var lobby = ui.GetWindow(WindowName);
        if (lobby == null)
        {
            Log.Warn("lobby: this scene has no lobby window");
            return false;
        }
        try
        {
            // Every setting multiplayer needs is read now, so a bad one is a message here and not a failure inside a later click.
            var m = NetworkObject.Ensure(rt);
            _ = m.lanTransport;
            _ = m.relayTransport;
            if (m.gameObject.GetComponent<MyNetworkDiscovery>() is { settings: null } finder)
                finder.settings = TankLanes.Net.Discovery.DiscoverySettings.From(TankLanes.Engine.Storage.Settings.Current);
        }
        catch (TankLanes.Engine.Storage.SettingException e)
        {
            Log.Error($"lobby: multiplayer cannot start: {e.Message}");
            ui.ShowMessage(e.Message, from, RoomItem.Red);
            return false;
        }
        ui.bLobby = true;
        from?.SetActive(false);
        lobby.SetActive(true);
        return true;
    }

    protected override void Start()
    {
        var data = DataManager.instance;
        manager = MyRoomManager.Of(runtime);
        SetText("titleTxt", Lang("Lobby"));

        relayTransport = manager?.relayTransport as RelayTransport;
        if (relayTransport != null)
        {
            relayTransport.roomName = GameVersion.Current;
            relayTransport.RoomListUpdated += OnNetListUpdate;
            relayTransport.RelayDisconnected += OnRelayDisconnect;
            NetPing.CreatePing(relayTransport.serverAddress, pingHandler);
        }

        // A room that already runs (a host or a join from the command line) decides the tab: its transport cannot change.
        if (manager is { isNetworkActive: true }) LANmode = manager.transport is not RelayTransport;
        var tab1 = Find<Toggle>("tabBar/tab1");
        var tab2 = Find<Toggle>("tabBar/tab2");
        tab1Txt = Find<Text>("tabBar/tab1/tab1Txt");
        tab2Txt = Find<Text>("tabBar/tab2/tab2Txt");
        if (tab1Txt != null) tab1Txt.text = Lang("LAN");
        if (tab2Txt != null) tab2Txt.text = Lang("Internet");
        tab1?.SetIsOnWithoutNotify(LANmode);
        tab2?.SetIsOnWithoutNotify(!LANmode);
        tab1?.onValueChanged.AddListener(on => { if (on) onTabChange(true); });
        tab2?.onValueChanged.AddListener(on => { if (on) onTabChange(false); });

        contentTransform = transform.Find("roomList/Viewport/Content");
        netContent = transform.Find("netroomList/Viewport/Content");
        Wire("createBtn", Lang("Create"), OnCreateRoom);
        Wire("joinBtn", Lang("Quick Join"), null);
        Wire("backBtn", null, OnBackClick);
        SetText("infoTxt", Lang("If the network delay is high, it is recommended to create a LAN battle"));

        discovery = MyNetworkDiscovery.Of(runtime);
        if (discovery != null)
        {
            discovery.OnServerFound += OnServerDiscovery;
            // A room that already runs (hosted or joined from the command line) needs no search; leaving it starts one.
            if (manager is not { isNetworkActive: true }) discovery.StartDiscovery();
        }
        data.AddEventListener(GameEvents.RoomClientConnect, this, OnConnectServer);
        if (manager != null)
        {
            manager.JoinFailed += OnJoinFailed;
            manager.RelayHostingEnded += OnRelayHostingEnded;
        }
        listening = true;
        onTabChange(LANmode, quiet: true);
        if (manager?.client is { isConnected: true } && gameObject.activeInHierarchy) OnConnectServer();
    }

    protected override void OnEnable()
    {
        SizeCells();
        // Shown again (from the menu or the room): the LAN is searched while the lobby is up.
        if (listening && manager is { isNetworkActive: false }) discovery?.StartDiscovery();
    }

    /// <summary>Clears the line that said why the last join failed.</summary>
    public void ClearStatus() => SetText("statusTxt", "");

    protected override void OnDestroy()
    {
        if (!listening) return;
        listening = false;
        if (relayTransport != null)
        {
            relayTransport.RoomListUpdated -= OnNetListUpdate;
            relayTransport.RelayDisconnected -= OnRelayDisconnect;
        }
        if (discovery != null) discovery.OnServerFound -= OnServerDiscovery;
        if (manager != null)
        {
            manager.JoinFailed -= OnJoinFailed;
            manager.RelayHostingEnded -= OnRelayHostingEnded;
        }
        if (DataManager.IsCreated) DataManager.instance.RemoveEventListener(GameEvents.RoomClientConnect, this, OnConnectServer);
        if (NetPing.s_callback == pingHandler) NetPing.s_callback = null;
    }

    /// <summary>Both lists lay their entries out one per row, as wide as the LAN list's view less a margin.</summary>
    private void SizeCells()
    {
        var view = transform.Find("roomList/Viewport")?.gameObject.GetComponent<RectTransform>();
        // Before the first layout pass the view has no width yet: the template's cells stay as built.
        if (view == null || view.width < 100) return;
        var cell = new Vector2(view.width - 20, 100);
        foreach (var path in new[] { "roomList/Viewport/Content", "netroomList/Viewport/Content" })
            if (transform.Find(path)?.gameObject.GetComponent<GridLayoutGroup>() is { } grid) grid.cellSize = cell;
    }

    public void onTabChange(bool bSelect) => onTabChange(bSelect, quiet: false);

    private void onTabChange(bool bSelect, bool quiet)
    {
        if (!quiet) UIManager.instance.PlayClick();
        LANmode = bSelect;
        Colour(tab1Txt, bSelect);
        Colour(tab2Txt, !bSelect);
        transform.Find("roomList")?.gameObject.SetActive(bSelect);
        transform.Find("netroomList")?.gameObject.SetActive(!bSelect);
        transform.Find("infoTxt")?.gameObject.SetActive(!bSelect);
        if (manager == null || manager.isNetworkActive) return;
        manager.SetTransport(bSelect);
        if (!bSelect && relayTransport != null)
        {
            backoff.Reset();
            // Connects first when needed; the list follows once the link is up.
            relayTransport.RequestRoomList(null);
        }
    }

    /// <summary>The shown tab's label in the dark blue, lifted by a light shadow so it reads on the lit plate; the other in white.</summary>
    private static void Colour(Text? label, bool on)
    {
        if (label == null) return;
        label.color = on ? TabOnColor : Color.white;
        label.shadowColor = on ? new Color(1, 1, 1, 0.5f) : new Color(0, 0, 0, 0.55f);
    }

    protected override void Update()
    {
        totalT += Time.deltaTime;
        if (totalT <= RefreshInterval) return;
        totalT = 0;
        if (relayTransport != null && !LANmode) RefreshRelay();
        var now = Time.time;
        foreach (var (id, item) in discoveredServers.ToArray())
        {
            if (item.IsAlive && now - item.lastTime <= RefreshInterval) continue;
            discoveredServers.Remove(id);
            if (item.IsAlive) runtime.Destroy(item.gameObject);
        }
    }

    /// <summary>The Internet tab's tick: ping, list, and after a lost link a new try once its back-off has passed.</summary>
    private void RefreshRelay()
    {
        var relay = relayTransport!;
        NetPing.CreatePing(relay.serverAddress, pingHandler);
        if (relay.IsConnectedToRelay)
        {
            backoff.Reset();
            relay.RequestRoomList(null);
            return;
        }
        if (!backoff.TryNow(Time.time)) return;
        Log.Info($"lobby: connecting to the relay at {relay.serverAddress}:{relay.serverPort} (try {backoff.Tries})");
        relay.RequestRoomList(null);
    }

    /// <summary>A LAN host answered: its entry is made or refreshed (a LAN room always carries this game's version).</summary>
    public void OnServerDiscovery(DiscoveryResponse info)
    {
        if (!listening || !IsAlive || contentTransform == null) return;
        if (!discoveredServers.TryGetValue(info.serverId, out var item) || !item.IsAlive)
        {
            item = MakeEntry(contentTransform);
            if (item == null) return;
            discoveredServers[info.serverId] = item;
            item.init(info, GameVersion.Current);
            Log.Info($"lobby: found LAN room {item.url} (id {RoomItem.LastDigits(info.serverId)}, level {info.level}, {info.curPlayers}/{info.totalPlayers} players)");
            return;
        }
        item.init(info, GameVersion.Current);
    }

    /// <summary>The relay sent its list: the Internet list is made again from it, without rooms already in battle.</summary>
    public void OnNetListUpdate()
    {
        if (!listening || !IsAlive || netContent == null || relayTransport == null) return;
        foreach (var child in netContent.Children.ToArray()) runtime.Destroy(child.gameObject);
        var shown = new List<string>();
        foreach (var room in relayTransport.rooms)
        {
            if (room.name == FightingRoomName || room.id.Length < 2) continue;
            shown.Add(RoomItem.Clip(room.id, 12));
            var info = new DiscoveryResponse
            {
                serverId = (long)room.id[0] * room.id[1],
                roomName = room.id,
                level = int.TryParse(room.data, NumberStyles.Integer, CultureInfo.InvariantCulture, out var lvl) ? lvl : 0,
                totalPlayers = room.maxPlayers,
                curPlayers = room.currentPlayers,
                ping = ping,
            };
            var entry = MakeEntry(netContent);
            entry?.init(info, room.name);
            entry?.ShowRelay(room.relay);
        }
        var summary = string.Join(", ", shown);
        if (summary != lastRelayList)
        {
            lastRelayList = summary;
            Log.Info($"lobby: the relay lists {shown.Count} open room{(shown.Count == 1 ? "" : "s")}{(shown.Count > 0 ? ": " + summary : "")}");
        }
    }

    private string? lastRelayList;

    private RoomItem? MakeEntry(Transform parent)
    {
        var go = runtime.Templates.Instantiate(roomItem, parent: parent);
        if (go == null) return null;
        go.transform.localPosition = Vector3.Zero;
        go.transform.localRotation = Quaternion.Identity;
        go.transform.localScale = Vector3.One;
        return go.GetComponent<RoomItem>();
    }

    /// <summary>This device is in a room: the room window takes over.</summary>
    public void OnConnectServer()
    {
        if (!listening || !IsAlive) return;
        ClearStatus();
        gameObject.SetActive(false);
        UIManager.instance.GetWindow(RoomUI.WindowName)?.SetActive(true);
    }

    /// <summary>Creates a room on the shown tab and opens it; a host that did not start leaves the lobby as it was and says why.</summary>
    public void OnCreateRoom()
    {
        var ui = UIManager.instance;
        ui.PlayClick();
        if (manager == null || !manager.IsAlive) return;
        if (manager.isNetworkActive)
        {
            Log.Info("lobby: already in a room; create ignored");
            return;
        }
        ClearStatus();
        var data = DataManager.instance;
        manager.curGarage = MyRoomManager.SelectedGarage();
        var level = RoomItem.PlayerLevel();
        if (!LANmode)
        {
            if (relayTransport == null) return;
            relayTransport.roomData = level.ToString(CultureInfo.InvariantCulture);
            relayTransport.roomName = GameVersion.Current;
            if (!relayTransport.IsConnectedToRelay)
            {
                ui.ShowMessage(Lang("Failed to connect to server, unable to create room"), gameObject, Color.white);
                return;
            }
        }
        manager.SetTransport(LANmode);
        if (!manager.StartHost())
        {
            // Nothing is advertised for a room that does not exist; the list keeps being searched.
            discovery?.StopDiscovery();
            discovery?.StartDiscovery();
            var why = LANmode
                ? string.Format(CultureInfo.InvariantCulture, Lang("The room could not be created: port {0} cannot be opened"), (manager.lanTransport as TankLanes.Net.Transports.LanTransport)?.Port ?? 0)
                : Lang("The room could not be created");
            Log.Warn($"lobby: {why} (the line above says why)");
            ui.ShowMessage(why, gameObject, RoomItem.Red);
            return;
        }
        if (LANmode && discovery != null)
        {
            discovery.roomLvl = level;
            discovery.AdvertiseServer();
        }
        Log.Info($"lobby: created a {(LANmode ? "LAN" : "relay")} room of level {level} with {manager.curGarage?.tankID ?? "(none)"}");
        if (IsAlive && gameObject.activeSelf) OnConnectServer();
    }

    /// <summary>The relay link ended: one log line; the Internet tab's tick tries again after a growing pause.</summary>
    public void OnRelayDisconnect()
    {
        if (!listening || !IsAlive) return;
        Log.Info("lobby: 中继服务器断开了，需要重连 (the relay server disconnected; the Internet tab tries again after a pause)");
        backoff.Lost(Time.time);
    }

    public void onPing(int value)
    {
        if (!listening) return;
        ping = value;
    }

    private void OnJoinFailed(JoinRefusal why)
    {
        if (!listening || !IsAlive) return;
        // Searching stopped for the join; the list fills again.
        discovery?.StartDiscovery();
        var room = UIManager.instance.GetWindow(RoomUI.WindowName);
        if (room != null && room.activeSelf) room.SetActive(false);
        gameObject.SetActive(true);
        var text = Lang(JoinRefusals.Text(why));
        SetText("statusTxt", text);
        UIManager.instance.ShowMessage(text, gameObject, RoomItem.Red);
    }

    private void OnRelayHostingEnded(string why)
    {
        if (!listening || !IsAlive) return;
        UIManager.instance.ShowMessage(RoomItem.Clip(why, 80), gameObject, RoomItem.Red);
    }

    /// <summary>Back to the menu: no multiplayer game any more.</summary>
    public void OnBackClick()
    {
        var ui = UIManager.instance;
        ui.PlayClose();
        ui.bLobby = false;
        // Nobody looks for rooms from the menu.
        discovery?.StopDiscovery();
        gameObject.SetActive(false);
        ui.GetWindow(StartWindowName)?.SetActive(true);
    }

    public const string StartWindowName = "StartUI";

    private void Wire(string path, string? label, Action? action)
    {
        var t = transform.Find(path);
        if (t == null) return;
        if (label != null && t.Find("btnTxt")?.gameObject.GetComponent<Text>() is { } txt) txt.text = label;
        if (action != null) t.gameObject.GetComponent<Button>()?.onClick.AddListener(action);
    }

    private T? Find<T>(string path) where T : class => transform.Find(path)?.gameObject.GetComponent<T>();

    private void SetText(string path, string value)
    {
        if (Find<Text>(path) is { } t) t.text = value;
    }

    private static string Lang(string key) => DataManager.instance.GetLanguage(key);
}
