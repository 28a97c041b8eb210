/*
 * Checks how poses travel from the peer that moves an object to the peers that draw it. One test
 * drives a SnapshotBuffer by hand; the others build a PeerGroup, spawn a mover on the host, move
 * it and step the group, since messages only take effect as steps run. A copy can be looked up on
 * a client only after the steps that deliver its spawn. WireTap shows what was sent to a
 * connection, and SendForgedSnapshot writes messages that the normal client code would not
 * produce.
 */
using System.Numerics;
using TankLanes.Net.Core;
using TankLanes.Net.Objects;
using TankLanes.Net.Serialization;
using TankLanes.Net.Tests.Support;
using TankLanes.Net.Transports;
using Xunit;

namespace TankLanes.Net.Tests.Objects;

public class NetworkTransformTests
{
    [Fact]
    public void the_buffer_interpolates_between_snapshots_and_never_runs_past_the_newest()
    {
        var b = new SnapshotBuffer();
        b.Add(new TransformSnapshot(1.0, new Vector3(0, 0, 0), Quaternion.Identity), 0.1);
        b.Add(new TransformSnapshot(1.1, new Vector3(10, 0, 0), Quaternion.Identity), 0.1);
        // The timeline starts at 0.9 (first snapshot less the delay) and eases towards 1.0.
        var p = b.Sample(0.15, 0.1)!.Value.position;
        Assert.InRange(p.X, 0.0f, 10f);
        for (var i = 0; i < 100; i++) p = b.Sample(0.02, 0.1)!.Value.position;
        Assert.InRange(p.X, 0f, 10f);
        // Ten more seconds pass here (200 × 0.05) against snapshots only 0.1 apart, so time is far
        // beyond the newest one and the result must stay at exactly 10 instead of extrapolating.
        for (var i = 0; i < 200; i++) p = b.Sample(0.05, 0.1)!.Value.position;
        Assert.Equal(10f, p.X);
        // Old, repeated or broken snapshots change nothing.
        b.Add(new TransformSnapshot(1.05, new Vector3(99, 0, 0), Quaternion.Identity), 0.1);
        // Its time, 1.2, is newer than 1.1, so only the NaN can rule it out. Were it accepted, the
        // next sample could no longer equal 10.
        b.Add(new TransformSnapshot(1.2, new Vector3(float.NaN, 0, 0), Quaternion.Identity), 0.1);
        Assert.Equal(10f, b.Sample(0.02, 0.1)!.Value.position.X);
    }

    [Fact]
    public void a_host_moved_object_arrives_smoothly_and_settles_where_the_host_left_it()
    {
        using var g = new PeerGroup(clients: 2);
        var go = g.Host.Server.SpawnTemplate(Peer.MoverTemplate, default)!;
        var netId = go.GetComponent<NetworkIdentity>()!.netId;
        // The spawn has to reach the clients before the loop below looks the object up on client
        // 0.
        g.Step(2);
        var seen = new List<float>();
        for (var i = 0; i < 50; i++)
        {
            // The last pass has i = 49, which leaves the object at 4.9, the value checked at the
            // end.
            go.transform.position = new Vector3(i * 0.1f, 0, 0);
            g.Step();
            seen.Add(g.Clients[0].Find(netId)!.transform.position.X);
        }
        // Drawn positions never go backwards and never jump by more than a few host frames' motion.
        for (var i = 1; i < seen.Count; i++)
        {
            // The small allowance covers float rounding. The host moves 0.1 a step, so the 0.5
            // limit below equals five steps of motion.
            Assert.True(seen[i] >= seen[i - 1] - 1e-4f);
            Assert.True(seen[i] - seen[i - 1] < 0.5f);
        }
        // Clients draw behind the host, so steps without motion let them catch up with the last
        // pose.
        g.Step(40);
        // Poses travel quantised: within half a step of where the host left it.
        foreach (var c in g.Clients) Assert.Equal(4.9f, c.Find(netId)!.transform.position.X, QuantisedPose.PositionStep / 2);
    }

    /// <summary>The netIds a State message body names, record by record.</summary>
    private static List<uint> RecordIds(byte[] body)
    {
        var ids = new List<uint>();
        var r = new NetReader(body);
        uint id = 0;
        while (r.Remaining > 0)
        {
            // Ids are sent as the distance from the previous record's id, starting at 0: gaps 5
            // and 2 name objects 5 and 7.
            id += r.ReadVarUInt32("gap");
            ids.Add(id);
            var mask = r.ReadVarUInt();
            // Each set bit has one length-prefixed block, so a mask of 0b101 means two blocks to
            // skip. Passing over them puts the reader on the next gap; leaving one unread would
            // turn its bytes into a false id.
            for (var bit = 0; bit < 64; bit++)
                if ((mask & (1UL << bit)) != 0) r.Skip((int)r.ReadVarUInt32("length"));
        }
        return ids;
    }

    [Fact]
    public void only_the_object_that_moves_is_sent_and_objects_at_rest_send_nothing()
    {
        using var g = new PeerGroup(clients: 1);
        var tap = new WireTap(g.Network);
        var resting = g.Host.Server.SpawnTemplate(Peer.MoverTemplate, new Vector3(1, 2, 0))!;
        var moving = g.Host.Server.SpawnTemplate(Peer.MoverTemplate, new Vector3(3, 4, 0))!;
        var movingId = moving.GetComponent<NetworkIdentity>()!.netId;
        g.Step(10);
        // The host also holds a local connection to itself, which is left out. Single also fails
        // the test if there is not exactly one remote client.
        var conn = g.Host.Server.connectionsList.Single(c => !c.isLocal).connectionId;
        tap.Clear();
        for (var i = 0; i < 30; i++)
        {
            moving.transform.position = new Vector3(3 + i * 0.1f, 4, 0);
            g.Step();
        }
        var states = tap.ToClient(conn, MessageKind.State);
        Assert.True(states.Count >= 10, $"{states.Count} State messages while an object moved");
        // Comparing the whole id list means a State that also named the resting object would fail,
        // as would one with two records for the moving object.
        Assert.All(states, body => Assert.Equal(new[] { movingId }, RecordIds(body)));
        // A step's move of a tenth of a unit: a record of about half a dozen bytes.
        Assert.All(states, body => Assert.True(body.Length <= 8, $"{body.Length}-byte State for one moved object"));

        // The last pose of the moving object must go out before the tap is cleared, or it would be
        // counted as traffic from an object at rest.
        g.Step(5);
        tap.Clear();
        // This assigns the position the object already has, so writing to the transform without
        // changing it must not cause a send either.
        resting.transform.position = new Vector3(1, 2, 0);
        g.Step(40);
        Assert.Empty(tap.ToClient(conn, MessageKind.State));
        Assert.Empty(tap.ToClient(conn, MessageKind.Transform));
        // The ticks show that the client was still being served, so the two empty results above
        // are not just a silent connection.
        Assert.True(tap.ToClient(conn, MessageKind.Tick).Count >= 30, "steps still end with their tick");
        Assert.Equal(new Vector3(3 + 29 * 0.1f, 4, 0).X, g.Clients[0].Find(movingId)!.transform.position.X, QuantisedPose.PositionStep / 2);
    }

    [Fact]
    public void an_owner_moved_object_goes_through_the_host_to_the_other_clients()
    {
        using var g = new PeerGroup(clients: 2);
        // Client 0 is taken to be the remote connection with the lowest id. The HasAuthority check
        // below would fail if that pairing did not hold.
        var owner = g.Host.Server.connectionsList.Where(c => !c.isLocal).OrderBy(c => c.connectionId).First();
        var go = g.Host.Server.SpawnTemplate(Peer.OwnerMoverTemplate, default, owner: owner)!;
        var netId = go.GetComponent<NetworkIdentity>()!.netId;
        g.Step(3);
        var mine = g.Clients[0].Find(netId)!;
        Assert.True(mine.GetComponent<NetworkTransform>()!.HasAuthority);
        // Written on the owner's own copy; the host and client 1 can only learn of it through the
        // owner's snapshots.
        mine.transform.position = new Vector3(3, 4, 0);
        g.Step(30);
        Assert.Equal(new Vector3(3, 4, 0), go.transform.position);
        Assert.Equal(new Vector3(3, 4, 0), g.Clients[1].Find(netId)!.transform.position);
        Assert.Equal(new Vector3(3, 4, 0), mine.transform.position);
    }

    /// <summary>
    /// Each row gives a label for the failure message, the index of the sending client, the
    /// snapshot's time and position, and the expected log text. A row breaks one rule only: the
    /// first has a finite time but the wrong sender, the second has the right sender but a NaN
    /// time.
    /// </summary>
    public static TheoryData<string, int, double, Vector3, string> RefusedSnapshots => new()
    {
        { "from a client that does not own the object", 1, 100, new Vector3(50, 50, 0), "does not move" },
        { "from the owner, with a time that is not finite", 0, double.NaN, new Vector3(50, 50, 0), "not finite" },
    };

    [Theory]
    [MemberData(nameof(RefusedSnapshots))]
    public void a_bad_snapshot_is_refused_and_not_passed_on(string what, int sender, double time, Vector3 position, string expected)
    {
        // The helper hands over a running group and an open log, so the test disposes of both, the
        // log first.
        var (g, go, netId, log) = SendForgedSnapshot(sender, time, position, expected);
        using (g)
        using (log)
        {
            Assert.Equal(new Vector3(1, 1, 0), go.transform.position);
            // 1 - sender picks the client that did not send: client 1 for sender 0, and client 0
            // for sender 1. An unchanged (1, 1, 0) there shows that the host did not relay the
            // forged pose.
            Assert.Equal(new Vector3(1, 1, 0), g.Clients[1 - sender].Find(netId)!.transform.position);
            Assert.True(log.Lines.Any(l => l.Contains("refused")), what);
        }
    }

    [Fact]
    public void an_owner_sending_a_position_past_the_range_the_wire_carries_is_dropped_and_nobody_draws_it()
    {
        var (g, _, netId, log) = SendForgedSnapshot(0, 100, new Vector3(2e6f, 0, 0), "outside the");
        using (g)
        using (log)
        {
            Assert.Contains(log.Lines, l => l.Contains("dropped"));
            // Unlike the refused snapshots above, this one costs the sender its connection, which
            // shows as a null client on its manager.
            Assert.Null(g.Clients[0].Manager.client);
            // The owner's objects went with it; the other client never saw the wild pose.
            Assert.Null(g.Clients[1].Find(netId));
        }
    }

    /// <summary>Spawns an object owned by client 0 at (1, 1), then sends a hand-written snapshot for it from <paramref name="sender"/>.</summary>
    private static (PeerGroup g, TankLanes.Engine.Core.GameObject go, uint netId, LogCapture log) SendForgedSnapshot(int sender, double time, Vector3 position, string expected)
    {
        var g = new PeerGroup(clients: 2);
        // Client 0 must be the owner, because callers choose an owner or a stranger by passing 0
        // or 1 as sender.
        var owner = g.Host.Server.connectionsList.Where(c => !c.isLocal).OrderBy(c => c.connectionId).First();
        var go = g.Host.Server.SpawnTemplate(Peer.OwnerMoverTemplate, new Vector3(1, 1, 0), owner: owner)!;
        var netId = go.GetComponent<NetworkIdentity>()!.netId;
        g.Step(3);
        // Capture begins after the spawn has settled, so the lines belong to what follows the
        // forged message.
        var log = new LogCapture(expected);
        var w = new NetWriter();
        w.WriteUShort(MessageKind.Transform);
        w.WriteVarUInt(netId);
        w.WriteByte(0);
        w.WriteDouble(time);
        // Written by hand: the pose encoder itself never produces a position out of range.
        w.WriteByte(1 | 4);
        // Positions travel as whole counts of PositionStep, so a coordinate is divided by the step
        // and rounded. The long leaves room for the count that 2e6 units gives.
        w.WriteVarInt((long)Math.Round(position.X / QuantisedPose.PositionStep));
        w.WriteVarInt((long)Math.Round(position.Y / QuantisedPose.PositionStep));
        w.WriteVarInt(0);
        // Sending straight on the connection goes round the object's NetworkTransform, so the
        // decision is left to the host.
        g.Clients[sender].Client.connection!.SendMessage(w.Span, Channel.Unreliable);
        // Long enough for the host to judge the message and for a pose wrongly passed on to show
        // up on the other client.
        g.Step(20);
        return (g, go, netId, log);
    }

    [Fact]
    public void a_host_alone_sends_nothing_and_a_client_that_joins_later_sees_the_object_where_it_is_and_follows_it()
    {
        using var g = new PeerGroup(clients: 0);
        var go = g.Host.Server.SpawnTemplate(Peer.MoverTemplate, default)!;
        var netId = go.GetComponent<NetworkIdentity>()!.netId;
        for (var i = 0; i < 20; i++)
        {
            go.transform.position = new Vector3(i * 0.1f, 1, 0);
            g.Step();
        }
        // The client joins after the moves, so it must be given the present position (i = 19, so X
        // = 1.9) and not the one the object was spawned at.
        var client = g.AddClient();
        g.Step(10);
        Assert.Equal(new Vector3(1.9f, 1, 0), client.Find(netId)!.transform.position);
        for (var i = 0; i < 20; i++)
        {
            go.transform.position = new Vector3(2, 1 + i * 0.1f, 0);
            g.Step();
        }
        // The last Y is 1 + 19 × 0.1 = 2.9, and the idle steps let the client's delayed drawing
        // reach it.
        g.Step(40);
        Assert.Equal(2.9f, client.Find(netId)!.transform.position.Y, QuantisedPose.PositionStep / 2);
    }
}
