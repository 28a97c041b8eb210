/*
 * Prepares the process, lets one GameRun play and measure, then only formats what that run left in
 * its properties. The order matters: culture, frame rate setting, profile folder and logging are
 * set before GameRun.Run, which reads the settings as it opens the window and starts the battle.
 * The report mixes samples for each frame (FrameStats and the count arrays) with sums in seconds,
 * so each average divides a sum by the frame count that belongs to it.
 */
using System.Globalization;
using TankLanes.Engine.Core;
using TankLanes.Engine.Diagnostics;
using TankLanes.Engine.Storage;

namespace TankLanes.FrameBench;

/// <summary>
/// The battle's frame in a window against bare drawing of the same draws: runs the game (see
/// <see cref="GameRun"/>) in slices that alternate with replays of its median frame through the library
/// alone (<see cref="BareReplay"/>), and prints the frame times, their ratio and the interface's share.
/// Run under Xvfb through bench/frame-bench.sh.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        // The default covers threads started later and the next line covers this one, so the
        // report has decimal points on any machine.
        CultureInfo.DefaultThreadCurrentCulture = CultureInfo.InvariantCulture;
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        var o = BenchOptions.Parse(args);
        // The battle sets its own frame rate from this setting; 0 leaves the frames uncapped.
        Environment.SetEnvironmentVariable("TANKLANES_GAME_TARGETFRAMERATE", "0");
        // The process id gives benches running at the same time separate profile folders, apart
        // from the player's own.
        UserFolders.ProfileDirOverride = Path.Combine(Path.GetTempPath(), "tanklanes-framebench-" + Environment.ProcessId);
        Log.SetConsoleOutput(false);
        Log.MinimumLevel = LogLevel.Error;

        var game = new GameRun();
        game.Run(o);
        // The count arrays have a fixed capacity and only their first n entries are filled, so the
        // medians below must be given n. If the window closes before a frame is timed, n is 0 and
        // the medians print as 0.
        var n = game.Frames.Count;
        var bare = game.Bare;

        // These count the one frame that was replayed, which may differ from the median counts
        // when no recorded frame matched the survey's median exactly.
        var sprites = Count(game.Recorded, DrawOpKind.Sprite);
        var texts = Count(game.Recorded, DrawOpKind.Text);
        Console.WriteLine($"game:  {n} frames in {o.Seconds:F0} s ({game.Slices} slices of {o.Slice:F2} s, each followed by one of the bare replay), median {game.Frames.Median:F3} ms, p99 {game.Frames.P99:F3} ms, mean {game.Frames.Mean:F3} ms");
        Console.WriteLine($"       slowest {game.Frames.Percentile(1):F3} ms; {game.Gen0Collections} gen-0 and {game.Gen2Collections} gen-2 collections, {game.AllocatedBytes / 1024.0:F0} KiB allocated on the game's thread while timed ({game.DrawingBytes / 1024.0:F0} KiB of it in the drawing, {game.UiLayoutBytes / 1024.0:F0} KiB in the interface's layout)");
        Console.WriteLine($"draws per frame (median): {GameRun.MedianOf(game.Sprites, n)} sprites ({GameRun.MedianOf(game.Masked, n)} masked), {GameRun.MedianOf(game.Texts, n)} texts, {GameRun.MedianOf(game.Shapes, n)} shapes, {GameRun.MedianOf(game.Triangles, n)} triangle batches, {GameRun.MedianOf(game.Drawn, n)} world renderers");
        Console.WriteLine($"bare:  {bare.Count} frames, median {bare.Median:F3} ms, p99 {bare.P99:F3} ms; replayed frame: {sprites} sprites, {texts} texts, {game.Recorded.Length} calls; its drawing calls {bare.DrawSeconds * 1000 / Math.Max(1, bare.Count):F3} ms a frame against the game's drawing phase {game.Phases.Seconds(FramePhase.Drawing) * 1000 / Math.Max(1, game.Phases.Frames):F3} ms");
        // A game median of 6 ms against a bare one of 5 ms prints 1.20x, just within the goal.
        Console.WriteLine($"ratio: median {game.Frames.Median / bare.Median:F2}x, p99 {game.Frames.P99 / bare.P99:F2}x (goal: at most 1.2x)");
        var frame = game.FrameSeconds;
        Console.WriteLine($"ui:    layout {Share(game.UiLayoutSeconds, frame)}, drawing {Share(game.UiDrawSeconds, frame)}, together {Share(game.UiLayoutSeconds + game.UiDrawSeconds, frame)} of the frame ({(game.UiLayoutSeconds + game.UiDrawSeconds) * 1000 / Math.Max(1, n):F3} ms a frame)");
        Console.WriteLine($"world: drawing {Share(game.WorldDrawSeconds, frame)} of the frame ({game.WorldDrawSeconds * 1000 / Math.Max(1, n):F3} ms a frame)");
        Console.Write("phases (ms a frame):");
        foreach (var phase in Enum.GetValues<FramePhase>())
            Console.Write($" {phase} {game.Phases.Seconds(phase) * 1000 / Math.Max(1, game.Phases.Frames):F3}");
        Console.WriteLine($"; outside the phases (input, present) {(frame - game.Phases.TotalSeconds) * 1000 / Math.Max(1, n):F3}");
        return 0;
    }

    /// <summary>
    /// A part of 0.3 s in a whole of 2 s gives 15.0%; a whole of zero gives a dash instead of a
    /// division by zero.
    /// </summary>
    private static string Share(double part, double whole) => whole <= 0 ? "-" : $"{part / whole * 100:F1}%";

    private static int Count(DrawOp[] ops, DrawOpKind kind)
    {
        var c = 0;
        foreach (var op in ops) if (op.Kind == kind) c++;
        return c;
    }
}
