using System.Diagnostics;
using System.Globalization;
using TankLanes.Engine.Core;

namespace TankLanes.Benchmarks.Battle;

/// <summary>
/// Where a headless single-player battle spends its time, phase by phase (navigation, physics, contact
/// calls, the game's Update, the network...): one warm-up battle so the hot code is compiled, then the
/// measured one. Run with
/// <c>dotnet run -c Release --project bench/TankLanes.Benchmarks -- phases --seconds 900 --seed 1</c>
/// (<c>--warmup S</c> sets the warm-up battle's length, 0 for none; <c>--tank ID</c> the player's tank).
/// It also prints the garbage collections during the measured battle and the live heap after its first
/// 60 s and at its end (both taken outside the timed part).
/// </summary>
public static class PhaseReport
{
    public static int Run(string[] args)
    {
        var seconds = 900f;
        var seed = 1;
        var warmup = 120f;
        string? tank = null;
        for (var i = 0; i + 1 < args.Length; i += 2)
        {
            var value = args[i + 1];
            switch (args[i])
            {
                case "--seconds": seconds = float.Parse(value, CultureInfo.InvariantCulture); break;
                case "--seed": seed = int.Parse(value, CultureInfo.InvariantCulture); break;
                case "--warmup": warmup = float.Parse(value, CultureInfo.InvariantCulture); break;
                case "--tank": tank = value; break;
                default:
                    Console.Error.WriteLine($"phases: unknown option {args[i]} (known: --seconds, --seed, --warmup, --tank)");
                    return 2;
            }
        }
        if (warmup > 0)
        {
            using var first = new SoloBattleRun(seed, tank);
            first.Run(warmup);
        }
        using var run = new SoloBattleRun(seed, tank);
        var rt = run.Runtime;
        var times = new FramePhaseTimes();
        rt.PhaseTimes = times;
        var pathQueries = rt.Navigation.pathQueries;
        var pathSeconds = rt.Navigation.pathSeconds;
        var solverSeconds = rt.Physics.stepSeconds;
        GC.Collect();
        var collections = Collections();
        var allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
        var clock = new Stopwatch();
        var early = Math.Min(seconds, HeapSeconds);
        clock.Start();
        run.Run(early);
        clock.Stop();
        // The heap after the build-up, taken outside the timed part (a full collection of its own).
        var allocatedEarly = GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;
        var collectionsEarly = Collections() - collections;
        var heapEarly = GC.GetTotalMemory(true);
        var stepsEarly = rt.Physics.stepCount;
        collections = Collections() - collectionsEarly;
        allocatedBefore = GC.GetAllocatedBytesForCurrentThread() - allocatedEarly;
        clock.Start();
        run.Run(seconds - early);
        var wall = clock.Elapsed.TotalSeconds;
        var allocated = GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;
        collections = Collections() - collections;
        var heapEnd = GC.GetTotalMemory(true);
        var lateSteps = Math.Max(1, rt.Physics.stepCount - stepsEarly);
        rt.PhaseTimes = null;
        Print(times, seconds, seed, wall);
        var nav = rt.Navigation;
        Console.WriteLine($"path finding: {nav.pathQueries - pathQueries} searches in {nav.pathSeconds - pathSeconds:F3} s " +
            $"({nav.pathsKept} requests kept their path); physics solver {rt.Physics.stepSeconds - solverSeconds:F3} s");
        var steps = Math.Max(1, times.Runs(FramePhase.Physics));
        // Spawns (shells, effects, units) allocate; the steps between them should not.
        Console.WriteLine($"allocated: {allocated:N0} bytes on the game thread, {(double)allocated / steps:F0} bytes per fixed step, " +
            $"{(allocated - allocatedEarly) / (double)lateSteps:F0} from {early:F0} s on");
        Console.WriteLine($"garbage collections during the battle: {collections}; live heap {heapEarly / 1024.0:F0} KiB at {early:F0} s, " +
            $"{heapEnd / 1024.0:F0} KiB at {seconds:F0} s ({(heapEnd - heapEarly) / 1024.0:+0;-0} KiB)");
        return 0;
    }

    private const float HeapSeconds = 60f;

    // Every collection, of any generation, counts in generation 0 too.
    private static int Collections() => GC.CollectionCount(0);

    private static void Print(FramePhaseTimes times, float seconds, int seed, double wall)
    {
        Console.WriteLine($"phases: {seconds:F0} s of battle (seed {seed}) in {wall:F3} s, {seconds / wall:F0}x real time, " +
            $"{times.Frames} frames, {times.Runs(FramePhase.Physics)} fixed steps");
        Console.WriteLine($"{"phase",-16} {"seconds",9} {"share",7} {"runs",8} {"us/run",8} {"B/run",8}");
        foreach (var phase in Enum.GetValues<FramePhase>())
        {
            var s = times.Seconds(phase);
            var runs = times.Runs(phase);
            Console.WriteLine($"{phase,-16} {s,9:F3} {s / wall,7:P1} {runs,8} {(runs > 0 ? s / runs * 1e6 : 0),8:F1} {(runs > 0 ? times.Bytes(phase) / (double)runs : 0),8:F0}");
        }
        var outside = wall - times.TotalSeconds;
        Console.WriteLine($"{"outside phases",-16} {outside,9:F3} {outside / wall,7:P1}   (pending Starts, frame bookkeeping)");
    }
}
