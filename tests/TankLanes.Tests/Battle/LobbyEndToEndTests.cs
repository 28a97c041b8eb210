/*
 * Starts games as separate headless processes, steers them with presses timed in advance, and
 * judges them afterwards by log lines, exit codes, the analytics file and the interface tree.
 * Where several processes take part, the one the others depend on starts first, and the test waits
 * for the log line that proves its room, battle or relay is up before it starts the next. Menu and
 * With build the arguments and environment of a game steered through the lobby. Stamps and Stamp
 * turn the time at the head of a log line into a date, so events can be ordered even across two
 * processes.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.RegularExpressions;
using Xunit;
using Xunit.Abstractions;

namespace TankLanes.Tests.Battle;

/// <summary>
/// Games as real processes on 127.0.0.1 that reach a battle only through the lobby and room screens, pressed
/// by name (--press): over the LAN, and through a real relay process.
/// </summary>
public class LobbyEndToEndTests
{
    /// <summary>
    /// Limits the waits for a log line; waits for a process to end carry their own limits.
    /// </summary>
    private static readonly TimeSpan Bound = TimeSpan.FromSeconds(60);
    private readonly ITestOutputHelper output;

    public LobbyEndToEndTests(ITestOutputHelper output) { this.output = output; }

    private static string[] Menu(TempDir dir, string name, int seconds, params string[] presses)
    {
        var args = new List<string> { "--headless", "--wall-clock", "--seconds", seconds.ToString(CultureInfo.InvariantCulture), "--battle-seconds", "3", "--profile-dir", dir[name] };
        foreach (var p in presses) args.AddRange(new[] { "--press", p });
        return args.ToArray();
    }

    /// <summary>
    /// Copies the shared settings, so each game gets its own state folder while ports and addresses
    /// stay the same for all. AnalyticsEvents later reads from that folder, for example
    /// dir["host-state"].
    /// </summary>
    private static Dictionary<string, string?> With(Dictionary<string, string?> env, TempDir dir, string name) =>
        new(env) { ["XDG_STATE_HOME"] = dir[name + "-state"] };

    [Fact]
    public void a_lan_room_made_in_one_lobby_is_seen_by_another_within_5_s_joined_and_both_go_into_battle_on_Battle()
    {
        // Declared first and so disposed last: the games are killed before the folder they write
        // to is disposed.
        using var dir = new TempDir();
        var env = LoopbackLan.Env();
        // The start press at 26 s has to come after the client has joined. The client starts once
        // the room exists, at about 3 s, and presses join 8 s into its own run, so at roughly 11 s
        // plus its start-up time. Changing one of these times means checking the others.
        using var host = new GamePeer("host", Menu(dir, "host", 45, "*pvpBtn@2.5", "LobbyUI*createBtn@3", "RoomUI*startBtn@26"), With(env, dir, "host"), GameProcess.TestGameDll);
        Assert.True(host.WaitForLine("lobby: created a LAN room", Bound), "the host made no room:\n" + host.Log);
        using var client = new GamePeer("client", Menu(dir, "client", 40, "*pvpBtn@2.5", "LobbyUI*roomList*joinBtn@8"), With(env, dir, "client"), GameProcess.TestGameDll);

        // Both waits finish and both logs are written out before anything is asserted, so a
        // failure shows the two sides. A game that overran its limit has been killed by then and
        // leaves the code at -1.
        var clientDone = client.WaitForExit(TimeSpan.FromSeconds(90), out var clientCode);
        var hostDone = host.WaitForExit(TimeSpan.FromSeconds(60), out var hostCode);
        output.WriteLine("---- host ----\n" + host.Log + "\n---- client ----\n" + client.Log);
        Assert.True(clientDone && hostDone, "a game did not end in time");
        Assert.Equal((0, 0), (hostCode, clientCode));

        // The second lobby lists the room within 5 s of opening.
        var opened = Stamp(client.Log, "test: pressed StartUI/pvpBtn");
        var found = Stamp(client.Log, "lobby: found LAN room 127.0.0.1");
        // Both stamps come from the client's own log, and the lower limit of 0 also fails a room
        // reported before the lobby was opened.
        Assert.InRange((found - opened).TotalSeconds, 0, 5);
        Assert.Contains("test: pressed LobbyUI/roomList/Viewport/Content/RoomItem/joinBtn", client.Log);
        // The log counts slots from 0, so slot 1 is the second player; the room window's items
        // count from 1.
        Assert.Contains("is in slot 1 with", host.Log);
        Assert.True(Stamp(host.Log, "test: pressed RoomUI/startBtn") < Stamp(host.Log, "scene 'BattleScene' loading"));
        Assert.Contains("enters the battle with tank1 on the red side", host.Log);
        Assert.Contains("scene 'BattleScene' loading", client.Log);
        var analytics = AnalyticsEvents(dir["host-state"]);
        Assert.Contains(analytics, e => e.name == "StartLAN_PVP" && e.players == 2);
    }

    [Fact]
    public void a_relay_room_made_in_the_lobby_is_listed_joined_played_and_leaves_the_list_when_the_battle_starts()
    {
        using var dir = new TempDir();
        // The relay and the games receive the same key and heartbeat settings.
        var key = new Dictionary<string, string> { ["TANKLANES_RELAY_AUTHKEY"] = "lobby-test-key", ["TANKLANES_RELAY_HEARTBEATINTERVAL"] = "0.5" };
        using var relay = new GamePeer("relay", new[] { "--port", "0", "--bind", "127.0.0.1" }, key.ToDictionary(k => k.Key, k => (string?)k.Value), GameProcess.RelayDll);
        Assert.True(relay.WaitForLine("relay: listening on 127.0.0.1:", Bound), "the relay did not start:\n" + relay.Log);
        // Port 0 lets the system pick a free port, so the real one has to be read from the log.
        // Output is collected in whole lines, so once the text before the port has been seen, the
        // digits are there too.
        var port = Regex.Match(relay.Log, @"listening on 127\.0\.0\.1:(\d+)").Groups[1].Value;
        var env = LoopbackLan.Env();
        foreach (var (k, v) in key) env[k] = v;
        env["TANKLANES_RELAY_ADDRESS"] = "127.0.0.1";
        env["TANKLANES_RELAY_PORT"] = port;

        // The room is created at 5 s and the battle starts at 34 s. The client starts after the
        // room is open and joins 10 s into its run, and the watcher's 50 s carry it past the start
        // of the battle, so it can still see the list change.
        using var host = new GamePeer("host", Menu(dir, "host", 55, "*pvpBtn@2.5", "LobbyUI*tab2@3", "LobbyUI*createBtn@5", "RoomUI*startBtn@34"), With(env, dir, "host"), GameProcess.TestGameDll);
        var room = WaitFor(host, @"relay: hosting room ([A-Z0-9]+)");
        Assert.True(room != null, "the host opened no relay room:\n" + host.Log + relay.Log);
        // One lobby only watches the list; the other joins.
        using var watcher = new GamePeer("watcher", Menu(dir, "watcher", 50, "*pvpBtn@2.5", "LobbyUI*tab2@3"), With(env, dir, "watcher"), GameProcess.TestGameDll);
        using var client = new GamePeer("client", Menu(dir, "client", 50, "*pvpBtn@2.5", "LobbyUI*tab2@3", "LobbyUI*netroomList*joinBtn@10"), With(env, dir, "client"), GameProcess.TestGameDll);

        // ToList makes the waits run here, one after another, before the logs are read. Each 90 s
        // limit begins only when the wait before it has ended.
        var done = new[] { client, watcher, host }.Select(p => (p, ok: p.WaitForExit(TimeSpan.FromSeconds(90), out var code), code)).ToList();
        output.WriteLine(string.Join("\n", new[] { relay, host, client, watcher }.Select(p => $"---- {p.Name} ----\n{p.Log}")));
        Assert.All(done, d => Assert.True(d.ok && d.code == 0, $"{d.p.Name}: ended {d.ok}, exit {d.code}"));

        Assert.Contains($"lobby: the relay lists 1 open room: {room}", watcher.Log);
        Assert.Contains("is in slot 1 with", host.Log);
        Assert.Contains("enters the battle with tank1 on the red side", host.Log);
        Assert.Contains("scene 'BattleScene' loading", client.Log);
        // Once the battle runs the room is "fighting": the watcher's list loses it.
        var listed = Stamp(watcher.Log, $"lobby: the relay lists 1 open room: {room}");
        var battle = Stamp(host.Log, "test: pressed RoomUI/startBtn");
        // An empty list may also have been logged before the room first appeared, so only those
        // after the Battle press count. The stamps come from two processes on one machine, which
        // makes them comparable.
        var gone = Stamps(watcher.Log, "lobby: the relay lists 0 open rooms").Where(t => t > battle).ToList();
        Assert.True(listed < battle && gone.Count > 0, "the room did not leave the watcher's list after Battle:\n" + watcher.Log);
        Assert.Contains(AnalyticsEvents(dir["host-state"]), e => e.name == "StartNetPVP" && e.players == 2);
    }

    /// <summary>What a failed join shows in the lobby window, read from the interface tree at exit.</summary>
    [Fact]
    public void a_join_of_a_room_whose_battle_runs_says_so_in_the_lobby_window()
    {
        using var dir = new TempDir();
        var env = LoopbackLan.Env();
        using var host = new GamePeer("host", new[] { "--headless", "--host", "--seconds", "40", "--profile-dir", dir["host"] }, env, GameProcess.TestGameDll);
        // Joining only after this line makes the running battle the reason for the refusal, rather
        // than a host that is still starting.
        Assert.True(host.WaitForLine("battle: built at level", Bound), "the host's battle did not begin:\n" + host.Log);
        using var client = new GamePeer("client", new[] { "--headless", "--join", "127.0.0.1", "--seconds", "30", "--ui-tree", dir["tree.json"], "--profile-dir", dir["client"] }, env, GameProcess.TestGameDll);
        var done = client.WaitForExit(TimeSpan.FromSeconds(60), out var code);
        output.WriteLine("---- host ----\n" + host.Log + "\n---- client ----\n" + client.Log);
        Assert.True(done, "the client did not end");
        Assert.Equal(1, code); // a headless client without its room ends with an error
        Assert.Contains("failed: the battle has already started", client.Log);
        Assert.Contains("refused", host.Log);
        // The tree file is written when the client exits, so it can be read only after the wait
        // above.
        var status = UiText(dir["tree.json"], "LobbyUI/statusTxt");
        Assert.Equal("the battle has already started", status);
    }

    [Fact]
    public void a_host_from_the_command_line_waits_in_its_room_window_and_is_listed_in_another_lobby()
    {
        using var dir = new TempDir();
        var env = LoopbackLan.Env();
        // Three players are asked for and nobody joins, so the host stays in its room. Its 14 s
        // have to cover the start-up of the second game and the 2.5 s before that one opens its
        // lobby.
        using var host = new GamePeer("host", new[] { "--headless", "--host", "--players", "3", "--tank", "tank36", "--seconds", "14", "--ui-tree", dir["host.json"], "--profile-dir", dir["host"] }, env, GameProcess.TestGameDll);
        Assert.True(host.WaitForLine("hosting a LAN room", Bound), "the host did not open its room:\n" + host.Log);
        using var lobby = new GamePeer("lobby", Menu(dir, "lobby", 8, "*pvpBtn@2.5"), With(env, dir, "lobby"), GameProcess.TestGameDll);
        // The single & runs the second wait even when the first fails, so both games have ended or
        // been killed and both exit codes are set before the logs are printed.
        var done = lobby.WaitForExit(TimeSpan.FromSeconds(60), out var lobbyCode) & host.WaitForExit(TimeSpan.FromSeconds(60), out var hostCode);
        output.WriteLine("---- host ----\n" + host.Log + "\n---- lobby ----\n" + lobby.Log);
        Assert.True(done, "a game did not end");
        Assert.Equal((0, 0), (hostCode, lobbyCode));
        var opened = Stamp(lobby.Log, "test: pressed StartUI/pvpBtn");
        var found = Stamp(lobby.Log, "lobby: found LAN room 127.0.0.1");
        Assert.InRange((found - opened).TotalSeconds, 0, 5);
        Assert.Contains("level 4, 1/10 players", lobby.Log); // tank36's level, the host alone
        Assert.Equal("Room", UiText(dir["host.json"], "RoomUI/titleTxt"));
        Assert.False(string.IsNullOrEmpty(UiText(dir["host.json"], "RoomUI/slots/item1/playerName")));
        Assert.Null(UiText(dir["host.json"], "StartUI/startBtn/btnTxt")); // the solo menu is not what a waiting host shows
    }

    /// <summary>
    /// The menu shows at 2 s; a press in the very frame it appears (before its window has wired its buttons)
    /// or soon after still opens the lobby, never a press that is logged as done while nothing happened.
    /// </summary>
    [Theory]
    [InlineData("2.02")]
    [InlineData("2.04")]
    [InlineData("2.5")]
    public void a_press_as_the_menu_appears_opens_the_lobby(string at)
    {
        using var dir = new TempDir();
        // The run lasts 3 s, so even the latest press, at 2.5, leaves half a second for the lobby
        // to open before the tree is written.
        var r = GameProcess.Run(new[] { "--headless", "--seconds", "3", "--press", "*pvpBtn@" + at, "--ui-tree", dir["tree.json"], "--profile-dir", dir["profile"] },
            new Dictionary<string, string?> { ["XDG_STATE_HOME"] = dir["state"] }, dll: GameProcess.TestGameDll, timeoutSeconds: 60);
        Assert.True(r.ExitCode == 0, r.Stderr);
        Assert.Matches(@"test: pressed StartUI/\S*pvpBtn", r.Stderr);
        // The log line shows only that a press was made; the lobby's title in the tree shows that
        // it had an effect.
        Assert.Equal("Lobby", UiText(dir["tree.json"], "LobbyUI/titleTxt"));
    }

    /// <summary>
    /// Polls the log like GamePeer.WaitForLine but returns the first captured group, such as the
    /// room id. It returns null once Bound has passed, and it goes on polling until then even if
    /// the process has ended.
    /// </summary>
    private static string? WaitFor(GamePeer p, string pattern)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (clock.Elapsed < Bound)
        {
            var m = Regex.Match(p.Log, pattern);
            if (m.Success) return m.Groups[1].Value;
            Thread.Sleep(50);
        }
        return null;
    }

    /// <summary>
    /// The first 24 characters of a matching line are parsed as its time, and shorter lines are
    /// skipped. A time without an offset is taken as UTC and one with an offset is converted to it,
    /// so the results compare directly.
    /// </summary>
    private static IEnumerable<DateTime> Stamps(string log, string text) =>
        log.Split('\n').Where(l => l.Contains(text, StringComparison.Ordinal) && l.Length > 24)
            .Select(l => DateTime.Parse(l[..24], CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal));

    /// <summary>
    /// Takes the first match in the order of the log, where GamePeer puts standard error ahead of
    /// standard output. With no match the test fails and shows the whole log.
    /// </summary>
    private static DateTime Stamp(string log, string text)
    {
        var all = Stamps(log, text).ToList();
        Assert.True(all.Count > 0, $"no line with '{text}' in:\n{log}");
        return all[0];
    }

    /// <summary>
    /// Reads one JSON object per line and fails if one lacks a time. An event without a player
    /// count gets -1, which can't be mistaken for a real count such as 2.
    /// </summary>
    private static List<(string name, int players)> AnalyticsEvents(string stateHome)
    {
        var file = Path.Combine(stateHome, "tanklanes", "analytics.jsonl");
        Assert.True(File.Exists(file), $"no analytics file at {file}");
        return File.ReadAllLines(file).Where(l => l.Length > 0).Select(l =>
        {
            using var doc = JsonDocument.Parse(l);
            var root = doc.RootElement;
            Assert.True(root.TryGetProperty("time", out _), l);
            return (root.GetProperty("event").GetString()!, root.TryGetProperty("players", out var p) ? p.GetInt32() : -1);
        }).ToList();
    }

    /// <summary>
    /// Gives null both when no node has this path and when the node has no text, so a null result
    /// alone does not tell the two apart.
    /// </summary>
    private static string? UiText(string treeFile, string path)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(treeFile));
        foreach (var node in doc.RootElement.GetProperty("nodes").EnumerateArray())
            if (node.GetProperty("path").GetString() == path) return node.TryGetProperty("text", out var t) ? t.GetString() : null;
        return null;
    }
}
