/*
 * Runs the built game headless as a child process and judges it by its exit code, its stderr and
 * the JSON report it writes. The battle tests start with --battle, let it stop after a set number
 * of seconds and look up the local player's unit in the report. The option tests pass bad
 * arguments and require a failing exit with no sign in stderr that the battle scene began to load.
 * Each run has a temporary profile folder of its own, so no run sees another's saved state.
 */
using Xunit;

namespace TankLanes.Tests.Battle;

/// <summary>The ways straight into play, run as the real program.</summary>
public class WayInTests
{
    [Fact]
    public void a_45_second_headless_solo_battle_reports_its_structures_tanks_and_soldiers()
    {
        using var dir = new TempDir();
        var result = GameProcess.Run(new[]
        {
            "--headless", "--battle", "--seconds", "45", "--seed", "1", "--report", dir["r.json"], "--profile-dir", dir["profile"],
        }, timeoutSeconds: 120);
        Assert.True(result.ExitCode == 0, result.Stderr);

        var r = BattleReportFile.Read(dir["r.json"]);
        Assert.Equal("host", r.role);
        // Category 1 holds the tanks: the ten here are the player's one plus the nine AI tanks
        // counted below. The twelve units of category 0 match the twelve soldiers spawned.
        Assert.Equal((2, 6, 10, 12), (r.Count(3), r.Count(2), r.Count(1), r.Count(0)));
        Assert.Equal(12, r.soldiersSpawned);
        var player = Assert.Single(r.units, u => u.isLocalPlayer);
        Assert.Equal((1, false, false), (player.category, player.isAI, player.isEnemy));
        Assert.Equal("tank1", player.id); // the new profile's selected tank
        Assert.Equal(9, r.units.Count(u => u.category == 1 && u.isAI));
        // Game time must come within 0.1 s of the 45 asked for. Wall time depends on the machine,
        // so it only has to be positive.
        Assert.InRange(r.simSeconds, 44.9, 45.1);
        Assert.True(r.wallSeconds > 0);
        Assert.Null(r.winner); // stopped long before the match's end
        Assert.Contains("kills", r.fields);
        Assert.Contains("deadNum", r.unitFields);
    }

    [Fact]
    public void the_selected_tank_enters_the_battle_with_the_upgrades_and_ammunition_bought_for_it()
    {
        using var dir = new TempDir();
        // A profile as the menus leave it: the second German tank bought, raised (hp 2, damage 1, speed 3) and given HEAT.
        const string profile = """
            {"gold":61,"coin":100,"totalCost":10,"garageList":[
              {"tankID":"tank1","addParam":[0,0,0,0,0,0],"bulletType":0},
              {"tankID":"tank2","addParam":[2,0,1,0,3,0],"bulletType":1}],"selIndex":1}
            """;
        Directory.CreateDirectory(dir["profile"]);
        // The preferences file maps names to strings, so the profile goes in as JSON text escaped
        // inside JSON, not as a nested object. Its selIndex counts from zero: 1 selects tank2.
        File.WriteAllText(Path.Combine(dir["profile"], "preferences.json"), System.Text.Json.JsonSerializer.Serialize(new Dictionary<string, string> { ["Quorvex3"] = profile }));
        var result = GameProcess.Run(new[]
        {
            "--headless", "--battle", "--seconds", "1", "--report", dir["r.json"], "--profile-dir", dir["profile"],
        }, timeoutSeconds: 120);
        Assert.True(result.ExitCode == 0, result.Stderr);

        using var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllText(dir["r.json"]));
        var mine = doc.RootElement.GetProperty("units").EnumerateArray().Single(u => u.GetProperty("isLocalPlayer").GetBoolean());
        Assert.Equal("tank2", mine.GetProperty("id").GetString());
        // The row's 300 hp, 40 damage (the gun fires 1.5 times that) and speed 2.84, raised by the levels.
        Assert.Equal(330, mine.GetProperty("hp").GetInt32());
        // The gun starts from 40 x 1.5 = 60, and the one damage level brings the other 0.8. Health
        // rose from 300 to 330, a tenth more for two levels.
        Assert.Equal(60.8, mine.GetProperty("damage").GetDouble(), 3);
        // 2.84 x 1.15 = 3.266, so three speed levels add 15 percent.
        Assert.Equal(3.266, mine.GetProperty("speed").GetDouble(), 3);
        Assert.Equal(1.7, mine.GetProperty("reload").GetDouble(), 3);
        // Slot 0 is hp, slot 2 damage and slot 4 speed, in the order of addParam in the profile
        // above.
        Assert.Equal(new[] { 2, 0, 1, 0, 3, 0 }, mine.GetProperty("upgrades").EnumerateArray().Select(e => e.GetInt32()));
        Assert.Equal("HEATSkill", mine.GetProperty("ammunitionSkill").GetString());
    }

    [Theory]
    [InlineData("tank31", 0)]
    [InlineData("tank9999", 1)]
    [InlineData("fortress0", 1)]
    public void a_battle_takes_the_tank_asked_for_and_refuses_one_a_player_cannot_drive(string tank, int exitCode)
    {
        using var dir = new TempDir();
        var result = GameProcess.Run(new[]
        {
            "--headless", "--battle", "--tank", tank, "--seconds", "1", "--report", dir["r.json"], "--profile-dir", dir["profile"],
        }, timeoutSeconds: 120);
        Assert.True(exitCode == result.ExitCode, result.Stderr);
        // A refusal has to name the option and the tank; the report is read only after a run that
        // exits with 0.
        if (exitCode != 0)
        {
            Assert.Contains("--tank " + tank, result.Stderr);
            return;
        }
        var player = Assert.Single(BattleReportFile.Read(dir["r.json"]).units, u => u.isLocalPlayer);
        Assert.Equal(tank, player.id);
    }

    [Theory]
    [InlineData("--battle", "--join", "127.0.0.1")]
    [InlineData("--host", "--players", "0")]
    [InlineData("--host", "--players", "11")]
    [InlineData("--battle", "--players", "2")]
    [InlineData("--tank", "tank1")]
    public void option_mistakes_are_refused_before_anything_runs(params string[] args)
    {
        using var dir = new TempDir();
        // The common arguments are appended after the case's own and add no mode, so --tank tank1
        // arrives without --battle, --host or --join.
        var result = GameProcess.Run(args.Append("--headless").Append("--profile-dir").Append(dir["profile"]), timeoutSeconds: 60);
        Assert.NotEqual(0, result.ExitCode);
        Assert.DoesNotContain("scene 'BattleScene' loading", result.Stderr);
    }

    /// <summary>The test game checks its own aids as the game checks its options.</summary>
    [Theory]
    [InlineData("--battle", "--drive", "W@4-1")]
    [InlineData("--battle", "--drive", "W1@1-4")]
    [InlineData("--battle", "--test-damage", "0@3")]
    [InlineData("--battle", "--battle-seconds", "soon")]
    [InlineData("--battle", "--report-at", "3")]
    [InlineData("--battle", "--press", "*pvpBtn")]
    [InlineData("--battle", "--press", "*pvpBtn@soon")]
    [InlineData("--battle", "--press", "@2")]
    public void test_aid_mistakes_are_refused_by_the_test_game(params string[] args)
    {
        using var dir = new TempDir();
        // Run starts the shipped game by default, so the test build must be named here for its
        // aids to be the ones checked. In W@4-1, for example, the end comes before the start.
        var result = GameProcess.Run(args.Append("--headless").Append("--profile-dir").Append(dir["profile"]), timeoutSeconds: 60, dll: GameProcess.TestGameDll);
        Assert.True(result.ExitCode == 1, result.Stderr);
        Assert.StartsWith("tanklanes: ", result.Stderr);
        Assert.DoesNotContain("scene 'BattleScene' loading", result.Stderr);
    }
}
