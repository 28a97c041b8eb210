using TankLanes.Net.Core;
using TankLanes.Net.Relay;

namespace TankLanes.Net.Benchmarks;

/// <summary>Loopback settings for the benchmarks, with limits high enough not to throttle the load.</summary>
public static class BenchSettings
{
    public static NetSettings Net(int port) => new()
    {
        LanPort = port,
        LanAddress = "127.0.0.1",
        LanBindAddress = "127.0.0.1",
        ConnectionKey = "bench",
        MaxConnections = 16,
        MaxPacketSize = 65536,
        Handshake = 0xBE4C4,
        // As the game's settings: state goes out in 20 steps a second, whatever the objects' change rate.
        SendInterval = 0.05f,
        PingInterval = 2f,
        AuthTimeout = 10f,
        MaxMessagesPerSecond = 100_000,
        MaxRefusals = 50,
        DisconnectTimeout = 10f,
        TransformSendInterval = 0.05f,
        InterpolationDelay = 0.1f,
        BatchSize = 1200,
        MaxPendingConnections = 16,
    };

    public static RelaySettings Relay(int port) => new()
    {
        Address = "127.0.0.1",
        Port = port,
        BindAddress = "127.0.0.1",
        AuthKey = "bench-relay",
        MaxRooms = 64,
        MaxClientsPerRoom = 10,
        MaxRoomsPerAddress = 1000,
        MaxConnectionsPerAddress = 10000,
        MaxPacketSize = 16384,
        MaxPacketsPerSecond = 1_000_000,
        HeartbeatInterval = 2,
        HeartbeatTimeout = 30,
        MaxPlayers = 10,
        IsPublic = true,
        Region = "bench",
        RoomName = "bench",
        RoomData = "",
    };
}
