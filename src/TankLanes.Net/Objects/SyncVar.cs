using TankLanes.Engine.Diagnostics;
using TankLanes.Net.Serialization;

namespace TankLanes.Net.Objects;

/// <summary>
/// A replicated value. On the host (or before the object is spawned) the setter does nothing when
/// the value is unchanged; otherwise it stores the value, sets the field's dirty bit and runs the
/// change hook at once with (old, new). Clients take the host's value, and their hook fires only when
/// an incoming update actually changes what they hold; writing it on a client stays local to that client
/// (which <see cref="ClientWriteWarnings"/> reports in debug builds).
/// </summary>
public sealed class SyncVar<T> : SyncField
{
    private readonly Action<T, T>? hook;
    private T current;
    private bool inHook;

    public SyncVar(T initial = default!, Action<T, T>? hook = null)
    {
        NetCodec<T>.Require("replicated field");
        current = initial;
        this.hook = hook;
    }

    public T Value
    {
        get => current;
        set
        {
            if (EqualityComparer<T>.Default.Equals(current, value)) return;
            var old = current;
            current = value;
            var owner = Owner;
            if (owner == null) return;
            if (owner.IsReplica)
            {
                ClientWriteWarnings.Note(owner, "replicated field", dirtyBit);
                return;
            }
            owner.MarkSyncVarDirty(dirtyBit);
            RunHook(old, value);
        }
    }

    public static implicit operator T(SyncVar<T> field) => field.current;

    public override object? BoxedValue => current;

    internal override void Write(NetWriter writer) => NetCodec<T>.Write!(writer, current);

    internal override void Read(NetReader reader)
    {
        var value = NetCodec<T>.Read!(reader);
        if (EqualityComparer<T>.Default.Equals(current, value)) return;
        var old = current;
        current = value;
        RunHook(old, value);
    }

    private void RunHook(T old, T value)
    {
        if (hook == null || inHook) return;
        inHook = true;
        try { hook(old, value); }
        catch (Exception e) { Log.Error($"change hook of a replicated field on '{Owner?.gameObject.name}' failed: {e}"); }
        finally { inHook = false; }
    }

    public override string ToString() => current?.ToString() ?? "null";
}
