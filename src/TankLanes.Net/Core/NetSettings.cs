using TankLanes.Engine.Storage;

namespace TankLanes.Net.Core;

/// <summary>
/// The LAN multiplayer settings (keys "net.*" of assets/settings.json, overridable by the user's file
/// and TANKLANES_NET_* variables). Tests build one with explicit loopback values.
/// </summary>
public sealed record NetSettings
{
    /// <summary>UDP port a LAN host listens on.</summary>
    public int LanPort { get; init; }
    /// <summary>Address a LAN client connects to unless told another.</summary>
    public string LanAddress { get; init; } = "";
    /// <summary>Local address a LAN host binds ("0.0.0.0" for every interface).</summary>
    public string LanBindAddress { get; init; } = "";
    /// <summary>Key every LAN connection request must carry.</summary>
    public string ConnectionKey { get; init; } = "";
    /// <summary>Connections a server accepts, its own local client included.</summary>
    public int MaxConnections { get; init; }
    /// <summary>Largest packet accepted from a peer, in bytes.</summary>
    public int MaxPacketSize { get; init; }
    /// <summary>The 64-bit number a client must present before it counts as authenticated.</summary>
    public ulong Handshake { get; init; }
    /// <summary>Seconds between two sends of changed replicated state.</summary>
    public float SendInterval { get; init; }
    /// <summary>Seconds between two round-trip probes of a client.</summary>
    public float PingInterval { get; init; }
    /// <summary>Seconds a connection may stay unauthenticated before it is dropped.</summary>
    public float AuthTimeout { get; init; }
    /// <summary>Connections that may wait for their handshake at once; past it a newcomer is turned away (see <see cref="PendingPolicy"/>).</summary>
    public int MaxPendingConnections { get; init; } = 3;
    /// <summary>Of those, how many may come from one address (0: no limit of its own).</summary>
    public int MaxPendingPerAddress { get; init; }
    /// <summary>Seconds a connection may wait for its handshake while a flood is on (0: the handshake time-out always).</summary>
    public float FloodHandshakeTimeout { get; init; }
    /// <summary>Seconds a connection past its handshake may go without a player before it is closed (0: no limit).</summary>
    public float JoinTimeout { get; init; }
    /// <summary>Messages per second one connection may send before it is dropped.</summary>
    public int MaxMessagesPerSecond { get; init; }
    /// <summary>Refused operations (commands from a non-owner and the like) a connection may send before it is dropped.</summary>
    public int MaxRefusals { get; init; }
    /// <summary>Seconds of silence after which the LAN transport gives a peer up.</summary>
    public float DisconnectTimeout { get; init; }
    /// <summary>Seconds between two position snapshots of a synchronised transform.</summary>
    public float TransformSendInterval { get; init; }
    /// <summary>Seconds the other peers draw a synchronised transform behind its newest snapshot.</summary>
    public float InterpolationDelay { get; init; }
    /// <summary>Target size of one packet of batched messages, in bytes.</summary>
    public int BatchSize { get; init; }
    /// <summary>Networked objects a host may make a client hold at once, each weighed by its template's cost (<see cref="NetworkClient.spawnCosts"/>); past it the client leaves the host.</summary>
    public int ClientMaxObjects { get; init; } = 256;
    /// <summary>Items a host may put in one replicated list on a client.</summary>
    public int ClientMaxListItems { get; init; } = 1024;
    /// <summary>Client and target calls per second a host may make a client run (bursts up to one second's worth).</summary>
    public int ClientMaxCallsPerSecond { get; init; } = 2000;

    public static NetSettings From(Settings s)
    {
        var port = RequiredSettings.Port(s, "net.lan.port");
        var address = RequiredSettings.String(s, "net.lan.address");
        var bindAddress = RequiredSettings.String(s, "net.lan.bindAddress");
        return ForSolo(s) with { LanPort = port, LanAddress = address, LanBindAddress = bindAddress };
    }

    /// <summary>
    /// The settings of a game that runs on the in-memory transport only (a single-player battle): all but
    /// the LAN port and addresses, which it never uses; those stay 0 and empty.
    /// </summary>
    public static NetSettings ForSolo(Settings s) => new()
    {
        ConnectionKey = RequiredSettings.String(s, "net.connectionKey"),
        MaxConnections = RequiredSettings.Int(s, "net.maxConnections", min: 1),
        MaxPacketSize = RequiredSettings.Int(s, "net.maxPacketSize", min: 64),
        Handshake = RequiredSettings.ULong(s, "net.handshake"),
        SendInterval = RequiredSettings.Positive(s, "net.sendInterval"),
        PingInterval = RequiredSettings.Positive(s, "net.pingInterval"),
        AuthTimeout = RequiredSettings.Positive(s, "net.authTimeout"),
        MaxPendingConnections = RequiredSettings.Int(s, "net.maxPendingConnections", min: 1),
        MaxPendingPerAddress = RequiredSettings.Int(s, "net.maxPendingPerAddress", min: 0),
        FloodHandshakeTimeout = RequiredSettings.Float(s, "net.floodHandshakeTimeout", min: 0),
        JoinTimeout = RequiredSettings.Float(s, "net.joinTimeout", min: 0),
        MaxMessagesPerSecond = RequiredSettings.Int(s, "net.maxMessagesPerSecond", min: 1),
        MaxRefusals = RequiredSettings.Int(s, "net.maxRefusals", min: 0),
        DisconnectTimeout = RequiredSettings.Positive(s, "net.disconnectTimeout"),
        TransformSendInterval = RequiredSettings.Positive(s, "net.transformSendInterval"),
        InterpolationDelay = RequiredSettings.Float(s, "net.interpolationDelay", min: 0),
        BatchSize = RequiredSettings.Int(s, "net.batchSize", min: 64),
        ClientMaxObjects = RequiredSettings.Int(s, "net.client.maxObjects", min: 1),
        ClientMaxListItems = RequiredSettings.Int(s, "net.client.maxListItems", min: 1),
        ClientMaxCallsPerSecond = RequiredSettings.Int(s, "net.client.maxCallsPerSecond", min: 1),
    };
}
