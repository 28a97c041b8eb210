/*
 * Gives SoloHostCallsBenchmark a unit whose call handlers only add to a counter, which the
 * benchmark returns as its result.
 */
using System.Numerics;
using TankLanes.Net.Objects;

namespace TankLanes.Benchmarks.Net;

/// <summary>A networked unit of the benchmark: one replicated field and calls shaped like a tank's.</summary>
public sealed class CallTarget : NetworkBehaviour
{
    public static readonly RemoteCall RpcFire = RemoteCalls.ClientRpc<CallTarget, Vector3, Vector3>("RpcFire", (t, p, d) => t.calls += (int)(p.X + d.X));
    public static readonly RemoteCall RpcShowHurt = RemoteCalls.ClientRpc<CallTarget, int, Vector3>("RpcShowHurt", (t, v, p) => t.calls += v);
    /// <summary>
    /// Adds the length of the name, 9 for "Sound/hit"; a null name adds 0.
    /// </summary>
    public static readonly RemoteCall RpcPlaySound = RemoteCalls.ClientRpc<CallTarget, string, bool>("RpcPlaySound", (t, s, self) => t.calls += s?.Length ?? 0);
    public static readonly RemoteCall RpcSetPosition = RemoteCalls.TargetRpc<CallTarget, Vector3>("RpcSetPosition", (t, p) => t.calls++);

    public readonly SyncVar<int> hp = new(0);
    public int calls;

    public CallTarget() => DeclareSyncVars(hp);
}
