/*
 * Feeds the host random, damaged and oversized packets and checks that it keeps running, drops the
 * senders and still serves a proper client. Attacker is a bare transport client that the long test
 * replaces whenever the host has dropped it. That test mutates a set of well-formed samples with a
 * fixed seed, whereas the theory sends single hand-made packets after a valid handshake. Both
 * finish by checking that the proper client is still authenticated.
 */
using TankLanes.Engine.Core;
using TankLanes.Engine.Diagnostics;
using TankLanes.Net.Core;
using TankLanes.Net.Objects;
using TankLanes.Net.Serialization;
using TankLanes.Net.Tests.Support;
using TankLanes.Net.Transports;
using Xunit;

namespace TankLanes.Net.Tests.Core;

public class HostFuzzTests
{
    /// <summary>
    /// The goal for packets the host has taken in, not for passes of the loop.
    /// </summary>
    private const int Packets = 100_000;

    private sealed class Attacker
    {
        public readonly MemoryTransport transport;
        public bool gone;

        /// <summary>
        /// Subscribes before connecting, then polls once so the connection can get under way
        /// without waiting for the caller.
        /// </summary>
        public Attacker(PeerGroup g)
        {
            transport = g.Network.CreateTransport(g.Name);
            transport.ClientDisconnected += _ => gone = true;
            transport.ClientConnect(g.Name);
            transport.Poll();
        }

        /// <summary>
        /// Puts the correct length in front, so the packet passes as a batch and the damage lies in
        /// the message itself.
        /// </summary>
        public void SendMessage(ReadOnlySpan<byte> message)
        {
            var w = new NetWriter();
            w.WriteUShort((ushort)message.Length);
            w.WriteBytes(message);
            transport.ClientSendUnchecked(w.Span, Channel.Reliable);
        }
    }

    [Fact]
    public void random_truncated_and_oversized_packets_never_crash_the_host_and_drop_their_sender()
    {
        // The message rate is set far out of reach, so drops come from bad content or size and not
        // from flooding. A connection may collect up to 20 refusals.
        var settings = TestSettings.Net() with { MaxRefusals = 20, MaxMessagesPerSecond = 1_000_000, MaxPacketSize = 8192 };
        using var g = new PeerGroup(clients: 1, settings);
        var legitConn = g.Host.Server.connectionsList.Single(c => !c.isLocal);
        // Both objects belong to the proper client, so samples that carry their ids reach for real
        // objects the sender does not own.
        var probe = g.Host.Server.SpawnTemplate(Peer.ProbeTemplate, default, owner: legitConn)!;
        var mover = g.Host.Server.SpawnTemplate(Peer.OwnerMoverTemplate, default, owner: legitConn)!;
        var netId = probe.GetComponent<NetworkIdentity>()!.netId;
        var moverId = mover.GetComponent<NetworkIdentity>()!.netId;
        // Makes TestMessage an id the server knows, so damaged copies get as far as being read.
        g.Host.Server.RegisterHandler<TestMessage>((_, _) => { });
        g.Step(3);

        // Well-formed messages to mutate: handshake, ready, ping, a command, a snapshot, a typed message.
        var samples = new List<byte[]>();
        byte[] Build(Action<NetWriter> a) { var w = new NetWriter(); a(w); return w.ToArray(); }
        // Must stay first in the list, because new connections send samples[0] as their handshake.
        samples.Add(Build(w => { w.WriteUShort(MessageKind.Auth); w.WriteULong(settings.Handshake); }));
        samples.Add(Build(w => w.WriteUShort(MessageKind.Ready)));
        samples.Add(Build(w => { w.WriteUShort(MessageKind.Ping); w.WriteDouble(1.5); }));
        samples.Add(Build(w => { w.WriteUShort(MessageKind.Command); w.WriteUInt(netId); w.WriteByte(0); w.WriteInt(Probe.CmdAdd.hash); w.WriteVarInt(5); }));
        samples.Add(Build(w =>
        {
            w.WriteUShort(MessageKind.Transform); w.WriteVarUInt(moverId); w.WriteByte(0); w.WriteDouble(1);
            Assert.True(QuantisedPose.TryFrom(new System.Numerics.Vector3(1, 2, 0), System.Numerics.Quaternion.Identity, out var pose));
            pose.WriteFull(w);
        }));
        samples.Add(Build(w => { w.WriteUShort(MessageIds.Of<TestMessage>()); new TestMessage { tankID = "x", addParam = new[] { 1 } }.Serialize(w); }));
        samples.Add(Build(w => { w.WriteUShort(MessageKind.Spawn); w.WriteUInt(netId); }));
        // One byte over the limit: 8193 for a limit of 8192.
        var oversized = new byte[settings.MaxPacketSize + 1];

        // The fixed seed repeats the same choices on each run, so a failure can be reproduced.
        var random = new GameRandom(20240601);
        // The upper bound is exclusive: the length runs from 0 to max - 1, so an empty packet is
        // possible, and the bytes cover 0 to 255.
        byte[] Noise(int max)
        {
            var b = new byte[random.Range(0, max)];
            for (var i = 0; i < b.Length; i++) b[i] = (byte)random.Range(0, 256);
            return b;
        }

        // Counts the packets the host actually takes in from a live attacker connection.
        var delivered = 0;
        g.Host.Transport.ServerDataReceived += (id, _, _) => { if (id != legitConn.connectionId) delivered++; };

        Log.SetConsoleOutput(false);
        var drops = 0;
        try
        {
            Attacker? attacker = null;
            // Ends on delivered packets, because those sent on a connection that is already closed
            // do not reach the host and must not count.
            for (var n = 0; delivered < Packets; n++)
            {
                if (attacker == null || attacker.gone)
                {
                    if (attacker != null) drops++;
                    attacker = new Attacker(g);
                    g.Step();
                    // About eight in ten senders shake hands; the rest go on unauthenticated, so
                    // both paths through the host are covered.
                    if (random.Range(0, 10) < 8) attacker.SendMessage(samples[0]);
                }
                switch (random.Range(0, 7))
                {
                    case 0:
                        attacker.transport.ClientSendUnchecked(Noise(300), Channel.Reliable);
                        break;
                    case 1:
                    {
                        var w = new NetWriter();
                        // A random id from 0 to 79 with up to 63 bytes of noise behind it,
                        // correctly framed.
                        w.WriteUShort((ushort)random.Range(0, 80));
                        w.WriteBytes(Noise(64));
                        attacker.SendMessage(w.Span);
                        break;
                    }
                    case 2:
                    {
                        // Works on a copy, because the samples are used again; one to three bytes
                        // are overwritten.
                        var m = (byte[])samples[random.Range(0, samples.Count)].Clone();
                        for (var k = random.Range(1, 4); k > 0; k--) m[random.Range(0, m.Length)] = (byte)random.Range(0, 256);
                        attacker.SendMessage(m);
                        break;
                    }
                    case 3:
                    {
                        var m = samples[random.Range(0, samples.Count)];
                        // Cuts the message at least one byte short, possibly down to nothing,
                        // while the prefix matches the shortened length.
                        attacker.SendMessage(m.AsSpan(0, random.Range(0, m.Length)));
                        break;
                    }
                    case 4:
                    {
                        // A batch whose length prefix runs past the packet.
                        var m = samples[random.Range(0, samples.Count)];
                        var w = new NetWriter();
                        // The two-byte ready message, for example, gets a prefix between 3 and
                        // 1001.
                        w.WriteUShort((ushort)(m.Length + random.Range(1, 1000)));
                        w.WriteBytes(m);
                        attacker.transport.ClientSendUnchecked(w.Span, Channel.Reliable);
                        break;
                    }
                    case 5:
                        // One time in fifty within this case the oversized packet goes out;
                        // otherwise an undamaged sample does.
                        if (random.Range(0, 50) == 0) attacker.transport.ClientSendUnchecked(oversized, Channel.Reliable);
                        else attacker.SendMessage(samples[random.Range(0, samples.Count)]);
                        break;
                    default:
                        attacker.transport.ClientSendUnchecked(Noise(8), Channel.Unreliable);
                        break;
                }
                // The host runs a frame on every pass so it deals with packets as they come, while
                // the whole group is stepped once in 50 passes to keep the proper client going.
                g.Host.Frame();
                attacker.transport.Poll();
                if (n % 50 == 0) g.Step();
            }
            g.Step(3);
        }
        finally
        {
            Log.SetConsoleOutput(true);
        }

        Assert.True(g.Host.Server.active);
        Assert.True(delivered >= Packets);
        // More than 25,000 drops for 100,000 packets, so a connection lasts for about four
        // delivered packets at most on average.
        Assert.True(drops > Packets / 4, $"only {drops} attackers were dropped");
        var legit = g.Clients[0];
        Assert.True(legit.Client.isAuthenticated);
        var mine = legit.Find<Probe>(netId)!;
        // Proves the host still works from end to end: the command goes from client to host, and
        // the new value must come back to the client's copy.
        Probe.CmdSetHp.Send(mine, 1234);
        g.Step(3);
        Assert.Equal(1234, probe.GetComponent<Probe>()!.hp.Value);
        Assert.Equal(1234, mine.hp.Value);
    }

    /// <summary>
    /// Each row is a name for the failure message and a whole packet, starting with its 16-bit
    /// length, low byte first. In the second row the prefix promises 9 bytes and 2 follow; in the
    /// last a single byte stands where a two-byte id is needed.
    /// </summary>
    public static IEnumerable<object[]> SurelyBad()
    {
        yield return new object[] { "unknown message id", new byte[] { 2, 0, 63, 0 } };
        yield return new object[] { "length past the packet", new byte[] { 9, 0, 1, 0 } };
        yield return new object[] { "empty packet", Array.Empty<byte>() };
        yield return new object[] { "server-only message", new byte[] { 6, 0, (byte)MessageKind.Destroy, 0, 1, 0, 0, 0 } };
        yield return new object[] { "command for a behaviour that does not exist", Command(200) };
        yield return new object[] { "half a message id", new byte[] { 1, 0, 5 } };
    }

    /// <summary>
    /// Builds a framed command with a valid hash and argument, so that the behaviour index is what
    /// the caller varies; 200 is far beyond what the probe has.
    /// </summary>
    private static byte[] Command(byte component)
    {
        var m = new NetWriter();
        m.WriteUShort(MessageKind.Command);
        m.WriteUInt(1);
        m.WriteByte(component);
        m.WriteInt(Probe.CmdSetHp.hash);
        m.WriteInt(0);
        var w = new NetWriter();
        w.WriteUShort((ushort)m.Position);
        w.WriteBytes(m.Span);
        return w.ToArray();
    }

    [Theory]
    [MemberData(nameof(SurelyBad))]
    public void an_authenticated_sender_of_a_bad_packet_is_dropped(string what, byte[] packet)
    {
        using var g = new PeerGroup(clients: 1);
        g.Host.Server.SpawnTemplate(Peer.ProbeTemplate, default);
        g.Step(2);
        var a = new Attacker(g);
        g.Step();
        var auth = new NetWriter();
        auth.WriteUShort(MessageKind.Auth);
        auth.WriteULong(TestSettings.Net().Handshake);
        a.SendMessage(auth.Span);
        g.Step(2);
        a.transport.Poll();
        // Still connected after the handshake, so the drop below is caused by the bad packet.
        Assert.False(a.gone, what);
        // Sent as it is, because the rows already contain their own length prefix and one of them
        // is empty.
        a.transport.ClientSendUnchecked(packet, Channel.Reliable);
        g.Step(2);
        a.transport.Poll();
        Assert.True(a.gone, what);
        Assert.True(g.Clients[0].Client.isAuthenticated);
    }
}
