using System.Globalization;
using TankLanes.Engine.Audio;
using TankLanes.Engine.Core;
using TankLanes.Engine.Diagnostics;
using TankLanes.Engine.Rendering;
using TankLanes.Engine.UI;
using TankLanes.Game.Data;
using TankLanes.Game.Net;
using TankLanes.Net.Relay;

namespace TankLanes.Game.UI.Lobby;

/// <summary>
/// The room: ten places, the home side's in the left column and the red side's in the right, the ping,
/// the relay room's id for the host to read out, and on the host the AI-fill switch, the same-team switch
/// and "Battle", which moves every player into the battle.
/// </summary>
public sealed class RoomUI : Component
{
    public const string WindowName = "RoomUI";
    public const int SlotCount = MyRoomManager.RoomSize;
    public const float MusicFade = 3f;

    /// <summary>Fill the battle with AI tanks (the host's choice; a battle outside a room always fills).</summary>
    public static bool isAIFill
    {
        get => MyRoomManager.isAIFill;
        set => MyRoomManager.isAIFill = value;
    }

    /// <summary>The places "item1" to "item10", in that order.</summary>
    public readonly RoomPlayerItem?[] itemArr = new RoomPlayerItem?[SlotCount];
    public Text? titleTxt, pingTxt;
    public float totalT;

    private Toggle? teamToggle;
    /// <summary>The relay room id the label shows; null until the relay has answered with one.</summary>
    private string? shownRoomId;
    private bool listening;
    private bool leaving;

    protected override void Start()
    {
        isAIFill = true;
        MyRoomManager.isSameTeam = false;
        titleTxt = Find<Text>("titleTxt");
        pingTxt = Find<Text>("pingTxt");
        if (titleTxt != null) titleTxt.text = Lang("Room");
        if (pingTxt != null) pingTxt.text = "";
        for (var n = 1; n <= SlotCount; n++)
        {
            var item = Find<RoomPlayerItem>("slots/item" + n.ToString(CultureInfo.InvariantCulture));
            itemArr[n - 1] = item;
            if (item == null) continue;
            if (n % 2 == 0)
            {
                item.isRed = true;
                if (item.gameObject.GetComponent<Image>() is { } bg) bg.sprite = UIManager.instance.GetSubImage(UIManager.UiSheet, RoomPlayerItem.RedPlate);
            }
            item.Init(0, null);
        }
        Wire("backBtn", null, OnBackClick);
        Wire("startBtn", Lang("Battle"), OnStartGame);
        Wire("fillBtn", Lang("AI Player"), OnChangeFillState);
        transform.Find("fillBtn/checkIcon")?.gameObject.SetActive(isAIFill);
        teamToggle = Find<Toggle>("teamToggle");
        if (teamToggle != null)
        {
            teamToggle.SetIsOnWithoutNotify(false);
            if (teamToggle.transform.Find("Label")?.gameObject.GetComponent<Text>() is { } label) label.text = Lang("Same Team");
            teamToggle.onValueChanged.AddListener(OnChangeToggle);
        }
        var data = DataManager.instance;
        data.AddEventListener(GameEvents.RefreshUI, this, RefreshUI);
        data.AddEventListener(GameEvents.RoomClientDisconnect, this, OnRoomLost);
        listening = true;
        ShowHostControls();
        RefreshUI();
    }

    protected override void OnEnable()
    {
        leaving = false;
        if (!listening) return;
        ShowHostControls();
        RefreshUI();
    }

    protected override void OnDestroy()
    {
        if (!listening) return;
        listening = false;
        if (!DataManager.IsCreated) return;
        DataManager.instance.RemoveEventListener(GameEvents.RefreshUI, this, RefreshUI);
        DataManager.instance.RemoveEventListener(GameEvents.RoomClientDisconnect, this, OnRoomLost);
    }

    /// <summary>This device runs the room's server and its own client is in.</summary>
    public static bool IsHost(MyRoomManager? m) => m is { server.active: true, client.isConnected: true };

    private void ShowHostControls()
    {
        var host = IsHost(MyRoomManager.Of(runtime));
        foreach (var name in new[] { "startBtn", "fillBtn", "teamToggle" })
            transform.Find(name)?.gameObject.SetActive(host);
        transform.Find("fillBtn/checkIcon")?.gameObject.SetActive(isAIFill);
        if (!host && Find<Text>("waitTxt") is { } wait) wait.text = Lang("Waiting for the host to start the battle");
        transform.Find("waitTxt")?.gameObject.SetActive(!host);
        ShowRoomId();
    }

    /// <summary>The relay room's id on the host, which players need to join it by id.</summary>
    private void ShowRoomId()
    {
        var m = MyRoomManager.Of(runtime);
        var id = m?.transport is RelayTransport relay && IsHost(m) ? relay.RoomId : null;
        var label = Find<Text>("roomIdTxt");
        if (label == null) return;
        shownRoomId = id;
        label.text = id != null ? Lang("Room ID") + ": " + id : "";
        label.gameObject.SetActive(id != null);
    }

    protected override void Update()
    {
        totalT += Time.deltaTime;
        // The relay names the room a moment after the window opens: the id shows in the frame it is known.
        if (shownRoomId == null && MyRoomManager.Of(runtime)?.transport is RelayTransport { RoomId: not null }) ShowRoomId();
        if (totalT <= 1f || pingTxt == null) return;
        totalT = 0;
        var rtt = MyRoomManager.Of(runtime)?.rtt ?? 0;
        pingTxt.text = "ping: " + ((long)Math.Floor(rtt * 1000)).ToString(CultureInfo.InvariantCulture) + "ms";
        pingTxt.color = rtt > 0.2 ? RoomItem.Red : rtt > 0.08 ? RoomItem.Yellow : RoomItem.Green;
        ShowRoomId();
    }

    /// <summary>The room's place (0 to 9) that room player <paramref name="k"/> is shown in: in same-team mode the first five down the left column, the rest down the right.</summary>
    public static int SlotFor(int k, bool sameTeam) => sameTeam ? k / 5 + k % 5 * 2 : k;

    /// <summary>Draws all ten places from the room's players; the team switch follows the host's player without counting as a click.</summary>
    public void RefreshUI()
    {
        if (!listening || !IsAlive) return;
        var players = MyRoomManager.Of(runtime)?.roomPlayers;
        var count = players?.Count ?? 0;
        if (count > 0 && players![0] is MyRoomPlayer first)
        {
            teamToggle?.SetIsOnWithoutNotify(first.isSameTeam);
            MyRoomManager.isSameTeam = first.isSameTeam;
        }
        for (var k = 0; k < SlotCount; k++)
        {
            var item = itemArr[SlotFor(k, MyRoomManager.isSameTeam)];
            if (item == null) continue;
            if (k < count && players![k] is MyRoomPlayer p) item.Init(1, p);
            else item.Init(0, null);
        }
    }

    /// <summary>Host: AI tanks fill the empty places of the battle, or not.</summary>
    public void OnChangeFillState()
    {
        UIManager.instance.PlayClick();
        isAIFill = !isAIFill;
        transform.Find("fillBtn/checkIcon")?.gameObject.SetActive(isAIFill);
    }

    /// <summary>Host: the same-team switch goes to the host's room player, whose change reaches every peer.</summary>
    public void OnChangeToggle(bool bSelect)
    {
        var m = MyRoomManager.Of(runtime);
        if (!IsHost(m)) return;
        UIManager.instance.PlayClick();
        if (m!.roomSlots.Count > 0 && m.roomSlots[0] is MyRoomPlayer host) host.isSameTeam = bSelect;
    }

    /// <summary>Host: every peer goes into the battle.</summary>
    public void OnStartGame()
    {
        var m = MyRoomManager.Of(runtime);
        if (!IsHost(m)) return;
        UIManager.instance.PlayClick();
        string eventName;
        if (m!.transport is RelayTransport relay)
        {
            relay.UpdateRoomData("-1");
            relay.UpdateRoomName(LobbyUI.FightingRoomName);
            eventName = "StartNetPVP";
        }
        else eventName = "StartLAN_PVP";
        var players = m.roomPlayers.Count;
        Analytics.instance.LogEvent(eventName, "players", players);
        UIManager.instance.bLobby = true;
        Log.Info($"room: the host starts the battle with {players} players, AI fill {(isAIFill ? "on" : "off")}, same team {(MyRoomManager.isSameTeam ? "on" : "off")}");
        m.ServerChangeScene(m.gameplayScene);
        MyNetworkDiscovery.Of(runtime)?.StopDiscovery();
        FadeMusic(m.gameObject);
    }

    private void FadeMusic(GameObject network)
    {
        var music = network.GetComponent<AudioSource>();
        if (music == null) return;
        runtime.Tweens.Float(() => music.volume, v => music.volume = v, 0f, MusicFade, music).OnComplete(music.Stop);
    }

    /// <summary>The connection ended: back to the lobby, if this window is the one shown.</summary>
    private void OnRoomLost()
    {
        if (!listening || !IsAlive || !gameObject.activeSelf) return;
        OnBackClick();
    }

    /// <summary>Back to the lobby: a host stops its room and its advertising, a client leaves; then the LAN is searched again.</summary>
    public void OnBackClick()
    {
        if (leaving) return;
        leaving = true;
        var ui = UIManager.instance;
        ui.PlayClose();
        gameObject.SetActive(false);
        ui.GetWindow(LobbyUI.WindowName)?.SetActive(true);
        var m = MyRoomManager.Of(runtime);
        var discovery = MyNetworkDiscovery.Of(runtime);
        if (IsHost(m))
        {
            m!.StopHost();
            discovery?.StopDiscovery();
        }
        else m?.StopClient();
        discovery?.StartDiscovery();
    }

    private void Wire(string path, string? label, Action action)
    {
        var t = transform.Find(path);
        if (t == null) return;
        if (label != null && t.Find("btnTxt")?.gameObject.GetComponent<Text>() is { } txt) txt.text = label;
        t.gameObject.GetComponent<Button>()?.onClick.AddListener(action);
    }

    private T? Find<T>(string path) where T : class => transform.Find(path)?.gameObject.GetComponent<T>();

    private static string Lang(string key) => DataManager.instance.GetLanguage(key);
}
