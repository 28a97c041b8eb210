using System.Net;
using System.Net.Sockets;

namespace TankLanes.Net.Discovery;

/// <summary>The device's own addresses.</summary>
public static class HostAddress
{
    /// <summary>The first IPv4 address this device's host name resolves to, or "127.0.0.1" when there is none.</summary>
    public static string FirstIPv4()
    {
        try
        {
            foreach (var a in Dns.GetHostAddresses(Dns.GetHostName()))
                if (a.AddressFamily == AddressFamily.InterNetwork) return a.ToString();
        }
        catch (SocketException)
        {
        }
        return IPAddress.Loopback.ToString();
    }
}
