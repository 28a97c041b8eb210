using TankLanes.Engine.Storage;
using TankLanes.Net.Core;

namespace TankLanes.Relay.Rooms;

/// <summary>
/// How a relay finds the others serving the same lobby (settings "relay.directory*", "relay.redis*",
/// "relay.publicAddress"). "memory" keeps the relay on its own; "redis" shares rooms through a Redis server.
/// </summary>
public sealed record DirectorySettings
{
    public string Kind { get; init; } = "memory";
    /// <summary>host:port of the Redis server.</summary>
    public string RedisAddress { get; init; } = "";
    /// <summary>Password of the Redis server, empty for none; never logged.</summary>
    public string RedisPassword { get; init; } = "";
    /// <summary>Start of every key this game writes, so one Redis can serve other things too.</summary>
    public string Prefix { get; init; } = "tanklanes:";
    /// <summary>Seconds a relay's records outlive its last renewal: a relay that dies leaves nothing behind for longer.</summary>
    public float Ttl { get; init; } = 6f;
    /// <summary>Seconds between two renewals (and reads of the other relays).</summary>
    public float Refresh { get; init; } = 1f;
    /// <summary>With the directory unreachable at start: serve this relay's rooms alone instead of stopping.</summary>
    public bool Fallback { get; init; }
    /// <summary>Where players reach this relay ("host:port"); empty: relay.address and the port listened on.</summary>
    public string PublicAddress { get; init; } = "";

    public bool IsShared => Kind == "redis";

    public static DirectorySettings From(Settings s)
    {
        var kind = RequiredSettings.String(s, "relay.directory").Trim().ToLowerInvariant();
        if (kind is not ("memory" or "redis"))
            throw new SettingException("relay.directory", s.SourceOf("relay.directory"), $"setting 'relay.directory' = '{kind}' is not 'memory' or 'redis'");
        var d = new DirectorySettings
        {
            Kind = kind,
            RedisAddress = RequiredSettings.String(s, "relay.redisAddress"),
            RedisPassword = RequiredSettings.String(s, "relay.redisPassword"),
            Prefix = RequiredSettings.String(s, "relay.directoryPrefix"),
            Ttl = RequiredSettings.Float(s, "relay.directoryTtl"),
            Refresh = RequiredSettings.Float(s, "relay.directoryRefresh"),
            Fallback = RequiredSettings.Bool(s, "relay.directoryFallback"),
            PublicAddress = RequiredSettings.String(s, "relay.publicAddress"),
        };
        if (!(d.Refresh > 0 && d.Ttl > d.Refresh * 2))
            throw new SettingException("relay.directoryTtl", s.SourceOf("relay.directoryTtl"),
                $"setting 'relay.directoryTtl' ({d.Ttl}) must be more than twice 'relay.directoryRefresh' ({d.Refresh}), which must be above 0");
        return d;
    }
}
