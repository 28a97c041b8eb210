/*
 * Checks that host and clients compute the same hash of the replicated state at the same tick.
 * HashLog records what each peer reports while a test changes fields, lists and poses and steps
 * the group, and the logs are then compared tick by tick. Other tests cover hashing only at an
 * interval, changes made on the client alone, the netId order of hashed objects, the tick message
 * that closes a step, and hashing without allocation. Logs must be attached before the steps they
 * should record.
 */
using System.Numerics;
using TankLanes.Net.Core;
using TankLanes.Net.Objects;
using TankLanes.Net.Serialization;
using TankLanes.Net.Tests.Support;
using Xunit;

namespace TankLanes.Net.Tests.Core;

public class StateHashTests
{
    /// <summary>Every (tick, hash) a source reports.</summary>
    private sealed class HashLog
    {
        /// <summary>
        /// Keyed by tick so that peers can be compared whatever tick each began at; a tick reported
        /// twice keeps its last hash.
        /// </summary>
        public readonly Dictionary<long, ulong> ByTick = new();
        public HashLog(IStateHashSource source) => source.StateHashed += (t, h) => ByTick[t] = h;
    }

    /// <summary>
    /// One object with fields and a list, one with a moving pose, so both kinds of state enter the
    /// hash. The probe's values are set in init and differ from those the client-side changes write
    /// later.
    /// </summary>
    private static (GameObjectPair probe, TankLanes.Engine.Core.GameObject mover) SpawnPair(PeerGroup g)
    {
        var probe = g.Host.Server.SpawnTemplate(Peer.ProbeTemplate, new Vector3(1, 2, 0), 0f, init: o =>
        {
            var p = o.GetComponent<Probe>()!;
            p.label.Value = "a";
            p.hp.Value = 10;
            p.values.Add(3);
        })!;
        var mover = g.Host.Server.SpawnTemplate(Peer.MoverTemplate, new Vector3(-4, 0, 0))!;
        return (new GameObjectPair(probe.GetComponent<Probe>()!, probe.GetComponent<NetworkIdentity>()!.netId), mover);
    }

    private readonly record struct GameObjectPair(Probe host, uint netId);

    [Fact]
    public void host_and_client_agree_at_every_tick_while_fields_lists_and_positions_change()
    {
        using var g = new PeerGroup(clients: 2);
        var host = new HashLog(g.Host.Server);
        // Attached before SpawnPair, so the ticks in which the objects first appear on the clients
        // are compared too.
        var clients = g.Clients.Select(c => new HashLog(c.Client)).ToList();
        var hostOwnClient = new HashLog(g.Host.Client);
        var (probe, mover) = SpawnPair(g);
        g.Step(3);
        for (var i = 0; i < 60; i++)
        {
            // The periods 3, 7 and 11 mix the updates: step 0 changes all three, step 21 the
            // number and the list, step 1 only the pose.
            if (i % 3 == 0) probe.host.hp.Value = i;
            if (i % 7 == 0) probe.host.values.Add(i);
            if (i % 11 == 0) probe.host.label.Value = "n" + i;
            mover.transform.position = new Vector3(i * 0.05f, MathF.Sin(i * 0.2f), 0);
            mover.transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, i * 0.03f);
            g.Step();
        }
        g.Step(2);

        foreach (var c in clients)
        {
            // Without this floor, a client that hashed nothing would pass the loop below.
            Assert.True(c.ByTick.Count >= 50, $"only {c.ByTick.Count} ticks hashed");
            foreach (var (tick, hash) in c.ByTick)
                Assert.True(host.ByTick.TryGetValue(tick, out var expected) && expected == hash, $"tick {tick}: client {hash:x16}, host {expected:x16}");
        }
        Assert.Equal(g.Host.Server.stateTick, g.Clients[0].Client.stateTick);
        Assert.Equal(g.Host.Server.stateHash, g.Clients[0].Client.stateHash);
        // Stricter than for remote clients: the host's own client must report exactly the same
        // ticks, not merely agree on those it has.
        Assert.Equal(host.ByTick, hostOwnClient.ByTick);
        // The states really moved: hashes differ from tick to tick while things change.
        Assert.True(host.ByTick.Values.Distinct().Count() > 20);
    }

    [Fact]
    public void the_owner_the_host_and_another_client_agree_while_the_owner_drives_and_the_host_spins_an_object_off_axis()
    {
        using var g = new PeerGroup(clients: 2);
        var host = new HashLog(g.Host.Server);
        var clients = g.Clients.Select(c => new HashLog(c.Client)).ToList();
        // The remote connection with the lowest id is taken to be g.Clients[0]; the HasAuthority
        // check below confirms it.
        var owner = g.Host.Server.connectionsList.Where(c => !c.isLocal).OrderBy(c => c.connectionId).First();
        var driven = g.Host.Server.SpawnTemplate(Peer.OwnerMoverTemplate, new Vector3(2, 2, 0), owner: owner)!;
        var spun = g.Host.Server.SpawnTemplate(Peer.MoverTemplate, new Vector3(-1, 5, 0))!;
        g.Step(3);
        var mine = g.Clients[0].Find(driven.GetComponent<NetworkIdentity>()!.netId)!;
        Assert.True(mine.GetComponent<NetworkTransform>()!.HasAuthority);
        for (var i = 0; i < 60; i++)
        {
            // Moves only the owner's copy. The host and the other client learn of it through
            // messages, whereas `spun` is moved on the host.
            mine.transform.position = new Vector3(2 + i * 0.037f, 2 - i * 0.011f, 0);
            mine.transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -i * 0.05f);
            spun.transform.position = new Vector3(-1 + MathF.Cos(i * 0.1f), 5, 0.25f);
            // Yaw and pitch tilt the rotation away from the Z axis, which the previous test never
            // leaves.
            spun.transform.rotation = Quaternion.CreateFromYawPitchRoll(i * 0.02f, 0.3f, i * 0.01f);
            g.Step();
        }
        g.Step(3);
        foreach (var c in clients)
        {
            Assert.True(c.ByTick.Count >= 50, $"only {c.ByTick.Count} ticks hashed");
            foreach (var (tick, hash) in c.ByTick)
                Assert.True(host.ByTick.TryGetValue(tick, out var expected) && expected == hash, $"tick {tick}: client {hash:x16}, host {expected:x16}");
        }
        Assert.True(host.ByTick.Values.Distinct().Count() > 20);
        // Once drawn peers catch up, everyone shows the object where the owner left it, within half a step.
        g.Step(40);
        var last = mine.transform.position;
        // Being off by half a step on each of three axes is a distance of about 0.87 steps, which
        // still passes.
        Assert.True(Vector3.Distance(last, driven.transform.position) <= QuantisedPose.PositionStep);
        Assert.True(Vector3.Distance(last, g.Clients[1].Find(driven.GetComponent<NetworkIdentity>()!.netId)!.transform.position) <= QuantisedPose.PositionStep);
    }

    [Fact]
    public void with_a_hash_interval_only_its_multiples_are_hashed_and_they_match_the_hashes_of_every_step()
    {
        // Twice the same battle of values: once hashed every step, once one step in five.
        Dictionary<long, ulong> Play(long every)
        {
            using var g = new PeerGroup(clients: 1);
            // Set on both peers before any logged step, so that they hash the same ticks.
            g.Host.Server.hashEvery = every;
            g.Clients[0].Client.hashEvery = every;
            var host = new HashLog(g.Host.Server);
            var client = new HashLog(g.Clients[0].Client);
            var (probe, mover) = SpawnPair(g);
            g.Step(3);
            for (var i = 0; i < 40; i++)
            {
                probe.host.hp.Value = i;
                mover.transform.position = new Vector3(i * 0.05f, 0, 0);
                g.Step();
            }
            g.Step(2);
            Assert.Equal(g.Host.Server.stateTick, g.Clients[0].Client.stateTick);
            foreach (var (tick, hash) in client.ByTick)
                Assert.True(host.ByTick.TryGetValue(tick, out var expected) && expected == hash, $"tick {tick}: client {hash:x16}, host {expected:x16}");
            return host.ByTick;
        }

        var every = Play(1);
        var fifth = Play(5);
        Assert.True(fifth.Count >= 5, $"only {fifth.Count} ticks hashed");
        Assert.All(fifth.Keys, t => Assert.Equal(0, t % 5));
        // Both runs take the same steps with the same values, so equal ticks mean equal states. A
        // tick absent from the full run would throw here.
        foreach (var (tick, hash) in fifth) Assert.Equal(every[tick], hash);
    }

    /// <summary>
    /// Each entry alters one kind of state on the client's copies. The pose entry shifts WirePose
    /// rather than the transform, since the received pose is what must count in the hash.
    /// </summary>
    public static TheoryData<string, Action<Probe, TankLanes.Engine.Core.GameObject>> ClientSideChanges => new()
    {
        { "a field", (p, _) => p.hp.Value = 999 },
        { "a string field", (p, _) => p.label.Value = "b" },
        { "a bool field", (p, _) => p.flag.Value = true },
        { "a list item", (p, _) => p.values.Add(1) },
        { "a received pose", (_, m) => { var t = m.GetComponent<NetworkTransform>()!; t.WirePose = t.WirePose with { x = t.WirePose.x + 1 }; } },
    };

    [Theory]
    [MemberData(nameof(ClientSideChanges))]
    public void a_value_the_client_holds_differently_changes_its_hash(string what, Action<Probe, TankLanes.Engine.Core.GameObject> change)
    {
        using var g = new PeerGroup(clients: 1);
        var (probe, mover) = SpawnPair(g);
        g.Step(5);
        var client = g.Clients[0];
        // Agreement beforehand ties the later difference to the change alone.
        Assert.Equal(g.Host.Server.stateHash, client.Client.stateHash);

        // A client-only change (a replica's setter touches only its own copy) makes the peers disagree.
        change(client.Find<Probe>(probe.netId)!, client.Find(mover.GetComponent<NetworkIdentity>()!.netId)!.gameObject);
        // New steps are needed for the hash to be taken again. The host changes nothing meanwhile,
        // so it has no new value to send over the altered one.
        g.Step(2);
        Assert.Equal(g.Host.Server.stateTick, client.Client.stateTick);
        Assert.True(g.Host.Server.stateHash != client.Client.stateHash, $"{what} left the hash unchanged");
    }

    [Fact]
    public void the_host_hash_follows_a_changed_field_and_objects_are_taken_in_netid_order()
    {
        using var g = new PeerGroup(clients: 0);
        var (probe, _) = SpawnPair(g);
        g.Step(1);
        var before = g.Host.Server.stateHash;
        probe.host.flag.Value = true;
        g.Step(1);
        Assert.NotEqual(before, g.Host.Server.stateHash);
        probe.host.flag.Value = false;
        g.Step(1);
        // Setting the flag back restores the old hash two ticks later, so the hash depends on the
        // state and not on the tick or on past changes.
        Assert.Equal(before, g.Host.Server.stateHash);

        var sorted = new List<NetworkIdentity>();
        // Covers each place of insertion: 5 into an empty list, 1 at the front, 9 at the end, 3 in
        // the middle.
        var ids = new[] { 5u, 1u, 9u, 3u };
        // Select is lazy; the closing ToList runs the insertions, once each, before the order is
        // checked.
        var made = ids.Select(id =>
        {
            var go = new TankLanes.Engine.Core.GameObject("x" + id, g.Host.Runtime);
            var identity = go.AddComponent<NetworkIdentity>();
            identity.netId = id;
            StateHasher.InsertSorted(sorted, identity);
            return identity;
        }).ToList();
        Assert.Equal(new uint[] { 1, 3, 5, 9 }, sorted.Select(i => i.netId));
        // `made` follows the order of ids, so index 3 is the object with netId 3.
        StateHasher.RemoveSorted(sorted, made[3]);
        Assert.Equal(new uint[] { 1, 5, 9 }, sorted.Select(i => i.netId));
    }

    [Fact]
    public void each_step_ends_with_a_tick_message_after_its_state()
    {
        using var g = new PeerGroup(clients: 1);
        var (probe, _) = SpawnPair(g);
        g.Step(2);
        var conn = g.Host.Server.connectionsList.Single(c => !c.isLocal).connectionId;
        var order = new List<ushort>();
        g.Network.PacketSent += p =>
        {
            if (!p.FromServer || p.ConnectionId != conn) return;
            // One packet can carry several messages, each a ushort length followed by that many
            // bytes, of which the first two are the message kind.
            var r = new NetReader(p.Data);
            while (r.Remaining > 0) order.Add(new NetReader(r.ReadSegment(r.ReadUShort())).ReadUShort());
        };
        // Created after the first steps, so it sees only the single step below and Assert.Single
        // can hold.
        var tap = new WireTap(g.Network);
        probe.host.hp.Value = 77;
        g.Step(1);

        var tick = g.Host.Server.stateTick;
        var body = Assert.Single(tap.ToClient(conn, MessageKind.Tick));
        var r = new NetReader(body);
        // The body is the tick as a variable-length integer, then the host's time as a double, and
        // nothing more.
        Assert.Equal((ulong)tick, r.ReadVarUInt());
        Assert.Equal(g.Host.Server.Now, r.ReadDouble());
        r.ExpectEnd();
        // Other kinds are filtered out. What remains must be one state message and then the tick,
        // so a client has the state before it is told the step is over.
        Assert.Equal(new ushort[] { MessageKind.State, MessageKind.Tick }, order.Where(id => id is MessageKind.State or MessageKind.Tick));
    }

    [Fact]
    public void hashing_a_step_allocates_nothing()
    {
        using var g = new PeerGroup(clients: 1);
        for (var i = 0; i < 20; i++) SpawnPair(g);
        g.Step(5);
        var hasher = new StateHasher();
        var objects = g.Clients[0].Client.Objects.Ordered;
        // A first run outside the measurement, so that one-time allocations such as growing a
        // buffer are not counted.
        hasher.Hash(objects);
        // This counter covers the current thread only, so work on other threads does not disturb
        // the result.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 100; i++) hasher.Hash(objects);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
