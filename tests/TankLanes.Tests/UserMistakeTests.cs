/*
 * Starts the game with one wrong argument or setting per case and checks the exit code and what it
 * printed. Env builds an environment confined to a TempDir and to loopback, each test adds its own
 * mistake to that or to the arguments, and GameProcess runs the game to its end. Lines and NoTrace
 * then examine the output. The cases expect 1 for bad options, bad tanks and unreachable relays,
 * and 2 for a LAN port that is malformed or taken. Runs that could wrongly carry on have a
 * --seconds limit, so they end and fail on the exit code.
 */
using System.Net;
using System.Net.Sockets;
using TankLanes.Tests.Battle;
using Xunit;

namespace TankLanes.Tests;

/// <summary>
/// Mistakes a user makes on the command line or in the settings: each is one clear line on standard
/// error and an exit code, never a stack trace, and nothing starts that cannot work.
/// </summary>
public class UserMistakeTests
{
    private static Dictionary<string, string?> Env(TempDir dir, params (string key, string value)[] more)
    {
        var env = new Dictionary<string, string?>
        {
            ["XDG_STATE_HOME"] = dir["state"],
            ["XDG_CONFIG_HOME"] = dir["config"],
            ["TANKLANES_HOME"] = null,
            ["TANKLANES_NET_LAN_BINDADDRESS"] = "127.0.0.1",
            ["TANKLANES_DISCOVERY_BINDADDRESS"] = "127.0.0.1",
            ["TANKLANES_DISCOVERY_BROADCASTADDRESS"] = "127.0.0.1",
            ["TANKLANES_DISCOVERY_PORT"] = GamePeer.FreeUdpPort().ToString(),
        };
        // Assigning through the indexer lets an extra pair replace a default of the same name,
        // where Add would throw.
        foreach (var (k, v) in more) env[k] = v;
        return env;
    }

    /// <summary>
    /// Blank lines are dropped and the rest trimmed, so a final newline does not upset the tests
    /// that expect exactly one line.
    /// </summary>
    private static string[] Lines(string text) => text.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);

    private static void NoTrace(GameProcess.Result r)
    {
        Assert.DoesNotContain("Unhandled exception", r.Stderr + r.Stdout);
        Assert.DoesNotContain("unexpected error", r.Stderr);
        // Lines has trimmed the indent, so a stack frame such as "   at X.Y()" begins with "at "
        // here. The newline between the streams keeps the last line of one from fusing with the
        // first of the other.
        Assert.DoesNotContain(Lines(r.Stderr + "\n" + r.Stdout), l => l.StartsWith("at ", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("--seconds", "abc")]
    [InlineData("--seconds", "-1")]
    [InlineData("--players", "x")]
    [InlineData("--players", "11")]
    [InlineData("--test-damage", "100@3")]   // a test aid: the shipped game does not know it
    [InlineData("--drive", "W@1-4")]
    [InlineData("--battle-seconds", "3")]
    [InlineData("--no-such-option", "1")]
    public void a_bad_option_is_one_line_and_exit_code_1(string option, string value)
    {
        using var dir = new TempDir();
        var r = GameProcess.Run(new[] { "--headless", "--host", option, value, "--profile-dir", dir["profile"] }, Env(dir), timeoutSeconds: 60);

        Assert.True(r.ExitCode == 1, $"exit {r.ExitCode}\n{r.Stderr}");
        var line = Assert.Single(Lines(r.Stderr));
        Assert.StartsWith("tanklanes: ", line);
        Assert.Contains(option, line);
        Assert.Equal("", r.Stdout.Trim());
        NoTrace(r);
        // XDG_STATE_HOME points into a fresh folder, so a tanklanes folder found there would have
        // been made by this run.
        Assert.False(Directory.Exists(Path.Combine(dir["state"], "tanklanes")), "the game should not have started");
    }

    [Theory]
    [InlineData("--battle", "tank999", "is not in the unit table")]
    [InlineData("--host", "nope", "is not in the unit table")]
    [InlineData("--battle", "tank101", "is not a tank a player can drive")] // a soldier's row
    [InlineData("--join", "bunker1", "is not a tank a player can drive")]
    public void a_tank_the_table_lacks_is_one_line_and_exit_code_1_before_anything_starts(string wayIn, string tank, string reason)
    {
        using var dir = new TempDir();
        var args = new List<string> { "--headless", wayIn };
        // The address is the value of --join and must come straight after it, before --tank.
        if (wayIn == "--join") args.Add("127.0.0.1");
        args.AddRange(new[] { "--tank", tank, "--seconds", "5", "--profile-dir", dir["profile"] });

        var r = GameProcess.Run(args, Env(dir), timeoutSeconds: 60);

        Assert.True(r.ExitCode == 1, $"exit {r.ExitCode}\n{r.Stderr}");
        var line = Assert.Single(Lines(r.Stderr));
        // The two refusals are worded differently: tank999 gives "--tank tank999: tank 'tank999'
        // is not in the unit table", while tank101 gives "--tank tank101: 'tank101' is not a tank
        // a player can drive", without the word before the quoted name.
        Assert.Equal($"tanklanes: --tank {tank}: {(reason.StartsWith("is not in", StringComparison.Ordinal) ? $"tank '{tank}' " : $"'{tank}' ")}{reason}", line);
        NoTrace(r);
        Assert.False(Directory.Exists(Path.Combine(dir["state"], "tanklanes")), "the game should not have started");
    }

    public static TheoryData<string, string, int> BadPorts => new()
    {
        // way in, where the bad port is written, exit code
        { "--host", "variable", 2 },
        { "--host", "file", 2 },
        { "--join", "variable", 2 },
        { "--battle", "variable", 0 },   // a solo battle opens no socket and reads no LAN setting
        { "--battle", "file", 0 },
    };

    [Theory]
    [MemberData(nameof(BadPorts))]
    public void a_bad_port_setting_names_the_setting_and_where_it_came_from(string wayIn, string where, int exitCode)
    {
        using var dir = new TempDir();
        // The profile folder has to exist before the run, because the settings file is written
        // into it below.
        Directory.CreateDirectory(dir["profile"]);
        var settingsFile = Path.Combine(dir["profile"], "settings.json");
        var env = Env(dir);
        // The two sources also cover two kinds of bad value: "abc" is not a number, and 70000 is
        // one but lies above 65535, the highest port.
        if (where == "variable") env["TANKLANES_NET_LAN_PORT"] = "abc";
        else File.WriteAllText(settingsFile, """{ "net.lan.port": 70000 }""");
        var args = new List<string> { "--headless", wayIn };
        if (wayIn == "--join") args.Add("127.0.0.1");
        args.AddRange(new[] { "--seconds", "1", "--profile-dir", dir["profile"] });

        var r = GameProcess.Run(args, env, timeoutSeconds: 60);

        Assert.True(r.ExitCode == exitCode, $"exit {r.ExitCode}\n{r.Stderr}");
        NoTrace(r);
        // Only lines that name the setting are counted, so other log output does not matter: a
        // refused run must have exactly one, a solo battle none.
        var mentions = Lines(r.Stderr).Where(l => l.Contains("net.lan.port", StringComparison.Ordinal)).ToList();
        if (exitCode == 0)
        {
            Assert.Empty(mentions);
            // Exit code 0 and silence about the port are not enough; this line shows that the
            // battle ran until its time was up.
            Assert.Contains("exiting after", r.Stderr);
            return;
        }
        var line = Assert.Single(mentions);
        Assert.Contains(where == "variable" ? "the variable TANKLANES_NET_LAN_PORT" : "the file " + settingsFile, line);
        Assert.Contains(where == "variable" ? "'abc'" : "'70000'", line);
    }

    [Fact]
    public void a_host_whose_port_is_taken_says_so_in_one_line_and_exits_with_2()
    {
        using var dir = new TempDir();
        using var holder = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
        // Port 0 lets the system choose a free port. The socket holds it until the test ends, on
        // the same loopback address that Env gives the LAN host, so the game's own bind must
        // collide.
        holder.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        var port = ((IPEndPoint)holder.LocalEndPoint!).Port;
        var env = Env(dir, ("TANKLANES_NET_LAN_PORT", port.ToString()));

        // Were it to host anyway, the wall-clock host would run its 20 s and exit 0.
        var r = GameProcess.Run(new[] { "--headless", "--host", "--seconds", "20", "--profile-dir", dir["profile"] }, env, timeoutSeconds: 60);

        Assert.True(r.ExitCode == 2, $"exit {r.ExitCode}\n{r.Stderr}");
        NoTrace(r);
        // Ordinary log lines may surround the message, so the single match is sought among lines
        // with "error" in lower case or "exception" in any case.
        var line = Assert.Single(Lines(r.Stderr), l => l.Contains("error", StringComparison.Ordinal) || l.Contains("exception", StringComparison.OrdinalIgnoreCase));
        Assert.Contains($"UDP port {port}", line);
        Assert.Contains("in use", line);
        Assert.DoesNotContain("hosting a LAN room", r.Stderr);
    }

    /// <summary>A relay name that can never resolve: over 255 characters, so it is refused before any lookup is sent.</summary>
    private static readonly string UnresolvableName = string.Join('.', Enumerable.Repeat(new string('r', 63), 4)) + ".test";

    public static TheoryData<string, string> UnreachableRelays => new()
    {
        // way in, what is wrong with the relay address
        { "--host", "name" },
        { "--host", "port" }, // 127.0.0.1 on a port nobody serves
        { "--join", "name" },
    };

    [Theory]
    [MemberData(nameof(UnreachableRelays))]
    public void a_relay_that_cannot_be_reached_is_said_in_a_line_and_exit_code_1(string wayIn, string wrong)
    {
        using var dir = new TempDir();
        var at = wrong == "name" ? UnresolvableName : $"127.0.0.1:{GamePeer.FreeUdpPort()}";
        var args = new List<string> { "--headless", wayIn };
        if (wayIn == "--join") args.Add("ABC234");
        // Were it to wait for its players, the wall-clock host would run its 30 s and exit 0.
        args.AddRange(new[] { "--relay", at, "--seconds", "30", "--profile-dir", dir["profile"] });

        // The 90 s limit is well beyond the 30 s run, so a game that wrongly kept waiting would
        // finish by itself and fail on its exit code, with its output to show.
        var r = GameProcess.Run(args, Env(dir, ("TANKLANES_RELAY_HEARTBEATTIMEOUT", "2")), timeoutSeconds: 90);

        Assert.True(r.ExitCode == 1, $"exit {r.ExitCode}\n{r.Stderr}");
        NoTrace(r);
        Assert.Contains(Lines(r.Stderr), l => l.Contains("cannot reach relay", StringComparison.Ordinal));
        Assert.DoesNotContain("30.00 s of game time", r.Stderr);
    }
}
