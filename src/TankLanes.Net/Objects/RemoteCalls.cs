using TankLanes.Net.Serialization;

namespace TankLanes.Net.Objects;

/// <summary>
/// The table of commands, client calls and target calls, registered once per class (from the class's
/// static constructor, before any object of it exists) under the operation's name; the wire carries
/// the name's stable hash. A name registered twice for one class is refused at start-up, and so is a
/// call whose argument types have no wire form.
/// </summary>
public static class RemoteCalls
{
    private static readonly Dictionary<(Type, int), RemoteCall> Table = new();
    private static readonly object Gate = new();

    public static RemoteCall Command<T>(string name, Action<T> run) where T : NetworkBehaviour =>
        Register<T>(name, RemoteCallKind.Command, Type.EmptyTypes, Adapt(run));
    public static RemoteCall Command<T, TArg1>(string name, Action<T, TArg1> run) where T : NetworkBehaviour =>
        Register<T>(name, RemoteCallKind.Command, Types<TArg1>(), Adapt(run));
    public static RemoteCall Command<T, TArg1, TArg2>(string name, Action<T, TArg1, TArg2> run) where T : NetworkBehaviour =>
        Register<T>(name, RemoteCallKind.Command, Types<TArg1, TArg2>(), Adapt(run));
    public static RemoteCall Command<T, TArg1, TArg2, TArg3>(string name, Action<T, TArg1, TArg2, TArg3> run) where T : NetworkBehaviour =>
        Register<T>(name, RemoteCallKind.Command, Types<TArg1, TArg2, TArg3>(), Adapt(run));
    public static RemoteCall Command<T, TArg1, TArg2, TArg3, TArg4>(string name, Action<T, TArg1, TArg2, TArg3, TArg4> run) where T : NetworkBehaviour =>
        Register<T>(name, RemoteCallKind.Command, Types<TArg1, TArg2, TArg3, TArg4>(), Adapt(run));

    public static RemoteCall ClientRpc<T>(string name, Action<T> run) where T : NetworkBehaviour =>
        Register<T>(name, RemoteCallKind.ClientRpc, Type.EmptyTypes, Adapt(run));
    public static RemoteCall ClientRpc<T, TArg1>(string name, Action<T, TArg1> run) where T : NetworkBehaviour =>
        Register<T>(name, RemoteCallKind.ClientRpc, Types<TArg1>(), Adapt(run));
    public static RemoteCall ClientRpc<T, TArg1, TArg2>(string name, Action<T, TArg1, TArg2> run) where T : NetworkBehaviour =>
        Register<T>(name, RemoteCallKind.ClientRpc, Types<TArg1, TArg2>(), Adapt(run));
    public static RemoteCall ClientRpc<T, TArg1, TArg2, TArg3>(string name, Action<T, TArg1, TArg2, TArg3> run) where T : NetworkBehaviour =>
        Register<T>(name, RemoteCallKind.ClientRpc, Types<TArg1, TArg2, TArg3>(), Adapt(run));
    public static RemoteCall ClientRpc<T, TArg1, TArg2, TArg3, TArg4>(string name, Action<T, TArg1, TArg2, TArg3, TArg4> run) where T : NetworkBehaviour =>
        Register<T>(name, RemoteCallKind.ClientRpc, Types<TArg1, TArg2, TArg3, TArg4>(), Adapt(run));

    public static RemoteCall TargetRpc<T>(string name, Action<T> run) where T : NetworkBehaviour =>
        Register<T>(name, RemoteCallKind.TargetRpc, Type.EmptyTypes, Adapt(run));
    public static RemoteCall TargetRpc<T, TArg1>(string name, Action<T, TArg1> run) where T : NetworkBehaviour =>
        Register<T>(name, RemoteCallKind.TargetRpc, Types<TArg1>(), Adapt(run));
    public static RemoteCall TargetRpc<T, TArg1, TArg2>(string name, Action<T, TArg1, TArg2> run) where T : NetworkBehaviour =>
        Register<T>(name, RemoteCallKind.TargetRpc, Types<TArg1, TArg2>(), Adapt(run));
    public static RemoteCall TargetRpc<T, TArg1, TArg2, TArg3>(string name, Action<T, TArg1, TArg2, TArg3> run) where T : NetworkBehaviour =>
        Register<T>(name, RemoteCallKind.TargetRpc, Types<TArg1, TArg2, TArg3>(), Adapt(run));
    public static RemoteCall TargetRpc<T, TArg1, TArg2, TArg3, TArg4>(string name, Action<T, TArg1, TArg2, TArg3, TArg4> run) where T : NetworkBehaviour =>
        Register<T>(name, RemoteCallKind.TargetRpc, Types<TArg1, TArg2, TArg3, TArg4>(), Adapt(run));

    /// <summary>The call registered under <paramref name="hash"/> for this class or one of its bases, or null.</summary>
    public static RemoteCall? Find(Type behaviourType, int hash)
    {
        // A class's calls register when its static fields are first initialised, which the runtime may put
        // off until one is read: a host that never sent a call of the class itself would not know them when
        // a client's first command arrives. Running the class constructors first (a no-op once run) makes
        // sure it does.
        for (var t = behaviourType; t != null && t != typeof(NetworkBehaviour); t = t.BaseType)
            System.Runtime.CompilerServices.RuntimeHelpers.RunClassConstructor(t.TypeHandle);
        lock (Gate)
        {
            for (var t = behaviourType; t != null && t != typeof(NetworkBehaviour); t = t.BaseType)
                if (Table.TryGetValue((t, hash), out var call)) return call;
        }
        return null;
    }

    private static RemoteCall Register<T>(string name, RemoteCallKind kind, Type[] args, Action<NetworkBehaviour, NetReader> invoke)
    {
        if (string.IsNullOrEmpty(name)) throw new ArgumentException("a remote call needs a name", nameof(name));
        var call = new RemoteCall(name, kind, typeof(T), args, invoke);
        lock (Gate)
        {
            if (Table.TryGetValue((typeof(T), call.hash), out var existing))
                throw new InvalidOperationException($"{typeof(T).Name}: '{name}' clashes with the registered '{existing.name}'");
            Table[(typeof(T), call.hash)] = call;
        }
        return call;
    }

    private static Type[] Types<TArg1>() { NetCodec<TArg1>.Require("call argument"); return new[] { typeof(TArg1) }; }
    private static Type[] Types<TArg1, TArg2>() { NetCodec<TArg2>.Require("call argument"); return new[] { Types<TArg1>()[0], typeof(TArg2) }; }
    private static Type[] Types<TArg1, TArg2, TArg3>() { NetCodec<TArg3>.Require("call argument"); var t = Types<TArg1, TArg2>(); return new[] { t[0], t[1], typeof(TArg3) }; }
    private static Type[] Types<TArg1, TArg2, TArg3, TArg4>() { NetCodec<TArg4>.Require("call argument"); var t = Types<TArg1, TArg2, TArg3>(); return new[] { t[0], t[1], t[2], typeof(TArg4) }; }

    private static Action<NetworkBehaviour, NetReader> Adapt<T>(Action<T> run) where T : NetworkBehaviour =>
        (b, r) => { r.ExpectEnd("call"); run((T)b); };

    private static Action<NetworkBehaviour, NetReader> Adapt<T, TArg1>(Action<T, TArg1> run) where T : NetworkBehaviour =>
        (b, r) =>
        {
            var a1 = NetCodec<TArg1>.Read!(r);
            CallArguments.RequireFinite(a1);
            r.ExpectEnd("call");
            run((T)b, a1);
        };

    private static Action<NetworkBehaviour, NetReader> Adapt<T, TArg1, TArg2>(Action<T, TArg1, TArg2> run) where T : NetworkBehaviour =>
        (b, r) =>
        {
            var a1 = NetCodec<TArg1>.Read!(r);
            CallArguments.RequireFinite(a1);
            var a2 = NetCodec<TArg2>.Read!(r);
            CallArguments.RequireFinite(a2);
            r.ExpectEnd("call");
            run((T)b, a1, a2);
        };

    private static Action<NetworkBehaviour, NetReader> Adapt<T, TArg1, TArg2, TArg3>(Action<T, TArg1, TArg2, TArg3> run) where T : NetworkBehaviour =>
        (b, r) =>
        {
            var a1 = NetCodec<TArg1>.Read!(r);
            CallArguments.RequireFinite(a1);
            var a2 = NetCodec<TArg2>.Read!(r);
            CallArguments.RequireFinite(a2);
            var a3 = NetCodec<TArg3>.Read!(r);
            CallArguments.RequireFinite(a3);
            r.ExpectEnd("call");
            run((T)b, a1, a2, a3);
        };

    private static Action<NetworkBehaviour, NetReader> Adapt<T, TArg1, TArg2, TArg3, TArg4>(Action<T, TArg1, TArg2, TArg3, TArg4> run) where T : NetworkBehaviour =>
        (b, r) =>
        {
            var a1 = NetCodec<TArg1>.Read!(r);
            CallArguments.RequireFinite(a1);
            var a2 = NetCodec<TArg2>.Read!(r);
            CallArguments.RequireFinite(a2);
            var a3 = NetCodec<TArg3>.Read!(r);
            CallArguments.RequireFinite(a3);
            var a4 = NetCodec<TArg4>.Read!(r);
            CallArguments.RequireFinite(a4);
            r.ExpectEnd("call");
            run((T)b, a1, a2, a3, a4);
        };
}
