using Xunit;
using Xunit.Abstractions;
using TankLanes.Relay.Tests.Support;

namespace TankLanes.Relay.Tests;

/// <summary>A relay process, a headless game host and two headless game clients, all on 127.0.0.1.</summary>
public class InternetPlayTests
{
    /// <summary>
    /// Limits each single wait, not the test as a whole.
    /// </summary>
    private static readonly TimeSpan Bound = TimeSpan.FromSeconds(30);
    private readonly ITestOutputHelper output;

    public InternetPlayTests(ITestOutputHelper output) { this.output = output; }

    [Fact]
    public void a_host_opens_a_relay_room_two_clients_join_it_by_id_and_all_learn_when_the_relay_goes()
    {
        var dir = Path.Combine(Path.GetTempPath(), "tanklanes-internet-" + Guid.NewGuid().ToString("N"));
        var env = new Dictionary<string, string>
        {
            ["TANKLANES_RELAY_AUTHKEY"] = "internet-play-test-key",
            ["TANKLANES_RELAY_HEARTBEATINTERVAL"] = "0.5",
        };
        // The games' lobbies may search the LAN: on the loopback only.
        LoopbackDiscovery.AddTo(env);
        using var relay = new Proc("relay", "tanklanes-relay.dll", new[] { "--port", "0", "--bind", "127.0.0.1" }, env);
        Proc? host = null, c1 = null, c2 = null;
        try
        {
            var port = relay.WaitFor(@"listening on 127\.0\.0\.1:(\d+)", Bound)?.Groups[1].Value;
            Assert.True(port != null, "the relay did not say where it listens:\n" + relay.Log);
            var at = $"127.0.0.1:{port}";
            // The battle would go on far longer than the test: it ends when the relay goes.
            host = new Proc("host", "tanklanes.dll", new[]
            {
                "--headless", "--host", "--players", "3", "--relay", at, "--tank", "tank1", "--seed", "1",
                "--seconds", "120", "--profile-dir", Path.Combine(dir, "host"),
            }, env);
            var room = host.WaitFor(@"relay room ([A-Z0-9]+) is open on 127\.0\.0\.1:\d+", Bound)?.Groups[1].Value;
            Assert.True(room != null, "the host printed no room id:\n" + host.Log);
            Proc Client(string name) => new(name, "tanklanes.dll", new[]
            {
                "--headless", "--join", room!.ToLowerInvariant(), "--relay", at, "--tank", "tank31",
                "--seconds", "120", "--profile-dir", Path.Combine(dir, name),
            }, env);
            c1 = Client("c1");
            c2 = Client("c2");

            Assert.True(host.WaitFor("3 of 3 players are in; the battle begins", Bound) != null, "the clients did not get into the room:\n" + host.Log + c1.Log + c2.Log);
            Assert.True(host.WaitFor("(?s)(enters the battle with tank31.*){2}", Bound) != null, "the clients' tanks did not enter the battle:\n" + host.Log);
            foreach (var c in new[] { c1, c2 })
                Assert.True(c.WaitFor("scene 'BattleScene' loading", Bound) != null, $"{c.Name} did not follow the host into the battle:\n" + c.Log);

            relay.Terminate();
            var ended = new[] { host, c1, c2 }.Select(p => (p, done: p.WaitForExit(Bound, out var code), code)).ToList();
            Assert.True(relay.WaitForExit(Bound, out var relayCode), "the relay did not stop");
            output.WriteLine(string.Join("\n", new[] { relay, host, c1, c2 }.Select(p => $"---- {p.Name} ----\n{p.Log}")));

            Assert.All(ended, e => Assert.True(e.done, $"{e.p.Name} went on without the relay"));
            Assert.Equal(0, relayCode);
            Assert.Contains($"room {room} closed (relay stopping)", relay.Log);
            // The host stops serving and says why; its clients are told their room has gone.
            Assert.Contains("the link to the relay ended", host.Log);
            Assert.Contains("this device no longer hosts", host.Log);
            Assert.All(ended, e => Assert.Equal(1, e.code));
            foreach (var c in new[] { c1, c2 })
                Assert.Contains($"the connection to {room.ToLowerInvariant()} ended; stopping", c.Log);
        }
        finally
        {
            c2?.Dispose();
            c1?.Dispose();
            host?.Dispose();
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
    }
}
