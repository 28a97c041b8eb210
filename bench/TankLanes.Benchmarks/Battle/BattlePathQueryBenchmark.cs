using System.Diagnostics;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Jobs;
using TankLanes.Engine.Core;
using TankLanes.Engine.Navigation;
using TankLanes.Game.Battle.Units;
using TankLanes.Game.Battle;

namespace TankLanes.Benchmarks.Battle;

/// <summary>
/// Path queries on the running battlefield (after 60 s of battle: towers, fortresses and standing units
/// carve the grid): from every unit to the lane waypoints and bases, as AI tanks and soldiers ask, and to
/// an unreachable goal (inside the enemy fortress). Goals: under 0.3 ms median and 2 ms worst; the
/// unreachable goal must answer fast too. The median and worst of one pass over all the queries are
/// printed at set-up (look for "paths:"); BenchmarkDotNet measures the mean of a query of each kind.
/// </summary>
[Config(typeof(OneCoreShort))]
[MemoryDiagnoser]
public class BattlePathQueryBenchmark
{
    private SoloBattleRun? run;
    private NavigationWorld nav = null!;
    private readonly NavPath path = new();
    private readonly List<(Vector2 from, Vector2 to, float radius)> reachable = new();
    private readonly List<(Vector2 from, Vector2 to, float radius)> unreachable = new();
    private int next;

    [GlobalSetup]
    public void Setup()
    {
        run = new SoloBattleRun(seed: 1);
        run.Run(60f);
        nav = NavigationWorld.For(run.Runtime);
        var goals = new List<Vector2> { SceneLogic.FirstBase, SceneLogic.SecondBase };
        for (var lane = 0; lane < 3; lane++)
            foreach (var enemy in new[] { false, true })
                goals.AddRange(WarLine.LanePoints(lane, enemy));
        var units = run.Runtime.FindObjectsOfType<Tank>().Where(t => t.category <= Tank.CATEGORY_TANK && !t.isDead).ToList();
        foreach (var u in units)
        {
            var radius = u.nav2d?.radius ?? 0.4f;
            foreach (var g in goals) reachable.Add((u.transform.position2D, g, radius));
            unreachable.Add((u.transform.position2D, u.isEnemy ? SceneLogic.FirstFortress : SceneLogic.SecondFortress, radius));
        }
        Print("reachable", reachable);
        Print("unreachable", unreachable);
    }

    /// <summary>
    /// Times every query once, after enough passes for the code to be fully compiled, and prints the median
    /// and worst of the queries that reach their goal and of those that cannot (a goal inside a structure).
    /// </summary>
    private void Print(string what, List<(Vector2 from, Vector2 to, float radius)> queries)
    {
        for (var pass = 0; pass < 30; pass++)
            foreach (var (from, to, radius) in queries) nav.CalculatePath(new Vector3(from, 0), new Vector3(to, 0), radius, path);
        var complete = new List<double>(queries.Count);
        var partial = new List<double>();
        foreach (var (from, to, radius) in queries)
        {
            var t = Stopwatch.GetTimestamp();
            var status = nav.CalculatePath(new Vector3(from, 0), new Vector3(to, 0), radius, path);
            var ms = Stopwatch.GetElapsedTime(t).TotalMilliseconds;
            (status == NavPathStatus.Complete ? complete : partial).Add(ms);
        }
        Console.WriteLine($"paths: {what}: {Figures(complete)} reach their goal, {Figures(partial)} cannot");
    }

    private static string Figures(List<double> times)
    {
        if (times.Count == 0) return "none";
        times.Sort();
        return $"{times.Count} (median {times[times.Count / 2]:F3} ms, worst {times[^1]:F3} ms)";
    }

    [Benchmark]
    public NavPathStatus ReachableGoal()
    {
        var (from, to, radius) = reachable[next++ % reachable.Count];
        return nav.CalculatePath(new Vector3(from, 0), new Vector3(to, 0), radius, path);
    }

    [Benchmark]
    public NavPathStatus UnreachableGoal()
    {
        var (from, to, radius) = unreachable[next++ % unreachable.Count];
        return nav.CalculatePath(new Vector3(from, 0), new Vector3(to, 0), radius, path);
    }

    [GlobalCleanup]
    public void Cleanup() => run?.Dispose();

    /// <summary>One core; many queries per iteration.</summary>
    public sealed class OneCoreShort : ManualConfig
    {
        public OneCoreShort() => AddJob(Job.ShortRun.WithAffinity(1).WithGcServer(false));
    }
}
