/*
 * Checks a message queue that is drained in rounds. BeginRound fixes which messages TryTake hands
 * out before it returns false, and what is enqueued in the meantime waits for the next BeginRound.
 * Three tests drive a LocalInbox directly, enqueueing by hand in the middle of a round. The last
 * one runs a host without remote clients and checks that calls to its own client arrive in order.
 */
using System.Text;
using TankLanes.Net.Core;
using TankLanes.Net.Objects;
using TankLanes.Net.Tests.Support;
using Xunit;

namespace TankLanes.Net.Tests.Core;

public class LocalInboxTests
{
    private static byte[] Bytes(string text) => Encoding.UTF8.GetBytes(text);

    private static string Text(ArraySegment<byte> message) => Encoding.UTF8.GetString(message);

    /// <summary>
    /// Turns each segment into a string as soon as it is taken, so the result does not depend on
    /// how long the inbox keeps the bytes behind it.
    /// </summary>
    private static List<string> TakeRound(LocalInbox inbox)
    {
        var taken = new List<string>();
        inbox.BeginRound();
        while (inbox.TryTake(out var m)) taken.Add(Text(m));
        return taken;
    }

    [Fact]
    public void messages_come_out_in_order_and_those_queued_during_a_round_wait_for_the_next()
    {
        var inbox = new LocalInbox();
        inbox.Enqueue(Bytes("a"));
        inbox.Enqueue(Bytes("bb"));
        // An empty message still counts as one: the end of a round is told by TryTake's return
        // value, not by a length of zero.
        inbox.Enqueue(ReadOnlySpan<byte>.Empty);

        inbox.BeginRound();
        var seen = new List<string>();
        while (inbox.TryTake(out var m))
        {
            seen.Add(Text(m));
            // A handler answering at once: its answer belongs to the next round.
            if (seen.Count == 1) inbox.Enqueue(Bytes("reply"));
        }
        Assert.Equal(new[] { "a", "bb", "" }, seen);
        Assert.Equal(1, inbox.Count);
        Assert.Equal(new[] { "reply" }, TakeRound(inbox));
        Assert.Empty(TakeRound(inbox));
        Assert.Equal(0, inbox.Count);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(100)]
    [InlineData(20_000)]
    public void a_message_handed_out_keeps_its_bytes_while_the_handler_queues_more(int replySize)
    {
        // The buffers are reused round after round: what a handler sends (of any size, the buffer growing)
        // must never land on the message it is still reading, nor on the round's later messages.
        var inbox = new LocalInbox();
        for (var round = 0; round < 3; round++)
        {
            inbox.Enqueue(Bytes($"first{round}"));
            inbox.Enqueue(Bytes($"second{round}"));
            inbox.BeginRound();
            Assert.True(inbox.TryTake(out var first));
            // At 20,000 bytes these five add 100,000 bytes to an inbox that held 13 in the first
            // round, while `first` is still in use.
            for (var i = 0; i < 5; i++) inbox.Enqueue(new byte[replySize]);
            Assert.Equal($"first{round}", Text(first));
            Assert.True(inbox.TryTake(out var second));
            Assert.Equal($"second{round}", Text(second));
            // Read again after the second take: a segment must outlive the next TryTake, not just
            // the next Enqueue.
            Assert.Equal($"first{round}", Text(first));
            Assert.False(inbox.TryTake(out _));

            inbox.BeginRound();
            var replies = 0;
            while (inbox.TryTake(out var reply))
            {
                Assert.Equal(replySize, reply.Count);
                Assert.All(reply, b => Assert.Equal(0, b));
                replies++;
            }
            Assert.Equal(5, replies);
        }
    }

    [Fact]
    public void a_round_left_unfinished_keeps_its_messages_ahead_of_later_ones()
    {
        var inbox = new LocalInbox();
        inbox.Enqueue(Bytes("1"));
        inbox.Enqueue(Bytes("2"));
        inbox.Enqueue(Bytes("3"));
        inbox.BeginRound();
        Assert.True(inbox.TryTake(out var m));
        Assert.Equal("1", Text(m));
        inbox.Enqueue(Bytes("4"));

        Assert.Equal(new[] { "2", "3", "4" }, TakeRound(inbox));
    }

    [Fact]
    public void the_hosts_own_client_gets_every_call_of_a_frame_with_its_own_arguments()
    {
        using var g = new PeerGroup(clients: 0);
        var go = g.Host.Server.SpawnTemplate(Peer.ProbeTemplate, default, owner: g.Host.Server.localConnection)!;
        var probe = go.GetComponent<Probe>()!;
        g.Step(2);
        var expected = new List<string>();
        for (var frame = 0; frame < 3; frame++)
        {
            for (var i = 0; i < 40; i++)
            {
                // Letter and length vary with i, so swapped or overwritten arguments show: i = 13
                // gives "nn", since 13 * 7 % 90 is 1. The number is unique because i stays below
                // 100.
                var text = new string((char)('a' + i % 26), 1 + i * 7 % 90);
                Probe.RpcSay.Send(probe, text, (uint)(frame * 100 + i));
                expected.Add($"{text}:{frame * 100 + i}");
            }
            g.Step();
        }
        g.Step();
        Assert.Equal(expected, probe.said);
    }
}
