/*
 * Runs the game headless through GameProcess and checks the JSON that --ui-tree leaves behind: a
 * scene name and a flat list of nodes, looked up by slash-separated path. Each test makes its own
 * TempDir and points the XDG folders into it. The two tests that expect a tree assert the exit
 * code before they parse the file, so a failed run reports its standard error rather than a
 * missing file. The last test passes a blank name and expects a refusal.
 */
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
        // Nothing here creates the "out" folder, so the test passes only if the game makes missing
        // parent folders itself.
        var tree = Path.Combine(dir.Path, "out", "tree.json");
        var env = new Dictionary<string, string?> { ["XDG_STATE_HOME"] = dir["state"], ["XDG_CONFIG_HOME"] = dir["config"], ["TANKLANES_GAME_LOCALE"] = "en" };
        var r = GameProcess.Run(new[] { "--headless", "--seconds", "3", "--profile-dir", dir["profile"], "--ui-tree", tree }, env);
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.Stderr}");

        using var doc = JsonDocument.Parse(File.ReadAllText(tree));
        Assert.Equal("UIScene", doc.RootElement.GetProperty("scene").GetString());
        // ToDictionary throws on a repeated key, so this also requires that no two menu nodes
        // share a path.
        var nodes = doc.RootElement.GetProperty("nodes").EnumerateArray().ToDictionary(n => n.GetProperty("path").GetString()!);
        var button = nodes["StartUI/startBtn"];
        Assert.Equal("Button", button.GetProperty("kind").GetString());
        Assert.True(button.GetProperty("visible").GetBoolean());
        var rect = button.GetProperty("rect").EnumerateArray().Select(e => e.GetDouble()).ToArray();
        // The rectangle is x, y, width, height; only the size is pinned, so the button may move.
        Assert.Equal((240.0, 78.0), (rect[2], rect[3]));
        Assert.Equal("Battle", nodes["StartUI/startBtn/btnTxt"].GetProperty("text").GetString());
    }

    [Fact]
    public void a_battle_at_10_seconds_shows_the_battle_screen_with_its_timer_and_every_unit_on_the_mini_map()
    {
        using var dir = new TempDir();
        var tree = Path.Combine(dir.Path, "tree.json");
        var env = new Dictionary<string, string?> { ["XDG_STATE_HOME"] = dir["state"], ["XDG_CONFIG_HOME"] = dir["config"], ["TANKLANES_GAME_LOCALE"] = "en" };
        var r = GameProcess.Run(new[] { "--headless", "--battle", "--seconds", "10", "--seed", "1", "--profile-dir", dir["profile"], "--ui-tree", tree }, env);
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.Stderr}");

        using var doc = JsonDocument.Parse(File.ReadAllText(tree));
        Assert.Equal("BattleScene", doc.RootElement.GetProperty("scene").GetString());
        var all = doc.RootElement.GetProperty("nodes").EnumerateArray().ToList();
        // Unit icons share one path, so the lookup keeps the first of each group; the icon count
        // below has to use the full list.
        var nodes = all.GroupBy(n => n.GetProperty("path").GetString()!).ToDictionary(g => g.Key, g => g.First());
        Assert.True(nodes["battleUI"].GetProperty("visible").GetBoolean());
        var time = nodes["battleUI/timeTxt"].GetProperty("text").GetString()!;
        // A countdown from 15:00 reads 14:50 after 10 s; a second either way is accepted.
        Assert.Contains(time, new[] { "14:51", "14:50", "14:49" });
        Assert.True(nodes["battleUI/miniMap"].GetProperty("visible").GetBoolean());
        Assert.True(nodes.ContainsKey("battleUI/miniMap/viewport"));
        // Two fortresses, six towers and ten tanks at least (soldiers join from 10 s).
        Assert.True(all.Count(n => n.GetProperty("path").GetString() == "battleUI/miniMap/miniIcon") >= 18);
        // The result screen may be missing from the tree or present but hidden; both pass.
        Assert.False(nodes.TryGetValue("ResultUI", out var result) && result.GetProperty("visible").GetBoolean());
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
