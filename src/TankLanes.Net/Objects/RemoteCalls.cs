/*
 * Keeps the registry that links a call's name hash to the code that runs it. Each public
 * registration method checks the argument types through ArgTypes, wraps the typed handler with
 * Adapt into one delegate shape, and lets Register store the resulting RemoteCall under its class.
 * The returned object is what the class later sends with. For an incoming call, Find looks the
 * hash up by the behaviour's type, running static constructors if the first lookup misses.
 * Registration and lookup share Table under one lock.
 */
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
    // Per class, its calls by hash: keys the runtime's own dictionaries handle without a tuple comparer.
    private static readonly Dictionary<Type, Dictionary<int, RemoteCall>> Table = new();
    /// <summary>
    /// Guards Table and the dictionaries inside it; Register and Lookup both take it, since static
    /// constructors may run on different threads.
    /// </summary>
    private static readonly object Gate = new();

    /// <summary>
    /// T decides which class the call is filed under, and the handler runs on the receiving peer
    /// with the target as its first argument. The overloads differ only in argument count. A fifth
    /// argument would need a new overload here and for the other two kinds, plus matching ones of
    /// Adapt and RemoteCall.Send and a wider RemoteCall.Begin.
    /// </summary>
    public static RemoteCall Command<T>(string name, Action<T> run) where T : NetworkBehaviour =>
        Register<T>(name, RemoteCallKind.Command, Type.EmptyTypes, Adapt(run));
    public static RemoteCall Command<T, TArg1>(string name, Action<T, TArg1> run) where T : NetworkBehaviour =>
        Register<T>(name, RemoteCallKind.Command, ArgTypes(typeof(TArg1)), Adapt(run));
    public static RemoteCall Command<T, TArg1, TArg2>(string name, Action<T, TArg1, TArg2> run) where T : NetworkBehaviour =>
        Register<T>(name, RemoteCallKind.Command, ArgTypes(typeof(TArg1), typeof(TArg2)), Adapt(run));
    public static RemoteCall Command<T, TArg1, TArg2, TArg3>(string name, Action<T, TArg1, TArg2, TArg3> run) where T : NetworkBehaviour =>
        Register<T>(name, RemoteCallKind.Command, ArgTypes(typeof(TArg1), typeof(TArg2), typeof(TArg3)), Adapt(run));
    public static RemoteCall Command<T, TArg1, TArg2, TArg3, TArg4>(string name, Action<T, TArg1, TArg2, TArg3, TArg4> run) where T : NetworkBehaviour =>
        Register<T>(name, RemoteCallKind.Command, ArgTypes(typeof(TArg1), typeof(TArg2), typeof(TArg3), typeof(TArg4)), Adapt(run));

    /// <summary>
    /// Takes the same path as Command; the recorded kind is what makes RemoteCall.Send require the
    /// host and go to the object's observers. Kinds share one table per class, so a name used by a
    /// command cannot be used again here.
    /// </summary>
    public static RemoteCall ClientRpc<T>(string name, Action<T> run) where T : NetworkBehaviour =>
        Register<T>(name, RemoteCallKind.ClientRpc, Type.EmptyTypes, Adapt(run));
    public static RemoteCall ClientRpc<T, TArg1>(string name, Action<T, TArg1> run) where T : NetworkBehaviour =>
        Register<T>(name, RemoteCallKind.ClientRpc, ArgTypes(typeof(TArg1)), Adapt(run));
    public static RemoteCall ClientRpc<T, TArg1, TArg2>(string name, Action<T, TArg1, TArg2> run) where T : NetworkBehaviour =>
        Register<T>(name, RemoteCallKind.ClientRpc, ArgTypes(typeof(TArg1), typeof(TArg2)), Adapt(run));
    public static RemoteCall ClientRpc<T, TArg1, TArg2, TArg3>(string name, Action<T, TArg1, TArg2, TArg3> run) where T : NetworkBehaviour =>
        Register<T>(name, RemoteCallKind.ClientRpc, ArgTypes(typeof(TArg1), typeof(TArg2), typeof(TArg3)), Adapt(run));
    public static RemoteCall ClientRpc<T, TArg1, TArg2, TArg3, TArg4>(string name, Action<T, TArg1, TArg2, TArg3, TArg4> run) where T : NetworkBehaviour =>
        Register<T>(name, RemoteCallKind.ClientRpc, ArgTypes(typeof(TArg1), typeof(TArg2), typeof(TArg3), typeof(TArg4)), Adapt(run));

    /// <summary>
    /// Sent only to the connection that owns the object at the time of sending; without an owner,
    /// RemoteCall.Finish logs a warning and drops the call.
    /// </summary>
    public static RemoteCall TargetRpc<T>(string name, Action<T> run) where T : NetworkBehaviour =>
        Register<T>(name, RemoteCallKind.TargetRpc, Type.EmptyTypes, Adapt(run));
    public static RemoteCall TargetRpc<T, TArg1>(string name, Action<T, TArg1> run) where T : NetworkBehaviour =>
        Register<T>(name, RemoteCallKind.TargetRpc, ArgTypes(typeof(TArg1)), Adapt(run));
    public static RemoteCall TargetRpc<T, TArg1, TArg2>(string name, Action<T, TArg1, TArg2> run) where T : NetworkBehaviour =>
        Register<T>(name, RemoteCallKind.TargetRpc, ArgTypes(typeof(TArg1), typeof(TArg2)), Adapt(run));
    public static RemoteCall TargetRpc<T, TArg1, TArg2, TArg3>(string name, Action<T, TArg1, TArg2, TArg3> run) where T : NetworkBehaviour =>
        Register<T>(name, RemoteCallKind.TargetRpc, ArgTypes(typeof(TArg1), typeof(TArg2), typeof(TArg3)), Adapt(run));
    public static RemoteCall TargetRpc<T, TArg1, TArg2, TArg3, TArg4>(string name, Action<T, TArg1, TArg2, TArg3, TArg4> run) where T : NetworkBehaviour =>
        Register<T>(name, RemoteCallKind.TargetRpc, ArgTypes(typeof(TArg1), typeof(TArg2), typeof(TArg3), typeof(TArg4)), Adapt(run));

    /// <summary>The call registered under <paramref name="hash"/> for this class or one of its bases, or null.</summary>
    public static RemoteCall? Find(Type behaviourType, int hash)
    {
        // The common case: once the class's statics are set up, this lookup is enough and no
        // constructor needs to be touched.
        var found = Lookup(behaviourType, hash);
        if (found != null) return found;
        // A class registers its calls in static fields, which the runtime may set up only when the class's
        // statics are first touched: a peer that never sent one of its calls would not know them yet.
        for (var t = behaviourType; t != null && t != typeof(NetworkBehaviour); t = t.BaseType)
            System.Runtime.CompilerServices.RuntimeHelpers.RunClassConstructor(t.TypeHandle);
        // The constructors above ran outside Gate on purpose of order: holding it while waiting
        // for a constructor on another thread, itself waiting in Register, would deadlock. Null
        // now means that neither the class nor its bases know the hash.
        return Lookup(behaviourType, hash);
    }

    private static RemoteCall? Lookup(Type behaviourType, int hash)
    {
        lock (Gate)
        {
            // Goes from the class itself up towards its bases, so if a derived class and its base
            // both register "Fire", the derived one is found. The walk stops before
            // NetworkBehaviour, so only calls filed under its subclasses are found.
            for (var t = behaviourType; t != null && t != typeof(NetworkBehaviour); t = t.BaseType)
                if (Table.TryGetValue(t, out var calls) && calls.TryGetValue(hash, out var call)) return call;
        }
        return null;
    }

    /// <summary>
    /// Files the call under typeof(T) and gives back the same instance the table holds. Any failure
    /// throws before the table entry is set, so an earlier registration stays as it was.
    /// </summary>
    private static RemoteCall Register<T>(string name, RemoteCallKind kind, Type[] args, Action<NetworkBehaviour, NetReader> invoke)
    {
        if (string.IsNullOrEmpty(name)) throw new ArgumentException("a remote call needs a name", nameof(name));
        var call = new RemoteCall(name, kind, typeof(T), args, invoke);
        lock (Gate)
        {
            if (!Table.TryGetValue(typeof(T), out var calls)) Table[typeof(T)] = calls = new Dictionary<int, RemoteCall>();
            // Compares hashes, not names, so it catches a repeated name and also two different
            // names that hash alike; the message shows both. Only this class is checked, not its
            // bases. When thrown from a static constructor, the error surfaces as a
            // TypeInitializationException.
            if (calls.TryGetValue(call.hash, out var existing))
                throw new InvalidOperationException($"{typeof(T).Name}: '{name}' clashes with the registered '{existing.name}'");
            calls[call.hash] = call;
        }
        return call;
    }

    /// <summary>The argument types of a call, each checked for a wire form (the last first).</summary>
    private static Type[] ArgTypes(params Type[] types)
    {
        // Checking here makes an unsupported type fail at registration, before Register runs, and
        // not at the first send. With two unsupported types, the message names the later one.
        for (var i = types.Length - 1; i >= 0; i--)
            if (NetCodecTable.For(types[i]).write == null) throw new NotSupportedException($"call argument: type {types[i].Name} has no wire encoding");
        return types;
    }

    /// <summary>
    /// The end check comes before the handler, so surplus bytes are dealt with before any game code
    /// runs. The cast holds when the call was found through the target's own type, since Find gives
    /// only calls of that class or its bases.
    /// </summary>
    private static Action<NetworkBehaviour, NetReader> Adapt<T>(Action<T> run) where T : NetworkBehaviour =>
        (b, r) => { r.ExpectEnd("call"); run((T)b); };

    private static Action<NetworkBehaviour, NetReader> Adapt<T, TArg1>(Action<T, TArg1> run) where T : NetworkBehaviour =>
        (b, r) =>
        {
            var a1 = NetCodec<TArg1>.Read!(r);
            // Checked before the handler can see the value; the longer overloads do the same after
            // each read, before reading the next argument.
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

    /// <summary>
    /// Reads must stay in the order RemoteCall.Send writes. The handler runs only after all four
    /// arguments are read and checked, so a failure at the fourth leaves the object untouched by
    /// this call.
    /// </summary>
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
