/*
 * Builds a new settings object on each call, with the same key and handshake, so that peers made
 * from it accept each other.
 */
using TankLanes.Net.Core;

namespace TankLanes.Net.Tests.Support;

/// <summary>Network settings for tests: loopback only, small limits, quick time-outs.</summary>
public static class TestSettings
{
    /// <summary>
    /// With port 0 the real port must be read from the started transport and given to the clients.
    /// </summary>
    public static NetSettings Net(int port = 0) => new()
    {
        LanPort = port,
        LanAddress = "127.0.0.1",
        LanBindAddress = "127.0.0.1",
        ConnectionKey = "test-key",
        MaxConnections = 10,
        MaxPacketSize = 65536,
        Handshake = 0x1234_5678_9ABC_DEF0,
        SendInterval = 0.02f,
        PingInterval = 0.5f,
        AuthTimeout = 2f,
        MaxMessagesPerSecond = 2000,
        MaxRefusals = 5,
        DisconnectTimeout = 5f,
        TransformSendInterval = 0.05f,
        InterpolationDelay = 0.1f,
        BatchSize = 1200,
    };
}
