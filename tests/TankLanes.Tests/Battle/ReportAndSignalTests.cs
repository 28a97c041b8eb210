/*
 * Covers two ways for a run to end: its time runs out while it is still in the menus, or a signal
 * stops it during a battle. Both tests expect exit code 0 and then read the report file, which
 * must show no battle in the first case and a battle with its units in the second.
 */
using Xunit;

namespace TankLanes.Tests.Battle;

/// <summary>The report of a run that played no battle, and a game told to stop by a signal.</summary>
public class ReportAndSignalTests
{
    [Fact]
    public void a_run_that_stays_in_the_menus_reports_that_no_battle_was_played()
    {
        using var dir = new TempDir();
        var result = GameProcess.Run(new[]
        {
            "--headless", "--seconds", "3", "--report", dir["r.json"], "--profile-dir", dir["profile"],
        }, timeoutSeconds: 120);
        Assert.True(result.ExitCode == 0, result.Stderr);
        var r = BattleReportFile.Read(dir["r.json"]);
        Assert.False(r.battlePlayed);
        Assert.Empty(r.units);
        Assert.Null(r.winner);
        // The simulated time has to match the 3 s asked for to within a tenth of a second.
        Assert.InRange(r.simSeconds, 2.9, 3.1);
    }

    [Theory]
    [InlineData("TERM", "SIGTERM")]
    [InlineData("INT", "")]
    public void a_signal_closes_the_game_as_its_close_button_does_saving_first(string signal, string logged)
    {
        using var dir = new TempDir();
        // A headless host keeps to the wall clock (a headless solo battle would be over before the signal).
        using var game = new GamePeer("game", new[]
        {
            "--headless", "--host", "--players", "1", "--seconds", "600", "--seed", "4", "--report", dir["r.json"], "--profile-dir", dir["profile"],
        }, LoopbackLan.Env());
        if (!game.WaitForLine("battle: built", TimeSpan.FromSeconds(60)))
        {
            // Fetches the exit code for the failure message; a game still running after 5 s is
            // killed and shows as -1.
            game.WaitForExit(TimeSpan.FromSeconds(5), out var early);
            Assert.Fail($"no battle (exit {early}): {game.Log}");
        }
        // The game was given 600 s, so an end within the next 30 s comes from the signal and not
        // from its own time limit.
        game.Signal(signal);
        Assert.True(game.WaitForExit(TimeSpan.FromSeconds(30), out var code), game.Log);
        Assert.True(code == 0, game.Log);
        // For INT the expected name is empty and this line is not checked, while the closing lines
        // below are required for both signals.
        if (logged.Length > 0) Assert.Contains($"tanklanes: {logged} received; closing as the window's close button does", game.Log);
        Assert.Contains("tanklanes: exiting after", game.Log);
        Assert.Contains("tanklanes: closing in scene 'BattleScene'; profile saved", game.Log);
        var r = BattleReportFile.Read(dir["r.json"]);
        Assert.True(r.battlePlayed);
        Assert.Equal((2, 6, 10), (r.Count(3), r.Count(2), r.Count(1)));
        Assert.True(Directory.EnumerateFiles(dir["profile"], "*", SearchOption.AllDirectories).Any(), "no profile was written");
    }
}
