using TankLanes.Engine.Storage;
using TankLanes.Net.Core;

namespace TankLanes.Net.Relay;

/// <summary>
/// The relay settings shared by the relay server and its clients (keys "relay.*" of
/// assets/settings.json, overridable by the user's file and TANKLANES_RELAY_* variables).
/// </summary>
public sealed record RelaySettings
{
    /// <summary>Host name or IP address of the relay server.</summary>
    public string Address { get; init; } = "";
    public int Port { get; init; }
    /// <summary>Local address the relay server binds ("0.0.0.0" for every interface).</summary>
    public string BindAddress { get; init; } = "";
    /// <summary>Key every connection to the relay must carry; never logged.</summary>
    public string AuthKey { get; init; } = "";
    public int MaxRooms { get; init; }
    public int MaxClientsPerRoom { get; init; }
    /// <summary>Rooms one address may host at once, so that no single address takes every room.</summary>
    public int MaxRoomsPerAddress { get; init; }
    /// <summary>Connections the relay accepts from one address at once.</summary>
    public int MaxConnectionsPerAddress { get; init; }
    public int MaxPacketSize { get; init; }
    public int MaxPacketsPerSecond { get; init; }
    /// <summary>Seconds between two heartbeats of a relay client.</summary>
    public float HeartbeatInterval { get; init; }
    /// <summary>Seconds without a packet after which the relay drops a client.</summary>
    public float HeartbeatTimeout { get; init; }
    /// <summary>Players (host included) of a room a host creates.</summary>
    public int MaxPlayers { get; init; }
    public bool IsPublic { get; init; }
    public string Region { get; init; } = "";
    /// <summary>Name and data a new room carries unless the game sets others.</summary>
    public string RoomName { get; init; } = "";
    public string RoomData { get; init; } = "";

    public static RelaySettings From(Settings s) => new()
    {
        Address = RequiredSettings.String(s, "relay.address"),
        Port = RequiredSettings.Port(s, "relay.port"),
        BindAddress = RequiredSettings.String(s, "relay.bindAddress"),
        AuthKey = RequiredSettings.String(s, "relay.authKey"),
        MaxRooms = RequiredSettings.Int(s, "relay.maxRooms"),
        MaxClientsPerRoom = RequiredSettings.Int(s, "relay.maxClientsPerRoom"),
        MaxRoomsPerAddress = RequiredSettings.Int(s, "relay.maxRoomsPerAddress"),
        MaxConnectionsPerAddress = RequiredSettings.Int(s, "relay.maxConnectionsPerAddress"),
        MaxPacketSize = RequiredSettings.Int(s, "relay.maxPacketSize"),
        MaxPacketsPerSecond = RequiredSettings.Int(s, "relay.maxPacketsPerSecond"),
        HeartbeatInterval = RequiredSettings.Float(s, "relay.heartbeatInterval"),
        HeartbeatTimeout = RequiredSettings.Float(s, "relay.heartbeatTimeout"),
        MaxPlayers = RequiredSettings.Int(s, "relay.maxPlayers"),
        IsPublic = RequiredSettings.Bool(s, "relay.isPublic"),
        Region = RequiredSettings.String(s, "relay.region"),
        RoomName = RequiredSettings.String(s, "relay.roomName"),
        RoomData = RequiredSettings.String(s, "relay.roomData"),
    };
}
