using Xunit;

namespace TankLanes.Tests;

/// <summary>The real executable, started headless or without a display, as a user would start it.</summary>
public class GameStartTests
{
    /// <summary>
    /// GameProcess.StartInfo removes variables whose value is null, so a display on the machine
    /// running the tests is hidden unless a test passes one.
    /// </summary>
    private static Dictionary<string, string?> Env(TempDir dir, string? display = null) => new()
    {
        ["XDG_STATE_HOME"] = dir["state"],
        ["XDG_CONFIG_HOME"] = dir["config"],
        ["DISPLAY"] = display,
        ["WAYLAND_DISPLAY"] = null,
    };

    [Theory]
    [InlineData("1", false)]   // the splash waits 2 s before the menus
    [InlineData("3", true)]
    public void headless_run_shows_the_splash_then_the_menus_and_exits_cleanly(string seconds, bool reachesMenus)
    {
        using var dir = new TempDir();
        var r = GameProcess.Run(new[] { "--headless", "--seconds", seconds, "--seed", "7", "--profile-dir", dir["profile"] }, Env(dir));

        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.Stderr}");
        Assert.Contains("scene 'SplashScene' loading", r.Stderr);
        Assert.Equal(reachesMenus, r.Stderr.Contains("scene 'UIScene' loading"));
        Assert.Contains("seed 7", r.Stderr);
        Assert.Contains(dir["profile"], r.Stderr);

        // A game with a profile folder of its own keeps its own log, named after that folder.
        var log = File.ReadAllText(Path.Combine(dir["state"], "tanklanes", "tanklanes-profile.log"));
        Assert.Contains("scene 'SplashScene' loading", log);
        Assert.Contains($"{seconds}.00 s of game time", log);
    }

    [Theory]
    [InlineData(null)]          // no DISPLAY at all
    [InlineData(":31999")]      // a display nobody serves
    public void without_a_display_it_says_so_in_one_line_and_exits_with_2(string? display)
    {
        using var dir = new TempDir();
        var r = GameProcess.Run(new[] { "--seconds", "1", "--profile-dir", dir["profile"] }, Env(dir, display));

        Assert.Equal(2, r.ExitCode);
        // That one line and nothing before it: no "starting" line for a game that cannot start.
        var line = Assert.Single(r.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
        Assert.Contains("cannot open a window", line);
        Assert.Contains("--headless", line);
    }

    [Theory]
    [InlineData("--seconds", "-1")]
    [InlineData("--seconds", "soon")]
    [InlineData("--screenshot", "shot.jpg")]
    [InlineData("--seed", "1.5")]
    [InlineData("--no-such-option", "1")]
    public void bad_options_are_refused(string option, string value)
    {
        using var dir = new TempDir();
        var r = GameProcess.Run(new[] { "--headless", option, value, "--profile-dir", dir["profile"] }, Env(dir), timeoutSeconds: 60);
        Assert.NotEqual(0, r.ExitCode);
        Assert.False(Directory.Exists(Path.Combine(dir["state"], "tanklanes")), "the game should not have started");
    }

    [Fact]
    public void a_screenshot_needs_the_window_so_headless_refuses_it()
    {
        using var dir = new TempDir();
        var shot = dir["shot.png"];
        var r = GameProcess.Run(new[] { "--headless", "--seconds", "0.5", "--screenshot", shot, "--profile-dir", dir["profile"] }, Env(dir));
        Assert.Equal(1, r.ExitCode);
        Assert.Contains("--headless draws no picture", r.Stderr);
        Assert.False(File.Exists(shot));
    }
}
