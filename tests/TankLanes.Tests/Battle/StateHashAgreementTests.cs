using Xunit;
using Xunit.Abstractions;

namespace TankLanes.Tests.Battle;

/// <summary>A headless host and a headless client fight a minute on 127.0.0.1 and must hold the same state.</summary>
public class StateHashAgreementTests
{
    private readonly ITestOutputHelper output;

    public StateHashAgreementTests(ITestOutputHelper output) { this.output = output; }

    [Fact]
    public void host_and_client_hold_the_same_state_at_every_step_both_recorded_through_a_minute_of_fighting()
    {
        using var dir = new TempDir();
        var env = LoopbackLan.Env();
        // Both write their report at battle second 60, while both are still in the battle; the client leaves at
        // its second 62 and the host ends once it has gone, so a client running behind is never closed on.
        using var host = new GamePeer("host", new[]
        {
            "--headless", "--host", "--players", "2", "--tank", "tank1", "--seed", "3", "--seconds", "150", "--until-clients-leave",
            "--report", dir["host.json"], "--report-at", "60", "--profile-dir", dir["host"],
        }, env, GameProcess.TestGameDll);
        Assert.True(host.WaitForLine("hosting a LAN room", TimeSpan.FromSeconds(60)), "the host did not open its room:\n" + host.Log);
        using var client = new GamePeer("client", new[]
        {
            "--headless", "--join", "127.0.0.1", "--tank", "tank31", "--seconds", "150", "--battle-seconds", "62",
            "--report", dir["client.json"], "--report-at", "60", "--profile-dir", dir["client"],
        }, env, GameProcess.TestGameDll);

        var clientDone = client.WaitForExit(TimeSpan.FromSeconds(150), out var clientCode);
        var hostDone = host.WaitForExit(TimeSpan.FromSeconds(30), out var hostCode);
        output.WriteLine("---- host ----\n" + host.Log + "\n---- client ----\n" + client.Log);
        Assert.True(clientDone && hostDone, "a game process did not end in time");
        Assert.Equal((0, 0), (hostCode, clientCode));

        var onHost = BattleReportFile.Read(dir["host.json"]);
        var onClient = BattleReportFile.Read(dir["client.json"]);
        Assert.True(onHost.shellsFired > 0, "nobody fired in the minute");
        var common = onHost.stateHashes.Keys.Intersect(onClient.stateHashes.Keys).Order().ToList();
        // A hash every 50 state steps (20 a second): about 24 in the minute, less the client's first moments.
        Assert.True(common.Count >= 15, $"only {common.Count} steps recorded by both");
        var differ = common.Where(t => onHost.stateHashes[t] != onClient.stateHashes[t]).ToList();
        Assert.True(differ.Count == 0, $"host and client differ at steps {string.Join(", ", differ.Take(10))} of {common.Count}");
    }
}
