using TankLanes.Net.Objects;
using TankLanes.Net.Serialization;

namespace TankLanes.Net.Core;

/// <summary>
/// Fingerprints replicated state: for every object in ascending netId order, its netId, then each
/// networked behaviour's full state in wire form (fields in declaration order, lists, custom state)
/// (for a synchronised transform that is its quantised pose as sent or received, never the interpolated one;
/// poses that owners send to the host are left out, as they arrive a step or more after the owner has them),
/// all folded through 64-bit FNV-1a. One scratch writer is reused, so a step allocates nothing.
/// </summary>
internal sealed class StateHasher
{
    private const ulong Offset = 14695981039346656037UL;
    private const ulong Prime = 1099511628211UL;

    private readonly NetWriter scratch = new(1024);

    /// <summary>Hash of the objects of <paramref name="sorted"/>, which must be in ascending netId order.</summary>
    public ulong Hash(IReadOnlyList<NetworkIdentity> sorted)
    {
        var h = Offset;
        for (var i = 0; i < sorted.Count; i++)
        {
            var identity = sorted[i];
            scratch.Reset();
            scratch.WriteUInt(identity.netId);
            var behaviours = identity.NetworkBehaviours;
            scratch.WriteByte((byte)behaviours.Count);
            for (var k = 0; k < behaviours.Count; k++)
            {
                // A pose its owner sends reaches the host a moment after the owner holds it, so the two
                // cannot agree at the same step: only the poses the host sends count.
                if (behaviours[k] is NetworkTransform { syncDirection: SyncDirection.ClientToServer })
                {
                    scratch.WriteByte(0xFF);
                    continue;
                }
                // A synchronised transform's initial state is its quantised pose as sent (host) or received (client).
                behaviours[k].SerializeInitial(scratch);
            }
            h = Fold(h, scratch.Span);
        }
        return h;
    }

    private static ulong Fold(ulong h, ReadOnlySpan<byte> bytes)
    {
        foreach (var b in bytes)
        {
            h ^= b;
            h *= Prime;
        }
        return h;
    }

    /// <summary>Inserts <paramref name="identity"/> into a list kept in ascending netId order (a copy with the same netId is replaced).</summary>
    public static void InsertSorted(List<NetworkIdentity> list, NetworkIdentity identity)
    {
        int lo = 0, hi = list.Count;
        while (lo < hi)
        {
            var mid = (lo + hi) >> 1;
            if (list[mid].netId < identity.netId) lo = mid + 1;
            else hi = mid;
        }
        if (lo < list.Count && list[lo].netId == identity.netId) list[lo] = identity;
        else list.Insert(lo, identity);
    }

    /// <summary>Removes <paramref name="identity"/> from a list kept by <see cref="InsertSorted"/>.</summary>
    public static void RemoveSorted(List<NetworkIdentity> list, NetworkIdentity identity)
    {
        int lo = 0, hi = list.Count - 1;
        while (lo <= hi)
        {
            var mid = (lo + hi) >> 1;
            var id = list[mid].netId;
            if (id == identity.netId)
            {
                if (list[mid] == identity) list.RemoveAt(mid);
                return;
            }
            if (id < identity.netId) lo = mid + 1;
            else hi = mid - 1;
        }
    }
}
