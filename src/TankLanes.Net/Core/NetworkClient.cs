using TankLanes.Engine.Core;
using TankLanes.Engine.Diagnostics;
using TankLanes.Net.Objects;
using TankLanes.Net.Serialization;
using TankLanes.Net.Transports;

namespace TankLanes.Net.Core;

/// <summary>
/// The client role: connects through a transport (or, on a host, through the local connection),
/// presents the handshake, builds the objects the host spawns and applies their state, runs client
/// and target calls, and keeps a round-trip estimate. A malformed message from the host ends the
/// connection; it never throws out of the network tick.
/// </summary>
public sealed class NetworkClient : IStateHashSource
{
    /// <summary>Longest scene name a host may ask for (scene names are short words).</summary>
    private const int MaxSceneName = 128;

    private readonly Dictionary<ushort, Action<NetReader>> handlers = new();
    private readonly NetReader packetReader = new();
    private readonly List<NetworkTransform> pendingStamps = new();
    private readonly NetReader messageReader = new();
    private readonly NetReader sectionReader = new();
    private readonly Transport? transport;
    private readonly StateHasher hasher = new();
    private readonly Action<long, ulong> onHostHashed;
    private double lastPing = double.NegativeInfinity;
    private RateLimiter? callLimiter;
    private bool hooked;

    public NetworkClient(Transport? transport, NetSettings settings, GameRuntime runtime)
    {
        this.transport = transport;
        Settings = settings;
        Runtime = runtime;
        Objects = new ClientObjects(this);
        messageReader.IdentityLookup = id => Objects.Find(id);
        sectionReader.IdentityLookup = messageReader.IdentityLookup;
        onHostHashed = (tick, hash) => Hashed(tick, hash);
    }

    public NetSettings Settings { get; }
    /// <summary>The manager that runs this role, if any.</summary>
    public NetworkManager? Manager { get; internal set; }
    public GameRuntime Runtime { get; }
    internal ClientObjects Objects { get; }
    internal NetReader SectionReader => sectionReader;

    public bool active { get; private set; }
    /// <summary>True on a host's own client.</summary>
    public bool isHost { get; private set; }
    public NetworkConnectionToServer? connection { get; private set; }
    public bool isConnected => connection != null;
    public bool isAuthenticated => connection?.isAuthenticated == true;
    /// <summary>True once this client has said it has loaded the scene and receives objects.</summary>
    public bool isReady { get; private set; }
    /// <summary>This device's player object, once the host has given it one.</summary>
    public NetworkIdentity? localPlayer { get; internal set; }
    public IReadOnlyDictionary<uint, NetworkIdentity> spawned => Objects.Spawned;
    /// <summary>Round-trip estimate in seconds (0 on a host).</summary>
    public double rtt { get; private set; }
    /// <summary>Time (seconds of this peer's clock) of the last message from the host.</summary>
    public double lastMessageTime => connection?.lastMessageTime ?? 0;
    public double Now => Runtime.Time.unscaledTime;

    internal NetworkServer? HostServer { get; private set; }

    /// <summary>The host's step number of the last state this client applied (a host's own client shares the server's).</summary>
    public long stateTick => isHost && HostServer != null ? HostServer.stateTick : appliedTick;
    private long appliedTick;
    /// <summary>Traffic of every connection to a host this client has made, ended ones included.</summary>
    public List<ConnectionTraffic> TrafficLog { get; init; } = new();
    /// <summary>Hash of the replicated state held right after the last hashed step was applied.</summary>
    public ulong stateHash { get; private set; }
    public long hashEvery { get => hashInterval; set => hashInterval = Math.Max(1, value); }
    private long hashInterval = 1;
    public event Action<long, ulong>? StateHashed;

    /// <summary>
    /// Templates a host may spawn on this client (the game registers the ones it spawns); a spawn of any
    /// other ends the connection. While empty, every template of the runtime is allowed.
    /// </summary>
    public ISet<string> spawnableTemplates { get; set; } = new HashSet<string>(StringComparer.Ordinal);

    internal bool MaySpawn(string path) => spawnableTemplates.Count == 0 || spawnableTemplates.Contains(path);

    /// <summary>
    /// What holding an object of a template counts against <see cref="NetSettings.ClientMaxObjects"/> (1 unless
    /// set): a template whose objects cost many times a small one's memory counts that many times.
    /// </summary>
    public IDictionary<string, int> spawnCosts { get; set; } = new Dictionary<string, int>(StringComparer.Ordinal);

    internal int SpawnCost(string path) => spawnCosts.TryGetValue(path, out var c) && c > 0 ? c : 1;

    /// <summary>The handshake is done: the client may send and the host may spawn for it.</summary>
    public event Action? Connected;
    /// <summary>The connection ended (or could not be made); the text says why.</summary>
    public event Action<string>? Disconnected;
    /// <summary>The host asks every client to load a scene.</summary>
    public event Action<string>? SceneRequested;

    public void RegisterHandler<T>(Action<T> handler) where T : INetMessage, new()
    {
        handlers[MessageIds.Of<T>()] = r =>
        {
            var m = new T();
            m.Deserialize(r);
            r.ExpectEnd(typeof(T).Name);
            handler(m);
        };
    }

    public void UnregisterHandler<T>() where T : INetMessage => handlers.Remove(MessageIds.Of<T>());

    public void Connect(string address)
    {
        if (active) return;
        if (transport == null) throw new InvalidOperationException("a client needs a transport to connect");
        active = true;
        hooked = true;
        transport.ClientConnected += OnTransportConnected;
        transport.ClientDataReceived += OnTransportData;
        transport.ClientDisconnected += OnTransportDisconnected;
        transport.ClientConnect(address);
    }

    /// <summary>Connects a host's own client to its server, without a socket.</summary>
    public void ConnectLocal(NetworkServer server)
    {
        if (active) return;
        active = true;
        isHost = true;
        HostServer = server;
        connection = new NetworkConnectionToServer(this, NetworkConnection.LocalAddress, true) { isAuthenticated = true, lastMessageTime = Now };
        server.AddLocalConnection(connection);
        server.StateHashed += onHostHashed;
        SafeInvoke.Run(Connected, "client connect");
    }

    public void Disconnect() => End("disconnected");

    private void End(string reason)
    {
        if (!active) return;
        active = false;
        var hadConnection = connection != null;
        if (hooked && transport != null)
        {
            transport.ClientConnected -= OnTransportConnected;
            transport.ClientDataReceived -= OnTransportData;
            transport.ClientDisconnected -= OnTransportDisconnected;
            transport.ClientDisconnect();
            hooked = false;
        }
        if (HostServer != null) HostServer.StateHashed -= onHostHashed;
        if (isHost && HostServer?.localConnection is { } local) HostServer.Drop(local, reason, warn: false);
        Objects.Clear(isHost);
        pendingStamps.Clear();
        if (connection != null) connection.traffic.endedAt = Now;
        connection = null;
        isReady = false;
        localPlayer = null;
        rtt = 0;
        callLimiter = null;
        if (hadConnection || !isHost) SafeInvoke.Run(Disconnected, reason, "client disconnect");
        isHost = false;
        HostServer = null;
    }

    /// <summary>Tells the host this client has loaded its scene; the host then sends it every object.</summary>
    public void Ready()
    {
        if (connection == null || !connection.isAuthenticated || isReady) return;
        isReady = true;
        SendRaw(MessageKind.Ready);
    }

    /// <summary>Marks the client not ready (while it loads a scene the host asked for).</summary>
    internal void SetNotReady() => isReady = false;

    public void Send<T>(T message, Channel channel = Channel.Reliable) where T : INetMessage
    {
        if (connection == null)
        {
            Log.Warn($"net: {typeof(T).Name} not sent: the client is not connected");
            return;
        }
        connection.Send(message, channel);
    }

    private void SendRaw(ushort id)
    {
        var w = NetWriterPool.Get();
        w.WriteUShort(id);
        connection?.SendMessage(w.Span, Channel.Reliable);
        NetWriterPool.Return(w);
    }

    private void OnTransportConnected()
    {
        connection = new NetworkConnectionToServer(this, "server", false) { lastMessageTime = Now };
        var traffic = connection.traffic;
        TrafficLog.Add(traffic);
        connection.ReliableBatch = new Batcher(Channel.Reliable, Settings.BatchSize,
            Math.Min(Settings.MaxPacketSize, transport!.GetMaxPacketSize(Channel.Reliable)), (d, ch) => { traffic.Sent(d.Length); transport.ClientSend(d, ch); });
        connection.UnreliableBatch = new Batcher(Channel.Unreliable, Settings.BatchSize,
            transport.GetMaxPacketSize(Channel.Unreliable), (d, ch) => { traffic.Sent(d.Length); transport.ClientSend(d, ch); });
        var w = NetWriterPool.Get();
        w.WriteUShort(MessageKind.Auth);
        w.WriteULong(Settings.Handshake);
        connection.SendMessage(w.Span, Channel.Reliable);
        NetWriterPool.Return(w);
        connection.FlushBatches();
    }

    private void OnTransportDisconnected(string reason) => End(reason);

    private void OnTransportData(ArraySegment<byte> packet, Channel channel)
    {
        if (connection == null) return;
        connection.traffic.Received(packet.Count);
        if (packet.Count > Settings.MaxPacketSize)
        {
            Fail($"packet of {packet.Count} bytes is over the {Settings.MaxPacketSize}-byte limit");
            return;
        }
        packetReader.SetSource(packet);
        try
        {
            while (packetReader.Remaining > 0 && connection != null)
            {
                var length = packetReader.ReadUShort();
                if (!Handle(packetReader.ReadSegment(length))) return;
            }
        }
        catch (NetReadException e)
        {
            Fail(e.Message);
        }
    }

    private void Fail(string reason)
    {
        Log.Warn($"net: leaving the host: {reason}");
        End($"bad message: {reason}");
    }

    private bool Handle(ArraySegment<byte> message)
    {
        if (connection == null) return false;
        connection.lastMessageTime = Now;
        messageReader.SetSource(message);
        try
        {
            var id = messageReader.ReadUShort();
            Dispatch(id, messageReader);
        }
        catch (Exception e) when (e is NetReadException or NetProtocolException)
        {
            Fail(e.Message);
            return false;
        }
        catch (Exception e)
        {
            Log.Error($"net: handling a message from the host failed: {e}");
        }
        return connection != null;
    }

    private void Dispatch(ushort id, NetReader r)
    {
        if (id == MessageKind.AuthResult)
        {
            var result = r.ReadByte();
            if (result == AuthResults.Full)
            {
                var players = r.ReadVarUInt();
                var max = r.ReadVarUInt();
                r.ExpectEnd("handshake result");
                // One line that says why: the room is full, not that something went wrong.
                var why = $"server full ({players}/{max})";
                Log.Warn($"net: the host refused to join: {why}");
                End(why);
                return;
            }
            r.ExpectEnd("handshake result");
            if (result != AuthResults.Accepted) throw new NetProtocolException("the host refused the handshake");
            if (connection!.isAuthenticated) return;
            connection.isAuthenticated = true;
            lastPing = double.NegativeInfinity;
            SafeInvoke.Run(Connected, "client connect");
            return;
        }
        if (!connection!.isAuthenticated) throw new NetProtocolException($"message {id} before the handshake");
        if (id >= MessageKind.FirstTypedId)
        {
            if (!handlers.TryGetValue(id, out var h)) throw new NetProtocolException($"no handler for message {id}");
            h(r);
            return;
        }
        switch (id)
        {
            case MessageKind.Scene:
                var scene = r.ReadString() ?? throw new NetProtocolException("scene change without a scene name");
                r.ExpectEnd("scene change");
                if (scene.Length > MaxSceneName) throw new NetProtocolException($"scene name {PeerText.Clip(scene)} is longer than {MaxSceneName} characters");
                isReady = false;
                SafeInvoke.Run(SceneRequested, scene, "scene change");
                break;
            case MessageKind.Spawn: Objects.HandleSpawn(r); break;
            case MessageKind.HostSpawn: Objects.HandleHostSpawn(r); break;
            case MessageKind.Destroy: Objects.HandleDestroy(r); break;
            case MessageKind.State: Objects.HandleState(r); break;
            case MessageKind.Owner: Objects.HandleOwner(r); break;
            case MessageKind.ClientRpc:
            case MessageKind.TargetRpc:
                callLimiter ??= new RateLimiter(Settings.ClientMaxCallsPerSecond, Now);
                if (!isHost && !callLimiter.TryTake(Now)) throw new NetProtocolException($"the host makes more than {Settings.ClientMaxCallsPerSecond} calls per second");
                Objects.HandleCall(r, id == MessageKind.ClientRpc ? RemoteCallKind.ClientRpc : RemoteCallKind.TargetRpc);
                break;
            case MessageKind.Transform: throw new NetProtocolException("position snapshot from the host (poses come with its steps)");
            case MessageKind.Tick:
                var tick = (long)r.ReadVarUInt();
                var hostTime = r.ReadDouble();
                r.ExpectEnd("tick");
                if (isHost) throw new NetProtocolException("tick sent to a host's own client");
                StampPoses(hostTime);
                appliedTick = tick;
                if (tick % hashInterval == 0) Hashed(tick, hasher.Hash(Objects.Ordered));
                break;
            case MessageKind.Pong:
                var sent = r.ReadDouble();
                r.ExpectEnd("pong");
                var sample = Now - sent;
                if (sample >= 0 && sample < 60) rtt = rtt <= 0 ? sample : rtt + (sample - rtt) * 0.25;
                break;
            default:
                throw new NetProtocolException($"unknown message id {id}");
        }
    }

    /// <summary>A pose arrived in the step now being read; it becomes a snapshot when the step's tick brings the host's time.</summary>
    internal void QueuePoseStamp(NetworkTransform t) => pendingStamps.Add(t);

    private void StampPoses(double hostTime)
    {
        if (!double.IsFinite(hostTime)) throw new NetProtocolException("tick with a time that is not finite");
        for (var i = 0; i < pendingStamps.Count; i++) pendingStamps[i].Stamp(hostTime);
        pendingStamps.Clear();
    }

    private void Hashed(long tick, ulong hash)
    {
        appliedTick = tick;
        stateHash = hash;
        SafeInvoke.Run(StateHashed, tick, hash, "state hash");
    }

    internal void OnIdentityDestroyed(NetworkIdentity identity) => Objects.OnDestroyed(identity);
    internal void OnHostUnspawn(NetworkIdentity identity) => Objects.OnHostUnspawn(identity);

    /// <summary>One network tick: local messages (on a host), the round-trip probe, then the batches go out.</summary>
    public void Update()
    {
        if (!active || connection == null) return;
        if (connection.isLocal)
        {
            var inbox = connection.LocalInbox!;
            inbox.BeginRound();
            while (connection != null && inbox.TryTake(out var message)) Handle(message);
            return;
        }
        var now = Now;
        if (connection.isAuthenticated && now - lastPing >= Settings.PingInterval)
        {
            lastPing = now;
            var w = NetWriterPool.Get();
            w.WriteUShort(MessageKind.Ping);
            w.WriteDouble(now);
            connection.SendMessage(w.Span, Channel.Reliable);
            NetWriterPool.Return(w);
        }
        connection.FlushBatches();
    }
}
