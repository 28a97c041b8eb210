using System.Net;
using TankLanes.Engine.Core;
using TankLanes.Engine.Diagnostics;
using TankLanes.Net.Core;
using TankLanes.Net.Discovery;
using TankLanes.Net.Transports;

namespace TankLanes.Game.Net;

/// <summary>
/// LAN room discovery on the persistent "Network" object. A host that advertises answers each request
/// with its room (id, address, level, players); a searching lobby completes each answer with the
/// sender's address as room name and its measured delay, and raises <see cref="OnServerFound"/>.
/// </summary>
public sealed class MyNetworkDiscovery : NetworkDiscoveryBase<DiscoveryRequest, DiscoveryResponse>
{
    /// <summary>The live instance, set when it is first shown.</summary>
    public static MyNetworkDiscovery? singleton;

    /// <summary>The discovery on a game's network object, also before it was first shown.</summary>
    public static MyNetworkDiscovery? Of(GameRuntime rt) =>
        singleton is { IsAlive: true } s && s.runtime == rt ? s : MyRoomManager.Of(rt)?.gameObject.GetComponent<MyNetworkDiscovery>();

    /// <summary>This device's room id: drawn once, so every LAN room this device hosts has the same id.</summary>
    public long ServerId;
    /// <summary>The level the room is advertised with (the host's tank level).</summary>
    public int roomLvl = 1;
    /// <summary>Players in the room; kept by the room manager.</summary>
    public int curPlayers;
    /// <summary>Room capacity as advertised.</summary>
    public int totalPlayers = 10;
    /// <summary>The transport asked for the room's address; the active one when first shown unless set.</summary>
    public Transport? transport;

    /// <summary>Raised for every answer received, completed (the lobby lists it).</summary>
    public event Action<DiscoveryResponse>? OnServerFound;

    /// <summary>Round-trip estimate in seconds used for the ping of an answer (the multiplayer layer's unless replaced).</summary>
    public Func<double> roundTrip = () => NetworkManager.singleton?.rtt ?? 0;

    protected override void Start()
    {
        singleton = this;
        ServerId = RandomLong();
        transport ??= NetworkManager.singleton?.transport;
    }

    protected override DiscoveryRequest GetRequest() => new();

    protected override DiscoveryResponse? ProcessRequest(DiscoveryRequest request, IPEndPoint endpoint) => BuildResponse();

    /// <summary>The answer of this host: its room as it stands, without room name, end point or ping.</summary>
    public DiscoveryResponse? BuildResponse()
    {
        var t = transport ?? NetworkManager.singleton?.transport;
        var uri = t?.ServerUri();
        if (uri == null)
        {
            Log.Warn(string.Format(System.Globalization.CultureInfo.InvariantCulture, "Transport {0} does not support network discovery", t?.ToString() ?? "(none)"));
            return null;
        }
        return new DiscoveryResponse
        {
            serverId = ServerId,
            uri = uri,
            level = roomLvl,
            totalPlayers = totalPlayers,
            curPlayers = curPlayers,
        };
    }

    protected override void ProcessResponse(DiscoveryResponse response, IPEndPoint endpoint)
    {
        Complete(response, endpoint, roundTrip());
        OnServerFound?.Invoke(response);
    }

    /// <summary>Fills in what the receiver knows: the sender's end point, its IP address as host and room name, the delay.</summary>
    public static void Complete(DiscoveryResponse response, IPEndPoint endpoint, double roundTripSeconds)
    {
        var ip = endpoint.Address.ToString();
        response.EndPoint = endpoint;
        if (response.uri != null) response.uri = new UriBuilder(response.uri) { Host = ip }.Uri;
        response.roomName = ip;
        response.ping = PingMs(roundTripSeconds);
    }

    /// <summary>A round trip in seconds as whole milliseconds, halves to the even one.</summary>
    public static double PingMs(double roundTripSeconds) => Math.Round(roundTripSeconds * 1000, MidpointRounding.ToEven);

    protected override void OnDestroy()
    {
        if (singleton == this) singleton = null;
        base.OnDestroy();
    }
}
