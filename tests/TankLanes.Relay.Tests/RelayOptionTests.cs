/*
 * Checks how the text of a relay address is parsed, and which command lines may carry it. The
 * first test calls RelayAddress.Parse directly; the second goes through GameCommandLine, where a
 * bad address must surface as a parse error.
 */
using Xunit;

namespace TankLanes.Relay.Tests;

/// <summary>The game's --relay option, as its command line reads it.</summary>
public class RelayOptionTests
{
    /// <summary>
    /// A port must lie from 1 to 65535. An IPv6 address needs brackets to carry one; without them,
    /// all its colons belong to the host.
    /// </summary>
    [Theory]
    [InlineData("relay.example.org", "relay.example.org", null)]
    [InlineData(" 203.0.113.5:7790 ", "203.0.113.5", 7790)]
    [InlineData("[2001:db8::1]:7790", "2001:db8::1", 7790)]
    [InlineData("[2001:db8::1]", "2001:db8::1", null)]
    [InlineData("2001:db8::1", "2001:db8::1", null)]
    [InlineData("127.0.0.1:0", null, null)]
    [InlineData("127.0.0.1:65536", null, null)]
    [InlineData("127.0.0.1:port", null, null)]
    [InlineData("127.0.0.1:", null, null)]
    [InlineData(":7790", null, null)]
    [InlineData("[]:7790", null, null)]
    [InlineData("[::1]7790", null, null)]
    [InlineData("two words", null, null)]
    [InlineData("", null, null)]
    public void a_relay_address_is_a_host_with_an_optional_port(string text, string? host, int? port)
    {
        // A refused text gives null, which the ?. turns into a null host and port.
        var a = RelayAddress.Parse(text);
        Assert.Equal(host, a?.host);
        Assert.Equal(port, a?.port);
    }

    [Theory]
    [InlineData(true, "--host", "--relay", "127.0.0.1:7790")]
    [InlineData(true, "--join", "ABC234", "--relay", "127.0.0.1")]
    [InlineData(false, "--battle", "--relay", "127.0.0.1")]
    [InlineData(false, "--relay", "127.0.0.1")]
    [InlineData(false, "--host", "--relay", "127.0.0.1:99999")]
    [InlineData(false, "--join", "ABC234", "--relay", " ")]
    public void relay_goes_with_host_or_join_and_needs_an_address(bool accepted, params string[] args)
    {
        GameOptions? got = null;
        // The callback runs only on Invoke, so refused lines are judged by their parse errors
        // alone.
        var parse = GameCommandLine.Build(o => { got = o; return 0; }).Parse(args);
        Assert.Equal(accepted, parse.Errors.Count == 0);
        if (!accepted) return;
        parse.Invoke();
        Assert.NotNull(got!.Relay);
        Assert.Equal("127.0.0.1", got.Relay!.host);
    }
}
