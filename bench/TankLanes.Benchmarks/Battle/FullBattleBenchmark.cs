using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Jobs;
using TankLanes.Engine.Physics;
using TankLanes.Engine.Rendering;
using TankLanes.Game.Battle.Units;
using TankLanes.Game.Report;

namespace TankLanes.Benchmarks.Battle;

/// <summary>
/// A whole headless match: 900 s of a single-player battle with the full AI fill (the player, four AI tanks
/// beside it, five against, towers, fortresses, soldier waves), on one core, as the shipped game runs it.
/// Printed at the end of the run (look for "match:"): game seconds per wall second; the shares of the time
/// spent in the physics step, in turret target searches, in AI thinking and in shells;
/// the most units and renderers alive at once (sampled every 10 s) and how many are left at the end; the bytes
/// allocated per fixed step from 60 s on (after the build-up), overall and in the quietest 10 s window; the
/// garbage collections during the match; and the live heap at 60 s and at the end (the report's census is
/// attached, as with <c>--report</c>). It runs for a level-1 and a level-2 player tank (the AI tanks follow its
/// level; level 2 brings many mines).
/// </summary>
[Config(typeof(OneCore))]
[MemoryDiagnoser]
public class FullBattleBenchmark
{
    public const float MatchSeconds = 900f;
    public const float SampleSeconds = 10f;
    public const float WarmSeconds = 60f;
    private const int Iterations = 3;

    private SoloBattleRun? run;
    private readonly List<Figures> runs = new();

    private sealed record Figures(double total, double physics, double search, double ai, double shells,
        int maxUnits, int maxRenderers, int endUnits, int endRenderers, double bytesPerStep, double quietBytesPerStep,
        int collections, long heapEarly, long heapEnd);

    [Params("tank1", "tank2")]
    public string Tank { get; set; } = "tank1";

    [IterationSetup]
    public void Setup()
    {
        run = new SoloBattleRun(seed: 1, tank: Tank);
        StepProfile.Enable(run.Runtime);
    }

    [Benchmark]
    public void WholeMatch()
    {
        var rt = run!.Runtime;
        var physics = PhysicsWorld.For(rt);
        var profile = StepProfile.Enable(rt);
        var physicsBefore = physics.stepSeconds;
        var searchBefore = profile.Seconds(StepProfile.Section.TargetSearch);
        long heapEarly = 0;
        var forced = 0;
        var collections = GC.CollectionCount(0);
        var aiBefore = profile.Seconds(StepProfile.Section.AI);
        var shellsBefore = profile.Seconds(StepProfile.Section.Shells);
        int maxUnits = 0, maxRenderers = 0, units = 0, renderers = 0;
        long warmBytes = 0, warmSteps = 0;
        var quiet = double.MaxValue;
        var clock = Stopwatch.StartNew();
        for (var t = 0f; t < MatchSeconds - 0.001f; t += SampleSeconds)
        {
            var bytes = GC.GetAllocatedBytesForCurrentThread();
            var steps = physics.stepCount;
            run.Run(SampleSeconds);
            bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
            steps = physics.stepCount - steps;
            // Counting is not part of the battle: keep it out of the measured time.
            clock.Stop();
            units = rt.FindObjectsOfType<Tank>().Count;
            renderers = rt.FindObjectsOfType<Renderer>().Count;
            maxUnits = Math.Max(maxUnits, units);
            maxRenderers = Math.Max(maxRenderers, renderers);
            if (t + SampleSeconds > WarmSeconds)
            {
                warmBytes += bytes;
                warmSteps += steps;
                quiet = Math.Min(quiet, bytes / (double)Math.Max(1, steps));
            }
            if (heapEarly == 0 && t + SampleSeconds >= WarmSeconds)
            {
                var before = GC.CollectionCount(0);
                heapEarly = GC.GetTotalMemory(true);
                forced += GC.CollectionCount(0) - before;
            }
            clock.Start();
        }
        var total = clock.Elapsed.TotalSeconds;
        collections = GC.CollectionCount(0) - collections - forced;
        var heapEnd = GC.GetTotalMemory(true);
        runs.Add(new Figures(total, physics.stepSeconds - physicsBefore,
            profile.Seconds(StepProfile.Section.TargetSearch) - searchBefore,
            profile.Seconds(StepProfile.Section.AI) - aiBefore,
            profile.Seconds(StepProfile.Section.Shells) - shellsBefore,
            maxUnits, maxRenderers, units, renderers, warmBytes / (double)Math.Max(1, warmSteps), quiet,
            collections, heapEarly, heapEnd));
    }

    [IterationCleanup]
    public void Cleanup()
    {
        run?.Dispose();
        run = null;
    }

    /// <summary>Prints the median run of the measured ones (warm-up runs come first).</summary>
    [GlobalCleanup]
    public void Report()
    {
        if (runs.Count == 0) return;
        var measured = runs.Skip(Math.Max(0, runs.Count - Iterations)).OrderBy(r => r.total).ToList();
        var m = measured[measured.Count / 2];
        var mode = Environment.GetEnvironmentVariable("DOTNET_TieredPGO") == "0" ? "game settings, warm" : "default settings";
        Console.WriteLine($"match ({mode}, {Tank}): median of {measured.Count} runs: {MatchSeconds / m.total:F0} game seconds per wall second ({m.total:F2} s for {MatchSeconds:F0} s); " +
            $"physics step {m.physics / m.total:P1} (the rest {(m.total - m.physics) / m.physics:F2} times the physics step), target search {m.search / m.total:P1}, " +
            $"AI {m.ai / m.total:P1}, shells {m.shells / m.total:P1} of the time; " +
            $"at most {m.maxUnits} units and {m.maxRenderers} renderers alive ({m.endUnits} and {m.endRenderers} at the end); " +
            $"{m.bytesPerStep:F0} B allocated per fixed step from {WarmSeconds:F0} s on, {m.quietBytesPerStep:F0} B in the quietest {SampleSeconds:F0} s; " +
            $"{m.collections} garbage collections; live heap {m.heapEarly / 1024.0:F0} KiB at {WarmSeconds:F0} s, {m.heapEnd / 1024.0:F0} KiB at {MatchSeconds:F0} s");
    }

    /// <summary>
    /// One core, one process per job; a match is long, so few runs. The runtime tiers as in the shipped game
    /// (no instrumented stage, calls counted from the first); the warm-up match leaves the hot code compiled.
    /// </summary>
    public sealed class OneCore : ManualConfig
    {
        public OneCore()
        {
            var oneCore = Job.Default.WithAffinity(1).WithGcServer(false).WithGcConcurrent(false).WithInvocationCount(1).WithUnrollFactor(1)
                .WithWarmupCount(1).WithIterationCount(Iterations);
            AddJob(oneCore.WithEnvironmentVariables(new EnvironmentVariable("DOTNET_TieredPGO", "0"),
                new EnvironmentVariable("DOTNET_TC_CallCountingDelayMs", "0")).WithId("game"));
        }
    }
}
