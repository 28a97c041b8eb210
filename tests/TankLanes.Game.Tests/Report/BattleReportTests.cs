/*
 * Runs a seeded solo battle, feeds it events by hand and checks the JSON that BattleReport.Collect
 * makes of it. Deaths go in through the battle logic, shell counts and state hashes straight into
 * the BattleTally kept for the battle's runtime, and match time by moving the recorded start. The
 * tests read the report by its JSON property names, so those names and value kinds are a contract.
 * Counts gather as the battle goes on, so an event has to come before the Json call that should
 * show it.
 */
using System.Text.Json;
using TankLanes.Game.Battle.Shells;
using TankLanes.Game.Battle.Units;
using TankLanes.Game.Report;
using TankLanes.Game.Tests.Battle;
using Xunit;

namespace TankLanes.Game.Tests.Report;

/// <summary>
/// xUnit runs the tests of one collection one after another, so this class takes turns with the
/// others marked "battle".
/// </summary>
[Collection("battle")]
public class BattleReportTests
{
    private static JsonElement Json(SoloBattle b)
    {
        var report = BattleReport.Collect(b.rt, b.rt.Time.timeAsDouble, 1.0);
        // Clone copies the element out of its JsonDocument, so what the caller holds does not
        // depend on that document's lifetime.
        return JsonDocument.Parse(report.ToJson()).RootElement.Clone();
    }

    /// <summary>
    /// Puts the unit in its dead state before telling the logic, so whatever handles the death
    /// already sees isDead and zero hit points. A null killer is passed as netId 0, which must
    /// score for nobody.
    /// </summary>
    private static void Dies(SoloBattle b, Tank dead, Tank? killer)
    {
        dead.isDead = true;
        dead.curHp = 0;
        b.logic.OnClientTankDead(new DeadthParam(dead, "", killer?.netId ?? 0));
    }

    [Fact]
    public void deaths_and_kills_count_per_side_and_per_unit_and_a_fallen_fortress_names_the_winner()
    {
        using var b = new SoloBattle(seed: 1);
        b.Run(1f);
        var units = b.logic.AllUnits();
        var blueTank = units.First(u => u.category == Tank.CATEGORY_TANK && u.isAI && !u.isEnemy);
        var redTank = units.First(u => u.category == Tank.CATEGORY_TANK && u.isEnemy);
        var redTower = units.First(u => u.category == Tank.CATEGORY_TOWER && u.isEnemy);
        // First and Last over the same filter give two different tanks only while blue has at
        // least two AI tanks; the per-unit deaths below rely on that.
        var blueMate = units.Last(u => u.category == Tank.CATEGORY_TANK && u.isAI && !u.isEnemy);

        var before = Json(b);
        Assert.Equal(JsonValueKind.Null, before.GetProperty("winner").ValueKind);

        Dies(b, redTank, blueTank);
        Dies(b, redTower, blueTank);
        Dies(b, blueMate, blueTank);   // a team kill: a death, no kill
        Dies(b, blueTank, null);       // killer unknown
        var fortress = units.First(u => u.category == Tank.CATEGORY_FORTRESS && u.isEnemy);
        Dies(b, fortress, redTank);    // scored by nobody: the killer is on the fortress's own side

        var r = Json(b);
        Assert.Equal("blue", r.GetProperty("winner").GetString());
        // Blue's two kills are the red tank and the red tower. Red loses tank, tower and fortress
        // (3 deaths), blue loses its two tanks (2), and the fortress does not count as a tower
        // destroyed.
        Assert.Equal((2, 0), (r.GetProperty("kills").GetProperty("blue").GetInt32(), r.GetProperty("kills").GetProperty("red").GetInt32()));
        Assert.Equal((2, 3), (r.GetProperty("deaths").GetProperty("blue").GetInt32(), r.GetProperty("deaths").GetProperty("red").GetInt32()));
        Assert.Equal((0, 1), (r.GetProperty("towersDestroyed").GetProperty("blue").GetInt32(), r.GetProperty("towersDestroyed").GetProperty("red").GetInt32()));
        var byId = r.GetProperty("units").EnumerateArray().ToDictionary(u => u.GetProperty("netId").GetUInt32());
        Assert.Equal(2, byId[blueTank.netId].GetProperty("kills").GetInt32());
        Assert.Equal(1, byId[blueTank.netId].GetProperty("deadNum").GetInt32());
        Assert.Equal(1, byId[redTank.netId].GetProperty("deadNum").GetInt32());
        Assert.Equal(0, byId[redTank.netId].GetProperty("kills").GetInt32());
    }

    [Fact]
    public void shells_soldiers_and_state_hashes_reach_the_report_in_a_stable_form()
    {
        using var b = new SoloBattle(seed: 1);
        b.Run(12f);
        var tally = BattleTally.Of(b.rt);
        // Whatever the battle fired by now, plus the shells counted here.
        var bullets = tally.shellsFired.GetValueOrDefault("Bullet") + 2;
        var hits = tally.shellHits.GetValueOrDefault("Bullet") + 1;
        var heShells = tally.shellsFired.GetValueOrDefault("HEBullet") + 1;
        tally.ShellFired("HEBullet");
        tally.ShellFired("Bullet");
        tally.ShellFired("Bullet");
        tally.ShellHit("Bullet");
        // Only multiples of 50 may stay, and the repeated 100 must appear once, so six calls leave
        // three entries.
        foreach (var tick in new long[] { 49, 50, 51, 100, 100, 150 }) tally.StateHashed(tick, (ulong)tick * 0x1000_0000_0001UL);

        var r = Json(b);
        var fired = r.GetProperty("shellsFired");
        var names = fired.EnumerateObject().Select(p => p.Name).ToList();
        // JSON properties are enumerated in the order they were written, so this checks the
        // report's own ordering, culture left out.
        Assert.Equal(names.OrderBy(n => n, StringComparer.Ordinal), names);
        Assert.Equal(bullets, fired.GetProperty("Bullet").GetInt32());
        Assert.Equal(heShells, fired.GetProperty("HEBullet").GetInt32());
        Assert.Equal(hits, r.GetProperty("shellHits").GetProperty("Bullet").GetInt32());
        // The first wave: six soldiers, all alive.
        Assert.Equal(6, r.GetProperty("maxSoldiersAlive").GetInt32());
        var hashes = r.GetProperty("stateHashes").EnumerateArray()
            .Select(p => (p[0].GetInt64(), p[1].GetString() ?? "")).ToArray();
        // The factor is 2^44 + 1, which puts the tick in both high and low bits: tick 50 (hex 32)
        // gives 0003200000000032. A hash cut to 32 bits or written without its leading zeros would
        // fail.
        Assert.Equal(new[] { (50L, (50UL * 0x1000_0000_0001UL).ToString("x16")), (100L, (100UL * 0x1000_0000_0001UL).ToString("x16")), (150L, (150UL * 0x1000_0000_0001UL).ToString("x16")) }, hashes);
        Assert.Equal(JsonValueKind.Null, r.GetProperty("winner").ValueKind);
    }

    /// <summary>
    /// Stopping 0.02 s short of 900 counts as full time, 0.1 s short does not. GetString gives null
    /// for a JSON null, which is how the first case reads "no winner yet".
    /// </summary>
    [Theory]
    [InlineData(899.9, null)]
    [InlineData(899.98, "draw")]   // a run stopped on the match clock's last frame has played it out
    [InlineData(900.0, "draw")]
    public void a_match_played_to_its_900_seconds_without_a_fallen_fortress_is_a_draw(double played, string? winner)
    {
        using var b = new SoloBattle(seed: 1);
        b.Run(0.1f);
        // Sets the start back so that now minus start equals the played time, the 0.1 s already
        // run included, without simulating 15 minutes.
        BattleTally.Of(b.rt).BattleStarted(b.rt.Time.timeAsDouble - played);
        var r = Json(b);
        Assert.Equal(winner, r.GetProperty("winner").GetString());
    }
}
