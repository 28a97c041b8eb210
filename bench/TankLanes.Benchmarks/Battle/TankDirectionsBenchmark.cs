using System.Numerics;
using BenchmarkDotNet.Attributes;
using TankLanes.Game.Battle.Units;

namespace TankLanes.Benchmarks.Battle;

/// <summary>
/// The heading arithmetic every unit and turret does each physics step: the direction index of a screen
/// vector (rounding and wrap) and the push of a shown heading (kept per heading). A sweep of 1024 vectors
/// all round the circle, the steps just under 360° included; the mean per call is what counts.
/// </summary>
[Config(typeof(BattlePathQueryBenchmark.OneCoreShort))]
[MemoryDiagnoser]
public class TankDirectionsBenchmark
{
    private readonly Vector3[] vectors = new Vector3[1024];

    [GlobalSetup]
    public void Setup()
    {
        for (var i = 0; i < vectors.Length; i++)
        {
            var a = i * MathF.Tau / vectors.Length - MathF.PI;
            vectors[i] = new Vector3(MathF.Cos(a), MathF.Sin(a) / TankDirections.LONG_AXIS, 0);
        }
    }

    [Benchmark(OperationsPerInvoke = 1024)]
    public int OrientationIndex()
    {
        var sum = 0;
        foreach (var v in vectors) sum += TankDirections.GetOrientationIndex(v);
        return sum;
    }

    [Benchmark(OperationsPerInvoke = 1024)]
    public float PushDirection()
    {
        var sum = 0f;
        for (var i = 0; i < 1024; i++) sum += TankDirections.PushDir(i % TankDirections.DIR_COUNT).X;
        return sum;
    }
}
