/*
 * Checks the --bot option in two ways. The theory parses command lines inside the test process,
 * with a callback that only records the options. The fact starts a host and a joining bot client
 * as real processes on the loopback address, waits for both to end, and then compares the tank's
 * start in the host's log with its position in the host's report. The client's log supplies the
 * evidence of firing.
 */
using System.Numerics;
using System.Text.RegularExpressions;
using Xunit;
using Xunit.Abstractions;

namespace TankLanes.Tests.Battle;

/// <summary>--bot: a headless client whose tank drives and fires by itself, against a headless host on 127.0.0.1.</summary>
public class BotClientTests
{
    private readonly ITestOutputHelper output;

    public BotClientTests(ITestOutputHelper output) { this.output = output; }

    [Theory]
    [InlineData(true, "--join", "127.0.0.1", "--bot")]
    [InlineData(true, "--join", "127.0.0.1", "--bot", "--seed", "9")]
    [InlineData(true, "--battle", "--bot")]
    [InlineData(false, "--bot")]
    [InlineData(false, "--host", "--bot")]
    public void bot_goes_with_battle_or_join(bool accepted, params string[] args)
    {
        // The callback stores the options and returns 0, so invoking the parse starts no game. For
        // a refused line the test returns before that.
        GameOptions? got = null;
        var parse = GameCommandLine.Build(o => { got = o; return 0; }).Parse(args);
        Assert.Equal(accepted, parse.Errors.Count == 0);
        if (!accepted)
        {
            Assert.Contains(parse.Errors, e => e.Message.Contains("--bot goes with --battle or --join"));
            return;
        }
        parse.Invoke();
        Assert.True(got!.Bot);
        // The expected mode is read off the first argument, so an accepted case must begin with
        // --battle or --join.
        Assert.Equal(args[0] == "--battle" ? StartMode.Battle : StartMode.Join, got.Mode);
    }

    [Fact]
    public void a_bot_clients_tank_drives_on_the_host_and_fires()
    {
        using var dir = new TempDir();
        // Both processes get the same settings, so the client looks for the host on the port
        // chosen for this run.
        var env = new Dictionary<string, string?>
        {
            ["TANKLANES_NET_LAN_PORT"] = GamePeer.FreeUdpPort().ToString(),
            ["TANKLANES_NET_LAN_BINDADDRESS"] = "127.0.0.1",
            ["TANKLANES_DISCOVERY_PORT"] = GamePeer.FreeUdpPort().ToString(),
            ["TANKLANES_DISCOVERY_BINDADDRESS"] = "127.0.0.1",
            ["TANKLANES_DISCOVERY_BROADCASTADDRESS"] = "127.0.0.1",
        };
        // The test game is started because --battle-seconds and --report-at are its own options.
        // The report is due at battle second 5, ahead of the host's exit at 6, and --seconds 40 is
        // a separate limit.
        using var host = new GamePeer("host", new[]
        {
            "--headless", "--host", "--players", "2", "--tank", "tank1", "--seed", "1", "--seconds", "40", "--battle-seconds", "6",
            "--report", dir["host.json"], "--report-at", "5", "--profile-dir", dir["host"],
        }, env, GameProcess.TestGameDll);
        // The client starts only after this line, so there is a room for it to join.
        Assert.True(host.WaitForLine("hosting a LAN room", TimeSpan.FromSeconds(30)), "the host did not open its room:\n" + host.Log);
        using var client = new GamePeer("client", new[]
        {
            "--headless", "--join", "127.0.0.1", "--bot", "--seed", "7", "--tank", "tank31", "--seconds", "40", "--battle-seconds", "5.5",
            "--profile-dir", dir["client"],
        }, env, GameProcess.TestGameDll);

        var clientDone = client.WaitForExit(TimeSpan.FromSeconds(40), out var clientCode);
        var hostDone = host.WaitForExit(TimeSpan.FromSeconds(20), out var hostCode);
        // Written before the assertions, so both logs are there when one of them fails.
        output.WriteLine("---- host ----\n" + host.Log + "\n---- client ----\n" + client.Log);
        Assert.True(clientDone && hostDone, "a game process did not end in time");
        Assert.Equal((0, 0), (hostCode, clientCode));

        // The bot's first commands come at once; the host knows them and keeps the client.
        Assert.DoesNotContain("dropped connection", host.Log);
        // The pattern takes whole, unsigned coordinates only; any other form of the line counts as
        // the tank not having entered.
        var start = Regex.Match(host.Log, @"enters the battle with tank31 on the \w+ side at \((\d+), (\d+)\)");
        Assert.True(start.Success, "the client's tank did not enter the battle");
        var from = new Vector2(float.Parse(start.Groups[1].Value), float.Parse(start.Groups[2].Value));

        var onHost = BattleReportFile.Read(dir["host.json"]);
        // Seen from the host, the client's tank is neither AI nor the local player. Single fails
        // on none as well as on two.
        var bots = Assert.Single(onHost.units, u => u.category == 1 && !u.isAI && !u.isLocalPlayer);
        // Measures the straight line from the start, not the path driven: a tank that circled back
        // to within 0.5 would fail.
        Assert.True(Vector2.Distance(bots.position, from) > 0.5f, $"the bot's tank did not move on the host: {bots.position}, from {from}");

        Assert.Contains("bot: first shot from tank31", client.Log);
        var shots = Regex.Match(client.Log, @"bot: stopped after (\d+) shots");
        Assert.True(shots.Success && int.Parse(shots.Groups[1].Value) > 0, "the bot did not say how many shots it fired");
    }
}
