/*
 * Points one headless game at a loopback port that was free a moment earlier, so its join meets no
 * host, and checks that the process gives up with exit code 1 and the reason on standard error.
 */
using Xunit;

namespace TankLanes.Tests.Battle;

/// <summary>A headless client whose host is not there.</summary>
public class JoinWithoutHostTests
{
    [Fact]
    public void a_headless_client_that_finds_no_host_ends_with_an_error()
    {
        using var dir = new TempDir();
        var env = new Dictionary<string, string?>
        {
            ["TANKLANES_NET_LAN_PORT"] = GamePeer.FreeUdpPort().ToString(),
            ["TANKLANES_NET_LAN_BINDADDRESS"] = "127.0.0.1",
            // The lobby searches again after a failed join: on the loopback only.
            ["TANKLANES_DISCOVERY_PORT"] = GamePeer.FreeUdpPort().ToString(),
            ["TANKLANES_DISCOVERY_BINDADDRESS"] = "127.0.0.1",
            ["TANKLANES_DISCOVERY_BROADCASTADDRESS"] = "127.0.0.1",
        };
        // The 90 s allowed here outlast the 60 s given to the game itself, which leaves room for
        // start-up.
        var result = GameProcess.Run(new[] { "--headless", "--join", "127.0.0.1", "--seconds", "60", "--profile-dir", dir["profile"] }, env, timeoutSeconds: 90);
        Assert.Equal(1, result.ExitCode);
        Assert.Contains("the connection to 127.0.0.1 ended", result.Stderr);
        Assert.Contains("failed: no room at this address", result.Stderr);
    }
}
