using Xunit;

namespace TankLanes.Tests;

/// <summary>The game in a real window on a virtual screen: its pictures of the splash and the menu are saved and show what they should.</summary>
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
        // One try only: a start that crashes while its window opens is a fault of the game, not of the virtual screen.
        var r = GameProcess.Run(args, env, wrapper);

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

    [XvfbRunFact]
    public void after_the_splash_the_menu_shows_its_gold_battle_button_in_the_window()
    {
        using var dir = new TempDir();
        var shot = Path.Combine(dir.Path, "menu.png");
        var tree = Path.Combine(dir.Path, "menu.json");
        var env = new Dictionary<string, string?>
        {
            ["XDG_STATE_HOME"] = dir["state"],
            ["XDG_CONFIG_HOME"] = dir["config"],
            ["TANKLANES_GAME_LOCALE"] = "en",
        };
        var wrapper = new[] { XvfbRunFactAttribute.Path!, "-a", "-s", "-screen 0 1334x750x24" };
        var args = new[] { "--seconds", "3", "--screenshot", shot, "--ui-tree", tree, "--profile-dir", dir["profile"] };
        var r = GameProcess.Run(args, env, wrapper);
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.Stderr}");

        using var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllText(tree));
        var button = doc.RootElement.GetProperty("nodes").EnumerateArray().Single(n => n.GetProperty("path").GetString() == "StartUI/startBtn");
        var rect = button.GetProperty("rect").EnumerateArray().Select(e => (int)e.GetDouble()).ToArray();
        var png = PngImage.Read(shot);
        // The plate is gold (#E8B64A, lit a little at the top) where the tree says it is.
        var gold = 0;
        for (var y = rect[1] + 12; y < rect[1] + rect[3] - 12; y += 2)
            for (var x = rect[0] + 12; x < rect[0] + rect[2] - 12; x += 2)
            {
                var (cr, cg, cb) = png[x, y];
                if (cr > 200 && cg > 150 && cg < 210 && cb < 120) gold++;
            }
        Assert.True(gold > 1500, $"only {gold} gold pixels on the battle button");
    }
}
