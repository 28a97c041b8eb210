using System.Globalization;
using System.Net;
using System.Net.Sockets;

namespace TankLanes.Relay.Tests.Support;

/// <summary>Settings that keep a game's LAN search (its lobby searches after a room ends) on 127.0.0.1, on a port free right now.</summary>
public static class LoopbackDiscovery
{
    public static void AddTo(IDictionary<string, string> env)
    {
        env["TANKLANES_DISCOVERY_PORT"] = FreeUdpPort().ToString(CultureInfo.InvariantCulture);
        env["TANKLANES_DISCOVERY_BINDADDRESS"] = "127.0.0.1";
        env["TANKLANES_DISCOVERY_BROADCASTADDRESS"] = "127.0.0.1";
    }

    public static int FreeUdpPort()
    {
        using var s = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
        s.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        return ((IPEndPoint)s.LocalEndPoint!).Port;
    }
}
