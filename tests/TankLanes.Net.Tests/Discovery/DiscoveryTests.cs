/*
 * Exercises network discovery over real UDP sockets on loopback, plus the ping and reachability
 * helpers. Each Device is a separate game runtime with one discovery component, which works only
 * while its frames run, so the tests pump frames by hand or through RunUntil. Advertiser starts a
 * host on a free port and returns settings that point searchers to it. Counters and lists on
 * TestDiscovery then show what was sent, heard and found.
 */
using System.Net;
using System.Net.Sockets;
using TankLanes.Engine.Core;
using TankLanes.Engine.Platform;
using TankLanes.Net.Discovery;
using TankLanes.Net.Serialization;
using TankLanes.Net.Tests.Support;
using Xunit;

namespace TankLanes.Net.Tests.Discovery;

public class DiscoveryTests
{
    /// <summary>
    /// Port 0 asks the system for a free port. Binding and broadcasting both use loopback, so the
    /// traffic stays on this machine.
    /// </summary>
    private static DiscoverySettings Loopback(int port) => new()
    {
        Port = port,
        Handshake = 0xABCDEF0123456789,
        BroadcastAddress = "127.0.0.1",
        BindAddress = "127.0.0.1",
        RequestInterval = 0.5f,
    };

    private sealed class Device : IDisposable
    {
        public readonly GameRuntime rt = new(new HeadlessPlatform(), seed: 7);
        public readonly TestDiscovery discovery;

        public Device(DiscoverySettings settings)
        {
            discovery = new GameObject("discovery", rt).AddComponent<TestDiscovery>();
            // The settings must be in place before AdvertiseServer or StartDiscovery is called,
            // which the tests do only after construction.
            discovery.settings = settings;
        }

        public void Dispose() => rt.Dispose();
    }

    /// <summary>
    /// Each pass advances every listed device by 0.02 s of game time, then sleeps briefly, because
    /// datagrams travel in real time. The deadline is wall-clock time, and the condition is tested
    /// once more after it passes. Devices left out of the list stand still.
    /// </summary>
    private static bool RunUntil(IEnumerable<Device> devices, Func<bool> done, double seconds = 5)
    {
        var deadline = DateTime.UtcNow.AddSeconds(seconds);
        while (DateTime.UtcNow < deadline)
        {
            foreach (var d in devices) d.rt.Frame(0.02f);
            if (done()) return true;
            Thread.Sleep(2);
        }
        return done();
    }

    /// <summary>An advertising host on a port the system picks, and the settings that reach it.</summary>
    private static (Device host, DiscoverySettings settings) Advertiser()
    {
        // The port is known only once advertising has started, so the searchers' settings are
        // built after that call.
        var host = new Device(Loopback(0));
        host.discovery.AdvertiseServer();
        return (host, Loopback(host.discovery.AdvertisedPort));
    }

    [Fact]
    public void two_searchers_hear_the_advertising_host_with_its_id_and_level()
    {
        var (host, settings) = Advertiser();
        using var _ = host;
        using var a = new Device(settings);
        using var b = new Device(settings);
        host.rt.Frame(0.02f);
        // Set after advertising began: the answer has to carry the level at the time of the
        // request.
        host.discovery.level = 4;
        Assert.True(host.discovery.IsAdvertising);
        a.discovery.StartDiscovery();
        b.discovery.StartDiscovery();
        Assert.True(RunUntil(new[] { host, a, b }, () => a.discovery.found.Count > 0 && b.discovery.found.Count > 0));
        foreach (var d in new[] { a, b })
        {
            var (response, from) = d.discovery.found[0];
            Assert.Equal(host.discovery.id, response.serverId);
            Assert.Equal(4, response.level);
            Assert.Equal("127.0.0.1", response.roomName);
            Assert.Equal(IPAddress.Loopback, from.Address);
        }
        a.discovery.StopDiscovery();
        Assert.False(a.discovery.IsSearching);
    }

    [Fact]
    public void requests_go_out_once_per_request_interval()
    {
        var (host, settings) = Advertiser();
        using var _ = host;
        using var searcher = new Device(settings);
        searcher.discovery.StartDiscovery();
        // 3 s of game time at 0.5 s per request: 6 requests (the first at once), whatever the wall clock does.
        for (var i = 0; i < 150; i++)
        {
            searcher.rt.Frame(0.02f);
            host.rt.Frame(0.02f);
        }
        // 150 frames of 0.02 s make 3 s. Requests at 0, 0.5 and so on to 2.5 s are six; a seventh
        // may fall at the 3 s mark through float rounding.
        Assert.InRange(searcher.discovery.requestsSent, 6, 7);
        // Only the host runs here, so the searcher's count stays fixed while the last datagrams
        // arrive.
        Assert.True(RunUntil(new[] { host }, () => host.discovery.requests >= searcher.discovery.requestsSent));
        Assert.Equal(searcher.discovery.requestsSent, host.discovery.requests);
    }

    [Fact]
    public void a_host_that_does_not_answer_is_not_found()
    {
        var (host, settings) = Advertiser();
        using var _ = host;
        using var searcher = new Device(settings);
        // The host still counts requests, so the test can tell a silent host from one that was
        // never reached.
        host.discovery.answer = false;
        searcher.discovery.StartDiscovery();
        // Three requests heard: an answer to the first would have been back long before the third.
        Assert.True(RunUntil(new[] { host, searcher }, () => host.discovery.requests >= 3 || searcher.discovery.found.Count > 0));
        Assert.Empty(searcher.discovery.found);
    }

    [Fact]
    public void datagrams_with_another_handshake_or_a_bad_body_are_ignored()
    {
        var (host, settings) = Advertiser();
        using var _ = host;
        host.rt.Frame(0.02f);
        using var raw = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
        // Bound to a loopback port of its own, so that the host's answers have somewhere to return
        // to.
        raw.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        var to = new IPEndPoint(IPAddress.Loopback, host.discovery.AdvertisedPort);
        // A fixed seed makes the junk the same in each run.
        var random = new GameRandom(5);
        void Send(Action<NetWriter> a) { var w = new NetWriter(); a(w); raw.SendTo(w.Span, SocketFlags.None, to); }
        var answer = new byte[2048];
        var sentinels = 0;
        // After each group of junk a proper request: once it is answered, everything before it has been
        // read (small groups, so the socket's buffer never overflows and drops the request itself).
        void Sentinel()
        {
            sentinels++;
            // The handshake alone, eight bytes, is a complete request.
            Send(w => w.WriteULong(settings.Handshake));
            Assert.True(RunUntil(new[] { host }, () => raw.Available > 0), $"request {sentinels} got no answer");
            var n = raw.Receive(answer);
            Assert.Equal(settings.Handshake, new NetReader(new ArraySegment<byte>(answer, 0, n)).ReadULong());
            // Junk got no answer (one would have come first) and made no request.
            Assert.Equal(0, raw.Available);
            // The count equals the proper requests so far: after the first four junk datagrams and
            // one request it must be 1, not 5.
            Assert.Equal(sentinels, host.discovery.requests);
        }
        Send(w => w.WriteULong(0x1111));                                    // another game's handshake
        Send(w => { w.WriteULong(settings.Handshake); w.WriteInt(5); });    // a request has no body
        Send(w => w.WriteUShort(7));                                        // shorter than a handshake
        Send(w => w.WriteBytes(new byte[3000]));                           // over the datagram limit
        Sentinel();
        for (var group = 0; group < 10; group++)
        {
            // The length is drawn first and can be zero, so empty datagrams are sent as well.
            for (var i = 0; i < 50; i++) Send(w => { for (var k = random.Range(0, 40); k > 0; k--) w.WriteByte((byte)random.Range(0, 256)); });
            Sentinel();
        }
    }

    [Fact]
    public void a_ping_to_loopback_comes_back_and_a_bad_time_out_is_refused()
    {
        using var ping = IcmpPing.Start("127.0.0.1", 2000);
        // Longer than the ping's own limit of 2000 ms, so a ping that times out can still report
        // that it is done.
        var deadline = DateTime.UtcNow.AddSeconds(5);
        while (!ping.isDone && DateTime.UtcNow < deadline) Thread.Sleep(5);
        Assert.True(ping.isDone);
        Assert.InRange(ping.time, 0, 2000);
        Assert.Throws<ArgumentOutOfRangeException>(() => IcmpPing.Start("127.0.0.1", 0));
    }

    [Fact]
    public void reachability_can_be_replaced_for_a_test()
    {
        Reachability.Override = () => NetworkReachability.ReachableViaCarrierDataNetwork;
        try
        {
            Assert.Equal(NetworkReachability.ReachableViaCarrierDataNetwork, Reachability.Internet);
        }
        finally
        {
            // The override is static and would otherwise carry over into other tests, even when
            // the assertion fails.
            Reachability.Override = null;
        }
        // Without the override the answer depends on the machine, so only its being a defined
        // value can be checked.
        Assert.True(Enum.IsDefined(Reachability.Internet));
    }
}
