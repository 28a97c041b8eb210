using System.Diagnostics;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using TankLanes.Engine.Physics;
using TankLanes.Game.Battle.Units;

namespace TankLanes.Benchmarks.Battle;

/// <summary>
/// Turrets' lines of fire on the running battlefield (after 120 s of battle: walls, covers, towers,
/// fortresses, tanks, soldiers and shells in flight): every living unit's turret against every enemy in
/// its view range, as the target search asks, and the same lines with a test that nothing passes (the
/// cast then looks at every collider near the line, the worst case of a clear line). The number of lines,
/// of bodies and of clear lines, and the mean cost of a line, are printed at set-up (look for "lines:").
/// </summary>
[Config(typeof(BattlePathQueryBenchmark.OneCoreShort))]
[MemoryDiagnoser]
public class LineOfFireBenchmark
{
    private const int TimedPasses = 2000;
    private SoloBattleRun? run;
    private readonly List<(Turret turret, Tank enemy)> lines = new();
    private readonly List<(Vector2 from, Vector2 to)> segments = new();
    private readonly Func<Collider2D, bool> nothingPasses = _ => false;

    [GlobalSetup]
    public void Setup()
    {
        run = new SoloBattleRun(seed: 1);
        run.Run(120f);
        var units = run.Runtime.FindObjectsOfType<Tank>().Where(t => !t.isDead).ToList();
        foreach (var unit in units)
        {
            var turret = unit.transform.Find("Turret")?.gameObject.GetComponent<Turret>();
            if (turret == null) continue;
            foreach (var enemy in units)
            {
                if (enemy.isEnemy == unit.isEnemy || enemy.isHide) continue;
                if (Vector3.Distance(unit.transform.position, enemy.transform.position) >= turret.viewRange) continue;
                lines.Add((turret, enemy));
                var p = turret.transform.position;
                segments.Add((new Vector2(p.X, p.Y - turret.gunPos.Z), new Vector2(enemy.transform.position.X, enemy.transform.position.Y)));
            }
        }
        var clear = EveryLine();
        for (var pass = 0; pass < 2000; pass++) EveryLine();
        var t = Stopwatch.GetTimestamp();
        for (var pass = 0; pass < TimedPasses; pass++) EveryLine();
        var ns = Stopwatch.GetElapsedTime(t).TotalNanoseconds / TimedPasses / Math.Max(1, lines.Count);
        Console.WriteLine($"lines: {lines.Count} lines among {units.Count} units, {run.Runtime.Physics.bodyCount} bodies, {clear} clear; {ns:F0} ns a line");
    }

    [GlobalCleanup]
    public void Cleanup() => run?.Dispose();

    /// <summary>Every turret's line of fire to every enemy in range; the number that are clear.</summary>
    [Benchmark]
    public int EveryLine()
    {
        var clear = 0;
        foreach (var (turret, enemy) in lines)
            if (turret.CanAttack(enemy)) clear++;
        return clear;
    }

    /// <summary>The same segments asked of the physics with a test nothing passes: every collider near a line is looked at.</summary>
    [Benchmark]
    public int EverySegmentToTheEnd()
    {
        var physics = run!.Runtime.Physics;
        var blocked = 0;
        foreach (var (from, to) in segments)
            if (physics.CircleCastSegmentAny(from, to, 0.03f, nothingPasses)) blocked++;
        return blocked;
    }
}
