using TankLanes.Net.Serialization;

namespace TankLanes.Net.Objects;

/// <summary>
/// A replicated collection of a <see cref="NetworkBehaviour"/>: its whole content travels with the
/// initial state and later changes travel as operations, apart from the replicated fields.
/// </summary>
public abstract class SyncObject
{
    internal NetworkBehaviour? Owner { get; private set; }
    internal ulong Bit { get; private set; }

    internal void Bind(NetworkBehaviour owner, ulong bit)
    {
        if (Owner != null) throw new InvalidOperationException("a replicated collection is declared twice");
        Owner = owner;
        Bit = bit;
    }

    /// <summary>True when changes made here are authoritative and must be sent.</summary>
    protected bool Records => Owner != null && !Owner.IsReplica;

    protected void MarkDirty() => Owner?.MarkSyncObjectDirty(Bit);

    internal abstract void WriteFull(NetWriter writer);
    internal abstract void ReadFull(NetReader reader);
    internal abstract void WriteChanges(NetWriter writer);
    internal abstract void ReadChanges(NetReader reader);
    internal abstract void ClearChanges();
}
