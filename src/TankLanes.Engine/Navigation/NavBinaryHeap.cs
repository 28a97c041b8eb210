/*
 * Stores a binary tree in two parallel arrays, with Push sifting up and Pop sifting down by moving
 * a hole instead of swapping pairs.
 */
namespace TankLanes.Engine.Navigation;

/// <summary>A min-heap of (key, cell) for the open list. Stale entries are skipped by the caller; the arrays only grow.</summary>
internal sealed class NavBinaryHeap
{
    private float[] keys = new float[256];
    private int[] items = new int[256];

    public int Count { get; private set; }

    public void Clear() => Count = 0;

    public void Push(float key, int item)
    {
        if (Count == keys.Length)
        {
            Array.Resize(ref keys, keys.Length * 2);
            Array.Resize(ref items, items.Length * 2);
        }
        var i = Count++;
        while (i > 0)
        {
            // Slots 5 and 6 both have parent 2; a parent with an equal key stops the climb.
            var parent = (i - 1) >> 1;
            if (keys[parent] <= key) break;
            keys[i] = keys[parent];
            items[i] = items[parent];
            i = parent;
        }
        keys[i] = key;
        items[i] = item;
    }

    /// <summary>
    /// Call only while Count is above 0.
    /// </summary>
    public int Pop()
    {
        var top = items[0];
        var n = --Count;
        if (n == 0) return top;
        // The last pair is lifted out to refill the hole left at the root.
        var key = keys[n];
        var item = items[n];
        var i = 0;
        while (true)
        {
            var child = 2 * i + 1;
            if (child >= n) break;
            // Taking the smaller child keeps the pair moved up no larger than its sibling.
            if (child + 1 < n && keys[child + 1] < keys[child]) child++;
            if (keys[child] >= key) break;
            keys[i] = keys[child];
            items[i] = items[child];
            i = child;
        }
        keys[i] = key;
        items[i] = item;
        return top;
    }
}
