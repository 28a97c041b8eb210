/*
 * Measures writing a unit's changed fields, writing its whole state, and reading a prepared
 * message. Setup builds the unit and the message once, and the benchmarks reuse one writer and one
 * reader, so that buffer creation stays out of the figures.
 */
using BenchmarkDotNet.Attributes;
using TankLanes.Engine.Core;
using TankLanes.Engine.Platform;
using TankLanes.Net.Serialization;

namespace TankLanes.Net.Benchmarks;

/// <summary>Cost and allocation of the hot paths: writing a unit's update, and reading a string-and-array message.</summary>
[MemoryDiagnoser]
public class StateSerializationBenchmark
{
    private GameRuntime runtime = null!;
    private BenchUnit unit = null!;
    private readonly NetWriter writer = new(1024);
    private readonly NetReader reader = new();
    private byte[] message = Array.Empty<byte>();

    [GlobalSetup]
    public void Setup()
    {
        runtime = new GameRuntime(new HeadlessPlatform());
        unit = new GameObject("unit", runtime).AddComponent<BenchUnit>();
        var w = new NetWriter();
        w.WriteString("T-34");
        w.WriteString("");
        w.WriteIntArray(new[] { 1, 2, 3, 4, 0, 0 });
        w.WriteInt(2);
        // The read benchmark must follow this order: two strings, an array, an int.
        message = w.ToArray();
    }

    [Benchmark]
    public int WriteThreeFieldUpdate()
    {
        // Each field gets a value different from its last one (35 wraps to 0, hit points alternate
        // between 1000 and 999), so every call has three changes to write.
        unit.hullIndex.Value = (unit.hullIndex.Value + 1) % 36;
        unit.turretIdx.Value = (unit.turretIdx.Value + 1) % 36;
        unit.curHp.Value = unit.curHp.Value == 1000 ? 999 : 1000;
        writer.Reset();
        unit.SerializeDelta(writer);
        // Without this, changes would stay marked from one call to the next.
        unit.ClearDirty();
        return writer.Position;
    }

    [Benchmark]
    public int WriteInitialState()
    {
        writer.Reset();
        unit.SerializeInitial(writer);
        return writer.Position;
    }

    [Benchmark]
    public int ReadRoomPlayerMessage()
    {
        // Starts again at the first byte; the result is 4 + 6 + 2 = 12 on every call.
        reader.SetSource(new ArraySegment<byte>(message));
        var id = reader.ReadString();
        reader.ReadString();
        var levels = reader.ReadIntArray();
        return (id?.Length ?? 0) + (levels?.Length ?? 0) + reader.ReadInt();
    }
}
