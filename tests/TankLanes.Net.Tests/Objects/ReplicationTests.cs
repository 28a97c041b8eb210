using System.Numerics;
using TankLanes.Net.Core;
using TankLanes.Net.Objects;
using TankLanes.Net.Serialization;
using TankLanes.Net.Tests.Support;
using Xunit;

namespace TankLanes.Net.Tests.Objects;

public class ReplicationTests
{
    private static GameObjectRef Spawn(PeerGroup g, string label = "a", int hp = 10, Vector3? at = null)
    {
        // With the default arguments the probe's StateText reads "a|10|False|[7]": label, hp, the
        // untouched flag and the list.
        var go = g.Host.Server.SpawnTemplate(Peer.ProbeTemplate, at ?? new Vector3(1, 2, 0), 30f, init: o =>
        {
            var p = o.GetComponent<Probe>()!;
            p.label.Value = label;
            p.hp.Value = hp;
            p.values.Add(7);
        })!;
        return new GameObjectRef(go.GetComponent<NetworkIdentity>()!.netId, go.GetComponent<Probe>()!);
    }

    /// <summary>
    /// Pairs the id that finds the object on any peer with the host's own Probe, the copy whose
    /// changes are replicated.
    /// </summary>
    private readonly record struct GameObjectRef(uint netId, Probe hostProbe);

    [Fact]
    public void spawn_and_destroy_reach_every_peer()
    {
        using var g = new PeerGroup(clients: 3);
        var a = Spawn(g, "a", 10);
        var b = Spawn(g, "b", 20);
        g.Step(2);
        // All includes the host, which must therefore also report exactly one client start for its
        // object.
        foreach (var peer in g.All)
        {
            var pa = peer.Find<Probe>(a.netId);
            var pb = peer.Find<Probe>(b.netId);
            Assert.NotNull(pa);
            Assert.NotNull(pb);
            Assert.Equal("a|10|False|[7]", pa!.StateText);
            Assert.Equal("b|20|False|[7]", pb!.StateText);
            Assert.Equal(1, pa.startClientCalls);
            Assert.Equal(new Vector3(1, 2, 0), pa.transform.position);
        }
        // Gathered before Destroy, because afterwards Find returns null and the copies could not
        // be checked for destruction.
        var clientCopies = g.Clients.Select(c => c.Find<Probe>(a.netId)!.gameObject).ToList();

        g.Host.Server.Destroy(a.hostProbe.gameObject);
        g.Step(2);
        foreach (var peer in g.All)
        {
            Assert.Null(peer.Find(a.netId));
            Assert.NotNull(peer.Find(b.netId));
        }
        Assert.All(clientCopies, go => Assert.True(go.IsDestroyed));
        Assert.True(a.hostProbe.gameObject.IsDestroyed);
    }

    [Fact]
    public void an_object_unspawned_and_spawned_again_is_a_new_object_on_every_peer_with_its_behaviours_as_they_are_now()
    {
        using var g = new PeerGroup(clients: 2);
        var a = Spawn(g, "a", 10);
        g.Step(2);
        var go = a.hostProbe.gameObject;
        var identity = go.GetComponent<NetworkIdentity>()!;
        var kept = identity.NetworkBehaviours;

        // Put away and taken up again unchanged: a new id everywhere, the same behaviours on the host.
        g.Host.Server.UnSpawn(go);
        g.Step(2);
        Assert.All(g.Clients, c => Assert.Null(c.Find(a.netId)));
        a.hostProbe.hp.Value = 30;
        g.Host.Server.Spawn(go);
        g.Step(2);
        var second = identity.netId;
        Assert.NotEqual(a.netId, second);
        Assert.Same(kept, identity.NetworkBehaviours);
        Assert.All(g.Clients, c => Assert.Equal("a|30|False|[7]", c.Find<Probe>(second)!.StateText));

        // With one more networked behaviour meanwhile (on the host alone), the next spawn lists it after the first.
        g.Host.Server.UnSpawn(go);
        var extra = go.AddComponent<UntouchedCallsProbe>();
        g.Host.Server.Spawn(go);
        g.Step(2);
        Assert.Equal(new NetworkBehaviour[] { a.hostProbe, extra }, identity.NetworkBehaviours);
        Assert.Equal(1, extra.ComponentIndex);
    }

    [Fact]
    public void a_client_that_joins_late_gets_every_object_with_its_current_state()
    {
        using var g = new PeerGroup(clients: 1);
        var a = Spawn(g);
        g.Step(2);
        // These edits come after the spawn: the list goes from [7] to [7, 8] to [8]. The late
        // client must therefore get the current values, not those set in init.
        a.hostProbe.hp.Value = 55;
        a.hostProbe.values.Add(8);
        a.hostProbe.values.RemoveAt(0);
        g.Step(2);
        var late = g.AddClient();
        g.Step(5);
        Assert.Equal("a|55|False|[8]", late.Find<Probe>(a.netId)!.StateText);
        Assert.Equal("a|55|False|[8]", g.Clients[0].Find<Probe>(a.netId)!.StateText);
    }

    [Fact]
    public void an_update_carries_the_dirty_mask_then_exactly_the_changed_fields()
    {
        using var g = new PeerGroup(clients: 1);
        var tap = new WireTap(g.Network);
        var a = Spawn(g);
        g.Step(2);
        var clientConn = g.Host.Server.connectionsList.Single(c => !c.isLocal).connectionId;
        // Drops the spawn traffic, so what the tap holds next comes from the two changes below.
        tap.Clear();

        a.hostProbe.hp.Value = 25;
        a.hostProbe.flag.Value = true;
        // Bit 0, the label's, stays clear because only hp and flag were written.
        Assert.Equal(0b110UL, a.hostProbe.syncVarDirtyBits);
        g.Step(1);

        var states = tap.ToClient(clientConn, MessageKind.State);
        // Two fields changed within one step share a single message.
        var body = Assert.Single(states);
        var w = new NetWriter();
        w.WriteVarUInt(a.netId);  // the first record's netId gap is the netId itself
        w.WriteVarUInt(1);        // behaviour 0 changed
        // The length of what follows: one byte each for the dirty mask, hp, flag and the list
        // mask. 25 fits in one byte of the variable-length form; a larger hp would need a larger
        // length here.
        w.WriteVarUInt(1 + 1 + 1 + 1);
        w.WriteVarUInt(0b110);    // hp (bit 2) and flag (bit 4)
        w.WriteVarInt(25);
        w.WriteBool(true);
        w.WriteVarUInt(0);        // no list changed
        Assert.Equal(Convert.ToHexString(w.ToArray()), Convert.ToHexString(body));

        tap.Clear();
        g.Step(3);
        // Sending clears the dirty state, so later steps do not repeat the update.
        Assert.Empty(tap.ToClient(clientConn, MessageKind.State));
        Assert.Equal(25, g.Clients[0].Find<Probe>(a.netId)!.hp.Value);
    }

    [Fact]
    public void hooks_run_once_per_real_change_on_host_and_clients()
    {
        using var g = new PeerGroup(clients: 2);
        var a = Spawn(g, hp: 0);
        g.Step(2);
        var host = a.hostProbe;
        // The probe was spawned with hp 0, its default, so no hook has run and the counts below
        // start from nothing.
        Assert.Empty(host.hpHooks);

        host.hp.Value = 5;
        // Assigning the value already held is not a change, so it adds no hook call.
        host.hp.Value = 5;
        Assert.Equal(new[] { (0, 5) }, host.hpHooks);
        g.Step(2);
        foreach (var c in g.Clients) Assert.Equal(new[] { (0, 5) }, c.Find<Probe>(a.netId)!.hpHooks);

        host.hp.Value = 7;
        host.hp.Value = 9;
        g.Step(2);
        Assert.Equal(new[] { (0, 5), (5, 7), (7, 9) }, host.hpHooks);
        // The host runs the hook on each assignment, but clients only receive the value present
        // when the step sends it. They go from 5 straight to 9 and never see 7.
        foreach (var c in g.Clients) Assert.Equal(new[] { (0, 5), (5, 9) }, c.Find<Probe>(a.netId)!.hpHooks);

        host.hp.Value = 9;
        g.Step(3);
        Assert.Equal(3, host.hpHooks.Count);
        foreach (var c in g.Clients) Assert.Equal(2, c.Find<Probe>(a.netId)!.hpHooks.Count);
    }

    [Fact]
    public void the_hook_runs_when_an_object_first_arrives_with_a_value_other_than_its_default()
    {
        using var g = new PeerGroup(clients: 1);
        var a = Spawn(g, hp: 40);
        g.Step(2);
        // The copy starts at the default 0, so the arriving 40 counts as a change from 0 to 40.
        Assert.Equal(new[] { (0, 40) }, g.Clients[0].Find<Probe>(a.netId)!.hpHooks);
    }

    [Fact]
    public void a_client_setting_a_field_changes_only_its_own_copy()
    {
        using var g = new PeerGroup(clients: 1);
        var a = Spawn(g, hp: 3);
        g.Step(2);
        var copy = g.Clients[0].Find<Probe>(a.netId)!;
        copy.hp.Value = 99;
        g.Step(3);
        Assert.Equal(3, a.hostProbe.hp.Value);
        // The client's write marks nothing dirty, so there is nothing to send back, though the
        // hook still runs once on its own copy.
        Assert.Equal(0UL, copy.syncVarDirtyBits);
        Assert.Single(copy.hpHooks);
    }

    [Fact]
    public void a_client_write_is_said_once_per_field_where_the_warnings_are_on()
    {
        using var g = new PeerGroup(clients: 2);
        var a = Spawn(g, hp: 3);
        g.Step(2);
        var warned = g.Clients[0].Find<Probe>(a.netId)!;
        var silent = g.Clients[1].Find<Probe>(a.netId)!;
        // Names of their own keep these copies' lines apart from those of tests running beside.
        warned.gameObject.name = "warned-" + Guid.NewGuid().ToString("N")[..8];
        silent.gameObject.name = "silent-" + Guid.NewGuid().ToString("N")[..8];
        ClientWriteWarnings.Of(warned.runtime).Enabled = true;
        ClientWriteWarnings.Of(silent.runtime).Enabled = false;
        var lines = new List<string>();
        void OnLine(TankLanes.Engine.Diagnostics.LogLevel level, string text) { lock (lines) lines.Add(text); }
        TankLanes.Engine.Diagnostics.Log.LineWritten += OnLine;
        try
        {
            foreach (var copy in new[] { warned, silent })
            {
                copy.hp.Value = 99;
                copy.hp.Value = 100; // the same field again: already said
                copy.flag.Value = true;
                copy.values.Add(5);
            }
            a.hostProbe.hp.Value = 4; // the host's own write travels and is no mistake
            g.Step(3);
        }
        finally { TankLanes.Engine.Diagnostics.Log.LineWritten -= OnLine; }

        List<string> Of(Probe p) { lock (lines) return lines.Where(l => l.Contains($"'{p.gameObject.name}'", StringComparison.Ordinal)).ToList(); }
        var said = Of(warned);
        Assert.Equal(3, said.Count);
        Assert.All(said, l => Assert.Contains("of Probe", l));
        Assert.Single(said, l => l.Contains("replicated field #2", StringComparison.Ordinal)); // hp, the second declared
        Assert.Single(said, l => l.Contains("replicated field #3", StringComparison.Ordinal));
        Assert.Single(said, l => l.Contains("replicated list", StringComparison.Ordinal));
        Assert.Empty(Of(silent));
        Assert.Equal(4, warned.hp.Value);
    }

    [Fact]
    public void stopping_the_host_destroys_the_objects_on_every_peer()
    {
        using var g = new PeerGroup(clients: 2);
        var a = Spawn(g);
        g.Step(2);
        // Taken while the clients are still connected, since their lookups are gone once the host
        // stops.
        var copies = g.Clients.Select(c => c.Find(a.netId)!.gameObject).ToList();
        g.Host.Manager.StopHost();
        g.Step(3);
        Assert.True(a.hostProbe.gameObject.IsDestroyed);
        Assert.All(copies, go => Assert.True(go.IsDestroyed));
        Assert.All(g.Clients, c => Assert.Null(c.Manager.client));
    }
}
