using System.Diagnostics;
using System.Net;
using LiteNetLib;
using TankLanes.Engine.Diagnostics;
using TankLanes.Net.Relay;
using TankLanes.Net.Transports;

namespace TankLanes.Relay;

/// <summary>
/// The relay's socket server on LiteNetLib: it accepts connections that carry the authentication key,
/// feeds their packets to <see cref="RelayCore"/> and sends what the core says, all from one loop
/// thread. Stopping closes every room (their clients are told) and then the socket.
/// </summary>
public sealed class RelayHost : IRelayLink, IDisposable
{
    private readonly RelaySettings settings;
    private readonly EventBasedNetListener listener = new();
    private readonly NetManager manager;
    private readonly Dictionary<int, NetPeer> peers = new();
    private readonly Stopwatch clock = Stopwatch.StartNew();
    private readonly int maxPeers;
    private Thread? thread;
    private volatile bool stopping;
    private double lastTick;

    public RelayHost(RelaySettings settings)
    {
        this.settings = settings;
        Core = new RelayCore(settings, this, () => clock.Elapsed.TotalSeconds);
        // Every room full, plus as many again browsing the list.
        maxPeers = Math.Max(1, settings.MaxRooms) * Math.Max(1, settings.MaxClientsPerRoom) * 2;
        manager = new NetManager(listener)
        {
            ChannelsCount = 2,
            AutoRecycle = true,
            IPv6Enabled = false,
            UpdateTime = 5,
            EnableStatistics = true,
            DisconnectTimeout = (int)(settings.HeartbeatTimeout * 1000),
            UnconnectedMessagesEnabled = false,
        };
        listener.ConnectionRequestEvent += OnConnectionRequest;
        listener.PeerConnectedEvent += peer =>
        {
            peers[IdOf(peer)] = peer;
            Core.OnConnected(IdOf(peer), peer.Address.ToString());
        };
        listener.PeerDisconnectedEvent += (peer, _) =>
        {
            if (peers.Remove(IdOf(peer))) Core.OnDisconnected(IdOf(peer));
        };
        listener.NetworkReceiveEvent += (peer, reader, channel, _) =>
        {
            if (peers.ContainsKey(IdOf(peer)))
                Core.OnPacket(IdOf(peer), reader.GetRemainingBytesSegment(), channel == 0 ? Channel.Reliable : Channel.Unreliable);
        };
    }

    /// <summary>Relay client ids start at 1: the game keeps connection id 0 for a host's own local client.</summary>
    private static int IdOf(NetPeer peer) => peer.Id + 1;

    public RelayCore Core { get; }
    /// <summary>The UDP port the relay listens on.</summary>
    public int Port => manager.LocalPort;
    public long BytesReceived => manager.Statistics.BytesReceived;

    private void OnConnectionRequest(ConnectionRequest request)
    {
        if (peers.Count >= maxPeers)
        {
            Log.Info($"relay: refused {request.RemoteEndPoint}: {peers.Count} connections already");
            request.Reject();
            return;
        }
        if (request.AcceptIfKey(settings.AuthKey) == null)
            Log.Warn($"relay: refused {request.RemoteEndPoint}: wrong authentication key");
    }

    /// <summary>Binds the socket (port 0 picks a free one).</summary>
    public void Start(int port)
    {
        if (!IPAddress.TryParse(settings.BindAddress, out var bind))
            throw new InvalidOperationException($"relay.bindAddress '{settings.BindAddress}' is not an IP address");
        if (!manager.Start(bind, IPAddress.IPv6None, port))
            throw new InvalidOperationException($"relay: cannot listen on {bind}:{port}");
        Log.Info($"relay: listening on {bind}:{manager.LocalPort} (at most {settings.MaxRooms} rooms of {settings.MaxClientsPerRoom})");
    }

    /// <summary>One pass of the loop: deliver events, send, and once a second drop silent peers.</summary>
    public void PollOnce()
    {
        manager.PollEvents();
        var now = clock.Elapsed.TotalSeconds;
        if (now - lastTick >= 1.0)
        {
            lastTick = now;
            Core.Tick();
        }
        manager.TriggerUpdate();
    }

    /// <summary>Runs the loop on this thread until <paramref name="token"/> is cancelled or <see cref="Stop"/> is called.</summary>
    public void Run(CancellationToken token)
    {
        while (!token.IsCancellationRequested && !stopping)
        {
            PollOnce();
            Thread.Sleep(1);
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
        if (thread != null && thread != Thread.CurrentThread) thread.Join(TimeSpan.FromSeconds(5));
        thread = null;
    }

    private bool shutDown;

    private void Shutdown()
    {
        if (shutDown) return;
        shutDown = true;
        Core.CloseAll();
        manager.PollEvents();
        manager.TriggerUpdate();
        Thread.Sleep(50);
        manager.Stop(true);
        Log.Info("relay: stopped");
    }

    public void Send(int peerId, ReadOnlySpan<byte> packet, Channel channel)
    {
        if (peers.TryGetValue(peerId, out var peer))
            peer.Send(packet, (byte)channel, channel == Channel.Reliable ? DeliveryMethod.ReliableOrdered : DeliveryMethod.Sequenced);
    }

    public void Disconnect(int peerId)
    {
        if (peers.Remove(peerId, out var peer)) manager.DisconnectPeer(peer);
    }

    public void Dispose()
    {
        if (thread != null) Stop();
        else Shutdown();
    }
}
