/*
 * Tests how a host is found on the local network, from the bytes of a response to a full exchange
 * between three devices. The wire tests compare `DiscoveryResponse` with bytes written field by
 * field, which fixes the order that both ends rely on. Others call `BuildResponse` and `PingMs`
 * directly. The last test uses real UDP sockets on the loopback address: a host advertises, two
 * lobbies search, and the test drives all three runtimes by hand until both have an answer.
 */
using System.Diagnostics;
using System.Net.Sockets;
using System.Net;
using TankLanes.Engine.Core;
using TankLanes.Engine.Diagnostics;
using TankLanes.Engine.Platform;
using TankLanes.Game.Net;
using TankLanes.Game.Tests.Battle;
using TankLanes.Net.Discovery;
using TankLanes.Net.Relay;
using TankLanes.Net.Serialization;
using TankLanes.Net.Transports;
using Xunit;

namespace TankLanes.Game.Tests.Net;

/// <summary>
/// xUnit does not run tests of one collection in parallel, so these never overlap with other tests
/// in `battle`.
/// </summary>
[Collection("battle")]
public class DiscoveryTests
{
    private static int FreeUdpPort()
    {
        using var s = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
        // Binding to port 0 makes the system choose a free port. The socket closes on return, so
        // the devices under test can bind that number themselves.
        s.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        return ((IPEndPoint)s.LocalEndPoint!).Port;
    }

    /// <summary>Discovery that stays on the loopback address: requests "broadcast" to 127.0.0.1.</summary>
    private static DiscoverySettings Loopback(int port) => new()
    {
        Port = port,
        Handshake = 0x0102_0304_0506_0708,
        BroadcastAddress = "127.0.0.1",
        BindAddress = "127.0.0.1",
        RequestInterval = 0.1f,
    };

    /// <summary>
    /// Builds one device with its own runtime, which the caller must dispose. Settings and
    /// transport are assigned before the first frame, so whatever the component does in that frame
    /// already sees them. A lobby that only searches passes null as its transport.
    /// </summary>
    private static (GameRuntime rt, MyNetworkDiscovery d) Device(DiscoverySettings settings, Transport? transport, int seed)
    {
        var rt = new GameRuntime(new HeadlessPlatform(), seed);
        var d = new GameObject("Network", rt).AddComponent<MyNetworkDiscovery>();
        d.settings = settings;
        d.transport = transport;
        rt.Frame(0.02f);
        return (rt, d);
    }

    [Fact]
    public void a_response_is_uri_id_room_name_level_capacity_players_then_ping()
    {
        var r = new DiscoveryResponse
        {
            uri = new Uri("tanklanes://somehost:7777/"),
            serverId = 0x0011_2233_4455_6677,
            roomName = null,
            level = 3,
            totalPlayers = 10,
            curPlayers = 2,
            ping = 0,
            EndPoint = new IPEndPoint(IPAddress.Loopback, 1), // never on the wire
        };
        var expected = Wire.Build(w =>
        {
            w.WriteString("tanklanes://somehost:7777/");
            w.WriteLong(0x0011_2233_4455_6677);
            w.WriteUShort(0);  // no room name
            w.WriteInt(3);
            w.WriteInt(10);
            w.WriteInt(2);
            w.WriteDouble(0);
        });
        var bytes = Wire.Of(r);
        Assert.Equal(expected, bytes);
        // The address has 26 characters after a length prefix of two bytes, so the id starts at
        // byte 28. Its lowest byte comes first.
        Assert.Equal(new byte[] { 0x77, 0x66, 0x55, 0x44, 0x33, 0x22, 0x11, 0x00 }, bytes[28..36]);

        var back = new DiscoveryResponse();
        var reader = new NetReader(bytes);
        back.Deserialize(reader);
        // Fails if bytes are left over, which would mean that reader and writer disagree about the
        // fields.
        reader.ExpectEnd();
        Assert.Equal((r.uri, r.serverId, (string?)null, 3, 10, 2, 0d), (back.uri, back.serverId, back.roomName, back.level, back.totalPlayers, back.curPlayers, back.ping));
        Assert.Null(back.EndPoint);
    }

    [Fact]
    public void a_response_whose_address_is_no_uri_is_refused()
    {
        // The remaining fields are well formed and in order, so only the address can cause the
        // refusal.
        var bytes = Wire.Build(w => { w.WriteString("not a uri"); w.WriteLong(1); w.WriteString(null); w.WriteInt(1); w.WriteInt(10); w.WriteInt(0); w.WriteDouble(0); });
        Assert.Throws<NetReadException>(() => new DiscoveryResponse().Deserialize(new NetReader(bytes)));
    }

    [Fact]
    public void the_host_answers_with_its_room_but_leaves_room_name_and_ping_to_the_receiver()
    {
        var (rt, d) = Device(Loopback(1), new MemoryNetwork().CreateTransport("room"), seed: 5);
        using (rt)
        {
            d.roomLvl = 4;
            d.curPlayers = 3;
            var r = d.BuildResponse()!;
            Assert.Equal((d.ServerId, 4, 10, 3), (r.serverId, r.level, r.totalPlayers, r.curPlayers));
            Assert.Equal("memory://room/", r.uri!.ToString());
            var bytes = Wire.Of(r);
            // Two bytes of length, 14 characters of address and 8 bytes of id put the room name at
            // byte 24. Its two zero bytes stand for null, and the last eight bytes of the message
            // are a ping of 0.
            var roomNameAt = 2 + "memory://room/".Length + 8;
            Assert.Equal(new byte[] { 0, 0 }, bytes[roomNameAt..(roomNameAt + 2)]);
            Assert.Equal(new byte[8], bytes[^8..]);
        }
    }

    [Fact]
    public void a_transport_without_an_address_cannot_advertise()
    {
        var lines = new List<string>();
        void OnLine(LogLevel l, string t) { lock (lines) lines.Add(t); }
        Log.LineWritten += OnLine;
        try
        {
            using var relay = new RelayTransport(new RelaySettings());
            var (rt, d) = Device(Loopback(1), relay, seed: 5);
            using (rt) Assert.Null(d.BuildResponse());
        }
        finally { Log.LineWritten -= OnLine; }
        lock (lines) Assert.Contains("Transport RelayTransport does not support network discovery", lines);
    }

    /// <summary>
    /// 0.0625 and 0.1875 are exact in binary, so the products really are 62.5 and 187.5 and the
    /// rounding rule alone decides. 0.0126 gives 12.6 and rounds up in the ordinary way.
    /// </summary>
    [Theory]
    [InlineData(0.0625, 62)]   // 62.5 ms: halves go to the even neighbour
    [InlineData(0.1875, 188)]  // 187.5 ms
    [InlineData(0.0126, 13)]
    [InlineData(0.0, 0)]
    public void the_delay_of_an_answer_is_whole_milliseconds_halves_to_even(double rtt, double ms) =>
        Assert.Equal(ms, MyNetworkDiscovery.PingMs(rtt));

    [Fact]
    public void two_lobbies_hear_the_same_host_and_show_its_address_and_id()
    {
        var settings = Loopback(FreeUdpPort());
        // Declared before the runtimes, so it is disposed after them and the host never runs on a
        // closed transport.
        using var lan = new LanTransport(TestNet.Settings());
        var (hostRt, host) = Device(settings, lan, seed: 11);
        var (aRt, a) = Device(settings, null, seed: 12);
        var (bRt, b) = Device(settings, null, seed: 13);
        using (hostRt) using (aRt) using (bRt)
        {
            host.roomLvl = 2;
            host.curPlayers = 1;
            host.AdvertiseServer();
            Assert.True(host.IsAdvertising);
            var found = new List<(MyNetworkDiscovery by, DiscoveryResponse r)>();
            // Fixed round trips replace measured ones, so the expected pings are known: 62.5 ms
            // becomes 62 for the first lobby and 4 ms stays 4 for the second.
            a.roundTrip = () => 0.0625;
            b.roundTrip = () => 0.004;
            a.OnServerFound += r => found.Add((a, r));
            b.OnServerFound += r => found.Add((b, r));
            a.StartDiscovery();
            b.StartDiscovery();

            var clock = Stopwatch.StartNew();
            // Runs until each lobby has at least one answer or 5 s of real time are over. All
            // three runtimes are stepped in turn on this thread, and the short sleep gives the
            // sockets time to deliver.
            while ((!found.Any(f => f.by == a) || !found.Any(f => f.by == b)) && clock.Elapsed < TimeSpan.FromSeconds(5))
            {
                hostRt.Frame(0.02f);
                aRt.Frame(0.02f);
                bRt.Frame(0.02f);
                Thread.Sleep(2);
            }
            host.StopDiscovery();
            a.StopDiscovery();
            b.StopDiscovery();

            // Needed before the loop below, which would pass on an empty list if the wait had
            // timed out.
            Assert.Contains(found, f => f.by == a);
            Assert.Contains(found, f => f.by == b);
            foreach (var (by, r) in found)
            {
                Assert.Equal(host.ServerId, r.serverId);
                // The host sends no room name, so this value was filled in on the receiving side.
                Assert.Equal("127.0.0.1", r.roomName);
                Assert.Equal("127.0.0.1", r.uri!.Host);
                Assert.Equal(lan.Port, r.uri.Port);
                Assert.Equal(IPAddress.Loopback, r.EndPoint!.Address);
                Assert.Equal((2, 10, 1), (r.level, r.totalPlayers, r.curPlayers));
                Assert.Equal(by == a ? 62 : 4, r.ping);
            }
        }
    }
}
