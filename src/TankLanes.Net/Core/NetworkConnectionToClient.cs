using TankLanes.Engine.Diagnostics;
using TankLanes.Net.Objects;
using TankLanes.Net.Transports;

namespace TankLanes.Net.Core;

/// <summary>The server's end of a client's connection: its player object, what it owns and what it has been shown.</summary>
public sealed class NetworkConnectionToClient : NetworkConnection
{
    private readonly NetworkServer server;

    internal NetworkConnectionToClient(NetworkServer server, int connectionId, string address, bool isLocal, double now)
        : base(connectionId, address, isLocal, now)
    {
        this.server = server;
        connectedAt = now;
        lastMessageTime = now;
        Limiter = new RateLimiter(server.Settings.MaxMessagesPerSecond, now);
    }

    internal readonly double connectedAt;
    internal RateLimiter Limiter { get; }
    internal int Refusals { get; set; }
    /// <summary>Operations of this connection the server has refused so far (past the limit it drops the connection).</summary>
    public int refusedCount => Refusals;

    /// <summary>True while the client has loaded the current scene and receives objects.</summary>
    public bool isReady { get; internal set; }

    /// <summary>The connection's player object, if it has one.</summary>
    public NetworkIdentity? identity
    {
        get => player;
        internal set
        {
            player = value;
            if (value != null) hadPlayer = true;
        }
    }

    private NetworkIdentity? player;

    /// <summary>True once the connection has had a player object (a connection that never gets one is closed in time).</summary>
    public bool hadPlayer { get; private set; }

    /// <summary>Time (server clock) the handshake completed.</summary>
    internal double authenticatedAt { get; set; }

    /// <summary>Every spawned object this connection owns (its player included).</summary>
    public IReadOnlyCollection<NetworkIdentity> owned => ownedSet;
    internal readonly HashSet<NetworkIdentity> ownedSet = new();

    /// <summary>netIds of the objects this client has been sent.</summary>
    internal readonly HashSet<uint> visible = new();

    protected override void OnMessageTooLarge(int length, Channel channel) =>
        Log.Error($"net: message of {length} bytes for {this} is over what the {channel} channel carries; not sent");

    public override void Disconnect() => server.Drop(this, "disconnected by the server");
}
