using System.Numerics;
using TankLanes.Engine.Core;
using TankLanes.Engine.Diagnostics;
using TankLanes.Net.Objects;
using TankLanes.Net.Serialization;
using TankLanes.Net.Transports;

namespace TankLanes.Net.Core;

/// <summary>
/// The server role: accepts connections through a transport, authenticates them by handshake, reads
/// and dispatches their messages, and owns the spawned objects (<see cref="ServerObjects"/>). Every
/// packet is hostile until read: a packet over the size limit, a malformed or unknown message, a
/// message before the handshake or a connection over its message rate is dropped with its connection,
/// and the server goes on.
/// </summary>
public sealed class NetworkServer : IStateHashSource
{
    private readonly Dictionary<int, NetworkConnectionToClient> connections = new();
    private readonly List<NetworkConnectionToClient> connectionList = new();
    private readonly Dictionary<ushort, (bool requireAuth, Action<NetworkConnectionToClient, NetReader> run)> handlers = new();
    private readonly NetReader packetReader = new();
    private readonly NetReader messageReader = new();
    private readonly Transport transport;
    private readonly StateHasher hasher = new();
    private double lastStateSend = double.NegativeInfinity;

    public NetworkServer(Transport transport, NetSettings settings, GameRuntime runtime)
    {
        this.transport = transport;
        Settings = settings;
        Runtime = runtime;
        Objects = new ServerObjects(this);
        messageReader.IdentityLookup = id => Objects.Find(id);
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

    public IReadOnlyList<NetworkConnectionToClient> connectionsList => connectionList;
    public NetworkConnectionToClient? localConnection { get; private set; }
    public IReadOnlyDictionary<uint, NetworkIdentity> spawned => Objects.Spawned;

    /// <summary>Number of the last step whose changed state went out (one per send interval).</summary>
    public long stateTick { get; private set; }
    /// <summary>Hash of the replicated state as it stood when step <see cref="stateTick"/> went out.</summary>
    public ulong stateHash { get; private set; }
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
        transport.ServerConnected += OnTransportConnected;
        transport.ServerDataReceived += OnTransportData;
        transport.ServerDisconnected += OnTransportDisconnected;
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
        transport.ServerConnected -= OnTransportConnected;
        transport.ServerDataReceived -= OnTransportData;
        transport.ServerDisconnected -= OnTransportDisconnected;
    }

    public void Shutdown()
    {
        if (!active) return;
        foreach (var c in connectionList.ToArray()) Drop(c, "server stopped", warn: false);
        Objects.DestroyAll();
        active = false;
        Unhook();
        transport.ServerStop();
    }

    /// <summary>Registers the handler of a typed message (replacing any earlier one).</summary>
    public void RegisterHandler<T>(Action<NetworkConnectionToClient, T> handler, bool requireAuthentication = true) where T : INetMessage, new()
    {
        handlers[MessageIds.Of<T>()] = (requireAuthentication, (conn, r) =>
        {
            var m = new T();
            m.Deserialize(r);
            r.ExpectEnd(typeof(T).Name);
            handler(conn, m);
        });
    }

    public void UnregisterHandler<T>() where T : INetMessage => handlers.Remove(MessageIds.Of<T>());

    /// <summary>The host's own client: address "localhost", authenticated at once, no socket.</summary>
    internal NetworkConnectionToClient AddLocalConnection(NetworkConnectionToServer clientEnd)
    {
        var conn = new NetworkConnectionToClient(this, 0, NetworkConnection.LocalAddress, true, Now) { isAuthenticated = true };
        conn.LocalPeer = clientEnd;
        clientEnd.LocalPeer = conn;
        localConnection = conn;
        connections[0] = conn;
        connectionList.Add(conn);
        SafeInvoke.Run(Connected, conn, "connect");
        return conn;
    }

    private void OnTransportConnected(int id)
    {
        if (id <= 0 || connections.ContainsKey(id))
        {
            transport.ServerDisconnect(id);
            return;
        }
        var address = transport.ServerGetClientAddress(id);
        if (connections.Count >= MaxConnections)
        {
            Log.Info($"net: refused connection {id} from {address}: server full ({connections.Count}/{MaxConnections})");
            transport.ServerDisconnect(id);
            return;
        }
        var conn = new NetworkConnectionToClient(this, id, address, false, Now);
        conn.ReliableBatch = new Batcher(Channel.Reliable, Settings.BatchSize, Math.Min(Settings.MaxPacketSize, transport.GetMaxPacketSize(Channel.Reliable)),
            (data, ch) => transport.ServerSend(id, data, ch));
        conn.UnreliableBatch = new Batcher(Channel.Unreliable, Settings.BatchSize, transport.GetMaxPacketSize(Channel.Unreliable),
            (data, ch) => transport.ServerSend(id, data, ch));
        connections[id] = conn;
        connectionList.Add(conn);
        // Position sync sits out while the host is alone; from now on there is someone to send to.
        Objects.WakeTransforms();
        Log.Info($"net: connection {id} from {address}");
    }

    private void OnTransportDisconnected(int id)
    {
        if (connections.TryGetValue(id, out var conn)) Remove(conn, "closed by the peer", warn: false);
    }

    private void OnTransportData(int id, ArraySegment<byte> packet, Channel channel)
    {
        if (!connections.TryGetValue(id, out var conn) || conn.isLocal) return;
        if (packet.Count > Settings.MaxPacketSize)
        {
            Drop(conn, $"packet of {packet.Count} bytes is over the {Settings.MaxPacketSize}-byte limit");
            return;
        }
        packetReader.SetSource(packet);
        try
        {
            if (packetReader.Remaining == 0) throw new NetReadException("empty packet");
            while (packetReader.Remaining > 0)
            {
                var length = packetReader.ReadUShort();
                var message = packetReader.ReadSegment(length);
                if (!Handle(conn, message, channel)) return;
            }
        }
        catch (NetReadException e)
        {
            Drop(conn, e.Message);
        }
    }

    /// <summary>Handles one message; false when the connection is gone afterwards.</summary>
    private bool Handle(NetworkConnectionToClient conn, ArraySegment<byte> message, Channel channel)
    {
        var now = Now;
        if (!conn.isLocal && !conn.Limiter.TryTake(now))
        {
            Drop(conn, $"over {Settings.MaxMessagesPerSecond} messages per second");
            return false;
        }
        conn.lastMessageTime = now;
        messageReader.SetSource(message);
        try
        {
            var id = messageReader.ReadUShort();
            Dispatch(conn, id, messageReader, channel);
        }
        catch (Exception e) when (e is NetReadException or NetProtocolException)
        {
            Drop(conn, e.Message);
            return false;
        }
        catch (Exception e)
        {
            Log.Error($"net: handling a message from {conn} failed: {e}");
            Refuse(conn, "a message whose handling failed");
        }
        return connections.ContainsKey(conn.connectionId);
    }

    private void Dispatch(NetworkConnectionToClient conn, ushort id, NetReader r, Channel channel)
    {
        if (id == MessageKind.Auth)
        {
            HandleAuth(conn, r);
            return;
        }
        if (id >= MessageKind.FirstTypedId && handlers.TryGetValue(id, out var h))
        {
            if (h.requireAuth && !conn.isAuthenticated) throw new NetProtocolException($"message {id} before the handshake");
            h.run(conn, r);
            return;
        }
        if (!conn.isAuthenticated) throw new NetProtocolException($"message {id} before the handshake");
        switch (id)
        {
            case MessageKind.Ready:
                r.ExpectEnd("ready");
                SetClientReady(conn);
                SafeInvoke.Run(Ready, conn, "ready");
                break;
            case MessageKind.Ping:
                var t = r.ReadDouble();
                r.ExpectEnd("ping");
                var w = NetWriterPool.Get();
                w.WriteUShort(MessageKind.Pong);
                w.WriteDouble(t);
                conn.SendMessage(w.Span, Channel.Reliable);
                NetWriterPool.Return(w);
                break;
            case MessageKind.Command:
                Objects.HandleCommand(conn, r);
                break;
            case MessageKind.Transform:
                Objects.HandleTransform(conn, r);
                break;
            default:
                throw new NetProtocolException($"unknown message id {id}");
        }
    }

    private void HandleAuth(NetworkConnectionToClient conn, NetReader r)
    {
        var handshake = r.ReadULong();
        r.ExpectEnd("handshake");
        if (conn.isAuthenticated) return;
        var ok = handshake == Settings.Handshake;
        var w = NetWriterPool.Get();
        w.WriteUShort(MessageKind.AuthResult);
        w.WriteBool(ok);
        conn.SendMessage(w.Span, Channel.Reliable);
        NetWriterPool.Return(w);
        if (!ok)
        {
            conn.FlushBatches();
            Drop(conn, "wrong handshake");
            return;
        }
        conn.isAuthenticated = true;
        SafeInvoke.Run(Connected, conn, "connect");
    }

    /// <summary>Refuses one operation of a connection (logged); too many refusals drop it.</summary>
    internal void Refuse(NetworkConnectionToClient conn, string what)
    {
        Log.Warn($"net: refused {what} from {conn}");
        conn.Refusals++;
        if (!conn.isLocal && conn.Refusals > Settings.MaxRefusals) Drop(conn, $"more than {Settings.MaxRefusals} refused operations");
    }

    /// <summary>Ends a connection: its objects are destroyed and the other peers go on.</summary>
    public void Drop(NetworkConnectionToClient conn, string reason, bool warn = true)
    {
        if (!connections.ContainsKey(conn.connectionId)) return;
        if (!conn.isLocal)
        {
            conn.ReliableBatch?.Clear();
            conn.UnreliableBatch?.Clear();
            transport.ServerDisconnect(conn.connectionId);
        }
        Remove(conn, reason, warn);
    }

    private void Remove(NetworkConnectionToClient conn, string reason, bool warn)
    {
        if (!connections.Remove(conn.connectionId)) return;
        connectionList.Remove(conn);
        if (warn) Log.Warn($"net: dropped {conn}: {reason}");
        else Log.Info($"net: {conn} ended: {reason}");
        if (conn == localConnection) localConnection = null;
        if (conn.isAuthenticated) SafeInvoke.Run(Disconnected, conn, "disconnect");
        Objects.DestroyOwnedBy(conn);
        conn.isReady = false;
    }

    internal void SetClientReady(NetworkConnectionToClient conn)
    {
        if (conn.isReady) return;
        conn.isReady = true;
        Objects.ShowAllTo(conn);
    }

    /// <summary>Marks every client not ready (a scene change): they get no objects until they say Ready again.</summary>
    public void SetAllClientsNotReady()
    {
        foreach (var c in connectionList)
        {
            c.isReady = false;
            c.visible.Clear();
        }
    }

    public void SendToAll<T>(T message, Channel channel = Channel.Reliable, bool readyOnly = false) where T : INetMessage
    {
        foreach (var c in connectionList)
            if (c.isAuthenticated && (!readyOnly || c.isReady)) c.Send(message, channel);
    }

    internal void SendToAllRaw(ReadOnlySpan<byte> message, Channel channel, bool includeLocal)
    {
        foreach (var c in connectionList)
            if (c.isAuthenticated && (includeLocal || !c.isLocal)) c.SendMessage(message, channel);
    }

    /// <summary>True while a peer other than the host's own client is connected.</summary>
    internal bool HasRemoteConnections => connectionList.Count > (localConnection != null ? 1 : 0);

    /// <summary>Whether <see cref="SendToObservers"/> with these arguments would reach anyone (so a message nobody gets need not be built).</summary>
    internal bool HasObservers(NetworkIdentity identity, bool includeLocal, NetworkConnectionToClient? except = null)
    {
        foreach (var c in connectionList)
        {
            if (!c.isReady || c == except || (c.isLocal && !includeLocal)) continue;
            if (c.visible.Contains(identity.netId)) return true;
        }
        return false;
    }

    /// <summary>Sends to every ready connection that has been shown the object.</summary>
    internal void SendToObservers(NetworkIdentity identity, ReadOnlySpan<byte> message, Channel channel, bool includeLocal, NetworkConnectionToClient? except = null)
    {
        foreach (var c in connectionList)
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
        ProcessLocal();
        for (var i = connectionList.Count - 1; i >= 0; i--)
        {
            if (i >= connectionList.Count) continue;
            var c = connectionList[i];
            if (!c.isAuthenticated && now - c.connectedAt > Settings.AuthTimeout) Drop(c, $"no handshake within {Settings.AuthTimeout} s");
        }
        if (now - lastStateSend >= Settings.SendInterval - 1e-6)
        {
            // Keeps the average rate at one send per interval whatever the frame rate, without bursts after a stall.
            lastStateSend = double.IsNegativeInfinity(lastStateSend) ? now : Math.Max(lastStateSend + Settings.SendInterval, now - Settings.SendInterval);
            Objects.SendChangedState();
            EndStep();
        }
        foreach (var c in connectionList) c.FlushBatches();
    }

    /// <summary>Numbers the step just sent, hashes what it sent and tells the clients the step is complete.</summary>
    private void EndStep()
    {
        stateTick++;
        stateHash = hasher.Hash(Objects.Ordered);
        SafeInvoke.Run(StateHashed, stateTick, stateHash, "state hash");
        if (!HasRemoteConnections) return;
        var w = NetWriterPool.Get();
        w.WriteUShort(MessageKind.Tick);
        w.WriteLong(stateTick);
        foreach (var c in connectionList)
            if (c.isReady && !c.isLocal) c.SendMessage(w.Span, Channel.Reliable);
        NetWriterPool.Return(w);
    }

    private void ProcessLocal()
    {
        var conn = localConnection;
        var inbox = conn?.LocalInbox;
        if (conn == null || inbox == null) return;
        for (var n = inbox.Count; n > 0 && inbox.Count > 0 && localConnection == conn; n--)
            Handle(conn, new ArraySegment<byte>(inbox.Dequeue()), Channel.Reliable);
    }
}
