/*
 * Turns behaviours and messages into plain byte arrays so that tests can compare them exactly.
 * Initial, Delta and Clear reach the non-public serialization methods of NetworkBehaviour by
 * reflection, while Of and Build write straight into a fresh NetWriter.
 */
using System.Reflection;
using TankLanes.Engine.Core;
using TankLanes.Engine.Platform;
using TankLanes.Game.Content.Battle;
using TankLanes.Game.Tests.Battle;
using TankLanes.Net.Core;
using TankLanes.Net.Objects;
using TankLanes.Net.Serialization;
using TankLanes.Net.Transports;

namespace TankLanes.Game.Tests.Net;

/// <summary>The layer's own serialization of a behaviour, for byte-level checks.</summary>
internal static class Wire
{
    /// <summary>
    /// The methods are looked up by name, so renaming one in NetworkBehaviour still compiles but
    /// leaves null here and fails at first use.
    /// </summary>
    private static readonly MethodInfo InitialMethod = typeof(NetworkBehaviour).GetMethod("SerializeInitial", BindingFlags.Instance | BindingFlags.NonPublic)!;
    private static readonly MethodInfo DeltaMethod = typeof(NetworkBehaviour).GetMethod("SerializeDelta", BindingFlags.Instance | BindingFlags.NonPublic)!;
    private static readonly MethodInfo ClearMethod = typeof(NetworkBehaviour).GetMethod("ClearDirty", BindingFlags.Instance | BindingFlags.NonPublic)!;

    public static byte[] Initial(NetworkBehaviour b) => Run(b, InitialMethod);
    public static byte[] Delta(NetworkBehaviour b) => Run(b, DeltaMethod);
    public static void Clear(NetworkBehaviour b) => ClearMethod.Invoke(b, null);

    private static byte[] Run(NetworkBehaviour b, MethodInfo m)
    {
        var w = new NetWriter();
        // The writer is the sole argument and collects the output. An exception thrown inside the
        // method arrives wrapped in a TargetInvocationException.
        m.Invoke(b, new object[] { w });
        return w.ToArray();
    }

    public static byte[] Of(INetMessage m)
    {
        var w = new NetWriter();
        m.Serialize(w);
        return w.ToArray();
    }

    /// <summary>Bytes written by hand, for expectations.</summary>
    public static byte[] Build(Action<NetWriter> write)
    {
        var w = new NetWriter();
        write(w);
        return w.ToArray();
    }
}
