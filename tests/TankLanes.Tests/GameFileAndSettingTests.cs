/*
 * Starts the shipped game headless with a bad output path, setting, seed or settings file, and
 * checks the exit code, the wording on stderr and what is left on disk. Env builds the child's
 * environment inside the test's temporary folder, and Lines and NoTrace read its stderr. For
 * output paths, Target first creates the obstacle and hands back a check, which the test calls
 * once the game has exited. One test covers the good case, where a report replaces an ordinary
 * file.
 */
using Xunit;

namespace TankLanes.Tests;

/// <summary>
/// What the game writes where the user points it, and settings it cannot run with: a clear line and exit
/// code 2 before anything starts, and nothing of the user's replaced.
/// </summary>
public sealed class GameFileAndSettingTests
{
    /// <summary>
    /// The null for TANKLANES_HOME makes GameProcess remove the variable from the child, so a value
    /// set on the machine running the tests cannot move the config folder. The extra pairs are
    /// applied last and therefore win over the defaults.
    /// </summary>
    private static Dictionary<string, string?> Env(TempDir dir, params (string key, string value)[] more)
    {
        var env = new Dictionary<string, string?>
        {
            ["XDG_STATE_HOME"] = dir["state"],
            ["XDG_CONFIG_HOME"] = dir["config"],
            ["TANKLANES_HOME"] = null,
        };
        foreach (var (k, v) in more) env[k] = v;
        return env;
    }

    private static string[] Lines(string text) => text.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);

    /// <summary>
    /// Stack frames are printed as indented lines beginning with "at ". Lines has already trimmed
    /// the indent, so testing the start of the line finds them.
    /// </summary>
    private static void NoTrace(GameProcess.Result r)
    {
        Assert.DoesNotContain("Unhandled exception", r.Stderr + r.Stdout);
        Assert.DoesNotContain(Lines(r.Stderr), l => l.StartsWith("at ", StringComparison.Ordinal));
    }

    /// <summary>Makes a target of a kind that is not a plain file; returns what must stay as it was.</summary>
    private static Func<bool> Target(TempDir dir, string kind, string path)
    {
        switch (kind)
        {
            case "symlink":
                File.WriteAllText(dir["victim"], "the user's own file");
                File.CreateSymbolicLink(path, dir["victim"]);
                // Both halves are needed: writing through the link would change the victim's text,
                // while renaming a new file over the path would leave the victim alone but destroy
                // the link.
                return () => File.ReadAllText(dir["victim"]) == "the user's own file" && new FileInfo(path).LinkTarget != null;
            case "folder":
                Directory.CreateDirectory(path);
                File.WriteAllText(Path.Combine(path, "inside"), "kept");
                return () => Directory.Exists(path) && File.ReadAllText(Path.Combine(path, "inside")) == "kept";
            case "pipe":
                using (var mk = System.Diagnostics.Process.Start("mkfifo", path)) mk.WaitForExit();
                // Looks only at the file's metadata, because opening a pipe that has no writer for
                // reading would block the test. A report put in its place would have a length
                // above zero.
                return () => File.Exists(path) && new FileInfo(path).Length == 0;
            default:
                throw new ArgumentException(kind);
        }
    }

    public static TheoryData<string, string, string> Targets => new()
    {
        // option, kind of target, what the line says it is
        { "--report", "symlink", "symbolic link" },
        { "--report", "pipe", "pipe" },
        { "--report", "folder", "folder" },
        { "--ui-tree", "symlink", "symbolic link" },
        { "--ui-tree", "folder", "folder" },
    };

    [Theory]
    [MemberData(nameof(Targets))]
    public void a_file_option_at_what_is_not_a_plain_file_is_refused_and_the_target_left_as_it_was(string option, string kind, string said)
    {
        // mkfifo is not available on Windows, so there this case returns early and counts as
        // passed.
        if (OperatingSystem.IsWindows() && kind == "pipe") return;
        using var dir = new TempDir();
        var path = dir["target"];
        var untouched = Target(dir, kind, path);

        var r = GameProcess.Run(new[] { "--headless", "--battle", "--seconds", "1", option, path, "--profile-dir", dir["profile"] }, Env(dir), timeoutSeconds: 60);

        Assert.True(r.ExitCode == 2, $"exit {r.ExitCode}\n{r.Stderr}");
        NoTrace(r);
        // Takes in the whole of stderr, so a start-up line ahead of the refusal fails the test
        // too.
        var line = Assert.Single(Lines(r.Stderr));
        Assert.Contains(option, line);
        Assert.Contains(said, line);
        Assert.True(untouched(), "the target was changed");
        // A temporary file made beside the target before the refusal would show up here.
        Assert.Empty(Directory.GetFiles(dir.Path, "*.tmp"));
    }

    [Fact]
    public void a_report_replaces_a_plain_file_through_a_temporary_file_of_its_own()
    {
        using var dir = new TempDir();
        var path = dir["report.json"];
        File.WriteAllText(path, "old report");
        // A file of the user's where an earlier version put its temporary file stays as it is.
        File.WriteAllText(path + ".tmp", "the user's own file");

        var r = GameProcess.Run(new[] { "--headless", "--battle", "--seconds", "1", "--report", path, "--profile-dir", dir["profile"] }, Env(dir), timeoutSeconds: 60);

        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.Stderr}");
        Assert.StartsWith("{", File.ReadAllText(path).TrimStart());
        Assert.Equal("the user's own file", File.ReadAllText(path + ".tmp"));
        // The one match is the user's report.json.tmp; a temporary file left behind by the game
        // would make it two.
        Assert.Single(Directory.GetFiles(dir.Path, "*.tmp"));
    }

    /// <summary>
    /// NaN needs a case of its own: each ordered comparison with it is false, so a check for "zero
    /// or less" catches 0 and -0.02 but lets NaN through.
    /// </summary>
    public static TheoryData<string, string, string> BadSettings => new()
    {
        // variable, value, setting it names
        { "TANKLANES_GAME_FIXEDSTEP", "0", "game.fixedStep" },
        { "TANKLANES_GAME_FIXEDSTEP", "-0.02", "game.fixedStep" },
        { "TANKLANES_GAME_FIXEDSTEP", "NaN", "game.fixedStep" },
        { "TANKLANES_NET_MAXCONNECTIONS", "-1", "net.maxConnections" },
        { "TANKLANES_NET_MAXCONNECTIONS", "0", "net.maxConnections" },
        { "TANKLANES_NET_SENDINTERVAL", "0", "net.sendInterval" },
        { "TANKLANES_NET_MAXPENDINGCONNECTIONS", "0", "net.maxPendingConnections" },
    };

    [Theory]
    [MemberData(nameof(BadSettings))]
    public void an_unusable_number_in_the_settings_is_one_line_naming_it_and_exit_code_2(string variable, string value, string key)
    {
        using var dir = new TempDir();
        var r = GameProcess.Run(new[] { "--headless", "--battle", "--seconds", "1", "--profile-dir", dir["profile"] }, Env(dir, (variable, value)), timeoutSeconds: 60);

        Assert.True(r.ExitCode == 2, $"exit {r.ExitCode}\n{r.Stderr}");
        NoTrace(r);
        // Only lines containing "error" are counted here, so other output may stand beside the
        // message, unlike in the output path test.
        var line = Assert.Single(Lines(r.Stderr), l => l.Contains("error", StringComparison.Ordinal));
        Assert.Contains($"'{key}'", line);
        Assert.Contains($"'{value}'", line);
        Assert.Contains(variable, line);
    }

    /// <summary>
    /// A malformed option value exits with 1, while an unusable setting exits with 2. The type name
    /// Int32 must not appear, which keeps the runtime's own parse message from reaching the user.
    /// </summary>
    [Fact]
    public void a_seed_that_is_not_a_number_names_the_option_and_what_it_takes()
    {
        using var dir = new TempDir();
        var r = GameProcess.Run(new[] { "--headless", "--battle", "--seed", "abc", "--profile-dir", dir["profile"] }, Env(dir), timeoutSeconds: 60);

        Assert.True(r.ExitCode == 1, $"exit {r.ExitCode}\n{r.Stderr}");
        var line = Assert.Single(Lines(r.Stderr));
        Assert.Contains("--seed", line);
        Assert.Contains("whole number", line);
        Assert.DoesNotContain("Int32", line);
    }

    [Fact]
    public void a_corrupt_settings_file_among_the_assets_is_one_line_and_exit_code_2()
    {
        using var dir = new TempDir();
        var assets = dir["assets"];
        var source = Path.Combine(AppContext.BaseDirectory, "assets");
        // Copies the whole asset tree, so that the settings file can be spoiled without touching
        // the assets the other tests run on. The settings file is then the only difference from a
        // working set.
        foreach (var file in Directory.GetFiles(source, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(assets, Path.GetRelativePath(source, file));
            // File.Copy does not create missing folders, so each file's folder is made first;
            // doing so again for an existing folder is harmless.
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
        // Overwrites the copied file with JSON that breaks off after the colon, where a value must
        // follow.
        File.WriteAllText(Path.Combine(assets, "settings.json"), "{ \"game.fixedStep\": ");

        var r = GameProcess.Run(new[] { "--headless", "--battle", "--seconds", "1", "--profile-dir", dir["profile"] },
            Env(dir, ("TANKLANES_ASSETS", assets)), timeoutSeconds: 60);

        Assert.True(r.ExitCode == 2, $"exit {r.ExitCode}\n{r.Stderr}");
        NoTrace(r);
        var line = Assert.Single(Lines(r.Stderr), l => l.Contains("error", StringComparison.Ordinal));
        Assert.Contains("settings.json", line);
        Assert.Contains("not valid JSON", line);
    }
}
