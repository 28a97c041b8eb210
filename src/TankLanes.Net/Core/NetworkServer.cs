using System.Numerics;
using TankLanes.Engine.Core;
using TankLanes.Engine.Diagnostics;
using TankLanes.Net.Objects;
using TankLanes.Net.Serialization;
using TankLanes.Net.Transports;

namespace TankLanes.Net.Core;

/// <summary>
/// The server role: accepts connections through a transport and authenticates them by handshake
/// (<see cref="ServerConnections"/>), reads and dispatches their messages (<see cref="ServerDispatcher"/>),
/// and owns the spawned objects (<see cref="ServerObjects"/>). Every packet is hostile until read: a
/// packet over the size limit, a malformed or unknown message, a message before the handshake or a
/// connection over its message rate is dropped with its connection, and the server goes on.
/// </summary>
public sealed class NetworkServer : IStateHashSource
{
    private readonly Transport transport;
    private readonly ServerConnections connections;
    private readonly ServerDispatcher dispatcher;
    private readonly StateHasher hasher = new();
    private double lastStateSend = double.NegativeInfinity;

    public NetworkServer(Transport transport, NetSettings settings, GameRuntime runtime)
    {
        this.transport = transport;
        Settings = settings;
        Runtime = runtime;
        Objects = new ServerObjects(this);
        connections = new ServerConnections(this, transport);
        dispatcher = new ServerDispatcher(this, connections);
        MaxConnections = settings.MaxConnections;
    }

    public NetSettings Settings { get; }
    /// <summary>The manager that runs this role, if any.</summary>
    public NetworkManager? Manager { get; internal set; }
    public GameRuntime Runtime { get; }
    public Transport Transport => transport;
    internal ServerObjects Objects { get; }

    public bool active { get; private set; }
    /// <summary>Connections accepted at once, the local one included.</summary>
    public int MaxConnections { get; set; }
    /// <summary>Seconds of the server's clock (the runtime's unscaled time).</summary>
    public double Now => Runtime.Time.unscaledTime;

    public IReadOnlyList<NetworkConnectionToClient> connectionsList => connections.List;
    /// <summary>The same connections as a list, for the layer's own loops (walking it allocates nothing).</summary>
    internal List<NetworkConnectionToClient> Connections => connections.List;
    public NetworkConnectionToClient? localConnection => connections.Local;
    public IReadOnlyDictionary<uint, NetworkIdentity> spawned => Objects.Spawned;

    /// <summary>Connections turned away on arrival by the pending-handshake limits.</summary>
    public long pendingRefused { get; internal set; }
    /// <summary>Connections dropped for saying nothing in time before their handshake.</summary>
    public long pendingExpired { get; internal set; }
    /// <summary>Connections past their handshake closed for not becoming a player in time.</summary>
    public long idleClosed { get; internal set; }

    /// <summary>Number of the last step whose changed state went out (one per send interval).</summary>
    public long stateTick { get; private set; }
    /// <summary>Traffic of every remote connection past its handshake, ended ones included.</summary>
    public List<ConnectionTraffic> TrafficLog { get; init; } = new();
    /// <summary>Hash of the replicated state as it stood when step <see cref="stateTick"/> went out.</summary>
    public ulong stateHash { get; private set; }
    public long hashEvery { get => hashInterval; set => hashInterval = Math.Max(1, value); }
    private long hashInterval = 1;
    public event Action<long, ulong>? StateHashed;

    /// <summary>A connection has completed its handshake.</summary>
    public event Action<NetworkConnectionToClient>? Connected;
    /// <summary>A connection has ended (its objects are destroyed right after).</summary>
    public event Action<NetworkConnectionToClient>? Disconnected;
    /// <summary>A client has said it is ready (has loaded the scene).</summary>
    public event Action<NetworkConnectionToClient>? Ready;
    /// <summary>A player object is about to be spawned for a connection (slot assignment and the like).</summary>
    public event Action<NetworkConnectionToClient, NetworkIdentity>? AddingPlayer;

    public void Listen()
    {
        if (active) return;
        transport.ServerConnected += connections.OnTransportConnected;
        transport.ServerDataReceived += dispatcher.OnTransportData;
        transport.ServerDisconnected += connections.OnTransportDisconnected;
        try
        {
            transport.ServerStart();
        }
        catch
        {
            Unhook();
            throw;
        }
        active = true;
    }

    private void Unhook()
    {
        transport.ServerConnected -= connections.OnTransportConnected;
        transport.ServerDataReceived -= dispatcher.OnTransportData;
        transport.ServerDisconnected -= connections.OnTransportDisconnected;
    }

    public void Shutdown()
    {
        if (!active) return;
        connections.DropAll("server stopped");
        Objects.DestroyAll();
        active = false;
        Unhook();
        transport.ServerStop();
    }

    /// <summary>Registers the handler of a typed message (replacing any earlier one).</summary>
    public void RegisterHandler<T>(Action<NetworkConnectionToClient, T> handler, bool requireAuthentication = true) where T : INetMessage, new()
    {
        dispatcher.Register(MessageIds.Of<T>(), requireAuthentication, (conn, r) =>
        {
            var m = new T();
            m.Deserialize(r);
            r.ExpectEnd(typeof(T).Name);
            handler(conn, m);
        });
    }

    public void UnregisterHandler<T>() where T : INetMessage => dispatcher.Unregister(MessageIds.Of<T>());

    /// <summary>The host's own client: address "localhost", authenticated at once, no socket.</summary>
    internal NetworkConnectionToClient AddLocalConnection(NetworkConnectionToServer clientEnd) => connections.AddLocal(clientEnd);

    internal void RaiseConnected(NetworkConnectionToClient conn) => SafeInvoke.Run(Connected, conn, "connect");

    /// <summary>Position sync sits out while the host is alone; from now on there is someone to send to.</summary>
    internal void OnRemoteConnectionAdded() => Objects.WakeTransforms();

    internal void OnConnectionRemoved(NetworkConnectionToClient conn)
    {
        if (conn.isAuthenticated) SafeInvoke.Run(Disconnected, conn, "disconnect");
        Objects.DestroyOwnedBy(conn);
        conn.isReady = false;
    }

    internal void OnClientReady(NetworkConnectionToClient conn)
    {
        SetClientReady(conn);
        SafeInvoke.Run(Ready, conn, "ready");
    }

    /// <summary>Refuses one operation of a connection (logged); too many refusals drop it.</summary>
    internal void Refuse(NetworkConnectionToClient conn, string what) => connections.Refuse(conn, what);

    /// <summary>Ends a connection: its objects are destroyed and the other peers go on.</summary>
    public void Drop(NetworkConnectionToClient conn, string reason, bool warn = true) => connections.Drop(conn, reason, warn);

    internal void SetClientReady(NetworkConnectionToClient conn)
    {
        if (conn.isReady) return;
        conn.isReady = true;
        Objects.ShowAllTo(conn);
    }

    /// <summary>Marks every client not ready (a scene change): they get no objects until they say Ready again.</summary>
    public void SetAllClientsNotReady()
    {
        foreach (var c in connections.List)
        {
            c.isReady = false;
            c.visible.Clear();
        }
    }

    public void SendToAll<T>(T message, Channel channel = Channel.Reliable, bool readyOnly = false) where T : INetMessage
    {
        foreach (var c in connections.List)
            if (c.isAuthenticated && (!readyOnly || c.isReady)) c.Send(message, channel);
    }

    internal void SendToAllRaw(ReadOnlySpan<byte> message, Channel channel, bool includeLocal)
    {
        foreach (var c in connections.List)
            if (c.isAuthenticated && (includeLocal || !c.isLocal)) c.SendMessage(message, channel);
    }

    /// <summary>True while a peer other than the host's own client is connected.</summary>
    internal bool HasRemoteConnections => connections.Count > (connections.Local != null ? 1 : 0);

    /// <summary>Whether <see cref="SendToObservers"/> with these arguments would reach anyone (so a message nobody gets need not be built).</summary>
    internal bool HasObservers(NetworkIdentity identity, bool includeLocal, NetworkConnectionToClient? except = null)
    {
        foreach (var c in connections.List)
        {
            if (!c.isReady || c == except || (c.isLocal && !includeLocal)) continue;
            if (c.visible.Contains(identity.netId)) return true;
        }
        return false;
    }

    /// <summary>Sends to every ready connection that has been shown the object.</summary>
    internal void SendToObservers(NetworkIdentity identity, ReadOnlySpan<byte> message, Channel channel, bool includeLocal, NetworkConnectionToClient? except = null)
    {
        foreach (var c in connections.List)
        {
            if (!c.isReady || c == except || (c.isLocal && !includeLocal)) continue;
            if (c.visible.Contains(identity.netId)) c.SendMessage(message, channel);
        }
    }

    // ---- objects ----

    /// <summary>Spawns an object on every peer: it must carry a template path (see <see cref="InstantiateTemplate"/>).</summary>
    public void Spawn(GameObject go, NetworkConnectionToClient? owner = null) => Objects.Spawn(go, owner);

    /// <summary>Builds an object from a template on the host, ready to be set up and spawned.</summary>
    public GameObject? InstantiateTemplate(string path, Vector3 position = default, float rotationZ = 0f) =>
        Objects.Instantiate(path, position, rotationZ);

    /// <summary>Builds an object from a template, lets <paramref name="init"/> set its initial state, and spawns it on every peer.</summary>
    public GameObject? SpawnTemplate(string path, Vector3 position, float rotationZ = 0f, NetworkConnectionToClient? owner = null, Action<GameObject>? init = null)
    {
        var go = Objects.Instantiate(path, position, rotationZ);
        if (go == null) return null;
        init?.Invoke(go);
        Objects.Spawn(go, owner);
        return go;
    }

    /// <summary>Destroys a spawned object on every peer.</summary>
    public void Destroy(GameObject go) => Objects.Destroy(go);

    /// <summary>
    /// Takes a spawned object off the network without destroying it here: the other peers destroy their copy,
    /// and the object may be set up and spawned again later (with a new id), as a pool of objects does.
    /// </summary>
    public void UnSpawn(GameObject go) => Objects.UnSpawn(go);

    public bool AddPlayerForConnection(NetworkConnectionToClient conn, GameObject player) => Objects.AddPlayer(conn, player);

    /// <summary>Makes <paramref name="player"/> the connection's player object; the old one stays owned by it when <paramref name="keepOldOwned"/>.</summary>
    public bool ReplacePlayerForConnection(NetworkConnectionToClient conn, GameObject player, bool keepOldOwned = true) =>
        Objects.ReplacePlayer(conn, player, keepOldOwned);

    internal void RaiseAddingPlayer(NetworkConnectionToClient conn, NetworkIdentity identity) => SafeInvoke.Run(AddingPlayer, conn, identity, "adding player");

    internal void OnIdentityDestroyed(NetworkIdentity identity) => Objects.OnDestroyed(identity);

    /// <summary>One network tick: local messages, handshake time-outs, changed state, then the batches go out.</summary>
    public void Update()
    {
        if (!active) return;
        var now = Now;
        dispatcher.ProcessLocal();
        connections.ExpirePending(now);
        if (now - lastStateSend >= Settings.SendInterval - 1e-6)
        {
            // Keeps the average rate at one send per interval whatever the frame rate, without bursts after a stall.
            lastStateSend = double.IsNegativeInfinity(lastStateSend) ? now : Math.Max(lastStateSend + Settings.SendInterval, now - Settings.SendInterval);
            Objects.SendChangedState();
            EndStep();
        }
        foreach (var c in connections.List) c.FlushBatches();
    }

    /// <summary>Numbers the step just sent, hashes what it sent (at steps the hash interval asks for) and tells the clients the step is complete.</summary>
    private void EndStep()
    {
        stateTick++;
        if (stateTick % hashInterval == 0)
        {
            stateHash = hasher.Hash(Objects.Ordered);
            SafeInvoke.Run(StateHashed, stateTick, stateHash, "state hash");
        }
        if (!HasRemoteConnections) return;
        var w = NetWriterPool.Get();
        w.WriteUShort(MessageKind.Tick);
        w.WriteVarUInt((ulong)stateTick);
        w.WriteDouble(Now);
        foreach (var c in connections.List)
            if (c.isReady && !c.isLocal) c.SendMessage(w.Span, Channel.Reliable);
        NetWriterPool.Return(w);
    }
}
