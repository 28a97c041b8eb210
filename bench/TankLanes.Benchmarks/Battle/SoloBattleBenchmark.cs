using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Jobs;
using TankLanes.Engine.Physics;

namespace TankLanes.Benchmarks.Battle;

/// <summary>
/// Two minutes of a headless single-player battle with the default AI fill (the player, four AI tanks
/// beside it and five against, towers, fortresses, soldier waves), on one core. Goal: at least 500 times
/// faster than real time (120 s of battle in under 0.24 s), with the game's own work no more than the
/// physics step's. The figures of each job are printed at the end of its run (look for "battle:").
/// <para>
/// Two jobs, because on one core the runtime's tiered compiler takes many seconds to optimize the hot
/// code, and which methods it has optimized by then varies from process to process (it moves the
/// physics share between roughly 40 and 60 %):
/// "optimized" compiles every method fully on its first call, so game and physics code are measured
/// alike, as a long-running game runs them once warm; "tiered" runs with the runtime's defaults and
/// shows what the first seconds of a fresh process cost.
/// </para>
/// </summary>
[Config(typeof(OneCore))]
[MemoryDiagnoser]
public class SoloBattleBenchmark
{
    public const float BattleSeconds = 120f;
    private const int Iterations = 10;

    private SoloBattleRun? run;
    private readonly List<(double total, double physics, long steps, long bytes)> runs = new();

    [IterationSetup]
    public void Setup() => run = new SoloBattleRun(seed: 1);

    [Benchmark]
    public void TwoMinutesOfBattle()
    {
        var physics = PhysicsWorld.For(run!.Runtime);
        var before = physics.stepSeconds;
        var stepsBefore = physics.stepCount;
        var bytesBefore = GC.GetAllocatedBytesForCurrentThread();
        var clock = Stopwatch.StartNew();
        run.Run(BattleSeconds);
        var total = clock.Elapsed.TotalSeconds;
        runs.Add((total, physics.stepSeconds - before, physics.stepCount - stepsBefore, GC.GetAllocatedBytesForCurrentThread() - bytesBefore));
    }

    [IterationCleanup]
    public void Cleanup()
    {
        run?.Dispose();
        run = null;
    }

    /// <summary>Prints the median of the measured runs (the last ones; warm-up runs come first) and the first run.</summary>
    [GlobalCleanup]
    public void Report()
    {
        if (runs.Count == 0) return;
        var measured = runs.Skip(Math.Max(0, runs.Count - Iterations)).OrderBy(r => r.total).ToList();
        var (total, physics, steps, bytes) = measured[measured.Count / 2];
        var game = total - physics;
        var first = runs[0].total;
        var mode = Environment.GetEnvironmentVariable("DOTNET_TieredCompilation") == "0" ? "optimized" : "tiered";
        Console.WriteLine($"battle ({mode}): median of {measured.Count} runs: {BattleSeconds / total:F0}x real time ({total * 1000:F0} ms for {BattleSeconds:F0} s), " +
            $"physics step {physics / total:P1} of the time, the rest (game, navigation, network) {game / total:P1}; " +
            $"game/physics = {game / Math.Max(1e-9, physics):F2}; {bytes / (double)Math.Max(1, steps):F0} B allocated per fixed step (spawns and path changes; steady steps allocate none); " +
            $"fastest run {BattleSeconds / measured[0].total:F0}x; first run of the process {first * 1000:F0} ms");
    }

    /// <summary>One core, one process per job, the same number of runs in each.</summary>
    public sealed class OneCore : ManualConfig
    {
        public OneCore()
        {
            var oneCore = Job.Default.WithAffinity(1).WithGcServer(false).WithGcConcurrent(false).WithInvocationCount(1).WithUnrollFactor(1)
                .WithWarmupCount(2).WithIterationCount(Iterations);
            AddJob(oneCore.WithEnvironmentVariable("DOTNET_TieredCompilation", "0").WithId("optimized"));
            AddJob(oneCore.WithId("tiered"));
        }
    }
}
