using Xunit;

namespace TankLanes.Tests;

/// <summary>Opening the window on a display that has just started, many times over.</summary>
public class WindowOpeningTests
{
    /// <summary>
    /// A virtual X server resets itself when its last client leaves. The game's check for a display used
    /// to be that last client, closing just as the window library connected, and a start then died with a
    /// segmentation fault about one time in seven. Many short window runs at once show that it stays away.
    /// </summary>
    [XvfbRunFact]
    public void many_window_starts_on_fresh_virtual_displays_all_open_and_exit_cleanly()
    {
        using var dir = new TempDir();
        var runs = Enumerable.Range(0, 16).AsParallel().WithDegreeOfParallelism(8).Select(i =>
        {
            var env = new Dictionary<string, string?>
            {
                ["XDG_STATE_HOME"] = dir["state"],
                ["XDG_CONFIG_HOME"] = dir["config"],
            };
            var wrapper = new[] { XvfbRunFactAttribute.Path!, "-a", "-s", "-screen 0 800x600x24" };
            return GameProcess.Run(new[] { "--seconds", "0.3", "--profile-dir", dir["p" + i] }, env, wrapper, timeoutSeconds: 90);
        }).ToList();

        var failed = runs.Where(r => r.ExitCode != 0).ToList();
        if (failed.Count > 0)
            Assert.Fail($"{failed.Count} of {runs.Count} starts failed: exit codes {string.Join(", ", failed.Select(r => r.ExitCode))}\n{failed[0].Stderr}");
    }
}
