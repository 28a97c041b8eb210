/*
 * Starts several games that share one state folder and checks which log file each of them writes.
 * In the first test one game is kept running in the background while a second runs to its end, so
 * both need a log at the same time. In the second test the games run one after the other, and the
 * profile folder's name alone decides the log's name.
 */
using System.Diagnostics;
using Xunit;

namespace TankLanes.Tests;

/// <summary>Several games on one machine, each with its own log file.</summary>
public class LogPerProcessTests
{
    /// <summary>
    /// Naming these folders stops GameProcess from giving each process fresh ones. The two games
    /// must receive the same values, or they would never compete for one log.
    /// </summary>
    private static Dictionary<string, string?> Env(TempDir dir) => new()
    {
        ["XDG_STATE_HOME"] = dir["state"],
        ["XDG_CONFIG_HOME"] = dir["config"],
        ["TANKLANES_HOME"] = null,
    };

    private static string LogOf(TempDir dir, string name) => Path.Combine(dir["state"], "tanklanes", name + ".log");

    /// <summary>
    /// The first game may still have its log open for writing. File.ReadAllText shares the file for
    /// reading only, which can clash with that writer, so this allows writing and deleting as well.
    /// </summary>
    private static string ReadShared(string path)
    {
        using var s = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        return new StreamReader(s).ReadToEnd();
    }

    [Fact]
    public void a_second_game_on_the_same_profile_writes_its_own_log_named_by_its_process()
    {
        using var dir = new TempDir();
        var env = Env(dir);
        // The first game idles in the menus until it is stopped; the second starts while it runs.
        using var first = Process.Start(GameProcess.StartInfo(new[] { "--headless", "--seconds", "100000" }, env))
            ?? throw new InvalidOperationException("the game did not start");
        first.StandardInput.Close();
        // Keeps both pipes drained and drops the text; a full pipe would block the game.
        first.BeginOutputReadLine();
        first.BeginErrorReadLine();
        try
        {
            var own = LogOf(dir, "tanklanes");
            var deadline = Stopwatch.StartNew();
            // The second game may start only once the first has written to tanklanes.log;
            // otherwise either of them could take that name.
            while (!(File.Exists(own) && ReadShared(own).Contains("starting", StringComparison.Ordinal)))
            {
                Assert.True(deadline.Elapsed < TimeSpan.FromSeconds(60), "the first game never wrote its log");
                Assert.False(first.HasExited, "the first game ended early");
                Thread.Sleep(50);
            }

            var second = GameProcess.Run(new[] { "--headless", "--seconds", "0.5" }, env, timeoutSeconds: 60);
            Assert.True(second.ExitCode == 0, $"exit {second.ExitCode}\n{second.Stderr}");

            var logs = Directory.GetFiles(Path.GetDirectoryName(own)!, "*.log").Select(Path.GetFileName).Order().ToList();
            Assert.Equal(2, logs.Count);
            var other = logs.Single(n => n != "tanklanes.log")!;
            Assert.Matches("^tanklanes-[0-9]+\\.log$", other);
            var firstText = ReadShared(own);
            var secondText = ReadShared(Path.Combine(Path.GetDirectoryName(own)!, other));
            Assert.Contains($"log {own}", firstText, StringComparison.Ordinal);
            // Shows that the first game was still running, and that the second did not write its
            // closing line into this log.
            Assert.DoesNotContain("exiting after", firstText, StringComparison.Ordinal);
            Assert.Contains("exiting after", secondText, StringComparison.Ordinal);
        }
        finally
        {
            // The first game would otherwise run on towards its 100000 seconds after a failed
            // assertion. Waiting for its end comes before the temporary folder is disposed.
            if (!first.HasExited) first.Kill();
            first.WaitForExit(10_000);
        }
    }

    [Fact]
    public void games_with_profile_folders_of_their_own_are_logged_under_those_names()
    {
        using var dir = new TempDir();
        foreach (var name in new[] { "host", "bot1" })
        {
            var r = GameProcess.Run(new[] { "--headless", "--seconds", "0.2", "--profile-dir", dir[name] }, Env(dir), timeoutSeconds: 60);
            Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.Stderr}");
        }
        Assert.Contains("exiting after", ReadShared(LogOf(dir, "tanklanes-host")), StringComparison.Ordinal);
        Assert.Contains("exiting after", ReadShared(LogOf(dir, "tanklanes-bot1")), StringComparison.Ordinal);
        // A game with its own profile folder must not create the plain log as well.
        Assert.False(File.Exists(LogOf(dir, "tanklanes")));
    }
}
