using System.Numerics;
using TankLanes.Game.Battle;
using TankLanes.Game.Battle.AI;
using TankLanes.Game.Battle.Units;
using Xunit;

namespace TankLanes.Game.Tests.Battle;

/// <summary>
/// The host's fallen soldiers are put away once their wreck has lain its time and stand again in a later
/// wave: each life is a spawn of its own on every peer, and nothing of the last life (hit points, flags,
/// buffs, state, motion, gun, side, network identity) stays with the unit.
/// </summary>
[Collection("battle")]
public sealed class SoldierPoolTests
{
    private const string Row = "tank100";

    private static Tank FallenAndPutAway(CombatPair pair, out uint firstId)
    {
        var soldier = pair.Spawn(Row, false, new Vector2(10, 10), Tank.CATEGORY_SOLDIER);
        firstId = soldier.netId;
        var speed = soldier.speed;
        soldier.RpcAddBuff("FullSpeedBuff");
        soldier.isTurretPalsy = true;
        soldier.rigid!.velocity = new Vector2(1, 0);
        soldier.ChangeState("SoldierState");
        pair.Step(3);
        Assert.NotEmpty(soldier.buffList);
        soldier.Hurt(100000, null, false);
        pair.Step(3);
        Assert.True(soldier.isDead);
        Assert.Empty(soldier.buffList);
        Assert.Equal(speed, soldier.speed);
        pair.Run(TankCombat.SoldierWreckSeconds + 0.5f);
        return soldier;
    }

    [Fact]
    public void a_fallen_soldier_leaves_every_peer_after_its_wreck_and_a_later_wave_stands_it_again_as_new()
    {
        using var pair = new CombatPair();
        var pool = SoldierPool.Of(pair.hostRt);
        var soldier = FallenAndPutAway(pair, out var firstId);

        // Its wreck went from every peer; the object waits inactive.
        Assert.True(soldier.IsAlive);
        Assert.False(soldier.gameObject.activeSelf);
        Assert.False(pair.OnClientExists(firstId));
        Assert.Equal(1, pool.IdleCount(Row));

        // The next wave of its row, for the other side and another heading, takes it up.
        var again = pool.Take(new UnitSpawn(Row, true, Tank.CATEGORY_SOLDIER, new Vector2(20, 12), 9));
        Assert.Same(soldier, again);
        Assert.Equal(0, pool.IdleCount(Row));
        pair.server.Spawn(again!.gameObject);
        pair.Step(3);

        Assert.NotEqual(firstId, again.netId);
        Assert.Equal(1, again.reuseCount);
        Assert.True(again.gameObject.activeSelf);
        Assert.False(again.isDead);
        Assert.Equal(again.hp, again.curHp);
        Assert.True(again.isEnemy);
        Assert.Equal(9, again.hullIndex);
        Assert.False(again.isPalsy || again.isTurretPalsy || again.isHide);
        Assert.Empty(again.buffList);
        Assert.Empty(again.effectDict);
        Assert.Equal(typeof(State), again.state.GetType());
        Assert.Null(again.murderer);
        Assert.Equal(-1, again.lineID);
        Assert.Equal(Vector2.Zero, again.rigid!.velocity);
        Assert.InRange(again.transform.position.X, 19.99f, 20.01f);
        Assert.InRange(again.transform.position.Y, 11.99f, 12.01f);
        Assert.True(again.hud!.gameObject.activeSelf);
        Assert.Null(again.turret!.target);
        // Its reload started over at the spawn (three frames ago), not at the last life's last shot.
        Assert.InRange(again.turret.cdTotal, 0f, 0.2f);
        Assert.False(again.turret.isNoLogic, "an AI soldier's gun thinks again");

        // The client sees a new, whole soldier of the new side.
        Assert.True(pair.OnClientExists(again.netId));
        var copy = pair.OnClient(again);
        Assert.NotSame(again, copy);
        Assert.False(copy.isDead);
        Assert.Equal(again.hp, copy.curHp);
        Assert.True(copy.isEnemy);
        Assert.Equal(9, copy.hullIndex);
        Assert.Equal(Tank.CATEGORY_SOLDIER, copy.category);

        // It can fall again: the host hears of it and the client's copy becomes a wreck.
        var heard = pair.hostDeaths.serverDeaths.Count;
        again.Hurt(100000, null, false);
        pair.Step(3);
        Assert.True(again.isDead);
        Assert.Equal(heard + 1, pair.hostDeaths.serverDeaths.Count);
        Assert.True(copy.isDead);
    }

    [Fact]
    public void a_row_with_nobody_put_away_builds_its_soldier_and_another_row_is_never_handed_out()
    {
        using var pair = new CombatPair();
        var pool = SoldierPool.Of(pair.hostRt);
        Assert.Null(pool.Take(new UnitSpawn(Row, false, Tank.CATEGORY_SOLDIER, new Vector2(5, 5))));
        FallenAndPutAway(pair, out _);
        Assert.Null(pool.Take(new UnitSpawn("tank110", false, Tank.CATEGORY_SOLDIER, new Vector2(5, 5))));
        Assert.Null(pool.Take(new UnitSpawn(Row, false, Tank.CATEGORY_TANK, new Vector2(5, 5))));
        Assert.Equal(1, pool.IdleCount(Row));
    }

    public static TheoryData<int, bool, bool> NotTaken => new()
    {
        // category, dead, AI
        { Tank.CATEGORY_TANK, true, true },
        { Tank.CATEGORY_TOWER, true, true },
        { Tank.CATEGORY_SOLDIER, false, true },
        { Tank.CATEGORY_SOLDIER, true, false },
    };

    [Theory]
    [MemberData(nameof(NotTaken))]
    public void only_the_hosts_fallen_ai_soldiers_are_kept(int category, bool dead, bool ai)
    {
        using var pair = new CombatPair();
        var unit = pair.Spawn(category == Tank.CATEGORY_SOLDIER ? Row : "tank1", false, new Vector2(10, 10), category);
        unit.isAI = ai;
        unit.isDead = dead;
        Assert.False(SoldierPool.Takes(unit));
        // The client's copy of a fallen soldier is never kept: the host's unspawn destroys it.
        var soldier = pair.Spawn(Row, true, new Vector2(14, 10), Tank.CATEGORY_SOLDIER);
        var copy = pair.OnClient(soldier);
        copy.isDead = true;
        Assert.False(SoldierPool.Takes(copy));
        soldier.isDead = true;
        Assert.True(SoldierPool.Takes(soldier));
    }
}
