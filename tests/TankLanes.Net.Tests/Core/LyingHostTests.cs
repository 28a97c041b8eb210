using TankLanes.Net.Core;
using TankLanes.Net.Objects;
using TankLanes.Net.Serialization;
using TankLanes.Net.Tests.Support;
using TankLanes.Net.Transports;
using Xunit;

namespace TankLanes.Net.Tests.Core;

/// <summary>A host that lies to its client: the client caps what it holds and leaves such a host with one clear line.</summary>
public class LyingHostTests
{
    /// <summary>
    /// Small limits, so a few objects, items or calls are enough to cross them. Both the lying and
    /// the honest test use them, which keeps the two sides of each limit comparable.
    /// </summary>
    private static NetSettings Capped => TestSettings.Net() with { ClientMaxObjects = 50, ClientMaxListItems = 8, ClientMaxCallsPerSecond = 100 };

    /// <summary>Messages of each kind of lie, given the honest spawn message body of a probe and its netId.</summary>
    public static TheoryData<string, string> Lies => new()
    {
        { "copies", "more than 50 objects" },
        { "template", "which this game never spawns on clients" },
        { "list", "over 8" },
        { "calls", "more than 100 calls per second" },
        { "scene", "is longer than 128 characters" },
        { "mask", "dirty mask 8 names fields Probe does not have" },
    };

    [Fact]
    public void the_cap_weighs_objects_by_their_cost_so_a_cap_of_costly_ones_is_reached_sooner()
    {
        using var g = new PeerGroup(clients: 1, Capped);
        var client = g.Clients[0];
        client.Client.spawnableTemplates.Add(Peer.ProbeTemplate);
        client.Client.spawnCosts[Peer.ProbeTemplate] = 10;
        for (var i = 0; i < 5; i++) g.Host.Server.SpawnTemplate(Peer.ProbeTemplate, default);
        g.Step(3);
        Assert.True(client.Client.isConnected, "five objects of cost 10 fit a cap of 50");
        Assert.Equal(5, client.Client.spawned.Count);

        using var log = new LogCapture("leaving the host: the host makes this client hold more than 50 objects' worth");
        var nc = client.Client;
        g.Host.Server.SpawnTemplate(Peer.ProbeTemplate, default);
        g.Step(3);
        Assert.False(nc.isConnected);
        Assert.Single(log.Lines);
    }

    [Theory]
    [MemberData(nameof(Lies))]
    public void the_client_leaves_a_lying_host_with_one_line_saying_why(string lie, string expected)
    {
        using var g = new PeerGroup(clients: 1, Capped);
        var client = g.Clients[0];
        client.Client.spawnableTemplates.Add(Peer.ProbeTemplate);
        // Must be in place before the spawn below, whose message the "copies" case reuses.
        var tap = new WireTap(g.Network);
        var conn = g.Host.Server.connectionsList.Single(c => !c.isLocal);
        var probe = g.Host.Server.SpawnTemplate(Peer.ProbeTemplate, default)!.GetComponent<Probe>()!;
        g.Step(2);
        Assert.NotNull(client.Find<Probe>(probe.netId));
        var spawnBody = tap.ToClient(conn.connectionId, MessageKind.Spawn).Single();
        using var log = new LogCapture("leaving the host");
        // Kept in a local because Manager.client turns null once the client leaves, and the last
        // check still needs the object.
        var nc = client.Client;

        switch (lie)
        {
            case "copies":
                // The same real object under 20,000 new ids.
                var w = new NetWriter();
                for (uint id = 1000; id < 21_000; id++)
                {
                    w.Reset();
                    w.WriteUShort(MessageKind.Spawn);
                    w.WriteUInt(id);
                    // The body starts with the four-byte netId. Skipping it and writing another id
                    // makes a valid spawn of a new object. With the honest probe already held, 49
                    // copies fit and the 50th is one too many.
                    w.WriteBytes(spawnBody.AsSpan(4));
                    conn.SendMessage(w.Span, Channel.Reliable);
                }
                break;
            case "template":
                // Only the probe template was added to the client's spawnable ones above, so an
                // ordinary spawn of this one is enough to be refused.
                g.Host.Server.SpawnTemplate(Peer.MoverTemplate, default);
                break;
            case "list":
                // Nine items, one over ClientMaxListItems.
                for (var i = 0; i < 9; i++) probe.values.Add(i);
                break;
            case "calls":
                for (var i = 0; i < 500; i++) Probe.RpcSay.Send(probe, "hi", (uint)i);
                break;
            case "mask":
                // An update of the probe whose field mask names a fourth field (the probe has three).
                var m = new NetWriter();
                m.WriteUShort(MessageKind.State);
                m.WriteVarUInt(probe.netId);
                m.WriteVarUInt(1);
                m.WriteVarUInt(2);
                // Bits 0 to 2 belong to the probe's three fields, so bit 3, value 8, names none.
                // The expected log line quotes that 8.
                m.WriteVarUInt(0b1000);
                m.WriteVarUInt(0);
                conn.SendMessage(m.Span, Channel.Reliable);
                break;
            case "scene":
                var s = new NetWriter();
                s.WriteUShort(MessageKind.Scene);
                s.WriteString(new string('s', 30_000));
                conn.SendMessage(s.Span, Channel.Reliable);
                break;
        }
        var steps = 0;
        // The bound of 10 only keeps a client that never leaves from hanging the test; the real
        // demand is the three frames below.
        while (client.Manager.client != null && steps < 10)
        {
            g.Step();
            steps++;
        }
        Assert.Null(client.Manager.client);
        Assert.True(steps <= 3, $"the client took {steps} frames to leave");
        // Exactly one matching line, even when thousands of bad messages, as in "copies", were
        // sent in one go.
        var line = Assert.Single(log.Lines, l => l.Contains(expected));
        Assert.StartsWith("net: leaving the host: ", line);
        Assert.True(line.Length < 200, line);
        // It never held more than it allows.
        Assert.Empty(nc.spawned);
    }

    [Fact]
    public void an_honest_host_within_the_caps_is_followed()
    {
        using var g = new PeerGroup(clients: 1, Capped);
        var client = g.Clients[0];
        client.Client.spawnableTemplates.Add(Peer.ProbeTemplate);
        // Exactly 50 objects and 8 items, so both limits are inclusive; the 90 calls stay below
        // the 100 allowed per second.
        var probes = Enumerable.Range(0, 50).Select(_ => g.Host.Server.SpawnTemplate(Peer.ProbeTemplate, default)!.GetComponent<Probe>()!).ToList();
        for (var i = 0; i < 8; i++) probes[0].values.Add(i);
        for (var i = 0; i < 90; i++) Probe.RpcSay.Send(probes[1], "hi", (uint)i);
        g.Step(3);
        Assert.NotNull(client.Manager.client);
        Assert.Equal(50, client.Client.spawned.Count);
        Assert.Equal(8, client.Find<Probe>(probes[0].netId)!.values.Count);
        Assert.Equal(90, client.Find<Probe>(probes[1].netId)!.said.Count);
    }

    [Fact]
    public void a_template_path_in_a_log_line_is_cut_to_a_short_prefix()
    {
        var huge = new string('x', 32_000);
        var clipped = PeerText.Clip(huge);
        Assert.Equal("'" + new string('x', PeerText.Prefix) + "'… (32000 characters)", clipped);
        // A line break becomes a question mark, so text from a peer cannot split a log line.
        Assert.Equal("'a?b'", PeerText.Clip("a\nb"));
        Assert.Equal("(none)", PeerText.Clip(null));
    }
}
