/*
 * Checks that explosion objects are reused once their time is over and not before. Explosions are
 * shown on the host of a CombatPair, an ExplosionLog records which object each one used, and the
 * host runtime's EffectPool tells how many lie idle.
 */
using System.Numerics;
using TankLanes.Game.Battle.Units;
using Xunit;

namespace TankLanes.Game.Tests.Battle;

/// <summary>Effects that have had their time are put away and shown again, never while still showing.</summary>
[Collection("battle")]
public sealed class EffectPoolTests
{
    [Fact]
    public void an_explosion_over_its_time_is_taken_up_again_and_one_still_showing_never_is()
    {
        using var pair = new CombatPair();
        var explosions = ExplosionLog.On(pair.hostRt);
        var unit = pair.Spawn("tank1", false, new Vector2(10, 10));
        var pool = EffectPool.Of(pair.hostRt);

        UnitEffects.ShowExplosion(unit, "blast", new Vector3(11, 10, 0));
        UnitEffects.ShowExplosion(unit, "hit1", new Vector3(12, 10, 0));
        var first = explosions[0].go;
        var second = explosions[1].go;
        Assert.NotSame(first, second);

        pair.Run(1f);
        // Still showing: a third explosion gets an object of its own.
        UnitEffects.ShowExplosion(unit, "hit2", new Vector3(13, 10, 0));
        var third = explosions[2].go;
        Assert.NotSame(first, third);
        Assert.NotSame(second, third);

        // The first two are now 2.2 s old and the third 1.2 s, so the first two must be put away
        // while the third still shows.
        pair.Run(1.2f);
        Assert.False(first.activeSelf);
        Assert.False(second.activeSelf);
        Assert.True(third.activeSelf);
        Assert.Equal(2, pool.IdleCount("effects/Explosion"));

        UnitEffects.ShowExplosion(unit, "shell1", new Vector3(20, 5, 0));
        var again = explosions[3];
        Assert.Equal("shell1", again.state);
        // Either idle object will do; state and position must be the new ones, not those left from
        // its earlier use.
        Assert.True(again.go == first || again.go == second);
        Assert.True(again.go.activeSelf);
        Assert.Equal(new Vector3(20, 5, 0), again.go.transform.position);
        Assert.Equal(1, pool.IdleCount("effects/Explosion"));
    }
}
