using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Dynamics;
using AVec = nkast.Aether.Physics2D.Common.Vector2;

namespace TankLanes.Engine.Physics;

/// <summary>
/// The solver's broad phase: its own tree, to which every call is passed on unchanged, and beside it a
/// flat list of every solver part's box as the solver last gave it. The solver hands the broad phase a
/// part's box each time the part is added, moved (by a step or by placing its body) or removed, so the
/// list is always the tree's own knowledge, in one block of memory: a cast along a short line looks
/// through it faster than it walks the tree. A box holds its part where the part is now (after a step,
/// the part's whole sweep), so it holds everything an exact test of the part can meet.
/// </summary>
internal sealed class PartBoxList : IBroadPhase
{
    private readonly DynamicTreeBroadPhase tree = new();
    private AABB[] boxes = new AABB[64];
    private Fixture?[] fixtures = new Fixture?[64];
    private int[] proxyAt = new int[64];
    // The list slot of each proxy id (the tree's ids are small and reused), -1 for none.
    private int[] slotOf = CreateSlots(64);

    public int Count { get; private set; }

    /// <summary>The box of list entry <paramref name="i"/> (0 to <see cref="Count"/> - 1).</summary>
    public ref readonly AABB BoxAt(int i) => ref boxes[i];

    /// <summary>The part of list entry <paramref name="i"/> (null until the solver has named it).</summary>
    public Fixture? FixtureAt(int i) => fixtures[i];

    public int ProxyCount => tree.ProxyCount;

    public int AddProxy(ref AABB aabb)
    {
        var id = tree.AddProxy(ref aabb);
        if (id >= slotOf.Length)
        {
            var grown = CreateSlots(Math.Max(id + 1, slotOf.Length * 2));
            Array.Copy(slotOf, grown, slotOf.Length);
            slotOf = grown;
        }
        if (Count == boxes.Length)
        {
            Array.Resize(ref boxes, Count * 2);
            Array.Resize(ref fixtures, Count * 2);
            Array.Resize(ref proxyAt, Count * 2);
        }
        boxes[Count] = aabb;
        fixtures[Count] = null;
        proxyAt[Count] = id;
        slotOf[id] = Count;
        Count++;
        return id;
    }

    public void RemoveProxy(int proxyId)
    {
        tree.RemoveProxy(proxyId);
        var slot = slotOf[proxyId];
        slotOf[proxyId] = -1;
        var last = --Count;
        if (slot != last)
        {
            boxes[slot] = boxes[last];
            fixtures[slot] = fixtures[last];
            proxyAt[slot] = proxyAt[last];
            slotOf[proxyAt[slot]] = slot;
        }
        fixtures[last] = null;
    }

    public void MoveProxy(int proxyId, ref AABB aabb, AVec displacement)
    {
        tree.MoveProxy(proxyId, ref aabb, displacement);
        boxes[slotOf[proxyId]] = aabb;
    }

    public void SetProxy(int proxyId, ref FixtureProxy proxy)
    {
        tree.SetProxy(proxyId, ref proxy);
        fixtures[slotOf[proxyId]] = proxy.Fixture;
    }

    public FixtureProxy GetProxy(int proxyId) => tree.GetProxy(proxyId);

    public void TouchProxy(int proxyId) => tree.TouchProxy(proxyId);

    public void GetFatAABB(int proxyId, out AABB aabb) => tree.GetFatAABB(proxyId, out aabb);

    public bool TestOverlap(int proxyIdA, int proxyIdB) => tree.TestOverlap(proxyIdA, proxyIdB);

    public void UpdatePairs(BroadphaseDelegate callback) => tree.UpdatePairs(callback);

    public void Query(BroadPhaseQueryCallback callback, ref AABB aabb) => tree.Query(callback, ref aabb);

    public void RayCast(BroadPhaseRayCastCallback callback, ref RayCastInput input) => tree.RayCast(callback, ref input);

    public void ShiftOrigin(AVec newOrigin)
    {
        tree.ShiftOrigin(newOrigin);
        for (var i = 0; i < Count; i++)
        {
            boxes[i].LowerBound -= newOrigin;
            boxes[i].UpperBound -= newOrigin;
        }
    }

    private static int[] CreateSlots(int length)
    {
        var slots = new int[length];
        Array.Fill(slots, -1);
        return slots;
    }
}
