using TankLanes.Engine.Storage;
using TankLanes.Net.Core;

namespace TankLanes.Net.Discovery;

/// <summary>LAN discovery settings (keys "discovery.*" of assets/settings.json).</summary>
public sealed record DiscoverySettings
{
    /// <summary>UDP port hosts listen on for requests.</summary>
    public int Port { get; init; }
    /// <summary>The 64-bit number in front of every request and response; others are ignored.</summary>
    public ulong Handshake { get; init; }
    /// <summary>Where requests are broadcast.</summary>
    public string BroadcastAddress { get; init; } = "";
    /// <summary>Local address the sockets bind ("0.0.0.0" for every interface).</summary>
    public string BindAddress { get; init; } = "";
    /// <summary>Seconds between two requests while searching.</summary>
    public float RequestInterval { get; init; }

    public static DiscoverySettings From(Settings s) => new()
    {
        Port = RequiredSettings.Port(s, "discovery.port"),
        Handshake = RequiredSettings.ULong(s, "discovery.handshake"),
        BroadcastAddress = RequiredSettings.String(s, "discovery.broadcastAddress"),
        BindAddress = RequiredSettings.String(s, "discovery.bindAddress"),
        RequestInterval = RequiredSettings.Float(s, "discovery.requestInterval"),
    };
}
