/*
 * Gives the tests something to watch: commands change synced state, which then replicates, while
 * RPCs only append to plain lists on the copy that receives them.
 */
using System.Numerics;
using TankLanes.Net.Objects;

namespace TankLanes.Net.Tests.Support;

/// <summary>A networked test object: three fields (one with a hook), a list, and one call of each kind.</summary>
public sealed class Probe : NetworkBehaviour
{
    public static readonly RemoteCall CmdSetHp = RemoteCalls.Command<Probe, int>("CmdSetHp", (p, v) => p.hp.Value = v);
    public static readonly RemoteCall CmdAdd = RemoteCalls.Command<Probe, int>("CmdAdd", (p, v) => p.values.Add(v));
    public static readonly RemoteCall RpcSay = RemoteCalls.ClientRpc<Probe, string, uint>("RpcSay", (p, s, n) => p.said.Add($"{s}:{n}"));
    public static readonly RemoteCall RpcSetPosition = RemoteCalls.TargetRpc<Probe, Vector3>("RpcSetPosition", (p, v) => p.targeted.Add(v));

    public readonly SyncVar<string?> label;
    public readonly SyncVar<int> hp;
    public readonly SyncVar<bool> flag;
    public readonly SyncList<int> values = new();

    /// <summary>
    /// This list and the members below are not synced, so each copy keeps its own record of what it
    /// saw.
    /// </summary>
    public readonly List<(int old, int now)> hpHooks = new();
    public readonly List<string> said = new();
    public readonly List<Vector3> targeted = new();
    public int startClientCalls;
    public int startLocalPlayerCalls;

    public Probe()
    {
        label = new SyncVar<string?>(null);
        // The hook stores the old and new value, so a change from 0 to 5 adds (0, 5).
        hp = new SyncVar<int>(0, (o, n) => hpHooks.Add((o, n)));
        flag = new SyncVar<bool>(false);
        // Every copy runs this constructor, so all peers declare the fields in the same order.
        DeclareSyncVars(label, hp, flag);
        DeclareSyncObjects(values);
    }

    public override void OnStartClient() => startClientCalls++;
    public override void OnStartLocalPlayer() => startLocalPlayerCalls++;

    /// <summary>The replicated state as one comparable string.</summary>
    public string StateText => $"{label.Value}|{hp.Value}|{flag.Value}|{values}";
}
