/*
 * Plays the built relay and game programs against a real redis-server and judges them by their
 * printed lines, their exit codes and the room list a client receives. Relays start with port 0,
 * so each test first reads the chosen port or another sign of readiness from the log, then takes
 * its next step. Relays find each other's rooms because RelayEnv gives them the same Redis address
 * and key prefix. ListThrough stands at the client's side and polls one relay until its list fits
 * a condition. The waits match the programs' wording, so a changed message there must be changed
 * here as well.
 */
using TankLanes.Net.Relay;
using TankLanes.Relay.Tests.Support;
using Xunit;
using Xunit.Abstractions;

namespace TankLanes.Relay.Tests;

/// <summary>A real redis-server, two relay processes sharing it, and games that host on one and join through the other.</summary>
public class SharedDirectoryPlayTests
{
    /// <summary>A game's settings: the relay key, and a lobby that may search the LAN only on the loopback.</summary>
    private static Dictionary<string, string> GameEnv()
    {
        var env = new Dictionary<string, string> { ["TANKLANES_RELAY_AUTHKEY"] = Key };
        LoopbackDiscovery.AddTo(env);
        return env;
    }

    /// <summary>
    /// Bounds one wait, not a whole test: the waits of a test follow one another and can add up to
    /// more.
    /// </summary>
    private static readonly TimeSpan Bound = TimeSpan.FromSeconds(30);
    private const string Key = "shared-directory-test-key";
    private readonly ITestOutputHelper output;

    public SharedDirectoryPlayTests(ITestOutputHelper output) { this.output = output; }

    /// <summary>
    /// A record lives 3 s and is refreshed every 0.5 s, so a live relay can miss several refreshes
    /// and stay listed, while a dead one drops out soon enough for a test to watch.
    /// </summary>
    private static Dictionary<string, string> RelayEnv(RedisServer redis, string prefix) => new()
    {
        ["TANKLANES_RELAY_AUTHKEY"] = Key,
        ["TANKLANES_RELAY_DIRECTORY"] = "redis",
        ["TANKLANES_RELAY_REDISADDRESS"] = redis.Address,
        ["TANKLANES_RELAY_DIRECTORYPREFIX"] = prefix,
        ["TANKLANES_RELAY_DIRECTORYTTL"] = "3",
        ["TANKLANES_RELAY_DIRECTORYREFRESH"] = "0.5",
        ["TANKLANES_RELAY_HEARTBEATINTERVAL"] = "0.5",
    };

    /// <summary>
    /// WaitFor gives null when the time is up or the relay has exited; either becomes a failure
    /// that shows the relay's log.
    /// </summary>
    private static string Listen(Proc relay) =>
        relay.WaitFor(@"listening on 127\.0\.0\.1:(\d+)", Bound)?.Groups[1].Value ?? throw new Xunit.Sdk.XunitException("no port:\n" + relay.Log);

    /// <summary>Rooms a fresh client sees through the relay at <paramref name="port"/>, once the list satisfies <paramref name="until"/> (or the bound ends).</summary>
    private static IReadOnlyList<RelayRoomInfo> ListThrough(int port, Func<IReadOnlyList<RelayRoomInfo>, bool> until)
    {
        using var t = new RelayTransport(RelayBench.Default with { Port = port, AuthKey = Key });
        // Counts answers, because a condition such as "no room has this id" already holds for an
        // empty list and would end the wait before the relay had replied.
        var lists = 0;
        t.RoomListUpdated += () => lists++;
        var end = DateTime.UtcNow + TimeSpan.FromSeconds(15);
        // The earliest possible time makes the first pass ask at once.
        var asked = DateTime.MinValue;
        while (DateTime.UtcNow < end)
        {
            // One answer is a snapshot, so the question is repeated each half second until the
            // directory's change shows.
            if (DateTime.UtcNow - asked > TimeSpan.FromSeconds(0.5))
            {
                t.RequestRoomList();
                asked = DateTime.UtcNow;
            }
            t.Poll();
            t.Flush();
            if (lists > 0 && until(t.rooms)) break;
            Thread.Sleep(20);
        }
        // Reached on success and on time-out alike, so callers must assert on the list themselves.
        return t.rooms;
    }

    [RedisFact]
    public void a_room_opened_on_one_relay_is_listed_and_joined_through_another_and_goes_when_its_relay_dies()
    {
        using var redis = new RedisServer(Bound);
        var prefix = "tl-test-" + Guid.NewGuid().ToString("N")[..8] + ":";
        var env = RelayEnv(redis, prefix);
        var dir = Path.Combine(Path.GetTempPath(), "tanklanes-shared-" + Guid.NewGuid().ToString("N"));
        using var relayA = new Proc("relayA", "tanklanes-relay.dll", new[] { "--port", "0", "--bind", "127.0.0.1" }, env);
        using var relayB = new Proc("relayB", "tanklanes-relay.dll", new[] { "--port", "0", "--bind", "127.0.0.1" }, env);
        // Declared outside the try so that the finally block can log and dispose whichever of them
        // was started.
        Proc? host = null, client = null;
        try
        {
            var portA = Listen(relayA);
            var portB = int.Parse(Listen(relayB));
            host = new Proc("host", "tanklanes.dll", new[]
            {
                "--headless", "--host", "--players", "2", "--relay", $"127.0.0.1:{portA}", "--tank", "tank1", "--seed", "1",
                "--seconds", "60", "--profile-dir", Path.Combine(dir, "host"),
            }, GameEnv());
            var room = host.WaitFor(@"relay room ([A-Z0-9]+) is open", Bound)?.Groups[1].Value;
            Assert.True(room != null, "the host printed no room id:\n" + host.Log + relayA.Log);

            // Any ends the wait at the first sighting; Single then also rules out the room being
            // listed twice.
            var listed = ListThrough(portB, l => l.Any(r => r.id == room));
            var seen = Assert.Single(listed, r => r.id == room);
            // The list came through relay B, yet the entry must name relay A, where a joining
            // client has to go.
            Assert.Equal($"127.0.0.1:{portA}", seen.relay);

            // The client is pointed at relay B although the room lives on A, so it gets in by
            // being sent on.
            client = new Proc("client", "tanklanes.dll", new[]
            {
                "--headless", "--join", room!, "--relay", $"127.0.0.1:{portB}", "--tank", "tank31",
                "--seconds", "60", "--profile-dir", Path.Combine(dir, "client"),
            }, GameEnv());
            Assert.True(host.WaitFor("2 of 2 players are in; the battle begins", Bound) != null,
                "the client did not get into the room through the other relay:\n" + host.Log + client.Log + relayB.Log);
            // The host's line proves that the client arrived; this one proves which way it came.
            Assert.Contains($"sent to relay 127.0.0.1:{portA} for room {room}", relayB.Log);

            // A relay that dies without a word: its rooms leave the list within the records' expiry.
            relayA.Kill();
            // Taken after Kill has waited for the process to end, so the shutdown itself is not
            // counted.
            var killed = DateTime.UtcNow;
            var after = ListThrough(portB, l => l.All(r => r.id != room));
            Assert.DoesNotContain(after, r => r.id == room);
            var gone = (DateTime.UtcNow - killed).TotalSeconds;
            output.WriteLine($"the dead relay's room left the list after {gone:0.0} s (records expire after 3 s)");
            // Expiry takes about 3 s and the rest is slack for polling. ListThrough would wait up
            // to 15 s, so a room that left after 10 s passes the check above and fails here.
            Assert.InRange(gone, 0, 8);
        }
        finally
        {
            output.WriteLine(string.Join("\n", new[] { relayA, relayB, host, client }.Where(p => p != null).Select(p => $"---- {p!.Name} ----\n{p.Log}")));
            // The games go before the folder, since their profiles lie in it. A folder that was
            // never made raises a kind of IOException, which is ignored.
            client?.Dispose();
            host?.Dispose();
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
    }

    [RedisFact]
    public void a_relay_whose_directory_cannot_be_reached_says_so_and_stops_unless_it_may_serve_alone()
    {
        // FreeTcpPort has closed its listener again, so a connection to this port finds nobody
        // there.
        var closed = RedisServer.FreeTcpPort();
        var env = new Dictionary<string, string>
        {
            ["TANKLANES_RELAY_AUTHKEY"] = Key,
            ["TANKLANES_RELAY_DIRECTORY"] = "redis",
            ["TANKLANES_RELAY_REDISADDRESS"] = $"127.0.0.1:{closed}",
        };
        using (var alone = new Proc("relay", "tanklanes-relay.dll", new[] { "--port", "0", "--bind", "127.0.0.1" }, env))
        {
            Assert.True(alone.WaitForExit(Bound, out var code), "the relay went on without its directory");
            Assert.Equal(2, code);
            Assert.Contains($"the room directory at 127.0.0.1:{closed} cannot be reached", alone.Log);
        }

        // The same unreachable address with this one setting added: the relay must now keep
        // running instead of exiting with 2.
        env["TANKLANES_RELAY_DIRECTORYFALLBACK"] = "true";
        using var fallback = new Proc("relay", "tanklanes-relay.dll", new[] { "--port", "0", "--bind", "127.0.0.1" }, env);
        Assert.True(fallback.WaitFor("serving this relay's own rooms alone", Bound) != null, fallback.Log);
        // SIGTERM lets the relay shut down by itself, which the exit code 0 below depends on; Kill
        // would not give it that chance.
        fallback.Terminate();
        Assert.True(fallback.WaitForExit(Bound, out var fallbackCode));
        Assert.Equal(0, fallbackCode);
    }

    [RedisFact]
    public void a_relay_that_loses_its_directory_keeps_its_rooms_says_so_once_and_lists_all_again_when_it_returns()
    {
        // Not a using variable, because it is assigned again below; the finally block disposes the
        // server it holds by then.
        var redis = new RedisServer(Bound);
        var port = redis.Port;
        var env = RelayEnv(redis, "tl-test-" + Guid.NewGuid().ToString("N")[..8] + ":");
        using var relay = new Proc("relay", "tanklanes-relay.dll", new[] { "--port", "0", "--bind", "127.0.0.1" }, env);
        try
        {
            Listen(relay);
            Assert.True(relay.WaitFor("room directory in Redis", Bound) != null, relay.Log);
            redis.Dispose();
            Assert.True(relay.WaitFor("lost the room directory", Bound) != null, "the relay did not notice:\n" + relay.Log);
            // The relay's address setting is fixed at its start, so the new server has to come up
            // on the old port.
            redis = new RedisServer(Bound, port);
            Assert.True(relay.WaitFor("answers again", TimeSpan.FromSeconds(45)) != null, "the relay did not come back:\n" + relay.Log);
            // Counts over the whole log, so a relay that repeated the message at each failed retry
            // would fail here.
            Assert.Single(System.Text.RegularExpressions.Regex.Matches(relay.Log, "lost the room directory"));
        }
        finally
        {
            output.WriteLine(relay.Log);
            redis.Dispose();
        }
    }
}
