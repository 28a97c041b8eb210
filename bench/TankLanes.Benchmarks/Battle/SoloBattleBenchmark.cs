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
/// physics step's. The physics share is printed at the end of the run (look for "battle:").
/// </summary>
[Config(typeof(OneCore))]
[MemoryDiagnoser]
public class SoloBattleBenchmark
{
    public const float BattleSeconds = 120f;

    private SoloBattleRun? run;
    private readonly List<(double total, double physics)> runs = new();

    [IterationSetup]
    public void Setup() => run = new SoloBattleRun(seed: 1);

    [Benchmark]
    public void TwoMinutesOfBattle()
    {
        var physics = PhysicsWorld.For(run!.Runtime);
        var before = physics.stepSeconds;
        var clock = Stopwatch.StartNew();
        run.Run(BattleSeconds);
        runs.Add((clock.Elapsed.TotalSeconds, physics.stepSeconds - before));
    }

    [IterationCleanup]
    public void Cleanup()
    {
        run?.Dispose();
        run = null;
    }

    /// <summary>Prints the median run (warm-up runs included, so the first, compiling run counts as an outlier).</summary>
    [GlobalCleanup]
    public void Report()
    {
        if (runs.Count == 0) return;
        var sorted = runs.OrderBy(r => r.total).ToList();
        var (total, physics) = sorted[sorted.Count / 2];
        var game = total - physics;
        Console.WriteLine($"battle: median of {runs.Count} runs: {BattleSeconds / total:F0}x real time ({total * 1000:F0} ms for {BattleSeconds:F0} s), " +
            $"physics step {physics / total:P1} of the time, the rest (game, navigation, network) {game / total:P1}; " +
            $"game/physics = {game / Math.Max(1e-9, physics):F2}; fastest run {BattleSeconds / sorted[0].total:F0}x");
    }

    /// <summary>One core, one process per benchmark, no tiered warm-up surprises.</summary>
    public sealed class OneCore : ManualConfig
    {
        public OneCore()
        {
            AddJob(Job.Default.WithAffinity(1).WithGcServer(false).WithGcConcurrent(false).WithInvocationCount(1).WithUnrollFactor(1)
                .WithWarmupCount(2).WithIterationCount(10));
        }
    }
}
