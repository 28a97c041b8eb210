using System.Numerics;
using TankLanes.Engine.Core;
using TankLanes.Engine.Diagnostics;
using TankLanes.Game.Battle.Units;
using TankLanes.Game.Battle;
using TankLanes.Game.Data;
using TankLanes.Game.Report;
using TankLanes.Net.Core;
using TankLanes.Net.Discovery;
using TankLanes.Net.Relay;
using TankLanes.Net.Rooms;
using TankLanes.Net.Transports;

namespace TankLanes.Game.Net;

/// <summary>
/// The game's room manager, on the persistent "Network" object. Every battle runs through it, the
/// single-player one included: it picks the transport, learns from each connecting player which tank
/// it brings (<see cref="CreateRoomPlayerMessage"/>), keeps one <see cref="MyRoomPlayer"/> per
/// connection, and once the battle scene has loaded for a player turns its room player into a battle
/// unit on the side of its slot. It is also the room the battle controller asks (<see cref="IBattleRoom"/>).
/// </summary>
public class MyRoomManager : NetworkRoomManager, IBattleRoom
{
    public const string RoomPlayerTemplate = "prefab/RoomPlayer";
    public const string BattleUnitTemplate = SceneLogic.UnitTemplate;
    public const string RoomSceneName = "UIScene";
    public const string BattleSceneName = "BattleScene";

    /// <summary>Where a player's tank starts on each side.</summary>
    public static readonly Vector3 HomeStart = new(4, 4, 0);
    public static readonly Vector3 RedStart = new(37, 37, 0);
    /// <summary>Where a unit goes that no room player stands behind.</summary>
    public static readonly Vector3 Nowhere = new(-100, -100, 0);

    /// <summary>Whether everyone in the room plays on one side; kept current on every peer from the room players.</summary>
    public static bool isSameTeam;

    /// <summary>True when the battle came from a multiplayer room, so the battle scene must not start a host of its own.</summary>
    public static bool bLobby;

    /// <summary>The room screen's AI-fill switch (on by default).</summary>
    public static bool isAIFill = true;

    /// <summary>This device's chosen tank; set by every way into a battle or room.</summary>
    public GarageData? curGarage;

    private Transport? lan;
    private Transport? relay;

    /// <summary>Builds the LAN transport when it is first asked for (set instead of <see cref="lanTransport"/>
    /// where it may never be needed: a single-player battle then reads no LAN setting).</summary>
    public Func<Transport>? lanTransportFactory;

    /// <summary>Builds the relay transport when it is first asked for.</summary>
    public Func<Transport>? relayTransportFactory;

    /// <summary>The LAN transport (reliable UDP).</summary>
    public Transport? lanTransport
    {
        get => lan ??= lanTransportFactory?.Invoke();
        set => lan = value;
    }

    /// <summary>The relay transport, the other transport of the same object.</summary>
    public Transport? relayTransport
    {
        get => relay ??= relayTransportFactory?.Invoke();
        set => relay = value;
    }

    /// <summary>
    /// The transport of a single-player battle's host: nobody can join such a battle, so it listens on
    /// no socket (two solo battles on one machine never fight over a port).
    /// </summary>
    public Transport? soloTransport;

    /// <summary>Resolves this device's own address for the host's own room player (replaceable in tests).</summary>
    public static Func<string> ownAddress = HostAddress.FirstIPv4;

    /// <summary>
    /// The relay room this device hosted ended without its asking (the link to the relay ended, or the
    /// relay refused the room); hosting has stopped. The text says why.
    /// </summary>
    public event Action<string>? RelayHostingEnded;

    /// <summary>
    /// This device's join ended before it had a place in a room, and why (raised after the connection has
    /// ended and "RoomClientDisconnect" was sent). The lobby shows it and searches again.
    /// </summary>
    public event Action<JoinRefusal>? JoinFailed;

    /// <summary>Places of a room (the room screen shows ten).</summary>
    public const int RoomSize = 10;

    /// <summary>Seconds a refused connection stays open so the player hears why.</summary>
    public const float RefusalGrace = 0.5f;

    private readonly HashSet<NetworkConnectionToClient> refused = new();
    private JoinRefusal? toldRefusal;
    private bool enteredRoom;

    /// <summary>The live room manager, when the process's manager is one.</summary>
    public static MyRoomManager? instance => singleton as MyRoomManager;

    /// <summary>The room manager of one running game (tests run several in one process); null when it has none.</summary>
    public static MyRoomManager? Of(GameRuntime rt)
    {
        if (instance is { IsAlive: true } m && m.runtime == rt) return m;
        foreach (var go in rt.Objects)
            if (!go.IsDestroyed && go.GetComponent<MyRoomManager>() is { IsAlive: true } found) return found;
        return null;
    }

    public MyRoomManager()
    {
        roomPlayerTemplate = RoomPlayerTemplate;
        gamePlayerTemplate = BattleUnitTemplate;
        roomScene = RoomSceneName;
        gameplayScene = BattleSceneName;
    }

    // ---- transports ----

    /// <summary>Picks the transport for the next start: LAN when true, the relay otherwise.</summary>
    public void SetTransport(bool bLAN)
    {
        var t = bLAN ? lanTransport : relayTransport;
        if (t == null)
        {
            Log.Warn($"room: no {(bLAN ? "LAN" : "relay")} transport on the network object");
            return;
        }
        transport = t;
    }

    // ---- the room ----

    public override void OnRoomStartServer()
    {
        // The game looks at one state hash in so many steps (the battle report's); the others need not be taken.
        server!.hashEvery = BattleTally.HashEvery;
        server.RegisterHandler<CreateRoomPlayerMessage>(OnCreateRoomPlayer, requireAuthentication: true);
        if (transport is RelayTransport relay)
        {
            relay.HostingEnded -= OnRelayHostingEnded;
            relay.HostingEnded += OnRelayHostingEnded;
        }
    }

    public override void OnRoomStopServer()
    {
        if (relayTransport is RelayTransport relay) relay.HostingEnded -= OnRelayHostingEnded;
    }

    /// <summary>Without its relay room the host serves nobody: it stops, and says why.</summary>
    private void OnRelayHostingEnded(string why)
    {
        Log.Warn($"room: {why}; this device no longer hosts");
        StopHost();
        RelayHostingEnded?.Invoke(why);
    }

    public override void OnRoomServerConnect(NetworkConnectionToClient conn)
    {
        if (conn.isLocal) return;
        // Players join in the room; once the battle runs, a newcomer would have no scene to be in.
        JoinRefusal? why = runtime.Scenes.ActiveScene == gameplayScene ? JoinRefusal.Started
            : roomSlots.Count >= RoomSize ? JoinRefusal.Full : null;
        if (why is not { } refusal) return;
        Log.Info($"room: refused {conn}: {JoinRefusals.Text(refusal)}");
        refused.Add(conn);
        conn.Send(new RoomRefusalMessage { why = (int)refusal });
        // The connection closes a moment later, once the reason is on its way (the player also leaves by itself on hearing it).
        Invoke("refuse" + conn.connectionId, () =>
        {
            refused.Remove(conn);
            if (server != null) conn.Disconnect();
        }, RefusalGrace);
    }

    public override void OnRoomServerDisconnect(NetworkConnectionToClient conn) => refused.Remove(conn);

    public override void OnStartClient()
    {
        toldRefusal = null;
        enteredRoom = false;
        var c = client!;
        c.RegisterHandler<RoomRefusalMessage>(OnRoomRefusal);
        c.Disconnected += reason => OnClientEnded(c, reason);
    }

    /// <summary>The host says this device cannot have a place: leave at once.</summary>
    private void OnRoomRefusal(RoomRefusalMessage message)
    {
        toldRefusal = message.Reason ?? JoinRefusal.NoRoom;
        Log.Info($"room: the host refused this player: {JoinRefusals.Text(toldRefusal.Value)}");
        StopClient();
    }

    /// <summary>After the connection ended (and the screens heard of it): a join that never got a place says why.</summary>
    private void OnClientEnded(NetworkClient c, string reason)
    {
        if (c.isHost) return;
        var why = JoinRefusals.Classify(reason, enteredRoom && toldRefusal == null, toldRefusal);
        toldRefusal = null;
        if (why is not { } refusal) return;
        Log.Info($"room: joining '{networkAddress}' failed: {JoinRefusals.Text(refusal)} ({reason})");
        JoinFailed?.Invoke(refusal);
    }

    public override void OnRoomClientConnect()
    {
        client!.hashEvery = BattleTally.HashEvery;
        // The host's match clock: the battle screen of this peer follows it (a host's own client never gets it).
        var c = client;
        c.RegisterHandler<MatchClockMessage>(m =>
        {
            if (double.IsFinite(m.secondsLeft) && m.secondsLeft >= 0 && m.secondsLeft <= BattleRules.MatchSeconds)
                runtime.Find("battleUI")?.GetComponent<UI.Battle.BattleUI>()?.FollowHostClock(m.secondsLeft - c.rtt / 2);
        });
        var garage = ChosenGarage();
        var message = new CreateRoomPlayerMessage
        {
            tankID = garage?.tankID ?? "",
            name = "",
            addParam = garage?.addParam?.ToArray() ?? new int[GarageData.SlotCount],
            bulletType = garage?.bulletType ?? 0,
        };
        client!.Send(message);
        enteredRoom = true;
        DataManager.instance.DispatchEvent(GameEvents.RoomClientConnect);
    }

    public override void OnRoomClientDisconnect() => DataManager.instance.DispatchEvent(GameEvents.RoomClientDisconnect);

    public override void OnRoomClientEnter() => RoomChanged();

    public override void OnRoomClientExit() => RoomChanged();

    private void RoomChanged()
    {
        var discovery = MyNetworkDiscovery.Of(runtime);
        if (discovery != null && discovery.IsAlive) discovery.curPlayers = roomPlayers.Count;
        DataManager.instance.DispatchEvent(GameEvents.RefreshUI);
    }

    /// <summary>The tank this device takes into a room: <see cref="curGarage"/>, else the profile's selected one.</summary>
    public GarageData? ChosenGarage() => curGarage ?? SelectedGarage();

    /// <summary>The garage's selected tank now (not the one taken into the last battle): the entry to store as
    /// <see cref="curGarage"/> when the player enters a battle or room from the menus.</summary>
    public static GarageData? SelectedGarage()
    {
        var data = DataManager.instance;
        if (data.curGarage != null) return data.curGarage;
        var list = data.storage.garageList;
        return list.Count == 0 ? null : list[Math.Clamp(data.storage.selIndex, 0, list.Count - 1)];
    }

    /// <summary>Host: a connection tells which tank it brings; it gets its room player.</summary>
    public void OnCreateRoomPlayer(NetworkConnectionToClient conn, CreateRoomPlayerMessage message)
    {
        if (conn.identity != null || refused.Contains(conn)) return;
        var choice = RoomPlayerChoice.From(message);
        if (choice.refusal != null)
        {
            Log.Warn($"room: no room player for {conn}: {choice.refusal}");
            return;
        }
        var go = server?.InstantiateTemplate(roomPlayerTemplate);
        var player = go?.GetComponent<MyRoomPlayer>();
        if (go == null || player == null)
        {
            if (go != null) runtime.Destroy(go);
            Log.Error($"room: the template '{roomPlayerTemplate}' makes no room player");
            return;
        }
        player.tankID = choice.tankID;
        player.addParam.AddRange(choice.addParam);
        if (message.name.Length > 0) go.name = message.name;
        player.bulletType = choice.bulletType;
        player.url = GetIpAddress(conn);
        server!.AddPlayerForConnection(conn, go);
        Log.Info($"room: {player.url} is in slot {player.slot} with {player.tankID}");
    }

    /// <summary>The address shown for a connection.</summary>
    public static string GetIpAddress(NetworkConnection conn) => GetIpAddress(conn.address);

    /// <summary>
    /// A peer's address with every "::ffff:" removed (an IPv4 address in IPv6 form becomes plain IPv4);
    /// for the host's own connection ("localhost") this device's first IPv4 address, or "127.0.0.1".
    /// </summary>
    public static string GetIpAddress(string address)
    {
        if (address != NetworkConnection.LocalAddress) return address.Replace("::ffff:", "", StringComparison.Ordinal);
        var own = ownAddress();
        return string.IsNullOrEmpty(own) ? System.Net.IPAddress.Loopback.ToString() : own;
    }

    // ---- from room player to battle unit ----

    /// <summary>The side of a room slot: true for the red side.</summary>
    public static bool SlotIsEnemy(int slot, bool sameTeam) => sameTeam ? slot >= 5 : slot % 2 == 1;

    /// <summary>Where a player's tank of a side starts.</summary>
    public static Vector3 StartPosition(bool isEnemy) => isEnemy ? RedStart : HomeStart;

    public override bool OnRoomServerSceneLoadedForPlayer(NetworkConnectionToClient conn, NetworkRoomPlayer? roomPlayer, GameObject gamePlayer)
    {
        var tank = gamePlayer.GetComponent<Tank>();
        if (roomPlayer is not MyRoomPlayer rp || tank == null)
        {
            // No tank behind this connection: the unit is put out of the way and never spawned.
            gamePlayer.transform.position = Nowhere;
            Log.Warn($"room: {conn} has no room player; it gets no unit");
            runtime.Destroy(gamePlayer);
            return false;
        }
        tank.id = rp.tankID;
        tank.addParam.AddRange(rp.addParam);
        tank.bulletType = rp.bulletType;
        tank.isEnemy = SlotIsEnemy(rp.slot, isSameTeam);
        gamePlayer.transform.position = StartPosition(tank.isEnemy);
        var at = gamePlayer.transform.position;
        Log.Info(FormattableString.Invariant($"room: slot {rp.slot} ({rp.url}) enters the battle with {rp.tankID} on the {(tank.isEnemy ? "red" : "home")} side at ({at.X}, {at.Y})"));
        return true;
    }

    // ---- what the battle asks of its room ----

    bool IBattleRoom.bLobby => bLobby;
    bool IBattleRoom.isSameTeam => isSameTeam;
    // Only a battle from a multiplayer room may go without AI tanks: a solo or trial battle always fills.
    bool IBattleRoom.isAIFill => !bLobby || isAIFill;
    int? IBattleRoom.roomSlots => roomPlayers.Count;

    /// <summary>Starts the host of a single-player battle; its own client then brings the player's tank.</summary>
    public void StartHost(SceneLogic scene)
    {
        if (isNetworkActive) return;
        if (soloTransport != null) transport = soloTransport;
        try
        {
            StartHost();
        }
        catch (Exception e) when (e is System.Net.Sockets.SocketException or InvalidOperationException)
        {
            Log.Error($"room: cannot start the battle's host: {e.Message}");
            StopHost();
        }
    }

    protected override void Awake()
    {
        base.Awake();
        // Clients build only what a host of this game spawns; anything else means a lying host.
        foreach (var path in ClientSpawnable.Paths) spawnableTemplates.Add(path);
        foreach (var (path, cost) in ClientSpawnable.Costs) spawnCosts[path] = cost;
        // A second copy of the network object goes away again; it must not take the battle's room.
        if (singleton == this) SceneLogic.room = this;
    }

    protected override void OnDestroy()
    {
        if (SceneLogic.room == this) SceneLogic.room = null;
        base.OnDestroy();
        foreach (var t in new[] { lan, relay, soloTransport }.Distinct())
            t?.Dispose();
    }
}
