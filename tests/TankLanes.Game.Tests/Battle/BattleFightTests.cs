/*
 * Runs a whole headless battle to check that towers and AI tanks really destroy each other. After
 * a short start-up each side's AI tanks are moved next to an enemy tower, the battle runs on, and
 * BattleTally supplies the shots, hits and deaths. The checks use lower bounds, not exact counts.
 */
using System.Numerics;
using TankLanes.Game.Battle.Units;
using TankLanes.Game.Report;
using Xunit;

namespace TankLanes.Game.Tests.Battle;

[Collection("battle")]
public sealed class BattleFightTests
{
    /// <summary>Every AI tank of a side put in a ring around a point.</summary>
    private static void Gather(List<Tank> units, bool enemy, Vector2 around, float radius)
    {
        var tanks = units.Where(u => u.category == Tank.CATEGORY_TANK && u.isAI && u.isEnemy == enemy).ToList();
        for (var i = 0; i < tanks.Count; i++)
        {
            // Spaces the tanks evenly over a full circle: with four, they stand at 0, 90, 180 and
            // 270 degrees. With none the loop is skipped, so there is no division by zero.
            var a = i * MathF.Tau / tanks.Count;
            tanks[i].PlaceAt(around + radius * new Vector2(MathF.Cos(a), MathF.Sin(a)));
        }
    }

    [Fact]
    public void ai_tanks_put_by_an_enemy_tower_bring_it_down_and_lose_tanks_to_it_on_both_sides()
    {
        using var b = new SoloBattle(seed: 3);
        // Gives the battle 100 frames to put its units on the field before they are listed.
        b.Run(2f);
        var units = b.logic.AllUnits();
        var ourTower = units.First(u => u.category == Tank.CATEGORY_TOWER && !u.isEnemy);
        var theirTower = units.First(u => u.category == Tank.CATEGORY_TOWER && u.isEnemy);
        Gather(units, true, ourTower.transform.position2D, 4f);
        Gather(units, false, theirTower.transform.position2D, 4f);

        b.Run(90f);

        var tally = BattleTally.Of(b.rt);
        // A key that was never counted reads as 0, so the check fails instead of throwing.
        Assert.True(tally.shellsFired.GetValueOrDefault("Bullet") > 50);
        Assert.True(tally.shellHits.GetValueOrDefault("Bullet") > 20);
        Assert.True(tally.unitDeaths.GetValueOrDefault("first.tank") > 0, "the second side's tower killed tanks");
        Assert.True(tally.unitDeaths.GetValueOrDefault("second.tank") > 0, "the first side's tower killed tanks");
        Assert.True(ourTower.isDead && theirTower.isDead, "both towers fell");
        Assert.True(tally.unitDeaths.GetValueOrDefault("first.tower") > 0 && tally.unitDeaths.GetValueOrDefault("second.tower") > 0);
    }
}
