using System.Net;
using System.Net.Sockets;

namespace TankLanes.Net.Discovery;

/// <summary>The device's own addresses.</summary>
public static class HostAddress
{
    /// <summary>This machine's own IPv4 address by its host name (the first found), falling back to loopback.</summary>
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
