using System.Text.Json;
using Xunit;

namespace TankLanes.Tests;

/// <summary>--ui-tree: the executable writes the interface it shows at exit, so a screen can be checked without a picture.</summary>
public class UiTreeTests
{
    [Fact]
    public void a_headless_run_writes_the_menu_window_with_its_start_button()
    {
        using var dir = new TempDir();
        var tree = Path.Combine(dir.Path, "out", "tree.json");
        var env = new Dictionary<string, string?> { ["XDG_STATE_HOME"] = dir["state"], ["XDG_CONFIG_HOME"] = dir["config"], ["TANKLANES_GAME_LOCALE"] = "en" };
        var r = GameProcess.Run(new[] { "--headless", "--seconds", "3", "--profile-dir", dir["profile"], "--ui-tree", tree }, env);
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.Stderr}");

        using var doc = JsonDocument.Parse(File.ReadAllText(tree));
        Assert.Equal("UIScene", doc.RootElement.GetProperty("scene").GetString());
        var nodes = doc.RootElement.GetProperty("nodes").EnumerateArray().ToDictionary(n => n.GetProperty("path").GetString()!);
        var button = nodes["StartUI/soloPanel/startBtn"];
        Assert.Equal("Button", button.GetProperty("kind").GetString());
        Assert.True(button.GetProperty("visible").GetBoolean());
        var rect = button.GetProperty("rect").EnumerateArray().Select(e => e.GetDouble()).ToArray();
        Assert.Equal((280.0, 80.0), (rect[2], rect[3]));
        Assert.Equal("Battle", nodes["StartUI/soloPanel/startBtn/btnTxt"].GetProperty("text").GetString());
    }

    [Fact]
    public void an_empty_file_name_is_refused()
    {
        using var dir = new TempDir();
        var env = new Dictionary<string, string?> { ["XDG_STATE_HOME"] = dir["state"], ["XDG_CONFIG_HOME"] = dir["config"] };
        var r = GameProcess.Run(new[] { "--headless", "--seconds", "0", "--ui-tree", " " }, env);
        Assert.NotEqual(0, r.ExitCode);
        Assert.Contains("--ui-tree must name a file", r.Stderr + r.Stdout);
    }
}
