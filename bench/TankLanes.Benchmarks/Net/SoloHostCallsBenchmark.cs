using System.Numerics;
using BenchmarkDotNet.Attributes;
using TankLanes.Engine.Core;
using TankLanes.Engine.Diagnostics;
using TankLanes.Engine.Platform;
using TankLanes.Net.Core;
using TankLanes.Net.Objects;
using TankLanes.Net.Transports;

namespace TankLanes.Benchmarks.Net;

/// <summary>
/// The network layer's work in a frame of a solo battle: a host whose only client is its own makes the
/// client calls a busy battle frame makes (shots, hits, a sound, a placement) on a few units, changes
/// one replicated field of each, and runs the network send phase, which delivers the calls to its own
/// client and ends the state step. The goal is no allocation per frame and little time beyond the calls' own work.
/// </summary>
[MemoryDiagnoser]
public class SoloHostCallsBenchmark
{
    private const string Template = "bench/CallTarget";
    private const int Units = 8;

    private GameRuntime runtime = null!;
    private NetworkManager manager = null!;
    private readonly List<CallTarget> units = new();
    private int frame;

    [GlobalSetup]
    public void Setup()
    {
        Log.SetConsoleOutput(false);
        runtime = new GameRuntime(new HeadlessPlatform(), seed: 3);
        runtime.Templates.Register(Template, () =>
        {
            var o = new GameObject("unit", runtime);
            o.AddComponent<NetworkIdentity>();
            o.AddComponent<CallTarget>();
            return o;
        });
        var go = new GameObject("Network", runtime);
        runtime.DontDestroyOnLoad(go);
        manager = go.AddComponent<NetworkManager>();
        manager.settings = NetSettings.From(TankLanes.Engine.Storage.Settings.Current);
        manager.transport = new MemoryNetwork().CreateTransport("bench-host");
        manager.StartHost();
        var server = manager.server!;
        for (var i = 0; i < Units; i++)
            units.Add(server.SpawnTemplate(Template, new Vector3(i, 0, 0), owner: i == 0 ? server.localConnection : null)!.GetComponent<CallTarget>()!);
        for (var i = 0; i < 10; i++) runtime.Frame(0.02f);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        manager.StopHost();
        runtime.Dispose();
    }

    [Benchmark]
    public int CallsAndStep()
    {
        frame++;
        for (var i = 0; i < units.Count; i++)
        {
            var u = units[i];
            CallTarget.RpcFire.Send(u, new Vector3(i, frame, 0), Vector3.UnitX);
            CallTarget.RpcShowHurt.Send(u, frame % 97, new Vector3(0, i, 0));
            if (i % 4 == 0) CallTarget.RpcPlaySound.Send(u, "Sound/hit", false);
            u.hp.Value = frame + i;
        }
        CallTarget.RpcSetPosition.Send(units[0], new Vector3(frame, 1, 0));
        manager.Run(FramePhase.NetworkSend, 0.02f, 0.02f);
        return units[0].calls;
    }
}
