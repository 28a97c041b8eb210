using BenchmarkDotNet.Attributes;
using TankLanes.Engine.Core;
using TankLanes.Engine.Diagnostics;
using TankLanes.Engine.Platform;

namespace TankLanes.Benchmarks.Engine;

/// <summary>
/// The runtime's own work of a frame as a battle loads it: 500 components waiting hidden for their Start
/// and 900 objects alive, while every frame makes an effect object hidden, shows it and destroys the one
/// made 60 frames before; GetComponent asked of 200 objects of ten parts each for a part near the end;
/// and the 20 objects of one tag among all of them listed.
/// </summary>
[MemoryDiagnoser]
public class FrameBookkeepingBenchmark
{
    private const int Waiting = 500, Alive = 900, Life = 60, Asked = 200;
    private GameRuntime runtime = null!;
    private readonly Queue<GameObject> effects = new();
    private readonly List<GameObject> parts = new();

    [GlobalSetup]
    public void Setup()
    {
        Log.SetConsoleOutput(false);
        runtime = new GameRuntime(new HeadlessPlatform(), seed: 3);
        for (var i = 0; i < Waiting; i++)
        {
            var go = new GameObject("hidden" + i, runtime);
            go.SetActive(false);
            go.AddComponent<Idle>();
        }
        for (var i = 0; i < Alive; i++)
        {
            var go = new GameObject("alive" + i, runtime);
            if (i % (Alive / 20) == 0) go.tag = "Unit";
            go.AddComponent<Idle>();
        }
        for (var i = 0; i < Asked; i++)
        {
            var go = new GameObject("unit" + i, runtime);
            for (var k = 0; k < 9; k++) go.AddComponent<Idle>();
            go.AddComponent<Marker>();
            parts.Add(go);
        }
        for (var i = 0; i < 2 * Life; i++) Frame();
    }

    [GlobalCleanup]
    public void Cleanup() => runtime.Dispose();

    [Benchmark]
    public void Frame()
    {
        var fx = new GameObject("fx", runtime);
        fx.SetActive(false);
        fx.AddComponent<Idle>();
        fx.SetActive(true);
        effects.Enqueue(fx);
        if (effects.Count > Life) runtime.Destroy(effects.Dequeue());
        runtime.Frame(0.02f);
    }

    [Benchmark]
    public int GetComponent()
    {
        var found = 0;
        for (var i = 0; i < parts.Count; i++)
            if (parts[i].GetComponent<Marker>() != null) found++;
        return found;
    }

    [Benchmark]
    public int FindByTag()
    {
        tagged.Clear();
        return runtime.FindGameObjectsWithTag("Unit", tagged).Count;
    }

    private readonly List<GameObject> tagged = new();

    private sealed class Idle : Component { }

    private sealed class Marker : Component { }
}
