using TankLanes.Net.Core;
using TankLanes.Net.Tests.Support;
using Xunit;

namespace TankLanes.Net.Tests.Core;

public sealed class PendingPolicyTests
{
    private static readonly NetSettings Policy = TestSettings.Net() with
    {
        MaxPendingConnections = 64, MaxPendingPerAddress = 48, AuthTimeout = 3f, FloodHandshakeTimeout = 0.4f,
    };

    public static TheoryData<int, int, PendingPolicy.Arrival> Arrivals => new()
    {
        // waiting in all, waiting from the newcomer's address → what becomes of the newcomer
        { 0, 0, PendingPolicy.Arrival.Admit },
        { 47, 47, PendingPolicy.Arrival.Admit },
        { 48, 48, PendingPolicy.Arrival.RefuseAddress },
        // A flood from one address leaves room for a player on another.
        { 48, 0, PendingPolicy.Arrival.Admit },
        { 63, 0, PendingPolicy.Arrival.Admit },
        // Full: the newcomer is turned away; nobody already waiting is pushed out.
        { 64, 0, PendingPolicy.Arrival.RefuseFull },
    };

    [Theory]
    [MemberData(nameof(Arrivals))]
    public void a_newcomer_is_turned_away_rather_than_a_connection_that_waits(int pending, int fromAddress, PendingPolicy.Arrival expected) =>
        Assert.Equal(expected, PendingPolicy.OnArrival(pending, fromAddress, Policy));

    [Theory]
    [InlineData(0, 3.0)]
    [InlineData(7, 3.0)]
    [InlineData(8, 0.4)]   // an eighth of the places: a flood is on
    [InlineData(64, 0.4)]
    public void while_a_flood_is_on_a_silent_connection_makes_way_sooner(int pending, double deadline) =>
        Assert.Equal(deadline, PendingPolicy.Deadline(pending, Policy), 5);

    [Fact]
    public void without_a_flood_time_out_the_handshake_time_out_holds_whatever_the_load() =>
        Assert.Equal(3.0, PendingPolicy.Deadline(64, Policy with { FloodHandshakeTimeout = 0 }), 5);
}

public sealed class LogKindTests
{
    [Theory]
    [InlineData("no handshake within 0.4 s", "no handshake within ")]
    [InlineData("no handshake within 3 s", "no handshake within ")]
    [InlineData("wrong handshake", "wrong handshake")]
    [InlineData("CmdAddBuff on 'x' with 'nope1', which is no buff class", "CmdAddBuff on ")]
    [InlineData("CmdFire on 'Harrier': faster than its 1.70 s reload", "CmdFire on ")]
    [InlineData("packet of 70000 bytes is over the 65536-byte limit", "packet of ")]
    public void the_kind_of_a_line_is_the_programs_own_words_before_its_numbers_and_names(string text, string kind) =>
        Assert.Equal(kind, LogKind.Of(text));

    [Fact]
    public void a_long_line_without_numbers_gives_a_kind_of_bounded_length() =>
        Assert.Equal(LogKind.MaxLength, LogKind.Of(new string('x', 500)).Length);
}
