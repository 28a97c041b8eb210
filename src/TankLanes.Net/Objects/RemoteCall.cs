/*
 * Sends and runs one registered remote call. Every Send overload goes through Begin, which checks
 * the target, the argument types and this peer's role and then writes the header into a pooled
 * writer; Send appends the arguments, and Finish picks the route by kind and gives the writer
 * back. A refused role ends in a logged warning with nothing sent, while a wrong target or wrong
 * argument types throw. On the receiving side Invoke runs the delegate that RemoteCalls built at
 * registration.
 */
using TankLanes.Engine.Diagnostics;
using TankLanes.Net.Core;
using TankLanes.Net.Serialization;

namespace TankLanes.Net.Objects;

/// <summary>
/// A command, client call or target call of one class, made by <see cref="RemoteCalls"/>. On the wire
/// it is the object's netId, the behaviour's index, the stable hash of the call's name and its
/// arguments in order. Sending checks the role of this peer: a command needs a client that owns the
/// object; client and target calls need the host.
/// </summary>
public sealed class RemoteCall
{
    /// <summary>
    /// Exact argument types in call order, empty for a call without arguments; Begin compares them
    /// with the type parameters of Send.
    /// </summary>
    private readonly Type[] argTypes;
    private readonly Action<NetworkBehaviour, NetReader> invoke;

    internal RemoteCall(string name, RemoteCallKind kind, Type declaringType, Type[] argTypes, Action<NetworkBehaviour, NetReader> invoke)
    {
        this.name = name;
        this.kind = kind;
        this.declaringType = declaringType;
        this.argTypes = argTypes;
        this.invoke = invoke;
        // Only the hash travels, not the name, so both peers must register the call under the same
        // name.
        hash = StableHash.Of(name);
    }

    public string name { get; }
    public int hash { get; }
    public RemoteCallKind kind { get; }
    public Type declaringType { get; }

    /// <summary>Reads the arguments (all of them, nothing more) and runs the call on <paramref name="target"/>.</summary>
    internal void Invoke(NetworkBehaviour target, NetReader args) => invoke(target, args);

    public void Send(NetworkBehaviour target)
    {
        var w = Begin(target, 0);
        // Null means Begin has already logged why the call is not sent.
        if (w != null) Finish(target, w);
    }

    public void Send<T1>(NetworkBehaviour target, T1 a1)
    {
        var w = Begin(target, 1, typeof(T1));
        if (w == null) return;
        // Write can be taken as non-null because Begin has matched T1 to the registered type, and
        // registration refuses a type without a write.
        NetCodec<T1>.Write!(w, a1);
        Finish(target, w);
    }

    public void Send<T1, T2>(NetworkBehaviour target, T1 a1, T2 a2)
    {
        var w = Begin(target, 2, typeof(T1), typeof(T2));
        if (w == null) return;
        // Arguments go out in the order the matching RemoteCalls.Adapt delegate reads them;
        // swapping two lines here would misread them on the other peer.
        NetCodec<T1>.Write!(w, a1);
        NetCodec<T2>.Write!(w, a2);
        Finish(target, w);
    }

    public void Send<T1, T2, T3>(NetworkBehaviour target, T1 a1, T2 a2, T3 a3)
    {
        var w = Begin(target, 3, typeof(T1), typeof(T2), typeof(T3));
        if (w == null) return;
        NetCodec<T1>.Write!(w, a1);
        NetCodec<T2>.Write!(w, a2);
        NetCodec<T3>.Write!(w, a3);
        Finish(target, w);
    }

    public void Send<T1, T2, T3, T4>(NetworkBehaviour target, T1 a1, T2 a2, T3 a3, T4 a4)
    {
        var w = Begin(target, 4, typeof(T1), typeof(T2), typeof(T3), typeof(T4));
        if (w == null) return;
        NetCodec<T1>.Write!(w, a1);
        NetCodec<T2>.Write!(w, a2);
        NetCodec<T3>.Write!(w, a3);
        NetCodec<T4>.Write!(w, a4);
        Finish(target, w);
    }

    /// <summary>
    /// Gives a writer that already holds the header, or null when this peer may not send. The
    /// checks come before NetWriterPool.Get, so a refusal leaves nothing to return; a writer that
    /// is given out must reach Finish.
    /// </summary>
    private NetWriter? Begin(NetworkBehaviour target, int count, Type? t1 = null, Type? t2 = null, Type? t3 = null, Type? t4 = null)
    {
        // Objects of a derived class pass too, so a base class's call can be sent on them.
        if (!declaringType.IsInstanceOfType(target))
            throw new ArgumentException($"{name} belongs to {declaringType.Name}, not to {target.GetType().Name}");
        // The match is exact, with no numeric conversion: for a call registered with a float,
        // Send(target, 1) infers int and throws here instead of writing bytes the receiver would
        // read as a float.
        if (argTypes.Length != count || (count > 0 && argTypes[0] != t1) || (count > 1 && argTypes[1] != t2)
            || (count > 2 && argTypes[2] != t3) || (count > 3 && argTypes[3] != t4))
            throw new ArgumentException($"{name} takes ({string.Join(", ", argTypes.Select(t => t.Name))})");
        var identity = target.netIdentity;
        switch (kind)
        {
            case RemoteCallKind.Command:
                if (identity.Client?.connection == null || !identity.isClient)
                {
                    Log.Warn($"{name} on {identity}: no client is connected; command not sent");
                    return null;
                }
                if (!identity.isOwned)
                {
                    Log.Warn($"{name} on {identity}: this client does not own the object; command not sent");
                    return null;
                }
                break;
            // Client and target calls share this check; whether a target call has an owner is
            // looked up only in Finish.
            default:
                if (identity.Server == null)
                {
                    Log.Warn($"{name} on {identity}: only the host sends client calls; not sent");
                    return null;
                }
                break;
        }
        var w = NetWriterPool.Get();
        w.WriteUShort(kind switch
        {
            RemoteCallKind.Command => MessageKind.Command,
            RemoteCallKind.ClientRpc => MessageKind.ClientRpc,
            _ => MessageKind.TargetRpc,
        });
        w.WriteUInt(identity.netId);
        w.WriteByte((byte)target.ComponentIndex);
        w.WriteInt(hash);
        return w;
    }

    private void Finish(NetworkBehaviour target, NetWriter w)
    {
        try
        {
            var identity = target.netIdentity;
            switch (kind)
            {
                case RemoteCallKind.Command:
                    // Begin returned a writer only after finding Client and its connection
                    // non-null.
                    identity.Client!.connection!.SendMessage(w.Span, Transports.Channel.Reliable);
                    break;
                case RemoteCallKind.ClientRpc:
                    identity.Server!.SendToObservers(identity, w.Span, Transports.Channel.Reliable, includeLocal: true);
                    break;
                case RemoteCallKind.TargetRpc:
                    var owner = identity.connectionToClient;
                    if (owner == null) Log.Warn($"{name} on {identity}: the object has no owner; target call not sent");
                    else owner.SendMessage(w.Span, Transports.Channel.Reliable);
                    break;
            }
        }
        finally
        {
            // Runs on every path, the ownerless target call and a throwing send included; w must
            // not be used after this, as the pool may hand it out again.
            NetWriterPool.Return(w);
        }
    }

    public override string ToString() => $"{kind} {declaringType.Name}.{name}";
}
