/*
 * Prepares a profile folder in a particular state, starts the real game on it, and checks the
 * messages, the exit code and what is left on disk. The cases are temporary files of interrupted
 * saves, a profile with values out of range, and a plain file where the folder should be.
 * ShortBattle runs the half-second battle that the first two share, while WriteProfile and
 * PlayerHp prepare its input and read its outcome. Everything lives in a TempDir, and Env keeps
 * the machine's own TANKLANES_HOME out of the runs.
 */
using System.Text.Json;
using TankLanes.Game.Data;
using TankLanes.Tests.Battle;
using Xunit;

namespace TankLanes.Tests;

/// <summary>The profile folder as the game finds it at start: left-overs of interrupted saves, a hand-edited profile, a file in its place.</summary>
public class ProfileFolderTests
{
    private static Dictionary<string, string?> Env(TempDir dir) => new()
    {
        ["XDG_STATE_HOME"] = dir["state"],
        ["XDG_CONFIG_HOME"] = dir["config"],
        ["TANKLANES_HOME"] = null,
    };

    private static string[] Lines(string text) => text.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);

    /// <summary>
    /// The fixed seed keeps two runs comparable, which the hit point comparison below relies on.
    /// </summary>
    private static GameProcess.Result ShortBattle(TempDir dir, string report) =>
        GameProcess.Run(new[] { "--headless", "--battle", "--seconds", "0.5", "--seed", "1", "--report", report, "--profile-dir", dir["profile"] }, Env(dir), timeoutSeconds: 60);

    /// <summary>A process id nobody has right now.</summary>
    private static int DeadPid()
    {
        // Linux lists each running process as a folder in /proc, so the first id without one is
        // unused at that moment. The search goes down from 4000000 to 3992081 and so on.
        for (var pid = 4_000_000; pid > 1000; pid -= 7919)
            if (!Directory.Exists($"/proc/{pid}")) return pid;
        throw new InvalidOperationException("no free process id found");
    }

    [Fact]
    public void temporary_files_of_interrupted_saves_are_removed_at_start_and_nothing_else()
    {
        using var dir = new TempDir();
        Directory.CreateDirectory(dir["profile"]);
        var dead = DeadPid();
        string P(string name) => Path.Combine(dir["profile"], name);
        // Both names carry a dead process id and a numeric ending; the two of them give the count
        // in the message checked below.
        var stale = new[] { $"preferences.json.tmp-{dead}-1", $"preferences.json.tmp-{dead}-17" };
        // Past the first, each name misses the removable pattern in one way: no process id, an
        // ending that is not a number, another base file, or no temporary name at all.
        var kept = new[]
        {
            $"preferences.json.tmp-{Environment.ProcessId}-1",   // its process (this test) still runs: it may be saving
            "preferences.json.tmp-notours",
            $"preferences.json.tmp-{dead}-x",
            $"settings.json.tmp-{dead}-1",
            "notes.txt",
        };
        foreach (var name in stale.Concat(kept)) File.WriteAllText(P(name), "{\"half\": ");

        var r = ShortBattle(dir, dir["r.json"]);

        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.Stderr}");
        Assert.All(stale, name => Assert.False(File.Exists(P(name)), name + " is still there"));
        Assert.All(kept, name => Assert.True(File.Exists(P(name)), name + " was removed"));
        Assert.Single(Lines(r.Stderr), l => l.Contains("removed 2 temporary files", StringComparison.Ordinal));
    }

    private static string WriteProfile(TempDir dir, Action<SaveData> change)
    {
        Directory.CreateDirectory(dir["profile"]);
        var save = SaveData.CreateDefault();
        change(save);
        var path = Path.Combine(dir["profile"], "preferences.json");
        // The profile is JSON inside JSON: the outer object maps the profile key to a string that
        // holds the serialized save.
        File.WriteAllText(path, JsonSerializer.Serialize(new Dictionary<string, string> { [DataManager.ProfileKey] = GameJson.Serialize(save) }));
        return path;
    }

    private static int PlayerHp(string report) => Assert.Single(BattleReportFile.Read(report).units, u => u.isLocalPlayer).hp;

    [Fact]
    public void a_profile_with_values_out_of_range_is_clamped_logged_once_and_left_as_it_is_on_disk()
    {
        using var bad = new TempDir();
        var path = WriteProfile(bad, s =>
        {
            s.gold = -5;
            s.coin = -70;
            // Index 0 is above the highest level, 4, index 1 is below zero, and index 2 sits
            // exactly on the limit, so only the first two may be reported.
            s.garageList[0].addParam = new[] { 9, -2, 4, 0, 0, 0 };
        });
        var before = File.ReadAllBytes(path);

        var r = ShortBattle(bad, bad["r.json"]);

        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.Stderr}");
        // Single demands that all corrections share one line, so the loop can look for each of
        // them in it.
        var line = Assert.Single(Lines(r.Stderr), l => l.Contains("out of range", StringComparison.Ordinal));
        foreach (var change in new[] { "gold -5 -> 0", "coin -70 -> 0", "tank1 upgrade 0 level 9 -> 4", "tank1 upgrade 1 level -2 -> 0" })
            Assert.Contains(change, line);
        Assert.DoesNotContain("upgrade 2", line);
        // Clamping must stay in memory; comparing bytes also catches a rewrite that only changes
        // the formatting.
        Assert.Equal(before, File.ReadAllBytes(path));

        // The battle plays the clamped level: the tank's hit points are those of the highest level, not of level 9.
        using var top = new TempDir();
        // These are the levels that the bad profile should be clamped to, so this run must log no
        // correction and give the same hit points.
        WriteProfile(top, s => s.garageList[0].addParam = new[] { 4, 0, 4, 0, 0, 0 });
        var topRun = ShortBattle(top, top["r.json"]);
        Assert.True(topRun.ExitCode == 0, topRun.Stderr);
        Assert.DoesNotContain("out of range", topRun.Stderr);
        Assert.Equal(PlayerHp(top["r.json"]), PlayerHp(bad["r.json"]));
    }

    [Theory]
    [InlineData("--profile-dir")]
    [InlineData("TANKLANES_HOME")]
    public void a_profile_folder_that_is_a_file_is_one_line_and_exit_code_2(string how)
    {
        using var dir = new TempDir();
        var file = dir["not-a-folder"];
        File.WriteAllText(file, "x");
        var env = Env(dir);
        var args = new List<string> { "--headless", "--battle", "--seconds", "1" };
        // The file is handed over by one route only, since the message must name the route it came
        // from.
        if (how == "TANKLANES_HOME") env["TANKLANES_HOME"] = file;
        else args.AddRange(new[] { "--profile-dir", file });

        var r = GameProcess.Run(args, env, timeoutSeconds: 60);

        Assert.True(r.ExitCode == 2, $"exit {r.ExitCode}\n{r.Stderr}");
        // With no filter, this requires the message to be the only non-blank line on standard
        // error, so a stack trace would fail the test.
        var line = Assert.Single(Lines(r.Stderr));
        Assert.Contains(file, line);
        Assert.Contains(how, line);
        Assert.Contains("is a file", line);
        // The refused start must also leave the file's content untouched.
        Assert.Equal("x", File.ReadAllText(file));
    }
}
