/*
 * Checks that edits to a SyncList on the host reach the clients' copies in order and once only.
 * Each test spawns a Probe, edits its values list on the host, steps the group and compares the
 * lists that clients hold, or the events they raise. Edits made between two steps travel together,
 * so where a test puts its Step calls decides what clients see.
 */
using TankLanes.Net.Objects;
using TankLanes.Net.Tests.Support;
using Xunit;

namespace TankLanes.Net.Tests.Objects;

public class SyncListTests
{
    /// <summary>
    /// Each row holds a label for failures, an edit, and the text expected when that edit is
    /// applied to [1, 2, 3].
    /// </summary>
    public static IEnumerable<object[]> Operations()
    {
        yield return new object[] { "add", (Action<SyncList<int>>)(l => l.Add(4)), "[1, 2, 3, 4]" };
        yield return new object[] { "insert at front", (Action<SyncList<int>>)(l => l.Insert(0, 9)), "[9, 1, 2, 3]" };
        // Index 3 equals the count, the highest index an insert can take.
        yield return new object[] { "insert at end", (Action<SyncList<int>>)(l => l.Insert(3, 9)), "[1, 2, 3, 9]" };
        yield return new object[] { "set", (Action<SyncList<int>>)(l => l[1] = 20), "[1, 20, 3]" };
        yield return new object[] { "remove at", (Action<SyncList<int>>)(l => l.RemoveAt(0)), "[2, 3]" };
        // Remove takes a value, so 3 here is the item and not an index.
        yield return new object[] { "remove item", (Action<SyncList<int>>)(l => l.Remove(3)), "[1, 2]" };
        yield return new object[] { "clear", (Action<SyncList<int>>)(l => l.Clear()), "[]" };
        yield return new object[] { "clear then add", (Action<SyncList<int>>)(l => { l.Clear(); l.Add(5); }), "[5]" };
        // Traced from [1, 2, 3]: add gives [1, 2, 3, 4], removing index 1 gives [1, 3, 4], the
        // insert gives [1, 8, 3, 4], and the set gives [0, 8, 3, 4]. Applying the steps in another
        // order would give a different list.
        yield return new object[] { "mixed", (Action<SyncList<int>>)(l => { l.Add(4); l.RemoveAt(1); l.Insert(1, 8); l[0] = 0; }), "[0, 8, 3, 4]" };
    }

    [Theory]
    [MemberData(nameof(Operations))]
    public void list_operations_reach_every_client(string what, Action<SyncList<int>> change, string expected)
    {
        using var g = new PeerGroup(clients: 2);
        var go = g.Host.Server.SpawnTemplate(Peer.ProbeTemplate, default, init: o => o.GetComponent<Probe>()!.values.AddRange(new[] { 1, 2, 3 }))!;
        var netId = go.GetComponent<NetworkIdentity>()!.netId;
        g.Step(2);
        // Confirms the starting list on the clients, so a later mismatch comes from the edit and
        // not from the spawn.
        Assert.All(g.Clients, c => Assert.Equal("[1, 2, 3]", c.Find<Probe>(netId)!.values.ToString()));

        change(go.GetComponent<Probe>()!.values);
        g.Step(2);
        Assert.Equal(expected, go.GetComponent<Probe>()!.values.ToString());
        Assert.All(g.Clients, c => Assert.True(expected == c.Find<Probe>(netId)!.values.ToString(), what));
    }

    [Fact]
    public void a_change_made_while_a_client_is_being_shown_the_object_is_applied_once()
    {
        using var g = new PeerGroup(clients: 1);
        var go = g.Host.Server.SpawnTemplate(Peer.ProbeTemplate, default)!;
        var netId = go.GetComponent<NetworkIdentity>()!.netId;
        g.Step(2);
        // Recorded but not yet sent when the late client asks for the object.
        go.GetComponent<Probe>()!.values.Add(1);
        var late = g.AddClient();
        g.Step(5);
        // The late client could get the 1 twice, once in the object's full state and again as the
        // pending add; [1, 1] would show that.
        Assert.Equal("[1]", late.Find<Probe>(netId)!.values.ToString());
        Assert.Equal("[1]", g.Clients[0].Find<Probe>(netId)!.values.ToString());
    }

    [Fact]
    public void clients_see_each_change_through_the_change_event()
    {
        using var g = new PeerGroup(clients: 1);
        var go = g.Host.Server.SpawnTemplate(Peer.ProbeTemplate, default)!;
        var netId = go.GetComponent<NetworkIdentity>()!.netId;
        g.Step(2);
        var seen = new List<string>();
        // The client's copy exists only after the steps above, and events are recorded from here
        // on.
        g.Clients[0].Find<Probe>(netId)!.values.Changed += (op, i, old, now) => seen.Add($"{op} {i} {old} {now}");
        var list = go.GetComponent<Probe>()!.values;
        list.Add(5);
        list.Insert(0, 6);
        list[1] = 7;
        list.RemoveAt(0);
        list.Clear();
        g.Step(2);
        // The five edits fall within one step and end in Clear, which makes the earlier ones
        // pointless, so clients are told of the Clear alone.
        Assert.Equal(new[] { "Clear 0 0 0" }, seen);
        list.Add(1);
        list[0] = 2;
        g.Step(2);
        // Without a Clear after them, both edits arrive separately and in order. "Set 0 1 2" means
        // index 0 went from 1 to 2.
        Assert.Equal(new[] { "Clear 0 0 0", "Add 0 0 1", "Set 0 1 2" }, seen);
    }
}
