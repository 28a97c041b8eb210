/*
 * Tests the relay's socket server with RawPeer connections, which send relay packets without the
 * game on top. StartRelay opens a RelayHost on a free port and runs it in the background, and
 * Until polls the peers while waiting for an outcome. The tests cover packets that grow too big
 * when passed on, the connection limit per address, and how much refused connections write to the
 * log. That last test listens to the shared log, which is why the class sits in a collection that
 * does not run in parallel.
 */
using System.Diagnostics;
using TankLanes.Engine.Diagnostics;
using TankLanes.Net.Relay;
using TankLanes.Net.Serialization;
using TankLanes.Relay.Tests.Support;
using Xunit;

namespace TankLanes.Relay.Tests;

/// <summary>The relay's socket server on 127.0.0.1: what reaches it before and around the rules.</summary>
/// <summary>Runs alone: its log counts must not pick up lines of the other tests' relays.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class RelayLogCollection
{
    public const string Name = "relay-log";
}

[Collection(RelayLogCollection.Name)]
public class RelayHostTests
{
    private static (RelayHost relay, RelaySettings settings) StartRelay(RelaySettings settings)
    {
        var relay = new RelayHost(settings);
        relay.Start(0);
        relay.StartBackground();
        return (relay, settings with { Port = relay.Port });
    }

    /// <summary>
    /// A peer's received packets and state move on through Poll, so a wait must be given the peers
    /// whose change it expects. The condition is tried once more after the time is up, in case it
    /// came true during the last sleep.
    /// </summary>
    private static bool Until(IEnumerable<RawPeer> peers, Func<bool> done, double seconds = 10)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed.TotalSeconds < seconds)
        {
            foreach (var p in peers) p.Poll();
            if (done()) return true;
            Thread.Sleep(2);
        }
        return done();
    }

    /// <summary>
    /// Skips the op byte and reads the room id that follows it; gives null as long as no
    /// RoomCreated packet has arrived.
    /// </summary>
    private static string? RoomOf(RawPeer host) =>
        host.received.Where(p => p[0] == (byte)RelayOp.RoomCreated).Select(p => { var r = new NetReader(p); r.ReadByte(); return r.ReadString(); }).FirstOrDefault();

    [Fact]
    public void an_unreliable_packet_too_big_to_pass_on_is_left_out_and_the_room_goes_on()
    {
        var (relay, settings) = StartRelay(RelayBench.Default with { MaxPacketSize = 16384 });
        using var _ = relay;
        using var host = new RawPeer(settings);
        using var client = new RawPeer(settings);
        var both = new[] { host, client };
        Assert.True(Until(both, () => host.connected && client.connected));
        host.Send(RelayOp.CreateRoom, w => { w.WriteString("r"); w.WriteString(""); w.WriteInt(4); w.WriteBool(true); w.WriteString("eu"); });
        Assert.True(Until(both, () => RoomOf(host) != null));
        client.Send(RelayOp.JoinRoom, w => w.WriteString(RoomOf(host)));
        Assert.True(Until(both, () => host.received.Any(p => p[0] == (byte)RelayOp.ClientJoined)));

        // Fits one datagram from the client, but not once the relay puts the client id in front.
        client.Send(RelayOp.ToHost, w => w.WriteBytes(new byte[client.MaxUnreliable - 1]), reliable: false);
        client.Send(RelayOp.ToHost, w => w.WriteBytes(new byte[] { 42 }));
        // The big packet holds only zeros, so a last byte of 42 can only be the small reliable one
        // sent after it.
        Assert.True(Until(both, () => host.received.Any(p => p[0] == (byte)RelayOp.FromClient && p[^1] == 42)), "the room stopped carrying packets");
        Assert.Equal(1, relay.TooBigDropped);
        // Leaving the packet out is not held against its sender, which keeps its connection.
        Assert.False(client.ended);
    }

    [Fact]
    public void one_address_gets_at_most_its_share_of_connections_and_another_address_still_gets_in()
    {
        var (relay, settings) = StartRelay(RelayBench.Default with { MaxConnectionsPerAddress = 2 });
        using var _ = relay;
        var greedy = Enumerable.Range(0, 3).Select(_ => new RawPeer(settings)).ToList();
        try
        {
            // Which of the three loses is a matter of timing, so the wait counts outcomes instead
            // of naming a peer.
            Assert.True(Until(greedy, () => greedy.Count(p => p.connected) == 2 && greedy.Count(p => p.ended) == 1));
            Assert.Equal(LiteNetLib.DisconnectReason.ConnectionRejected, greedy.Single(p => p.ended).why);

            // Another loopback address is another address.
            using var honest = new RawPeer(settings, bindAddress: "127.0.0.2");
            // Waiting for either outcome lets a refusal show at once instead of after the whole
            // time-out.
            Assert.True(Until(new[] { honest }, () => honest.connected || honest.ended));
            Assert.True(honest.connected);

            // A place given back can be taken again.
            greedy.First(p => p.connected).Dispose();
            // Two greedy peers and the honest one make 3 connections, so 2 means the relay has
            // noticed the one just disposed. Connecting before that could still meet the full
            // share.
            Assert.True(Until(greedy, () => relay.Connections == 2), "the relay did not see the connection end");
            using var again = new RawPeer(settings);
            Assert.True(Until(new[] { again }, () => again.connected || again.ended));
            Assert.True(again.connected, "the place of a connection that ended was not given back");
        }
        finally
        {
            foreach (var p in greedy) p.Dispose();
        }
    }

    [Fact]
    public void a_flood_of_wrong_key_requests_costs_a_few_log_lines()
    {
        var lines = new List<string>();
        // The relay runs in the background and may log from another thread, so adding a line and
        // reading the list take the same lock.
        void Sink(LogLevel level, string line) { lock (lines) lines.Add(line); }
        // The share of 100 is above the 40 peers, so they are refused for the key and not for
        // their shared address.
        var (relay, settings) = StartRelay(RelayBench.Default with { MaxConnectionsPerAddress = 100 });
        using var _ = relay;
        Log.LineWritten += Sink;
        var peers = new List<RawPeer>();
        try
        {
            for (var i = 0; i < 40; i++) peers.Add(new RawPeer(settings, key: "wrong"));
            Assert.True(Until(peers, () => peers.All(p => p.ended), 20));
        }
        finally
        {
            // The event belongs to the shared log, so a sink left attached would go on collecting
            // lines from later tests.
            Log.LineWritten -= Sink;
            foreach (var p in peers) p.Dispose();
        }
        string[] wrong;
        // A few lines, not one per request (another test's relay may add its own line).
        lock (lines) wrong = lines.Where(l => l.Contains("wrong authentication key")).ToArray();
        // At least one line is required, so the limit on logging may not hide the refusals
        // altogether.
        Assert.InRange(wrong.Length, 1, 6);
    }
}
