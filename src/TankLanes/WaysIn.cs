using System.Diagnostics;
using TankLanes.Engine.Core;
using TankLanes.Engine.Diagnostics;
using TankLanes.Engine.Storage;
using TankLanes.Game.Battle.Bots;
using TankLanes.Game.Battle.Units;
using TankLanes.Game.Content;
using TankLanes.Game.Data;
using TankLanes.Game.Net;
using TankLanes.Game.Report;
using TankLanes.Net.Relay;

namespace TankLanes;

/// <summary>
/// The ways straight into play: a single-player battle (--battle), a host that waits in its room window
/// (or starts the battle once --players are in) (--host), a client that joins a room (--join), on the LAN or through a relay
/// (--relay); and the battle report written at exit (--report). All of them run through the room manager of the "Network" object.
/// </summary>
internal sealed class WaysIn
{
    private readonly GameRuntime rt;
    private readonly GameOptions options;
    private readonly Stopwatch wall = Stopwatch.StartNew();
    private readonly UnitCensus? census;
    private readonly LastBattle? lastBattle;

    private WaysIn(GameRuntime rt, GameOptions options)
    {
        this.rt = rt;
        this.options = options;
        if (options.Report != null)
        {
            census = UnitCensus.Attach(rt);
            lastBattle = LastBattle.Watch(rt, census);
        }
    }

    /// <summary>A run that starts at the menus: only the report (when asked for) is looked after, for whatever battle the player enters.</summary>
    public static void Watch(GameRuntime rt, GameOptions options)
    {
        if (options.Report != null) Current = new WaysIn(rt, options);
    }

    /// <summary>The running way in, if the game started through one (or with a report).</summary>
    public static WaysIn? Current { get; private set; }

    public static void Start(GameRuntime rt, GameOptions options)
    {
        var w = new WaysIn(rt, options);
        Current = w;
        w.Begin();
    }

    private void Begin()
    {
        var relayAt = options.Relay;
        // A single-player battle runs on the in-memory transport: it reads no LAN setting and opens no socket.
        var solo = options.Mode == StartMode.Battle;
        var manager = NetworkObject.Ensure(rt, relay: relayAt == null ? null : RelaySettingsAt(relayAt), solo: solo);
        manager.curGarage = ChooseGarage(manager, options.Tank);
        if (!solo) manager.SetTransport(relayAt == null);
        if (rt.Platform.IsHeadless && options.Mode is StartMode.Host or StartMode.Join) new RealTimePacer(rt);
        var tank = manager.curGarage?.tankID ?? "(none)";
        switch (options.Mode)
        {
            case StartMode.Battle:
                MyRoomManager.bLobby = false;
                Log.Info($"tanklanes: a single-player battle with {tank}");
                if (options.Bot) AddBot(manager);
                rt.Scenes.LoadNow(MyRoomManager.BattleSceneName);
                break;
            case StartMode.Host:
                MyRoomManager.bLobby = true;
                rt.Scenes.LoadNow(GameBootstrap.MenuScene);
                var level = DataManager.instance.FindTank(tank)?.level ?? 1;
                if (relayAt != null && manager.relayTransport is RelayTransport relay)
                {
                    // Named by the version like a room made in the lobby, so other players' lobbies let it be joined.
                    relay.roomName = Game.GameVersion.Current;
                    relay.roomData = level.ToString(System.Globalization.CultureInfo.InvariantCulture);
                    relay.RoomCreated += id => Log.Info($"tanklanes: relay room {id} is open on {relayAt}; join it with --join {id} --relay {relayAt}");
                    manager.RelayHostingEnded += OnRelayHostingEnded;
                }
                else if (manager.settings is { } net && HostPort.Problem(net, Settings.Current) is { } taken)
                {
                    throw new WayInException(taken, GameHost.ExitCannotRun);
                }
                if (!manager.StartHost())
                    throw new WayInException($"cannot host a {(relayAt == null ? "LAN" : "relay")} room: the server did not start (the line above says why)", GameHost.ExitCannotRun);
                // The discovery of the network object just made (it is first shown with the first frame).
                var finder = MyNetworkDiscovery.Of(rt);
                if (finder != null && relayAt == null)
                {
                    finder.roomLvl = level;
                    finder.AdvertiseServer();
                }
                // The room shows in the room window; the host starts the battle there with "Battle", or the
                // battle starts by itself once --players are in (always so without a window: nobody could press it).
                if (options.PlayersGiven || rt.Platform.IsHeadless)
                {
                    manager.gameObject.AddComponent<RoomAutoStart>().players = options.Players;
                    Log.Info($"tanklanes: hosting a {(relayAt == null ? "LAN room" : $"relay room on {relayAt}")} with {tank} for {options.Players} players");
                }
                else Log.Info($"tanklanes: hosting a {(relayAt == null ? "LAN room" : $"relay room on {relayAt}")} with {tank}; press Battle in the room to start");
                break;
            case StartMode.Join:
                MyRoomManager.bLobby = true;
                rt.Scenes.LoadNow(GameBootstrap.MenuScene);
                // Relay room ids are upper case; one typed in lower case still finds its room.
                manager.networkAddress = relayAt == null ? options.JoinAddress ?? "" : (options.JoinAddress ?? "").ToUpperInvariant();
                Log.Info($"tanklanes: joining {(relayAt == null ? "" : "relay room ")}{manager.networkAddress}{(relayAt == null ? "" : $" on {relayAt}")} with {tank}");
                DataManager.instance.AddEventListener(GameEvents.RoomClientDisconnect, manager, OnHostLost);
                if (options.Bot) AddBot(manager);
                manager.StartClient();
                break;
        }
    }

    private void AddBot(MyRoomManager manager)
    {
        manager.gameObject.AddComponent<BotDriver>();
        Log.Info($"tanklanes: a bot drives this device's tank (seed {rt.Random.Seed})");
    }

    private bool hostLost;
    private bool ending;

    /// <summary>A headless client without its host has nothing left to do: it ends, with an error.</summary>
    private void OnHostLost()
    {
        if (hostLost || ending || !rt.Platform.IsHeadless) return;
        hostLost = true;
        Log.Warn($"tanklanes: the connection to {options.JoinAddress} ended; stopping");
        GameHost.RequestStop();
    }

    /// <summary>A headless host whose relay room is gone has nobody to serve: it ends, with an error.</summary>
    private void OnRelayHostingEnded(string why)
    {
        if (hostLost || ending) return;
        Log.Warn($"tanklanes: the relay room on {options.Relay} ended: {why}");
        if (!rt.Platform.IsHeadless) return;
        hostLost = true;
        Log.Warn("tanklanes: nothing left to host; stopping");
        GameHost.RequestStop();
    }

    /// <summary>The relay settings with the server --relay names (its port unless the setting's is meant).</summary>
    private static RelaySettings RelaySettingsAt(RelayAddress at)
    {
        var s = RelaySettings.From(Settings.Current);
        return s with { Address = at.host, Port = at.port ?? s.Port };
    }

    /// <summary>
    /// Why the tank --tank names cannot be taken into play, checked against the unit table before anything
    /// starts; null when it can (or when no tank is named, or the table is unreadable: starting says so then).
    /// </summary>
    public static string? TankProblem(string? tankId)
    {
        if (tankId == null) return null;
        Dictionary<string, TankData> units;
        try { units = ConfigTables.LoadUnits(new Engine.Resources.ResourceStore()); }
        catch (Exception e) when (e is InvalidDataException or IOException or DirectoryNotFoundException or ArgumentException) { return null; }
        return RoomPlayerChoice.Refusal(tankId, units) is { } refusal ? $"--tank {tankId}: {refusal}" : null;
    }

    /// <summary>The tank asked for (its garage entry when owned, else a new one), or the profile's selected tank.</summary>
    private static GarageData? ChooseGarage(MyRoomManager manager, string? tankId)
    {
        if (tankId == null) return manager.ChosenGarage();
        var data = DataManager.instance;
        var check = RoomPlayerChoice.From(new CreateRoomPlayerMessage { tankID = tankId });
        if (check.refusal != null) throw new WayInException($"--tank {tankId}: {check.refusal}");
        return data.storage.garageList.FirstOrDefault(g => g.tankID == tankId) ?? new GarageData(tankId);
    }

    private bool? written;

    /// <summary>
    /// At exit: the report, when one was asked for and not written already. False when it could not be
    /// written, or when a headless client lost its host (it could not join, or the host went first), or a
    /// headless relay host lost its room.
    /// </summary>
    public bool Finish()
    {
        // From here on the game itself closes its connection.
        ending = true;
        var reported = written ?? WriteReport();
        return reported && !hostLost;
    }

    /// <summary>Writes the report of the battle as it stands now; false when it could not be written.</summary>
    public bool WriteReport()
    {
        if (options.Report == null) return true;
        written = false;
        // The last battle of the run, however it was entered, or a report that none was played.
        var report = lastBattle?.Report(rt.Time.timeAsDouble, wall.Elapsed.TotalSeconds) ?? BattleReport.Collect(rt, rt.Time.timeAsDouble, wall.Elapsed.TotalSeconds, census);
        try
        {
            var full = OutputFile.Write(options.Report, report.ToJson(), "--report");
            Log.Info($"tanklanes: report written to {full}: {report}");
            written = true;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Error($"tanklanes: report not written to {options.Report}: {e.Message}");
            return false;
        }
    }
}
