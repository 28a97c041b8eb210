using System.Numerics;
using BenchmarkDotNet.Attributes;
using TankLanes.Engine.Core;
using TankLanes.Engine.Diagnostics;
using TankLanes.Engine.Platform;
using TankLanes.Engine.Rendering;
using TankLanes.Engine.Tweening;

namespace TankLanes.Benchmarks.Engine;

/// <summary>
/// One frame of 0.02 s, which is exactly one fixed step, with 1,000 live components that each do a
/// little work per step and per frame, and the given number of endless timed sequences running
/// (fades, moves, shakes and repeated calls, each tied to a unit). The goal is no allocation per step.
/// </summary>
[MemoryDiagnoser]
public class FixedStepBenchmark
{
    private const int Units = 1000;
    private GameRuntime runtime = null!;

    [Params(0, 200)]
    public int Sequences { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        Log.SetConsoleOutput(false);
        runtime = new GameRuntime(new HeadlessPlatform(), seed: 7);
        var walkers = new List<Walker>(Units);
        for (var i = 0; i < Units; i++)
        {
            var go = new GameObject("unit" + i, runtime) { tag = "Player" };
            go.transform.localPosition = new Vector3(i % 40, i / 40, 0);
            var w = go.AddComponent(new Walker(new Vector2(1f + i % 7 * 0.1f, 0.5f - i % 5 * 0.2f)));
            walkers.Add(w);
        }
        for (var i = 0; i < Sequences; i++)
        {
            var unit = walkers[i * 5 % Units];
            switch (i % 4)
            {
                case 0:
                    runtime.Tweens.FadeAlpha(() => unit.tint, c => unit.tint = c, 0f, 0.8f, unit).Repeat(-1, LoopMode.Yoyo);
                    break;
                case 1:
                {
                    var marker = new GameObject("marker" + i, runtime);
                    marker.transform.SetParent(unit.transform, false);
                    runtime.Tweens.MoveLocalY(marker.transform, 0.6f, 1.2f, Ease.OutQuad).Repeat(-1, LoopMode.Yoyo);
                    break;
                }
                case 2:
                    runtime.Tweens.Repeat(0.1f, -1, unit.Tick, unit);
                    break;
                default:
                {
                    var label = new GameObject("label" + i, runtime);
                    label.transform.SetParent(unit.transform, false);
                    runtime.Tweens.ShakeScale(label.transform, 0.5f, 0.3f, 10, 90f, true).Repeat(-1);
                    break;
                }
            }
        }
        // Let every Start run and every list settle before measuring.
        for (var i = 0; i < 200; i++) runtime.Frame(0.02f);
    }

    [Benchmark]
    public void OneFixedStep() => runtime.Frame(0.02f);

    [GlobalCleanup]
    public void Cleanup() => runtime.Dispose();

    /// <summary>A unit that drifts across a 40 × 40 field and bounces off its edges.</summary>
    private sealed class Walker : Component
    {
        private Vector2 velocity;
        public Color tint = Color.white;
        public int ticks;
        public float travelled;

        public Walker(Vector2 velocity) { this.velocity = velocity; }

        public void Tick() => ticks++;

        protected override void FixedUpdate()
        {
            var p = transform.position2D + velocity * Time.deltaTime;
            if (p.X < 0 || p.X > 40) velocity.X = -velocity.X;
            if (p.Y < 0 || p.Y > 40) velocity.Y = -velocity.Y;
            transform.position2D = p;
        }

        protected override void Update() => travelled += velocity.Length() * Time.deltaTime;
    }
}
