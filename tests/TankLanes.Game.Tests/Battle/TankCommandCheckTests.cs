using System.Numerics;
using TankLanes.Engine.Diagnostics;
using TankLanes.Game.Battle;
using TankLanes.Game.Battle.Units;
using Xunit;

namespace TankLanes.Game.Tests.Battle;

/// <summary>Commands from a client whose arguments are out of range: refused on the host, counted, and never reach the hooks.</summary>
public class TankCommandCheckTests
{
    private sealed class Lines : IDisposable
    {
        /// <summary>
        /// Guarded by its own lock, since the log is shared by tests running side by side and lines
        /// can arrive from another thread during a search.
        /// </summary>
        public readonly List<string> All = new();
        public Lines() => Log.LineWritten += OnLine;
        private void OnLine(LogLevel level, string text) { lock (All) All.Add(text); }
        public List<string> With(string part) { lock (All) return All.Where(l => l.Contains(part, StringComparison.Ordinal)).ToList(); }
        /// <summary>
        /// Log.LineWritten is static, so without this the collector would stay subscribed and keep
        /// receiving lines after its test.
        /// </summary>
        public void Dispose() => Log.LineWritten -= OnLine;
    }

    private static (NetPair pair, Tank host, Tank client) Player()
    {
        var pair = new NetPair();
        var host = SceneLogic.SpawnPlayerTank(pair.server, pair.remote, "tank1", false, null, 0, new Vector2(10, 10))!;
        pair.Step(10);
        // Tests run side by side and log through one log: a name of its own keeps this unit's lines apart.
        host.gameObject.name = "checked-" + Guid.NewGuid().ToString("N")[..8];
        var client = pair.OnClient(host);
        client.gameObject.name = host.gameObject.name;
        return (pair, host, client);
    }

    [Theory]
    [InlineData(int.MinValue)]
    [InlineData(-1)]
    [InlineData(36)]
    [InlineData(1000)]
    public void a_heading_index_outside_the_directions_is_refused(int idx)
    {
        var (pair, host, client) = Player();
        using var _ = pair;
        using var log = new Lines();
        host.hullIndex = 4;
        host.turretIdx = 5;
        pair.Step(3);
        client.SubmitHullDirection(idx);
        client.SubmitTurretIndex(idx);
        pair.Step(5);
        Assert.Equal((4, 5), (host.hullIndex, host.turretIdx));
        Assert.Single(log.With($"refused CmdSubmitHullIndex on '{host.name}' with index {idx}"));
        Assert.Single(log.With($"refused CmdSubmitTurretIndex on '{host.name}' with index {idx}"));
        // A hook that indexed a table with the value would fail on one of this unit's copies.
        Assert.DoesNotContain(log.With("failed"), l => l.Contains($"'{host.name}'", StringComparison.Ordinal));

        // The edges of the range still go through.
        client.SubmitHullDirection(35);
        client.SubmitTurretIndex(0);
        pair.Step(5);
        Assert.Equal((35, 0), (host.hullIndex, host.turretIdx));
    }

    [Fact]
    public void a_non_finite_vector_in_a_command_is_refused_before_it_runs()
    {
        var (pair, host, client) = Player();
        using var _ = pair;
        using var log = new Lines();
        var before = host.transform.position;
        client.SubmitMove(new Vector3(float.NaN, 0, 0), true, true);
        client.SubmitFire(Vector3.Zero, new Vector3(0, float.PositiveInfinity, 0), Vector3.Zero);
        pair.Step(5);
        Assert.Equal(before, host.transform.position);
        // One bad component is enough to refuse the whole command, here NaN in a move and infinity
        // in a fire request.
        Assert.Single(log.With("refused command CmdSubmitMove"));
        Assert.Single(log.With("refused command CmdFire"));
    }

    [Fact]
    public void an_unknown_buff_name_is_logged_short_and_counts_towards_the_refusal_limit()
    {
        var (pair, host, client) = Player();
        using var _ = pair;
        using var log = new Lines();
        var huge = new string('b', 32_000);
        client.CmdAddBuff(huge);
        pair.Step(3);
        var line = Assert.Single(log.With("refused CmdAddBuff"));
        // The name has 32,000 characters, so a line under 300 shows that it is cut before logging.
        Assert.True(line.Length < 300, $"{line.Length} characters");
        // A single refusal does not cost the sender its connection.
        Assert.NotNull(pair.client.client);

        // Every refusal counts: past the limit the sender is dropped.
        for (var i = 0; i < TestNet.Settings().MaxRefusals + 1; i++) client.CmdAddBuff("nope" + i);
        // With the one above, MaxRefusals + 2 commands have been sent, which passes the limit, and
        // the client loses its connection.
        pair.Step(5);
        Assert.Null(pair.client.client);
    }
}
