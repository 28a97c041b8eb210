using System.Numerics;
using BenchmarkDotNet.Attributes;
using TankLanes.Engine.Physics;
using TankLanes.Game.Battle.Units;

namespace TankLanes.Benchmarks.Battle;

/// <summary>
/// Turrets' lines of fire on the running battlefield (after 120 s of battle: walls, covers, towers,
/// fortresses, tanks, soldiers and shells in flight): every living unit's turret against every living
/// enemy, near or far (the game asks only within the view range, but more lines show more), and the same
/// segments with a test that nothing passes (the cast then looks at every collider on the line, the
/// worst case of a clear line). The number of lines, of bodies and of clear lines are printed at set-up
/// (look for "lines:").
/// </summary>
[ShortRunJob]
[MemoryDiagnoser]
public class LineOfFireBenchmark
{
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
                lines.Add((turret, enemy));
                var p = turret.transform.position;
                segments.Add((new Vector2(p.X, p.Y - turret.gunPos.Z), new Vector2(enemy.transform.position.X, enemy.transform.position.Y)));
            }
        }
        Console.WriteLine($"lines: {lines.Count} lines between {units.Count} units, {run.Runtime.Physics.bodyCount} bodies, {EveryLine()} clear");
    }

    [GlobalCleanup]
    public void Cleanup() => run?.Dispose();

    /// <summary>Every turret's line of fire to every enemy; the number that are clear.</summary>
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
