/*
 * Runs NetPing against scripted answers instead of a real network. The constructor replaces the
 * static probe factory with one that records each start and hands out a FakeProbe, and makes
 * reachability report a local network; Dispose undoes this. A test calls CreatePing and then steps
 * the runtime in 0.02 s frames until the callback has run, so durations are measured in the
 * runtime's own time, not wall time. NetPing's state is static, which is why each test starts from
 * the values set in the constructor.
 */
using TankLanes.Engine.Core;
using TankLanes.Engine.Platform;
using TankLanes.Game.Net;
using TankLanes.Net.Discovery;
using Xunit;

namespace TankLanes.Game.Tests.Net;

[Collection("battle")]
public sealed class NetPingTests : IDisposable
{
    private readonly GameRuntime rt = new(new HeadlessPlatform());
    private readonly List<FakeProbe> probes = new();
    private readonly List<(string ip, int ms)> started = new();
    /// <summary>
    /// Field initializers run before the constructor body, so this holds the factory that was in
    /// place before the fake one went in.
    /// </summary>
    private readonly Func<string, int, IPingProbe> realProbe = NetPing.startProbe;

    public NetPingTests()
    {
        rt.MakeCurrent();
        Reachability.Override = () => NetworkReachability.ReachableViaLocalAreaNetwork;
        NetPing.startProbe = (ip, ms) =>
        {
            started.Add((ip, ms));
            var p = new FakeProbe();
            probes.Add(p);
            return p;
        };
        // A ping that gives up leaves Timeout at 20, so the short first wait has to be set again
        // for each test.
        NetPing.Timeout = 2;
    }

    public void Dispose()
    {
        rt.Dispose();
        NetPing.startProbe = realProbe;
        Reachability.Override = null;
        NetPing.Timeout = 2;
    }

    /// <summary>Steps frames of 0.02 s until the callback ran or <paramref name="limit"/> seconds passed; the seconds it took.</summary>
    private double RunUntil(Func<bool> done, double limit)
    {
        // Time moves in whole frames, so the result can overshoot by up to a frame.
        var t0 = rt.Time.timeAsDouble;
        while (!done() && rt.Time.timeAsDouble - t0 < limit) rt.Frame(0.02f);
        return rt.Time.timeAsDouble - t0;
    }

    [Fact]
    public void the_first_ping_gives_up_after_2_2_seconds_and_later_ones_after_20_2()
    {
        int? first = null;
        NetPing.CreatePing("127.0.0.1", ms => first = ms);
        var took = RunUntil(() => first != null, 30);
        Assert.Equal(-1, first);
        Assert.InRange(took, 2.2, 2.2 + 0.1);
        Assert.Equal("127.0.0.1", started[0].ip);
        Assert.True(probes[0].disposed);
        Assert.Null(NetPing.s_netPing);
        // Giving up raised the limit from 2 to 20, so the second ping is expected at 20.2 s where
        // the first ended at 2.2 s.
        Assert.Equal(20, NetPing.Timeout);

        int? second = null;
        NetPing.CreatePing("127.0.0.1", ms => second = ms);
        took = RunUntil(() => second != null, 30);
        Assert.Equal(-1, second);
        Assert.InRange(took, 20.2, 20.2 + 0.1);
    }

    [Fact]
    public void an_answer_reaches_the_callback_at_the_next_look()
    {
        int? result = null;
        NetPing.CreatePing("127.0.0.1", ms => result = ms);
        // The probe may start some frames after CreatePing returns, so wait for it before using
        // probes[0].
        RunUntil(() => probes.Count > 0, 1);
        rt.Frame(0.02f);
        probes[0].time = 17;
        probes[0].isDone = true;
        var took = RunUntil(() => result != null, 1);
        Assert.Equal(17, result);
        Assert.InRange(took, 0, 0.12);
        Assert.Equal("", NetPing.s_ip);
        Assert.Null(NetPing.s_callback);
    }

    [Fact]
    public void a_ping_asked_for_while_one_runs_is_dropped()
    {
        var firstResults = new List<int>();
        var secondResults = new List<int>();
        NetPing.CreatePing("127.0.0.1", firstResults.Add);
        rt.Frame(0.02f);
        NetPing.CreatePing("127.0.0.2", secondResults.Add);
        RunUntil(() => probes.Count > 0, 1);
        probes[0].time = 5;
        probes[0].isDone = true;
        RunUntil(() => firstResults.Count > 0, 1);
        // The condition is never true, which makes this a plain wait of one second in which a
        // queued second ping would show itself.
        RunUntil(() => false, 1);
        Assert.Equal(new[] { 5 }, firstResults);
        Assert.Empty(secondResults);
        Assert.Single(started);
        Assert.Equal("127.0.0.1", started[0].ip);
    }

    [Fact]
    public void without_internet_the_callback_gets_minus_one_at_once()
    {
        Reachability.Override = () => NetworkReachability.NotReachable;
        int? result = null;
        NetPing.CreatePing("127.0.0.1", ms => result = ms);
        rt.Frame(0.02f);
        Assert.Equal(-1, result);
        Assert.Empty(started);
        rt.Frame(0.02f);
        Assert.Null(NetPing.s_netPing);
    }

    [Theory]
    [InlineData("")]
    [InlineData(null)]
    public void nothing_happens_without_an_address_or_a_callback(string? ip)
    {
        NetPing.CreatePing(ip!, _ => { });
        NetPing.CreatePing("127.0.0.1", null);
        Assert.Null(NetPing.s_netPing);
    }

    [Fact]
    public void the_time_out_takes_only_values_above_zero()
    {
        NetPing.Timeout = 5;
        NetPing.Timeout = 0;
        // Zero and negative values are ignored, so the 5 set first is still there.
        NetPing.Timeout = -3;
        Assert.Equal(5, NetPing.Timeout);
    }
}
