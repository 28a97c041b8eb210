using System.Numerics;
using Xunit;
using Xunit.Abstractions;

namespace TankLanes.Tests.Battle;

/// <summary>A headless host and a headless client as two real processes on 127.0.0.1.</summary>
public class TwoProcessBattleTests
{
    private readonly ITestOutputHelper output;

    public TwoProcessBattleTests(ITestOutputHelper output) { this.output = output; }

    [Fact]
    public void the_clients_tank_appears_on_the_red_side_moves_on_the_host_and_takes_the_hosts_damage()
    {
        using var dir = new TempDir();
        var env = LoopbackLan.Env();
        // The seed fixes where the host puts the AI tanks, so none stands in the way of the client's reverse.
        // Both report at battle second 8, while both are still in the battle and the client's tank stands again
        // (on a loaded machine the two battles may start a few seconds apart); the client leaves first.
        using var host = new GamePeer("host", new[]
        {
            "--headless", "--host", "--players", "2", "--tank", "tank1", "--seed", "1", "--seconds", "60", "--battle-seconds", "11",
            "--test-damage", "100@4", "--report", dir["host.json"], "--report-at", "8", "--profile-dir", dir["host"],
        }, env, GameProcess.TestGameDll);
        Assert.True(host.WaitForLine("hosting a LAN room", TimeSpan.FromSeconds(60)), "the host did not open its room:\n" + host.Log);
        using var client = new GamePeer("client", new[]
        {
            "--headless", "--join", "127.0.0.1", "--tank", "tank31", "--seconds", "60", "--battle-seconds", "10",
            "--drive", "S@1-4", "--report", dir["client.json"], "--report-at", "8", "--profile-dir", dir["client"],
        }, env, GameProcess.TestGameDll);

        var clientDone = client.WaitForExit(TimeSpan.FromSeconds(90), out var clientCode);
        var hostDone = host.WaitForExit(TimeSpan.FromSeconds(30), out var hostCode);
        output.WriteLine("---- host ----\n" + host.Log + "\n---- client ----\n" + client.Log);
        Assert.True(clientDone && hostDone, "a game process did not end in time");
        Assert.Equal((0, 0), (hostCode, clientCode));

        // The host put the client's tank at the red side's start.
        Assert.Contains("enters the battle with tank31 on the red side at (37, 37)", host.Log);
        Assert.Contains("enters the battle with tank1 on the home side at (4, 4)", host.Log);

        var onHost = BattleReportFile.Read(dir["host.json"]);
        Assert.Equal("host", onHost.role);
        var theirs = Assert.Single(onHost.units, u => u.category == 1 && !u.isAI && !u.isLocalPlayer);
        Assert.Equal(("tank31", true), (theirs.id, theirs.isEnemy));
        Assert.True(Vector2.Distance(theirs.position, new Vector2(37, 37)) > 1f, $"the client's tank did not move on the host: {theirs.position}");
        Assert.Equal(theirs.hp - 100, theirs.curHp);
        // The host's own tank stands at the home start (AI tanks gathering at the base may nudge it).
        var mine = Assert.Single(onHost.units, u => u.isLocalPlayer);
        Assert.False(mine.isEnemy);
        Assert.True(Vector2.Distance(mine.position, new Vector2(4, 4)) < 1f, $"the host's tank is at {mine.position}");

        var onClient = BattleReportFile.Read(dir["client.json"]);
        Assert.Equal("client", onClient.role);
        var own = Assert.Single(onClient.units, u => u.isLocalPlayer);
        Assert.Equal(theirs.netId, own.netId);
        Assert.Equal(("tank31", true), (own.id, own.isEnemy));
        Assert.Equal(own.hp - 100, own.curHp);
        Assert.Equal((float)own.curHp / own.hp, own.hpBar, 3); // the hook moved the bar to the share left
        Assert.True(Vector2.Distance(own.position, theirs.position) < 0.5f, $"host sees {theirs.position}, client {own.position}");
        Assert.Contains($"own tank tank31 curHp {own.hp} -> {own.hp - 100} (change hook)", client.Log);
        Assert.All(onClient.units, u => Assert.False(u.isAI));
        Assert.Equal(onHost.units.Count, onClient.units.Count);
        // Both peers write the same report: the same fields, and no winner yet.
        Assert.Equal(onHost.fields, onClient.fields);
        Assert.Equal(onHost.unitFields, onClient.unitFields);
        Assert.Equal((null, null), (onHost.winner, onClient.winner));
    }
}
