using Xunit;

namespace TankLanes.Tests;

/// <summary>The game in a real window on a virtual screen: its picture of the splash is saved and is not blank.</summary>
public class WindowScreenshotTests
{
    [XvfbRunFact]
    public void the_splash_is_drawn_in_the_window_and_saved_as_a_picture()
    {
        using var dir = new TempDir();
        var shot = Path.Combine(dir.Path, "pictures", "splash.png");
        var env = new Dictionary<string, string?>
        {
            ["XDG_STATE_HOME"] = dir["state"],
            ["XDG_CONFIG_HOME"] = dir["config"],
            ["TANKLANES_GAME_LOCALE"] = "en",
        };
        var wrapper = new[] { XvfbRunFactAttribute.Path!, "-a", "-s", "-screen 0 1334x750x24" };
        var args = new[] { "--seconds", "1", "--screenshot", shot, "--profile-dir", dir["profile"] };
        var r = GameProcess.Run(args, env, wrapper);
        // The software GL stack of a virtual screen very rarely crashes while the window opens when the
        // machine is busy with other window tests; one more try tells that apart from a real fault.
        if (r.ExitCode == 139 && !r.Stderr.Contains("scene '")) r = GameProcess.Run(args, env, wrapper);

        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.Stderr}");
        Assert.Contains("scene 'SplashScene' loading", r.Stderr);
        // The window and sound libraries' own chatter (dozens of lines without a sound device) stays out of the terminal.
        Assert.DoesNotContain("ALSA lib", r.Stderr);
        Assert.DoesNotContain("WARNING:", r.Stdout + r.Stderr);
        Assert.DoesNotContain("INFO:", r.Stdout + r.Stderr);
        var png = PngImage.Read(shot);
        Assert.Equal((1334, 750), (png.Width, png.Height));

        // Not one flat colour: the backdrop, the lanes, the tank and the title make many.
        var colours = new HashSet<int>();
        for (var y = 0; y < png.Height; y += 3)
            for (var x = 0; x < png.Width; x += 3)
            {
                var (cr, cg, cb) = png[x, y];
                colours.Add(cr << 16 | cg << 8 | cb);
            }
        Assert.True(colours.Count > 40, $"only {colours.Count} colours in the picture");

        // The title is light text in the middle of the screen.
        var bright = 0;
        for (var y = 380; y < 480; y++)
            for (var x = 420; x < 920; x++)
            {
                var (cr, cg, cb) = png[x, y];
                if (cr > 200 && cg > 200 && cb > 170) bright++;
            }
        Assert.True(bright > 2000, $"only {bright} bright pixels where the title should be");
    }
}
