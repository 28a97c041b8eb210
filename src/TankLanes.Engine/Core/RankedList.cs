namespace TankLanes.Engine.Core;

/// <summary>
/// Lists of objects or components kept in the order they were made (pending Starts, the per-frame lists,
/// the objects of one tag): where an entry of a given rank stands or goes back in.
/// </summary>
internal static class RankedList
{
    public static readonly Func<Component, long> ByAddition = static c => c.addedOrder;
    public static readonly Func<GameObject, long> ByCreation = static go => go.createdOrder;

    /// <summary>Index of the first entry ranked at or after <paramref name="rank"/>: where an entry of that rank goes.</summary>
    public static int FirstAtOrAfter<T>(List<T> list, long rank, Func<T, long> rankOf)
    {
        int lo = 0, hi = list.Count;
        while (lo < hi)
        {
            var mid = (lo + hi) >>> 1;
            if (rankOf(list[mid]) < rank) lo = mid + 1;
            else hi = mid;
        }
        return lo;
    }
}
