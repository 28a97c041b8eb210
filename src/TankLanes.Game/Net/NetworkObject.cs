using TankLanes.Engine.Core;
using TankLanes.Engine.Storage;
using TankLanes.Net.Core;
using TankLanes.Net.Discovery;
using TankLanes.Net.Relay;
using TankLanes.Net.Transports;

namespace TankLanes.Game.Net;

/// <summary>
/// The persistent object "Network": <see cref="LANconnect"/> (one copy per process), the room manager
/// <see cref="MyRoomManager"/> with its LAN, relay and single-player transports, and the LAN discovery
/// <see cref="MyNetworkDiscovery"/>. Every way into a battle makes sure it exists.
/// </summary>
public static class NetworkObject
{
    public const string Name = "Network";

    /// <summary>Registers the room player template with a runtime (every peer builds room players from it).</summary>
    public static void Register(GameRuntime rt)
    {
        rt.Templates.Register(RoomPlayerTemplate.Path, () => RoomPlayerTemplate.Build(rt));
    }

    /// <summary>
    /// The room manager of <paramref name="rt"/>; builds the network object the first time. For a
    /// single-player battle (<paramref name="solo"/>) the LAN, relay and discovery settings are read only
    /// if something later asks for those transports, so a bad LAN setting cannot stop a battle that opens no socket.
    /// </summary>
    public static MyRoomManager Ensure(GameRuntime rt, NetSettings? net = null, DiscoverySettings? discovery = null, RelaySettings? relay = null, bool solo = false)
    {
        if (MyRoomManager.instance is { IsAlive: true } existing && existing.runtime == rt) return existing;
        if (!rt.Templates.Contains(RoomPlayerTemplate.Path)) Register(rt);

        net ??= solo ? NetSettings.ForSolo(Settings.Current) : NetSettings.From(Settings.Current);
        var go = new GameObject(Name, rt);
        go.AddComponent<LANconnect>();
        var manager = go.AddComponent<MyRoomManager>();
        manager.settings = net;
        manager.maxConnections = net.MaxConnections;
        manager.soloTransport = new MemoryNetwork().CreateTransport("solo");
        var finder = go.AddComponent<MyNetworkDiscovery>();
        if (solo)
        {
            manager.lanTransportFactory = () => new LanTransport(NetSettings.From(Settings.Current));
            manager.relayTransportFactory = () => new RelayTransport(relay ?? RelaySettings.From(Settings.Current));
            manager.transport = manager.soloTransport;
            finder.settings = discovery;
            return manager;
        }
        var lan = new LanTransport(net);
        manager.lanTransport = lan;
        manager.relayTransport = new RelayTransport(relay ?? RelaySettings.From(Settings.Current));
        manager.transport = lan;
        finder.settings = discovery ?? DiscoverySettings.From(Settings.Current);
        return manager;
    }
}
