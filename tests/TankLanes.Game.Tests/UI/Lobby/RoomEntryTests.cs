/*
 * Checks the rules behind one entry of the room list, and the pauses between tries to reach the
 * relay. Version numbers, the level window, clipping and numerals are static methods fed from
 * tables. What an entry shows is tested on a RoomItem that Entry makes from its template inside a
 * LobbyDevice, with its child texts read back by name. RelayBackoffTests needs no game at all: it
 * passes the times in as numbers.
 */
using TankLanes.Engine.Rendering;
using TankLanes.Engine.UI;
using TankLanes.Game.Data;
using TankLanes.Game.Net;
using TankLanes.Game.UI;
using TankLanes.Game.UI.Lobby;
using Xunit;

namespace TankLanes.Game.Tests.UI.Lobby;

/// <summary>The rules of a room entry: versions, the level window, the colours of ping, level and version, and texts from other players.</summary>
[Collection("battle")]
public class RoomEntryTests
{
    /// <summary>
    /// "1.2.9" gives 1 * 10000 + 2 = 10002; the third part does not count. A text without a dot
    /// gives 10000 whatever it says, while one with a dot whose parts are not plain numbers, are
    /// negative or do not fit gives null. The largest that fits is 214748 * 10000 + 3647 =
    /// 2147483647.
    /// </summary>
    [Theory]
    [InlineData("1.2.0", 10002)]
    [InlineData("1.2.9", 10002)]
    [InlineData("1.3", 10003)]
    [InlineData("1", 10000)]
    [InlineData("", 10000)]
    [InlineData("My awesome server!", 10000)]
    [InlineData("a.b", null)]
    [InlineData("1.b", null)]
    [InlineData("-1.2", null)]
    [InlineData("99999999999.1", null)]
    [InlineData("214748.3648", null)] // one past the largest number
    [InlineData("214748.3647", int.MaxValue)]
    public void the_version_number_is_major_times_10000_plus_minor_and_never_throws(string version, int? number) =>
        Assert.Equal(number, RoomItem.GetVersionNum(version));

    /// <summary>
    /// Only the sign has a meaning: below zero the room's version is older, above zero it is newer
    /// or cannot be read. An unreadable version gives 1 even against the same text, so two such
    /// games never count as equal.
    /// </summary>
    [Theory]
    [InlineData("1.2.0", "1.2.9", 0)]
    [InlineData("1.2", "1.3", -1)]
    [InlineData("1.3", "1.2", 1)]
    [InlineData("1", "7", 0)]          // both without a dot: 10000
    [InlineData("a.b", "1.2", 1)]      // unreadable: never equal
    [InlineData("99999999999.1", "99999999999.1", 1)]
    public void versions_join_only_when_their_numbers_are_equal(string room, string mine, int sign) =>
        Assert.Equal(sign, Math.Sign(RoomItem.CompareVersions(room, mine)));

    /// <summary>
    /// A level 3 tank fits rooms of level 2 to 4. The extreme rows guard against overflow: in int
    /// arithmetic int.MaxValue - int.MinValue wraps to -1, which would pass for one level below,
    /// and int.MaxValue + 1 would turn negative and shut out a room of the tank's own level.
    /// </summary>
    [Theory]
    [InlineData(3, 2, true)]
    [InlineData(3, 3, true)]
    [InlineData(3, 4, true)]
    [InlineData(3, 1, false)]
    [InlineData(3, 5, false)]
    [InlineData(1, 0, true)]
    [InlineData(int.MaxValue, int.MaxValue, true)]
    [InlineData(int.MinValue, int.MaxValue, false)]
    [InlineData(int.MaxValue, int.MinValue, false)]
    public void a_tank_joins_rooms_one_level_below_to_one_above_its_own(int tank, int room, bool fits) =>
        Assert.Equal(fits, RoomItem.LevelFits(tank, room));

    /// <summary>
    /// The rows sit on both sides of each limit: green up to 80 ms, yellow up to 200, red above.
    /// NaN needs its own row because every ordered comparison with it is false, so it would slip
    /// through plain limit checks.
    /// </summary>
    public static readonly TheoryData<double, string, string> Pings = new()
    {
        { 0, "0ms", "green" },
        { 80, "80ms", "green" },
        { 81, "81ms", "yellow" },
        { 200, "200ms", "yellow" },
        { 201, "201ms", "red" },
        { -1, "?ms", "yellow" },      // a failed ping is unknown, in the warning colour
        { double.NaN, "?ms", "yellow" },
    };

    [Theory]
    [MemberData(nameof(Pings))]
    public void an_entry_shows_its_ping_coloured_by_delay_and_a_failed_ping_as_unknown(double ms, string text, string colour)
    {
        using var d = new LobbyDevice();
        var item = Entry(d, new DiscoveryResponse { serverId = 12345678, roomName = "10.0.0.7", level = 1, totalPlayers = 10, curPlayers = 3, ping = ms }, GameVersion.Current);
        Assert.Equal(text, Text(item, "pingTxt").text);
        Assert.Equal(Named(colour), Text(item, "pingTxt").color);
        // The entry shows just the end of the server id, here 678 out of 12345678.
        Assert.Equal("678", Text(item, "idTxt").text);
        Assert.Equal("3/10", Text(item, "countTxt").text);
        Assert.Equal("10.0.0.7", item.url);
    }

    [Fact]
    public void a_room_of_another_relay_names_that_relay_and_still_joins_by_its_id()
    {
        using var d = new LobbyDevice();
        var item = Entry(d, new DiscoveryResponse { serverId = 1, roomName = "K7QX2M", level = 1, totalPlayers = 10, curPlayers = 2 }, GameVersion.Current);
        // The port is cut from the shown address, and the relay is added to the text alone. The
        // url stays the bare id, since that is what a join uses.
        item.ShowRelay("relay-b.example.org:7791");
        Assert.Equal("K7QX2M  @ relay-b.example.org", Text(item, "roomTxt").text);
        Assert.Equal("K7QX2M", item.url);
        // An empty relay address leaves the text as it was, rather than adding an empty suffix or
        // removing the earlier one.
        item.ShowRelay("");
        Assert.Equal("K7QX2M  @ relay-b.example.org", Text(item, "roomTxt").text);
    }

    /// <summary>The player's tank is tank1 (level 1 in the table) unless the case chooses another.</summary>
    [Theory]
    [InlineData(1, "green", RoomItem.AllowedSprite)]
    [InlineData(2, "green", RoomItem.AllowedSprite)]
    [InlineData(0, "green", RoomItem.AllowedSprite)]
    [InlineData(3, "red", RoomItem.RefusedSprite)]
    [InlineData(-5, "red", RoomItem.RefusedSprite)]
    public void an_entry_shows_its_level_green_with_the_orange_join_plate_when_the_tank_fits_else_red_and_grey(int roomLevel, string colour, string sprite)
    {
        using var d = new LobbyDevice();
        DataManager.instance.curGarage = new GarageData("tank1");
        try
        {
            // States what the rows rely on: at level 1 the window is 0 to 2, so 3 and -5 are
            // refused. If the tank table changes, the test stops here and not at a puzzling
            // colour.
            Assert.Equal(1, RoomItem.PlayerLevel());
            var item = Entry(d, new DiscoveryResponse { serverId = 7, roomName = "r", level = roomLevel, totalPlayers = 10, curPlayers = 1 }, GameVersion.Current);
            Assert.Equal("Lv." + roomLevel, Text(item, "lvlTxt").text);
            Assert.Equal(Named(colour), Text(item, "lvlTxt").color);
            Assert.Equal(sprite, item.transform.Find("joinBtn")!.gameObject.GetComponent<Image>()!.sprite!.name);
        }
        finally { DataManager.instance.curGarage = null; }
    }

    /// <summary>
    /// "0.0.1" has the number 0 and "1.0.1" has 10000, so these rows hold only while the build's
    /// own number lies between the two. "x.y" cannot be read and is refused as too high, in line
    /// with the positive sign it gets from CompareVersions.
    /// </summary>
    public static readonly TheoryData<string, string, bool, string> Versions = new()
    {
        { GameVersion.Current, "(" + GameVersion.Current + ")", true, "" },
        { "0.0.1", "(0.0.1)", false, RoomItem.TooLow },
        { "99.0", "(99.0)", false, RoomItem.TooHigh },
        { RoomItem.DefaultRelayRoomName, "(1.0.1)", false, RoomItem.TooHigh },
        { "x.y", "(x.y)", false, RoomItem.TooHigh },
    };

    [Theory]
    [MemberData(nameof(Versions))]
    public void an_entry_greys_a_matching_version_and_reddens_another_with_the_reason(string version, string shown, bool allow, string reason)
    {
        using var d = new LobbyDevice();
        var item = Entry(d, new DiscoveryResponse { serverId = 1, roomName = "ABCD", level = 1, totalPlayers = 10 }, version);
        Assert.Equal(shown, Text(item, "versionTxt").text);
        Assert.Equal((allow, reason), (item.bAllow, item.verInfo));
        Assert.Equal(allow ? RoomItem.Grey : RoomItem.Red, Text(item, "versionTxt").color);
    }

    [Fact]
    public void a_join_of_another_version_says_why_and_does_not_connect()
    {
        using var d = new LobbyDevice();
        d.OpenLobby();
        var item = Entry(d, new DiscoveryResponse { serverId = 1, roomName = "10.9.9.9", level = 1, totalPlayers = 10 }, "0.0.1");
        // The version is checked before any connection starts, so the reason appears in the bubble
        // and the manager stays inactive.
        item.OnButtonClick();
        Assert.Equal(RoomItem.TooLow, BubbleMessage.lastMsg);
        Assert.False(d.manager.isNetworkActive);
    }

    /// <summary>
    /// Control characters are dropped, not replaced by spaces. A long text keeps 23 characters and
    /// gets an ellipsis, 24 in all, and null becomes an empty text.
    /// </summary>
    [Theory]
    [InlineData("short", "short")]
    [InlineData("a\nroom\tname", "aroomname")]
    [InlineData("0123456789012345678901234567890123456789", "01234567890123456789012…")]
    [InlineData(null, "")]
    public void texts_from_other_players_are_cut_to_a_sane_length_without_control_characters(string? text, string shown) =>
        Assert.Equal(shown, RoomItem.Clip(text));

    [Theory]
    [InlineData(0, "0")]
    [InlineData(1, "I")]
    [InlineData(8, "VIII")]
    [InlineData(9, "9")]
    [InlineData(-3, "-3")]
    public void a_tier_numeral_comes_from_the_table_and_a_level_outside_it_is_shown_plainly(int level, string text) =>
        Assert.Equal(text, RoomPlayerItem.Numeral(level));

    /// <summary>
    /// Makes an entry straight from the template, outside any list, and runs one frame after init
    /// before the caller reads it.
    /// </summary>
    private static RoomItem Entry(LobbyDevice d, DiscoveryResponse info, string version)
    {
        var go = d.rt.Templates.Instantiate(RoomItem.Template)!;
        var item = go.GetComponent<RoomItem>()!;
        item.init(info, version);
        d.Step();
        return item;
    }

    private static Text Text(RoomItem item, string child) => item.transform.Find(child)!.gameObject.GetComponent<Text>()!;

    /// <summary>
    /// An unknown word throws, so a misspelt colour in a table fails at once instead of being
    /// compared with some default.
    /// </summary>
    private static Color Named(string colour) => colour switch
    {
        "green" => RoomItem.Green,
        "yellow" => RoomItem.Yellow,
        "red" => RoomItem.Red,
        _ => throw new ArgumentOutOfRangeException(nameof(colour)),
    };
}

public class RelayBackoffTests
{
    /// <summary>Asked every 4 s of a lost link, the tries come 2, 4, 8, 16, 32, 32 s apart (rounded up to the ticks).</summary>
    [Fact]
    public void tries_after_a_lost_link_come_ever_further_apart_up_to_a_limit_and_start_over_once_it_works()
    {
        var b = new RelayBackoff();
        var tries = new List<int>();
        // A try at 4 sets a pause of 2, so the next is due at 6 and comes on the tick at 8. Pauses
        // of 4, 8, 16 and 32 then give 12, 20, 36 and 68, and from there the pause stays at 32.
        for (var t = 4; t <= 200; t += 4)
            if (b.TryNow(t)) tries.Add(t);
        Assert.Equal(new[] { 4, 8, 12, 20, 36, 68, 100, 132, 164, 196 }, tries);
        b.Reset();
        // After the try at 196 the pause would have run until 228. Reset drops it, so 201 is
        // allowed at once, and the pause is back to 2 s: 202 is refused and 203 allowed.
        Assert.True(b.TryNow(201));
        Assert.False(b.TryNow(202));
        Assert.True(b.TryNow(203));
    }

    [Fact]
    public void a_loss_reported_by_the_link_waits_the_current_pause_before_the_next_try()
    {
        var b = new RelayBackoff();
        // A reported loss counts as the start of a pause but not as a try: from 10 the first pause
        // of 2 s ends at 12, and the refused question at 11 leaves Tries alone.
        b.Lost(10);
        Assert.False(b.TryNow(11));
        Assert.True(b.TryNow(12));
        Assert.Equal(1, b.Tries);
    }
}
