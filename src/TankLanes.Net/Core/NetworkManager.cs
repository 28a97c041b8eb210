using TankLanes.Engine.Core;
using TankLanes.Engine.Diagnostics;
using TankLanes.Net.Transports;

namespace TankLanes.Net.Core;

/// <summary>
/// Runs the multiplayer roles of one device: server, client, or host (a server and a local client in
/// one process). It lives on a persistent object, takes in what its transport received in the
/// runtime's network receive phase and does the server and client work and sends in the network send
/// phase (after Update, timers and tweens), and tells subclasses what happened through
/// the virtual callbacks. A scene change of the host moves every peer to the same scene.
/// </summary>
public class NetworkManager : Component, IRuntimeSystem
{
    private string? serverScenePending;
    private string? clientScenePending;
    private Transport? activeTransport;

    /// <summary>The first live manager of the process (the game has one).</summary>
    public static NetworkManager? singleton { get; private set; }

    /// <summary>The network settings; loaded from the game's settings at the first start unless set before.</summary>
    public NetSettings? settings { get; set; }

    /// <summary>The transport used by the next start (the active one cannot change while running).</summary>
    public Transport? transport
    {
        get => activeTransport;
        set
        {
            if (mode != NetworkManagerMode.Offline && value != activeTransport)
            {
                Log.Warn("net: the transport cannot change while the network runs");
                return;
            }
            activeTransport = value;
        }
    }

    /// <summary>Where <see cref="StartClient"/> connects: an address for the LAN, a room id for the relay.</summary>
    public string networkAddress { get; set; } = "";

    /// <summary>Templates a host may spawn on this device's client; register every one the game spawns (empty: all allowed).</summary>
    public HashSet<string> spawnableTemplates { get; } = new(StringComparer.Ordinal);

    /// <summary>What an object of a template counts against the client's object cap (1 for any not named).</summary>
    public Dictionary<string, int> spawnCosts { get; } = new(StringComparer.Ordinal);

    /// <summary>Connections a server accepts (its own local client included); the setting unless set.</summary>
    public int maxConnections { get; set; } = -1;

    private readonly List<ConnectionTraffic> trafficLog = new();

    /// <summary>Traffic of every connection this device's server and client have had, ended ones included.</summary>
    public IReadOnlyList<ConnectionTraffic> traffic => trafficLog;

    public NetworkServer? server { get; private set; }
    public NetworkClient? client { get; private set; }

    /// <summary>Why this manager's client connection last ended, as the transport or the layer said (null before).</summary>
    public string? lastClientDisconnectReason { get; private set; }
    public NetworkManagerMode mode { get; private set; }
    public bool isNetworkActive => mode != NetworkManagerMode.Offline;

    /// <summary>Round-trip estimate of this device's client in seconds (0 on a host).</summary>
    public double rtt => client?.rtt ?? 0;

    protected override void Awake()
    {
        if (singleton == null || !singleton.IsAlive) singleton = this;
        runtime.AddSystem(FramePhase.NetworkReceive, this);
        runtime.AddSystem(FramePhase.NetworkSend, this);
        runtime.Scenes.SceneLoaded += OnSceneLoaded;
    }

    protected override void OnDestroy()
    {
        StopHost();
        runtime.RemoveSystem(this);
        runtime.Scenes.SceneLoaded -= OnSceneLoaded;
        if (singleton == this) singleton = null;
    }

    private NetSettings Settings => settings ??= NetSettings.From(TankLanes.Engine.Storage.Settings.Current);

    private Transport RequireTransport() => activeTransport ??= new LanTransport(Settings);

    /// <summary>Starts the server role; false (and logged) when the transport cannot listen.</summary>
    public bool StartServer()
    {
        if (server != null) return true;
        var s = new NetworkServer(RequireTransport(), Settings, runtime)
        {
            MaxConnections = maxConnections > 0 ? maxConnections : Settings.MaxConnections,
            Manager = this,
            TrafficLog = trafficLog,
        };
        s.Connected += c => OnServerConnect(c);
        s.Disconnected += c => OnServerDisconnect(c);
        s.Ready += c => OnServerReady(c);
        s.AddingPlayer += (c, i) => OnServerAddingPlayer(c, i);
        try
        {
            s.Listen();
        }
        catch (Exception e) when (e is System.Net.Sockets.SocketException or InvalidOperationException)
        {
            Log.Error($"net: the server cannot start on {activeTransport}: {e.Message}");
            return false;
        }
        server = s;
        mode = NetworkManagerMode.ServerOnly;
        Log.Info($"net: server started on {activeTransport}");
        Guard(OnStartServer, "OnStartServer");
        return true;
    }

    /// <summary>Starts a server and this device's local client; false (and logged) when the server cannot start.</summary>
    public bool StartHost()
    {
        if (client != null) return server != null;
        if (!StartServer()) return false;
        client = CreateClient();
        mode = NetworkManagerMode.Host;
        Guard(OnStartClient, "OnStartClient");
        client.ConnectLocal(server!);
        return true;
    }

    public void StartClient()
    {
        if (client != null) return;
        client = CreateClient();
        mode = NetworkManagerMode.ClientOnly;
        Log.Info($"net: client connecting to '{networkAddress}' on {RequireTransport()}");
        Guard(OnStartClient, "OnStartClient");
        client.Connect(networkAddress);
    }

    private NetworkClient CreateClient()
    {
        var c = new NetworkClient(RequireTransport(), Settings, runtime) { Manager = this, spawnableTemplates = spawnableTemplates, spawnCosts = spawnCosts, TrafficLog = trafficLog };
        c.Connected += () => Guard(OnClientConnect, "OnClientConnect");
        c.Disconnected += reason =>
        {
            Log.Info($"net: client connection ended ({reason})");
            lastClientDisconnectReason = reason;
            Guard(OnClientDisconnect, "OnClientDisconnect");
            if (client == c) StopClient();
        };
        c.SceneRequested += name =>
        {
            clientScenePending = name;
            Guard(() => OnClientChangeScene(name), "OnClientChangeScene");
            runtime.Scenes.LoadScene(name);
        };
        return c;
    }

    public void StopClient()
    {
        var c = client;
        if (c == null) return;
        client = null;
        c.Disconnect();
        mode = server != null ? NetworkManagerMode.ServerOnly : NetworkManagerMode.Offline;
        Guard(OnStopClient, "OnStopClient");
    }

    public void StopServer()
    {
        var s = server;
        if (s == null) return;
        if (client?.isHost == true) StopClient();
        server = null;
        s.Shutdown();
        mode = client != null ? NetworkManagerMode.ClientOnly : NetworkManagerMode.Offline;
        Log.Info("net: server stopped");
        Guard(OnStopServer, "OnStopServer");
    }

    public void StopHost()
    {
        StopClient();
        StopServer();
    }

    /// <summary>Moves every peer to <paramref name="sceneName"/>: clients stop receiving objects until they have loaded it.</summary>
    public virtual void ServerChangeScene(string sceneName)
    {
        if (server == null)
        {
            Log.Warn($"net: scene change to '{sceneName}' needs a running server");
            return;
        }
        Log.Info($"net: every peer changes to scene '{sceneName}'");
        server.SetAllClientsNotReady();
        client?.SetNotReady();
        SceneMessage.SendToAll(server, sceneName);
        serverScenePending = sceneName;
        if (client?.isHost == true) clientScenePending = sceneName;
        runtime.Scenes.LoadScene(sceneName);
    }

    private void OnSceneLoaded(string name)
    {
        if (server != null && serverScenePending == name)
        {
            serverScenePending = null;
            Guard(() => OnServerSceneChanged(name), "OnServerSceneChanged");
        }
        if (client != null && clientScenePending == name)
        {
            clientScenePending = null;
            Guard(() => OnClientSceneChanged(name), "OnClientSceneChanged");
        }
    }

    /// <summary>Receive phase: transport events. Send phase: server and client work, then the packets go out.</summary>
    public void Run(FramePhase phase, float deltaTime, float unscaledDeltaTime)
    {
        if (phase == FramePhase.NetworkReceive)
        {
            // Polled while offline too: the relay transport lists rooms before any host or client runs.
            activeTransport?.Poll();
            return;
        }
        server?.Update();
        client?.Update();
        activeTransport?.Flush();
    }

    private static void Guard(Action a, string what)
    {
        try { a(); }
        catch (Exception e) { Log.Error($"net: {what} failed: {e}"); }
    }

    // ---- callbacks ----

    public virtual void OnStartServer() { }
    public virtual void OnStopServer() { }
    /// <summary>On the host: a client has connected and passed the handshake (the local client too).</summary>
    public virtual void OnServerConnect(NetworkConnectionToClient conn) { }
    /// <summary>On the host: a client has gone; its objects are destroyed after this returns.</summary>
    public virtual void OnServerDisconnect(NetworkConnectionToClient conn) { }
    /// <summary>On the host: a client has loaded the current scene.</summary>
    public virtual void OnServerReady(NetworkConnectionToClient conn) { }
    /// <summary>On the host: a player object is about to be spawned for a connection.</summary>
    public virtual void OnServerAddingPlayer(NetworkConnectionToClient conn, Objects.NetworkIdentity player) { }
    public virtual void OnServerSceneChanged(string sceneName) { }

    public virtual void OnStartClient() { }
    public virtual void OnStopClient() { }
    /// <summary>Our own client got through to a server (also on a host); the base reports it ready, so call it.</summary>
    public virtual void OnClientConnect()
    {
        if (clientScenePending == null) client?.Ready();
    }
    /// <summary>This device's client has lost its connection.</summary>
    public virtual void OnClientDisconnect() { }
    public virtual void OnClientChangeScene(string sceneName) { }
    /// <summary>This device has loaded the scene the host asked for. The base says Ready; call it.</summary>
    public virtual void OnClientSceneChanged(string sceneName)
    {
        if (client?.isAuthenticated == true) client.Ready();
    }
}
