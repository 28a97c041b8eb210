using System.Net;
using System.Net.Sockets;
using TankLanes.Engine.Storage;
using TankLanes.Net.Core;

namespace TankLanes;

/// <summary>Before a LAN host starts: is its UDP port free? A port another program holds is one clear line.</summary>
internal static class HostPort
{
    public const string PortKey = "net.lan.port";

    /// <summary>Why the host cannot listen on its port, or null when it can (or when the transport will say why not).</summary>
    public static string? Problem(NetSettings net, Settings settings)
    {
        if (net.LanPort == 0 || !IPAddress.TryParse(net.LanBindAddress, out var bind)) return null;
        try
        {
            using var probe = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
            probe.Bind(new IPEndPoint(bind, net.LanPort));
            return null;
        }
        catch (SocketException e)
        {
            var from = settings.SourceOf(PortKey) is { } source ? $", from {source}" : "";
            var why = e.SocketErrorCode == SocketError.AddressAlreadyInUse ? "is in use by another program" : $"cannot be used ({e.Message})";
            return $"cannot host a LAN room: UDP port {net.LanPort} on {bind} {why}; choose another port with the setting {PortKey}{from}";
        }
    }
}
