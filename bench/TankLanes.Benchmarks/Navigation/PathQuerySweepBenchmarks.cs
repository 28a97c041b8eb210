using System.Numerics;
using BenchmarkDotNet.Attributes;
using TankLanes.Engine.Navigation;

namespace TankLanes.Benchmarks.Navigation;

/// <summary>
/// A thousand seeded queries across the battle map (between waypoints and open points, a tenth of them
/// into structures, so unreachable), for the unit radii of the game: the mean cost of one query.
/// </summary>
[MemoryDiagnoser]
public class PathQuerySweepBenchmarks
{
    private const int Count = 1000;
    private static readonly float[] Radii = { 0.3f, 0.38f, 0.44f, 0.48f, 0.52f, 0.6f };
    private BattlefieldNavScene scene = null!;
    private List<(Vector2 from, Vector2 to)> queries = null!;
    private readonly NavPath path = new();

    [GlobalSetup]
    public void Setup()
    {
        scene = new BattlefieldNavScene();
        queries = BattlefieldNavScene.RandomQueries(Count, seed: 11);
    }

    [GlobalCleanup]
    public void Cleanup() => scene.Dispose();

    [Benchmark(OperationsPerInvoke = Count)]
    public int OneQuery()
    {
        var complete = 0;
        for (var i = 0; i < queries.Count; i++)
        {
            var (a, b) = queries[i];
            if (scene.Navigation.CalculatePath(new Vector3(a, 0), new Vector3(b, 0), Radii[i % Radii.Length], path) == NavPathStatus.Complete) complete++;
        }
        return complete;
    }
}
