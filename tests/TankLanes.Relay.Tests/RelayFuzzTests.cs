/*
 * Feeds 100,000 generated packets to the relay core and checks that a room opened beforehand
 * survives them. Peers 1 and 2 are the host and client of that room, while one hostile peer at a
 * time sends noise, altered, cut, oversized or valid packets. When the core drops that peer, the
 * next number takes its place. The original pair's heartbeats and the clock advance at intervals,
 * and at the end the pair must still reach each other in both directions.
 */
using TankLanes.Engine.Core;
using TankLanes.Engine.Diagnostics;
using TankLanes.Net.Relay;
using TankLanes.Net.Serialization;
using TankLanes.Net.Transports;
using TankLanes.Relay.Tests.Support;
using Xunit;

namespace TankLanes.Relay.Tests;

public class RelayFuzzTests
{
    [Fact]
    public void random_truncated_and_oversized_packets_never_stop_the_relay_and_drop_their_sender()
    {
        // The packet rate is set above the number of packets sent, so the sender is dropped for
        // what it sends and not for how fast.
        var b = new RelayBench(RelayBench.Default with { MaxPacketsPerSecond = 1_000_000, MaxRooms = 64 });
        b.Connect(1);
        b.Connect(2);
        var room = b.CreateRoom(1);
        b.Op(2, RelayOp.JoinRoom, w => w.WriteString(room));
        b.Take(1); b.Take(2);

        // The fixed seed makes a failing run repeatable; adding or moving a draw changes all
        // packets after it.
        var random = new GameRandom(77);
        // The length runs from 0 to max - 1, so empty results are part of the mix.
        byte[] Noise(int max)
        {
            var n = new byte[random.Range(0, max)];
            for (var i = 0; i < n.Length; i++) n[i] = (byte)random.Range(0, 256);
            return n;
        }
        byte[] Build(Action<NetWriter> a) { var w = new NetWriter(); a(w); return w.ToArray(); }
        // Well-formed requests, several aimed at the real room or at peer 2, so the sender also
        // tries to join, kick and address the pair under test.
        var samples = new List<byte[]>
        {
            Build(w => { w.WriteByte((byte)RelayOp.ListRooms); w.WriteString(null); }),
            Build(w => { w.WriteByte((byte)RelayOp.CreateRoom); w.WriteString("n"); w.WriteString("d"); w.WriteInt(4); w.WriteBool(true); w.WriteString("eu"); }),
            Build(w => { w.WriteByte((byte)RelayOp.JoinRoom); w.WriteString(room); }),
            Build(w => { w.WriteByte((byte)RelayOp.UpdateName); w.WriteString("x"); }),
            Build(w => { w.WriteByte((byte)RelayOp.ToClient); w.WriteInt(2); w.WriteBytes(new byte[] { 1, 2, 3 }); }),
            Build(w => { w.WriteByte((byte)RelayOp.ToHost); w.WriteBytes(new byte[] { 4, 5 }); }),
            Build(w => { w.WriteByte((byte)RelayOp.Kick); w.WriteInt(2); }),
            Build(w => w.WriteByte((byte)RelayOp.LeaveRoom)),
            Build(w => w.WriteByte((byte)RelayOp.Heartbeat)),
        };
        // One byte past the limit is the smallest size that must be refused.
        var oversized = new byte[b.Settings.MaxPacketSize + 1];

        // Logging is shared by the whole process, so the finally block turns the console back on
        // even if a packet makes the core throw.
        Log.SetConsoleOutput(false);
        var attacker = 100;
        var drops = 0;
        try
        {
            b.Connect(attacker);
            for (var n = 0; n < 100_000; n++)
            {
                byte[] packet;
                switch (random.Range(0, 5))
                {
                    case 0: packet = Noise(200); break;
                    case 1:
                        // The sample is cloned because the next line overwrites one to three of
                        // its bytes, which would otherwise spoil it for later rounds.
                        packet = (byte[])samples[random.Range(0, samples.Count)].Clone();
                        for (var k = random.Range(1, 4); k > 0; k--) packet[random.Range(0, packet.Length)] = (byte)random.Range(0, 256);
                        break;
                    case 2:
                        var s = samples[random.Range(0, samples.Count)];
                        // The cut length stays below the full length, so at least one byte is
                        // missing; a sample of a single byte becomes an empty packet.
                        packet = s.AsSpan(0, random.Range(0, s.Length)).ToArray();
                        break;
                    case 3: packet = random.Range(0, 40) == 0 ? oversized : samples[random.Range(0, samples.Count)]; break;
                    default: packet = Build(w => { w.WriteByte((byte)random.Range(0, 80)); w.WriteBytes(Noise(40)); }); break;
                }
                b.Core.OnPacket(attacker, new ArraySegment<byte>(packet), random.Range(0, 2) == 0 ? Channel.Reliable : Channel.Unreliable);
                if (b.disconnected.Contains(attacker))
                {
                    drops++;
                    // A new number keeps a drop already recorded in the set from being counted
                    // again for the next sender.
                    b.Connect(++attacker);
                }
                b.Take(1); b.Take(2);
                // Over the run this happens 100 times and moves the clock 50 seconds. The pair's
                // heartbeats come before Tick so that silence does not get them dropped.
                if (n % 1000 == 0)
                {
                    b.now += 0.5;
                    b.Op(1, RelayOp.Heartbeat);
                    b.Op(2, RelayOp.Heartbeat);
                    b.Core.Tick();
                }
            }
        }
        finally
        {
            Log.SetConsoleOutput(true);
        }

        // More than one packet in five must cost its sender the connection; a relay that quietly
        // ignored bad input would fail here.
        Assert.True(drops > 20_000, $"only {drops} attackers dropped");
        Assert.DoesNotContain(1, b.disconnected);
        Assert.DoesNotContain(2, b.disconnected);
        // Host and client of the original room still talk.
        b.Op(2, RelayOp.ToHost, w => w.WriteBytes(new byte[] { 42 }));
        // Contains is used because other traffic may also be queued. The 6 bytes are the op, a
        // 4-byte sender id and the payload 42 at index 5.
        Assert.Contains(b.Take(1), p => p.Length == 6 && p[0] == (byte)RelayOp.FromClient && p[5] == 42);
        b.Op(1, RelayOp.ToClient, w => { w.WriteInt(2); w.WriteBytes(new byte[] { 43 }); });
        Assert.Contains(b.Take(2), p => p.SequenceEqual(new byte[] { (byte)RelayOp.FromHost, 43 }));
    }
}
