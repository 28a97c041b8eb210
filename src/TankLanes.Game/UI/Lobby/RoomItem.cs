using System.Globalization;
using TankLanes.Engine.Core;
using TankLanes.Engine.Diagnostics;
using TankLanes.Engine.Rendering;
using TankLanes.Engine.UI;
using TankLanes.Game.Data;
using TankLanes.Game.Net;

namespace TankLanes.Game.UI.Lobby;

/// <summary>
/// One room of a lobby list (LAN or relay): its short id, name, level, players, ping and version, and the
/// join button. A room joins only with the same version number and a tank within one level of the room's.
/// Everything shown came from other players, so it is cut to a sane length first.
/// </summary>
public sealed class RoomItem : Component
{
    public const string Template = "prefab/RoomItem";

    /// <summary>The relay's own default room name; such rooms show this version.</summary>
    public const string DefaultRelayRoomName = "My awesome server!";
    public const string DefaultRelayRoomVersion = "1.0.1";

    /// <summary>Longest room name or id shown; longer texts are cut with "…".</summary>
    public const int MaxShown = 24;

    public static readonly Color Green = new(0, 1, 0, 1);
    public static readonly Color Red = new(1, 0, 0, 1);
    public static readonly Color Yellow = new(1, 0.92156863f, 0.015686275f, 1);
    public static readonly Color Grey = new(0.5f, 0.5f, 0.5f, 1);

    public const string AllowedSprite = "icon_chengsexiao";
    public const string RefusedSprite = "icon_huisexiao";

    public const string TooLow = "Host version is too low";
    public const string TooHigh = "Update the game version to join this room";

    /// <summary>Game time of the last refresh.</summary>
    public float lastTime;
    /// <summary>The version check passed.</summary>
    public bool bAllow = true;
    /// <summary>Why the version check failed.</summary>
    public string verInfo = "";
    /// <summary>The room's level.</summary>
    public int level = 1;
    /// <summary>Where to join: an IP address (LAN) or a relay room id.</summary>
    public string url = "";

    private bool wired;

    /// <summary>Shows a room: <paramref name="version"/> is the host's version text (a LAN room always carries this game's).</summary>
    public void init(DiscoveryResponse info, string version)
    {
        ArgumentNullException.ThrowIfNull(info);
        version ??= "";
        lastTime = Time.time;
        level = info.level;
        url = info.uri != null ? info.uri.Host : info.roomName ?? "";

        SetText("idTxt", LastDigits(info.serverId));
        SetText("roomTxt", Clip(info.roomName));
        var lvl = SetText("lvlTxt", "Lv." + level.ToString(CultureInfo.InvariantCulture));
        var fits = LevelFits(PlayerLevel(), level);
        if (lvl != null) lvl.color = fits ? Green : Red;
        var join = transform.Find("joinBtn")?.gameObject.GetComponent<Image>();
        if (join != null) join.sprite = UIManager.instance.GetSubImage(UIManager.UiSheet, fits ? AllowedSprite : RefusedSprite);

        SetText("countTxt", info.curPlayers.ToString(CultureInfo.InvariantCulture) + "/" + info.totalPlayers.ToString(CultureInfo.InvariantCulture));
        var ping = SetText("pingTxt", PingText(info.ping));
        if (ping != null) ping.color = PingColor(info.ping);

        var shown = version == DefaultRelayRoomName ? DefaultRelayRoomVersion : Clip(version, 12);
        var ver = SetText("versionTxt", "(" + shown + ")");
        var cmp = CompareVersions(version, GameVersion.Current);
        bAllow = cmp == 0;
        verInfo = cmp switch { 0 => "", < 0 => TooLow, _ => TooHigh };
        if (ver != null) ver.color = bAllow ? Grey : Red;
    }

    /// <summary>A room another relay forwards (one sharing this relay's room directory) names that relay beside its id.</summary>
    public void ShowRelay(string? relay)
    {
        if (string.IsNullOrEmpty(relay)) return;
        var host = relay.LastIndexOf(':') is var colon and > 0 ? relay[..colon] : relay;
        SetText("roomTxt", Clip(url) + "  @ " + Clip(host, 24));
    }

    protected override void Start()
    {
        if (wired) return;
        wired = true;
        var btn = transform.Find("joinBtn");
        if (btn?.Find("btnTxt")?.gameObject.GetComponent<Text>() is { } label) label.text = Lang("Join");
        btn?.gameObject.GetComponent<Button>()?.onClick.AddListener(OnButtonClick);
    }

    /// <summary>The join button: the version and level checks, then a client to the room's address.</summary>
    public void OnButtonClick()
    {
        var ui = UIManager.instance;
        ui.PlayClick();
        var manager = MyRoomManager.Of(runtime);
        if (manager == null) return;
        manager.curGarage = MyRoomManager.SelectedGarage();
        var lobby = ui.GetWindow(LobbyUI.WindowName);
        if (!bAllow)
        {
            ui.ShowMessage(verInfo, lobby, Red);
            return;
        }
        var mine = PlayerLevel();
        if (mine < level - 1)
        {
            ui.ShowMessage(Lang("The level of the tank is not enough to join this room"), lobby, Red);
            return;
        }
        if (mine > level + 1)
        {
            ui.ShowMessage(Lang("The level of the tank is too high to join this room"), lobby, Red);
            return;
        }
        if (manager.isNetworkActive)
        {
            Log.Info($"lobby: already in a room; join of '{url}' ignored");
            return;
        }
        lobby?.GetComponent<LobbyUI>()?.ClearStatus();
        MyNetworkDiscovery.Of(runtime)?.StopDiscovery();
        manager.networkAddress = url;
        Log.Info($"lobby: joining '{url}' with {manager.curGarage?.tankID ?? "(none)"}");
        manager.StartClient();
    }

    // ---- the rules, as plain functions ----

    /// <summary>
    /// The number of a version text: first part × 10000 + second part; with fewer than two parts 10000.
    /// Null when the first two parts are not whole numbers or the number overflows (such a room never joins).
    /// </summary>
    public static int? GetVersionNum(string? version)
    {
        var parts = (version ?? "").Split('.');
        if (parts.Length < 2) return 10000;
        if (!int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var major)
            || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var minor)) return null;
        var n = (long)major * 10000 + minor;
        return n > int.MaxValue ? null : (int)n;
    }

    /// <summary>0 when the room's version joins this game's; below 0 when the room's is older, above when newer or unreadable.</summary>
    public static int CompareVersions(string? room, string? mine)
    {
        var r = GetVersionNum(room);
        var m = GetVersionNum(mine);
        if (r == null || m == null) return 1;
        return r.Value.CompareTo(m.Value);
    }

    /// <summary>A tank of level <paramref name="tank"/> may join a room of level <paramref name="room"/>: R − 1 ≤ L ≤ R + 1.</summary>
    public static bool LevelFits(int tank, int room) => (long)room - 1 <= tank && tank <= (long)room + 1;

    public static Color PingColor(double ms) => ms < 0 || double.IsNaN(ms) ? Yellow : ms > 200 ? Red : ms > 80 ? Yellow : Green;

    /// <summary>"34ms"; a failed or unknown ping is "?ms".</summary>
    public static string PingText(double ms) =>
        ms < 0 || !double.IsFinite(ms) ? "?ms" : Math.Round(ms).ToString("0", CultureInfo.InvariantCulture) + "ms";

    /// <summary>The last three digits of a room id (all of them when shorter).</summary>
    public static string LastDigits(long id)
    {
        var s = id.ToString(CultureInfo.InvariantCulture);
        return s.Length <= 3 ? s : s[^3..];
    }

    /// <summary>Text from another player cut to <paramref name="max"/> characters, without line breaks or control characters.</summary>
    public static string Clip(string? text, int max = MaxShown)
    {
        if (string.IsNullOrEmpty(text)) return "";
        var clean = new string(text.Where(c => !char.IsControl(c)).ToArray());
        return clean.Length <= max ? clean : clean[..(max - 1)] + "…";
    }

    /// <summary>The level of this device's current tank.</summary>
    public static int PlayerLevel()
    {
        var data = DataManager.instance;
        if (data.curGarage != null && data.FindTank(data.curGarage.tankID) is { } row) return row.level;
        return data.curTank?.level ?? 1;
    }

    private Text? SetText(string child, string value)
    {
        var t = transform.Find(child)?.gameObject.GetComponent<Text>();
        if (t != null) t.text = value;
        return t;
    }

    private static string Lang(string key) => DataManager.instance.GetLanguage(key);
}
