/*
 * Carries packets over UDP for a server role and a client role, each with its own LiteNetLib
 * manager and listener, so one instance can play both. The constructor wires library events to the
 * base class's Raise methods; those events wait in the library until Poll, so connects, received
 * data and losses reach the game on the polling thread. Stopping or disconnecting locally, and a
 * connection attempt that fails at once, raise their events inside the call itself. The server
 * tracks connections in a dictionary, the client a single peer, and both are cleared before events
 * go out so that late or repeated library events are ignored.
 */
using System.Net;
using System.Net.Sockets;
using LiteNetLib;
using TankLanes.Engine.Diagnostics;
using TankLanes.Net.Core;

namespace TankLanes.Net.Transports;

/// <summary>
/// The LAN transport: reliable UDP on LiteNetLib with two channels, reliable-ordered (channel 0) and
/// sequenced (channel 1). Port, bind address, connection key, connection limit and time-out come from
/// <see cref="NetSettings"/>.
/// </summary>
public sealed class LanTransport : Transport
{
    /// <summary>Payload that fits one datagram on any path (576-byte minimum MTU less IP, UDP and LiteNetLib headers).</summary>
    public const int SmallestDatagramPayload = 500;

    private readonly NetSettings settings;
    private readonly EventBasedNetListener serverListener = new();
    private readonly EventBasedNetListener clientListener = new();
    /// <summary>
    /// Keyed by the library's peer id plus one. An entry exists from the connected event until the
    /// connection is lost, dropped or the server stops, and whoever removes it raises the
    /// disconnected event, which keeps that to one per connection.
    /// </summary>
    private readonly Dictionary<int, NetPeer> peers = new();
    private NetManager? serverManager;
    private NetManager? clientManager;
    /// <summary>
    /// Null unless an attempt or connection is current. Client events from any other peer are
    /// ignored by comparing against it.
    /// </summary>
    private NetPeer? serverPeer;
    private bool clientConnected;

    public LanTransport(NetSettings settings)
    {
        this.settings = settings;
        serverListener.ConnectionRequestEvent += OnConnectionRequest;
        serverListener.PeerConnectedEvent += peer =>
        {
            // LiteNetLib numbers peers from 0, but id 0 belongs to a host's own local connection,
            // so peer 0 becomes connection 1.
            var id = peer.Id + 1;
            peers[id] = peer;
            RaiseServerConnected(id);
        };
        serverListener.PeerDisconnectedEvent += (peer, info) =>
        {
            var id = peer.Id + 1;
            // The entry is already gone when ServerDisconnect dropped the peer and raised the
            // event itself.
            if (!peers.Remove(id)) return;
            disconnectReason = ReasonText(info.Reason);
            // The reason can be read only while handlers run; the finally clears it even if one
            // throws, so it can't leak into a later disconnect.
            try { RaiseServerDisconnected(id); }
            finally { disconnectReason = null; }
        };
        serverListener.NetworkReceiveEvent += (peer, reader, channel, _) =>
        {
            var id = peer.Id + 1;
            // The segment points into the library's buffer, which AutoRecycle reclaims after this
            // callback, so handlers must copy whatever they keep.
            if (peers.ContainsKey(id)) RaiseServerData(id, reader.GetRemainingBytesSegment(), channel == 0 ? Channel.Reliable : Channel.Unreliable);
        };
        clientListener.PeerConnectedEvent += peer =>
        {
            if (peer != serverPeer) return;
            clientConnected = true;
            RaiseClientConnected();
        };
        clientListener.PeerDisconnectedEvent += (peer, info) =>
        {
            if (peer != serverPeer) return;
            clientConnected = false;
            serverPeer = null;
            // State is reset and the manager stopped before the event, so a handler may call
            // ClientConnect again at once; with the manager still set, that call would do nothing.
            StopClientManager();
            RaiseClientDisconnected(info.Reason.ToString());
        };
        clientListener.NetworkReceiveEvent += (peer, reader, channel, _) =>
        {
            if (peer == serverPeer) RaiseClientData(reader.GetRemainingBytesSegment(), channel == 0 ? Channel.Reliable : Channel.Unreliable);
        };
    }

    private string? disconnectReason;

    /// <summary>
    /// Ignores the id: only one disconnect is being raised at a time, and outside it the answer is
    /// null.
    /// </summary>
    public override string? ServerDisconnectReason(int connectionId) => disconnectReason;

    /// <summary>Why LiteNetLib lost a peer, as the server's log says it.</summary>
    private string? ReasonText(DisconnectReason reason) => reason switch
    {
        DisconnectReason.RemoteConnectionClose or DisconnectReason.DisconnectPeerCalled => null,
        DisconnectReason.Timeout => $"timed out (nothing heard for {settings.DisconnectTimeout:0.##} s)",
        DisconnectReason.ConnectionFailed => "the connection failed",
        DisconnectReason.NetworkUnreachable or DisconnectReason.HostUnreachable => "the peer cannot be reached",
        _ => $"lost ({reason})",
    };

    /// <summary>UDP port the server listens on (the setting, or the port picked when the setting is 0).</summary>
    public int Port => serverManager?.LocalPort ?? settings.LanPort;

    /// <summary>Bytes received by this transport's managers so far (for benchmarks).</summary>
    public long BytesReceived => (serverManager?.Statistics.BytesReceived ?? 0) + (clientManager?.Statistics.BytesReceived ?? 0);
    /// <summary>
    /// Covers only managers that are running now: stopping a role takes its share out of the sum.
    /// </summary>
    public long BytesSent => (serverManager?.Statistics.BytesSent ?? 0) + (clientManager?.Statistics.BytesSent ?? 0);

    /// <summary>
    /// Shared by both roles. Two channels are needed because Send uses the Channel value, 0 or 1,
    /// as the library's channel number. The time-out setting is in seconds and the library wants
    /// milliseconds, so 2.5 becomes 2500.
    /// </summary>
    private NetManager CreateManager(EventBasedNetListener listener)
    {
        LiteNetLogger.Install();
        var m = new NetManager(listener)
        {
            ChannelsCount = 2,
            AutoRecycle = true,
            IPv6Enabled = false,
            UpdateTime = 5,
            EnableStatistics = true,
            DisconnectTimeout = (int)(settings.DisconnectTimeout * 1000),
            UnconnectedMessagesEnabled = false,
        };
        return m;
    }

    private void OnConnectionRequest(ConnectionRequest request)
    {
        // Room for every player and for those still on their way through the handshake (the server keeps both in check).
        if (peers.Count >= settings.MaxConnections + settings.MaxPendingConnections)
        {
            Log.Info($"lan: refused {request.RemoteEndPoint}: server full ({peers.Count} connections)");
            request.Reject();
            return;
        }
        // A wrong key is refused by LiteNetLib itself.
        request.AcceptIfKey(settings.ConnectionKey);
    }

    public override bool ServerActive => serverManager?.IsRunning == true;

    public override void ServerStart()
    {
        if (ServerActive) return;
        if (!IPAddress.TryParse(settings.LanBindAddress, out var bind))
            throw new InvalidOperationException($"net.lan.bindAddress '{settings.LanBindAddress}' is not an IP address");
        serverManager = CreateManager(serverListener);
        if (!serverManager.Start(bind, IPAddress.IPv6None, settings.LanPort))
        {
            // Forgetting the failed manager makes Port fall back to the setting and leaves
            // ServerStop nothing to do.
            serverManager = null;
            throw new SocketException((int)SocketError.AddressAlreadyInUse);
        }
        Log.Info($"lan: listening on {bind}:{serverManager.LocalPort}");
    }

    public override void ServerStop()
    {
        if (serverManager == null) return;
        var m = serverManager;
        serverManager = null;
        m.Stop(true);
        // The ids are copied because the dictionary is emptied before any event; a handler that
        // sends to or disconnects one of them then does nothing.
        var ids = peers.Keys.ToArray();
        peers.Clear();
        foreach (var id in ids) RaiseServerDisconnected(id);
    }

    public override void ServerSend(int connectionId, ReadOnlySpan<byte> packet, Channel channel)
    {
        if (!peers.TryGetValue(connectionId, out var peer)) return;
        peer.Send(packet, (byte)channel, channel == Channel.Reliable ? DeliveryMethod.ReliableOrdered : DeliveryMethod.Sequenced);
    }

    public override void ServerDisconnect(int connectionId)
    {
        // Removing first makes the library's own later disconnect event for this peer find no
        // entry, so handlers hear of it once, from here.
        if (!peers.Remove(connectionId, out var peer)) return;
        serverManager?.DisconnectPeer(peer);
        RaiseServerDisconnected(connectionId);
    }

    public override string ServerGetClientAddress(int connectionId) =>
        peers.TryGetValue(connectionId, out var peer) ? peer.Address.ToString() : "";

    public override Uri? ServerUri()
    {
        string host;
        try { host = Dns.GetHostName(); }
        catch (SocketException) { host = "localhost"; }
        return new UriBuilder("tanklanes", host, Port).Uri;
    }

    /// <summary>
    /// True from the start of an attempt, whereas ClientConnectedNow waits for the server's
    /// acceptance to be polled.
    /// </summary>
    public override bool ClientActive => clientManager != null;
    public override bool ClientConnectedNow => clientConnected;

    public override void ClientConnect(string address)
    {
        // A call during an attempt or connection is ignored; ClientDisconnect must come first.
        if (clientManager != null) return;
        clientManager = CreateManager(clientListener);
        clientManager.Start();
        try
        {
            serverPeer = clientManager.Connect(address, settings.LanPort, settings.ConnectionKey);
        }
        catch (Exception e) when (e is SocketException or ArgumentException or FormatException)
        {
            serverPeer = null;
        }
        // Reached by a caught exception or a null result alike. The failure is reported through
        // the event, before this method returns, rather than thrown.
        if (serverPeer == null)
        {
            StopClientManager();
            RaiseClientDisconnected($"cannot reach '{address}'");
        }
    }

    public override void ClientSend(ReadOnlySpan<byte> packet, Channel channel)
    {
        if (!clientConnected || serverPeer == null) return;
        serverPeer.Send(packet, (byte)channel, channel == Channel.Reliable ? DeliveryMethod.ReliableOrdered : DeliveryMethod.Sequenced);
    }

    public override void ClientDisconnect()
    {
        if (clientManager == null) return;
        var wasConnected = clientConnected;
        clientConnected = false;
        serverPeer = null;
        StopClientManager();
        // Cancelling an attempt that never connected is silent; only an established connection
        // raises the event.
        if (wasConnected) RaiseClientDisconnected("disconnected");
    }

    private void StopClientManager()
    {
        // The field is cleared before stopping, so the client already counts as inactive while the
        // manager shuts down.
        var m = clientManager;
        clientManager = null;
        m?.Stop(true);
    }

    public override int GetMaxPacketSize(Channel channel)
    {
        // Sequenced packets are not fragmented: they must fit one datagram of the smallest MTU.
        return channel == Channel.Reliable ? settings.MaxPacketSize : SmallestDatagramPayload;
    }

    public override void Poll()
    {
        serverManager?.PollEvents();
        // Read after the server's events have run, so a handler there that stops the client is
        // respected.
        clientManager?.PollEvents();
    }

    public override void Flush()
    {
        // Wakes the library's update thread instead of waiting out its 5 ms interval.
        serverManager?.TriggerUpdate();
        clientManager?.TriggerUpdate();
    }
}
