/*
 * Loads the shipped settings file and checks that the network, relay and discovery settings can be
 * read from it, that environment variables win over the file, and that bad values raise a
 * SettingException naming the key. Shipped builds the settings for the tests, with a lookup
 * function in place of the real environment.
 */
using TankLanes.Engine.Storage;
using TankLanes.Net.Core;
using TankLanes.Net.Discovery;
using TankLanes.Net.Relay;
using Xunit;

namespace TankLanes.Net.Tests.Core;

public class SettingsTests
{
    /// <summary>
    /// A lookup that returns null means the variable is not set, so by default only the file counts
    /// and the machine's own environment cannot change a result.
    /// </summary>
    private static Settings Shipped(Func<string, string?>? env = null)
    {
        var s = new Settings(env ?? (_ => null));
        s.LoadFile(Path.Combine(AppContext.BaseDirectory, "assets", "settings.json"), required: true);
        return s;
    }

    [Fact]
    public void the_shipped_settings_hold_every_network_key()
    {
        var s = Shipped();
        var net = NetSettings.From(s);
        var relay = RelaySettings.From(s);
        var discovery = DiscoverySettings.From(s);
        Assert.InRange(net.LanPort, 1, 65535);
        Assert.NotEqual(0UL, net.Handshake);
        Assert.True(net.MaxConnections >= 10);
        Assert.InRange(relay.Port, 1, 65535);
        Assert.False(string.IsNullOrEmpty(relay.AuthKey));
        Assert.Equal("My awesome server!", relay.RoomName);
        Assert.NotEqual(0UL, discovery.Handshake);
        Assert.True(discovery.RequestInterval > 0);
    }

    [Fact]
    public void an_environment_variable_overrides_a_setting()
    {
        var s = Shipped(name => name switch
        {
            "TANKLANES_NET_LAN_PORT" => "9999",
            "TANKLANES_RELAY_AUTHKEY" => "from-env",
            _ => null,
        });
        Assert.Equal(9999, NetSettings.From(s).LanPort);
        Assert.Equal("from-env", RelaySettings.From(s).AuthKey);
    }

    [Theory]
    [InlineData("net.lan.port", "", "missing")]
    [InlineData("net.lan.port", "seventy", "not an integer")]
    [InlineData("net.lan.port", "70000", "not a UDP port")]
    [InlineData("net.handshake", "-1", "not an unsigned")]
    [InlineData("net.lan.port", "-1", "from the variable TANKLANES_NET_LAN_PORT is not a UDP port")]
    public void a_missing_or_malformed_key_is_a_clear_error(string key, string value, string expected)
    {
        // Only the variable belonging to the tested key is set. An empty value stands for the
        // missing case and sets none.
        var s = Shipped(name => name == Settings.EnvironmentName(key) ? (value.Length == 0 ? null : value) : null);
        if (value.Length == 0)
        {
            // The shipped file holds the key, so the missing case starts from new settings that
            // have an address but no port.
            s = new Settings(_ => null);
            s.LoadJson("{\"net.lan.address\": \"127.0.0.1\"}");
        }
        var e = Assert.Throws<SettingException>(() => NetSettings.From(s));
        Assert.Equal(key, e.Key);
        Assert.Contains(key, e.Message);
        Assert.Contains(expected, e.Message);
    }
}
