using System.Numerics;
using BenchmarkDotNet.Attributes;
using TankLanes.Engine.Navigation;

namespace TankLanes.Benchmarks.Navigation;

/// <summary>
/// One path query on the battle map (borders, cover, carved structures and standing units) for a unit
/// of radius 0.44, by kind of query. Goal: under 0.3 ms median and 2 ms at worst, unreachable goals too.
/// </summary>
[MemoryDiagnoser]
[MedianColumn, MaxColumn]
public class PathQueryBenchmarks
{
    private static readonly Dictionary<string, (Vector2 from, Vector2 to, float radius)> Queries = new()
    {
        ["base to base"] = (new Vector2(3, 3), new Vector2(38, 38), 0.44f),
        ["lane to lane"] = (new Vector2(5, 24), new Vector2(24, 5), 0.44f),
        ["round cover"] = (new Vector2(9, 17), new Vector2(12, 22), 0.44f),
        ["short hop"] = (new Vector2(20, 20), new Vector2(22, 21), 0.44f),
        ["slowest seen"] = (new Vector2(14.48f, 35.74f), new Vector2(11.88f, 11.3f), 0.6f),
        ["unreachable: into the enemy fortress"] = (new Vector2(3, 3), new Vector2(35, 35), 0.44f),
        ["unreachable: off the map"] = (new Vector2(3, 3), new Vector2(60, 60), 0.44f),
    };

    private BattlefieldNavScene scene = null!;
    private readonly NavPath path = new();
    private Vector3 from;
    private Vector3 to;
    private float radius;

    [ParamsSource(nameof(Names))]
    public string Query { get; set; } = "base to base";

    public static IEnumerable<string> Names => Queries.Keys;

    [GlobalSetup]
    public void Setup()
    {
        scene = new BattlefieldNavScene();
        var q = Queries[Query];
        from = new Vector3(q.from, 0);
        to = new Vector3(q.to, 0);
        radius = q.radius;
    }

    [GlobalCleanup]
    public void Cleanup() => scene.Dispose();

    [Benchmark]
    public NavPathStatus FindPath() => scene.Navigation.CalculatePath(from, to, radius, path);
}
