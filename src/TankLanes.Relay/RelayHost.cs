using System.Diagnostics;
using System.Net;
using LiteNetLib;
using TankLanes.Engine.Diagnostics;
using TankLanes.Net.Relay;
using TankLanes.Net.Transports;
using TankLanes.Relay.Rooms;

namespace TankLanes.Relay;

/// <summary>
/// The relay's socket server on LiteNetLib. A packet is handled the moment it arrives, on the library's
/// receive thread, and what the core answers is pushed out at once rather than at the library's next
/// tick. The relay's own thread sleeps until a connection begins or ends, or a second has passed, and
/// then does the rest of the work (joining and leaving, dropping silent peers). One lock keeps
/// <see cref="RelayCore"/> to one thread at a time; it is never taken inside the library's own locks,
/// since connections that begin or end are only queued there. Stopping closes every room (their
/// clients are told) and then the socket.
/// </summary>
public sealed class RelayHost : IRelayLink, IDisposable
{
    /// <summary>Seconds between two passes that drop silent peers.</summary>
    private const double TickSeconds = 1.0;

    private readonly RelaySettings settings;
    private readonly EventBasedNetListener listener = new();
    private readonly NetManager manager;
    private readonly Dictionary<int, NetPeer> peers = new();
    private readonly Stopwatch clock = Stopwatch.StartNew();
    private readonly ConnectionQuota quota;
    private readonly LogThrottle wrongKeys;
    private readonly LogThrottle refusedConnections;
    private readonly LogThrottle trouble;
    private readonly object coreGate = new();
    private readonly object queueGate = new();
    private readonly ManualResetEventSlim wake = new(false);
    private List<RelayArrival> queued = new();
    private List<RelayArrival> taken = new();
    private Thread? thread;
    private volatile bool stopping;
    private double lastTick;
    private bool shutDown;
    private bool sent;
    private long forwarded;

    private readonly IRoomDirectory directory;

    public RelayHost(RelaySettings settings, IRoomDirectory? directory = null)
    {
        this.settings = settings;
        this.directory = directory ?? new MemoryRoomDirectory();
        Core = new RelayCore(settings, this, Now, this.directory);
        // Every room full, plus as many again browsing the list.
        var maxPeers = Math.Max(1, settings.MaxRooms) * Math.Max(1, settings.MaxClientsPerRoom) * 2;
        quota = new ConnectionQuota(Math.Max(1, settings.MaxConnectionsPerAddress), maxPeers);
        wrongKeys = new LogThrottle("relay: wrong-key requests", 5, 10, Now);
        refusedConnections = new LogThrottle("relay: connections over the limits", 5, 10, Now);
        trouble = new LogThrottle("relay: network library messages", 5, 10, Now);
        NetDebug.Logger = new LibraryLog(trouble);
        manager = new NetManager(listener)
        {
            ChannelsCount = 2,
            AutoRecycle = true,
            IPv6Enabled = false,
            UnsyncedEvents = true,
            UpdateTime = 5,
            EnableStatistics = true,
            DisconnectTimeout = (int)(settings.HeartbeatTimeout * 1000),
            UnconnectedMessagesEnabled = false,
        };
        listener.ConnectionRequestEvent += OnConnectionRequest;
        listener.PeerConnectedEvent += peer => Queue(new RelayArrival(true, peer));
        listener.PeerDisconnectedEvent += (peer, _) =>
        {
            quota.Release(peer.Address.ToString());
            Queue(new RelayArrival(false, peer));
        };
        listener.NetworkReceiveEvent += (peer, reader, channel, _) => OnPacket(peer, reader.GetRemainingBytesSegment(), channel);
    }

    private double Now() => clock.Elapsed.TotalSeconds;

    /// <summary>Relay client ids start at 1: the game keeps connection id 0 for a host's own local client.</summary>
    private static int IdOf(NetPeer peer) => peer.Id + 1;

    public RelayCore Core { get; }
    /// <summary>The UDP port the relay listens on.</summary>
    public int Port => manager.LocalPort;
    public long BytesReceived => manager.Statistics.BytesReceived;
    /// <summary>Connections held now (readable from any thread).</summary>
    public int Connections => quota.Held;
    /// <summary>Packets passed between hosts and clients so far (readable from any thread).</summary>
    public long Forwarded => Interlocked.Read(ref forwarded);
    /// <summary>Unreliable packets not passed on because they would not fit one datagram.</summary>
    public long TooBigDropped { get; private set; }

    private void OnConnectionRequest(ConnectionRequest request)
    {
        var address = request.RemoteEndPoint.Address.ToString();
        var full = quota.TryTake(address, directory.View.ConnectionsFrom(address));
        if (full != null)
        {
            refusedConnections.Warn($"relay: refused {request.RemoteEndPoint}: {full}");
            request.Reject();
            return;
        }
        if (request.AcceptIfKey(settings.AuthKey) != null) return;
        quota.Release(address);
        wrongKeys.Warn($"relay: refused {request.RemoteEndPoint}: wrong authentication key");
    }

    private void Queue(RelayArrival arrival)
    {
        lock (queueGate) queued.Add(arrival);
        wake.Set();
    }

    private void OnPacket(NetPeer peer, ArraySegment<byte> packet, byte channel)
    {
        lock (coreGate)
        {
            TakeQueued();
            var id = IdOf(peer);
            if (peers.TryGetValue(id, out var from) && from == peer)
            {
                try
                {
                    Core.OnPacket(id, packet, channel == 0 ? Channel.Reliable : Channel.Unreliable);
                }
                catch (Exception e) when (e is not OutOfMemoryException)
                {
                    Unexpected(id, e);
                }
            }
            Push();
        }
    }

    /// <summary>Under the core's lock: the connections that began or ended since the last time.</summary>
    private void TakeQueued()
    {
        lock (queueGate)
        {
            if (queued.Count == 0) return;
            (queued, taken) = (taken, queued);
        }
        foreach (var a in taken)
        {
            var id = IdOf(a.peer);
            if (a.connected)
            {
                peers[id] = a.peer;
                Core.OnConnected(id, a.peer.Address.ToString());
            }
            else if (peers.TryGetValue(id, out var known) && known == a.peer)
            {
                peers.Remove(id);
                try
                {
                    Core.OnDisconnected(id);
                }
                catch (Exception e) when (e is not OutOfMemoryException)
                {
                    Unexpected(id, e);
                }
            }
        }
        taken.Clear();
    }

    /// <summary>Whatever one peer sets off, the relay goes on without that peer.</summary>
    private void Unexpected(int id, Exception e)
    {
        trouble.Warn($"relay: dropping peer {id} after an unexpected {e.GetType().Name}: {e.Message}");
        Core.Drop(id, "unexpected error");
    }

    /// <summary>Under the core's lock: has the library send what the core answered now.</summary>
    private void Push()
    {
        Interlocked.Exchange(ref forwarded, Core.Forwarded);
        if (!sent) return;
        sent = false;
        manager.TriggerUpdate();
    }

    /// <summary>Binds the socket (port 0 picks a free one).</summary>
    public void Start(int port)
    {
        if (!IPAddress.TryParse(settings.BindAddress, out var bind))
            throw new InvalidOperationException($"relay.bindAddress '{settings.BindAddress}' is not an IP address");
        if (!manager.Start(bind, IPAddress.IPv6None, port))
            throw new InvalidOperationException($"relay: cannot listen on {bind}:{port}");
        Log.Info($"relay: listening on {bind}:{manager.LocalPort} (at most {settings.MaxRooms} rooms of {settings.MaxClientsPerRoom}; "
            + $"per address {settings.MaxRoomsPerAddress} rooms and {settings.MaxConnectionsPerAddress} connections)");
    }

    /// <summary>Takes in the connections that began or ended, and once a second drops silent peers.</summary>
    public void PollOnce()
    {
        lock (coreGate)
        {
            TakeQueued();
            var now = Now();
            if (now - lastTick >= TickSeconds)
            {
                lastTick = now;
                Core.Tick();
                wrongKeys.Flush();
                refusedConnections.Flush();
                trouble.Flush();
            }
            Push();
        }
    }

    /// <summary>Runs the loop on this thread until <paramref name="token"/> is cancelled or <see cref="Stop"/> is called.</summary>
    public void Run(CancellationToken token)
    {
        using var onCancel = token.Register(() => { stopping = true; wake.Set(); });
        while (!stopping)
        {
            wake.Wait(TimeSpan.FromSeconds(Math.Max(0, lastTick + TickSeconds - Now())));
            wake.Reset();
            PollOnce();
        }
        Shutdown();
    }

    /// <summary>Runs the loop on a thread of its own (tests and benchmarks).</summary>
    public void StartBackground()
    {
        thread = new Thread(() => Run(CancellationToken.None)) { IsBackground = true, Name = "relay" };
        thread.Start();
    }

    public void Stop()
    {
        stopping = true;
        wake.Set();
        if (thread != null && thread != Thread.CurrentThread) thread.Join(TimeSpan.FromSeconds(5));
        thread = null;
    }

    private void Shutdown()
    {
        if (shutDown) return;
        shutDown = true;
        lock (coreGate)
        {
            TakeQueued();
            Core.CloseAll();
            Core.PublishToDirectory();
            Push();
        }
        Thread.Sleep(50);
        manager.Stop(true);
        Log.Info($"relay: stopped ({Core.Forwarded} packets forwarded, {Core.Dropped} peers dropped, {TooBigDropped} oversized packets not passed on)");
    }

    /// <summary>Called by the core, under its lock.</summary>
    public void Send(int peerId, ReadOnlySpan<byte> packet, Channel channel)
    {
        if (!peers.TryGetValue(peerId, out var peer)) return;
        var method = channel == Channel.Reliable ? DeliveryMethod.ReliableOrdered : DeliveryMethod.Sequenced;
        // The library throws on an unreliable packet over one datagram. A client's packet that fitted
        // may not once the relay puts the client id in front: such a packet is not passed on.
        if (channel != Channel.Reliable && packet.Length > peer.GetMaxSinglePacketSize(method))
        {
            TooBigDropped++;
            return;
        }
        peer.Send(packet, (byte)channel, method);
        sent = true;
    }

    /// <summary>Called by the core, under its lock.</summary>
    public void Disconnect(int peerId)
    {
        if (!peers.Remove(peerId, out var peer)) return;
        manager.DisconnectPeer(peer);
        sent = true;
    }

    public void Dispose()
    {
        if (thread != null) Stop();
        else Shutdown();
        wake.Dispose();
    }
}
