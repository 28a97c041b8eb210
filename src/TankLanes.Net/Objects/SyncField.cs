using TankLanes.Net.Serialization;

namespace TankLanes.Net.Objects;

/// <summary>
/// A replicated field of a <see cref="NetworkBehaviour"/>. Fields get their dirty bits in the order
/// the behaviour declares them (<see cref="NetworkBehaviour.DeclareSyncVars"/>): the first 1, the next 2,
/// then 4 and so on, across the whole class chain.
/// </summary>
public abstract class SyncField
{
    internal NetworkBehaviour? Owner { get; private set; }

    /// <summary>This field's bit in the behaviour's 64-bit dirty mask (0 until declared).</summary>
    public ulong dirtyBit { get; private set; }

    internal void Bind(NetworkBehaviour owner, ulong bit)
    {
        if (Owner != null) throw new InvalidOperationException("a replicated field is declared twice");
        Owner = owner;
        dirtyBit = bit;
    }

    internal abstract void Write(NetWriter writer);

    /// <summary>Reads a received value; runs the change hook when it differs from the one held.</summary>
    internal abstract void Read(NetReader reader);

    public abstract object? BoxedValue { get; }
}
