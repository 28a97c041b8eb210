using System.Numerics;
using BenchmarkDotNet.Attributes;
using TankLanes.Engine.Core;
using TankLanes.Engine.Diagnostics;
using TankLanes.Engine.Physics;
using TankLanes.Engine.Platform;
using TankLanes.Game.Battle.Units;
using TankLanes.Game.Content.Battle;
using TankLanes.Game.Content.Effects;

namespace TankLanes.Benchmarks.Battle;

/// <summary>
/// What one spawn costs from its template to its end: an explosion (playing a state) or a plain shell,
/// made, destroyed and gone after one frame of 0.02 s, in a world of 200 still colliders. The empty
/// frame is the floor the other two stand on. Shows time and bytes per spawn, e.g.
/// <c>dotnet run -c Release --project bench/TankLanes.Benchmarks -- --filter '*SpawnBenchmark*' --job short</c>.
/// </summary>
[MemoryDiagnoser]
public class SpawnBenchmark
{
    private GameRuntime runtime = null!;
    private int turn;

    [GlobalSetup]
    public void Setup()
    {
        Log.SetConsoleOutput(false);
        runtime = new GameRuntime(new HeadlessPlatform(), seed: 7);
        EffectTemplates.Register(runtime);
        ShellTemplates.Register(runtime);
        for (var i = 0; i < 200; i++)
        {
            var rock = new GameObject("rock" + i, runtime);
            rock.transform.position = new Vector3(i % 20 * 2f, i / 20 * 2f, 0);
            rock.AddComponent(new BoxCollider2D()).size = new Vector2(1, 1);
        }
        // The first of each kind draws its sheet and registers its layers; the figures are for the ones after.
        Explosion();
        Shell();
        for (var i = 0; i < 50; i++) runtime.Frame(0.02f);
    }

    [Benchmark(Baseline = true)]
    public void EmptyFrame() => runtime.Frame(0.02f);

    [Benchmark]
    public void Explosion()
    {
        var go = runtime.Templates.Instantiate(EffectTemplates.Explosion, Spot())!;
        go.SendMessage("Play", "shell1");
        runtime.Destroy(go);
        runtime.Frame(0.02f);
    }

    [Benchmark]
    public void Shell()
    {
        var go = runtime.Templates.Instantiate(TankWeapons.BulletTemplate, Spot())!;
        runtime.Destroy(go);
        runtime.Frame(0.02f);
    }

    [GlobalCleanup]
    public void Cleanup() => runtime.Dispose();

    // Between the rocks, a different place each time so the broad phase sees new boxes.
    private Vector3 Spot()
    {
        turn = (turn + 7) % 200;
        return new Vector3(turn % 20 * 2f + 1f, turn / 20 * 2f + 1f, 0);
    }
}
