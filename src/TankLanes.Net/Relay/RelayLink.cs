using System.Diagnostics;
using LiteNetLib;
using TankLanes.Engine.Diagnostics;
using TankLanes.Net.Transports;

namespace TankLanes.Net.Relay;

/// <summary>
/// A relay client's one connection to the relay server: connecting with the key, heartbeats, packets
/// each way on the two channels, and the connection's end (lost, refused or closed).
/// </summary>
public sealed class RelayLink
{
    private static readonly byte[] HeartbeatPacket = { (byte)RelayOp.Heartbeat };

    private readonly RelaySettings settings;
    private readonly EventBasedNetListener listener = new();
    private readonly Stopwatch clock = Stopwatch.StartNew();
    private NetManager? manager;
    private NetPeer? relay;
    private double lastHeartbeat;
    /// <summary>Why the last connection could not even begin (a name that does not resolve); told at the next poll.</summary>
    private string? unreachable;

    public RelayLink(RelaySettings settings)
    {
        this.settings = settings;
        listener.PeerConnectedEvent += peer =>
        {
            if (peer != relay) return;
            IsConnected = true;
            lastHeartbeat = clock.Elapsed.TotalSeconds;
            Log.Info($"relay: connected to {settings.Address}:{settings.Port}");
            Connected?.Invoke();
        };
        listener.PeerDisconnectedEvent += (peer, info) =>
        {
            if (peer != relay) return;
            // Never connected: nothing answered at that address and port.
            End(IsConnected ? info.Reason.ToString() : $"cannot reach relay '{settings.Address}:{settings.Port}': {info.Reason}");
        };
        listener.NetworkReceiveEvent += (peer, r, channel, _) =>
        {
            if (peer == relay) Received?.Invoke(r.GetRemainingBytesSegment(), channel == 0 ? Channel.Reliable : Channel.Unreliable);
        };
    }

    public bool IsConnected { get; private set; }

    /// <summary>The link is up.</summary>
    public event Action? Connected;
    /// <summary>The link ended (lost, refused, or the relay could not be reached); the text says why.</summary>
    public event Action<string>? Lost;
    /// <summary>A packet from the relay; its bytes are valid only during the call.</summary>
    public event Action<ArraySegment<byte>, Channel>? Received;

    /// <summary>Connects unless connected or connecting.</summary>
    public void Open()
    {
        if (manager != null) return;
        unreachable = null;
        manager = new NetManager(listener)
        {
            ChannelsCount = 2,
            AutoRecycle = true,
            IPv6Enabled = false,
            UpdateTime = 5,
            DisconnectTimeout = (int)(settings.HeartbeatTimeout * 1000),
        };
        manager.Start();
        try
        {
            relay = manager.Connect(settings.Address, settings.Port, settings.AuthKey);
        }
        catch (Exception e) when (e is System.Net.Sockets.SocketException or ArgumentException or FormatException)
        {
            relay = null;
        }
        if (relay != null) return;
        // Told at the next poll rather than from inside this call: whoever asked for the connection (a host
        // opening its room, a client joining) listens for the end only once its own start has returned.
        Detach()?.Stop(false);
        unreachable = $"cannot reach relay '{settings.Address}'";
    }

    public void Send(ReadOnlySpan<byte> packet, Channel channel) =>
        relay?.Send(packet, (byte)channel, channel == Channel.Reliable ? DeliveryMethod.ReliableOrdered : DeliveryMethod.Sequenced);

    /// <summary>Delivers what arrived, and sends a heartbeat when one is due.</summary>
    public void Poll()
    {
        if (unreachable is { } why)
        {
            unreachable = null;
            Log.Info($"relay: connection to {settings.Address}:{settings.Port} ended ({why})");
            Lost?.Invoke(why);
            return;
        }
        manager?.PollEvents();
        if (!IsConnected) return;
        var now = clock.Elapsed.TotalSeconds;
        if (now - lastHeartbeat < settings.HeartbeatInterval) return;
        lastHeartbeat = now;
        Send(HeartbeatPacket, Channel.Reliable);
    }

    /// <summary>Sends what is queued now rather than at the library's next tick.</summary>
    public void Flush() => manager?.TriggerUpdate();

    /// <summary>Ends the link from this side: the relay is told; <see cref="Lost"/> is not raised.</summary>
    public void Close()
    {
        unreachable = null;
        if (manager == null) return;
        var m = Detach();
        m?.Stop(true);
    }

    /// <summary>Ends the link from this side after a bad packet from the relay.</summary>
    public void Abandon(string reason) => End(reason);

    private void End(string reason)
    {
        var m = Detach();
        m?.Stop(false);
        Log.Info($"relay: connection to {settings.Address}:{settings.Port} ended ({reason})");
        Lost?.Invoke(reason);
    }

    private NetManager? Detach()
    {
        IsConnected = false;
        relay = null;
        var m = manager;
        manager = null;
        return m;
    }
}
