using System.Numerics;
using TankLanes.Engine.Physics;
using TankLanes.Game.Battle.Shells;
using TankLanes.Game.Battle.Units;
using Xunit;

namespace TankLanes.Game.Tests.Battle;

/// <summary>
/// The host's plain shells are put away when they burst and fired again: each flight is a spawn of its own on
/// every peer, from the new firer, and nothing of the last flight stays with the shell.
/// </summary>
[Collection("battle")]
public sealed class ShellPoolTests
{
    private static Bullet Shoot(CombatPair pair, Tank shooter, Vector2 towards)
    {
        var from = shooter.transform.position + new Vector3(0.6f, 0, 0);
        var before = pair.hostRt.FindObjectsOfType<Bullet>().Where(b => b.gameObject.activeSelf).ToHashSet();
        shooter.Fire(from, Vector3.UnitX, new Vector3(towards, 0), false);
        return Assert.Single(pair.hostRt.FindObjectsOfType<Bullet>(), b => b.gameObject.activeSelf && !before.Contains(b));
    }

    [Fact]
    public void a_burst_shell_is_put_away_off_the_network_and_the_next_shot_flies_it_again_from_its_own_firer()
    {
        using var pair = new CombatPair();
        var first = pair.Spawn("tank1", false, new Vector2(10, 10));
        var second = pair.Spawn("tank1", true, new Vector2(10, 14));
        var target = pair.Spawn("tank2", true, new Vector2(13, 10));
        target.armor = 0;
        var pool = ShellPool.Of(pair.hostRt);

        var shell = Shoot(pair, first, new Vector2(13, 10));
        var firstId = shell.netId;
        pair.Step(5);
        Assert.True(pair.OnClientExists(firstId));
        var hp = target.curHp;
        pair.Run(1f);

        // It struck the target once, left every peer and waits inactive.
        Assert.True(target.curHp < hp);
        Assert.True(shell.IsAlive);
        Assert.False(shell.gameObject.activeSelf);
        Assert.False(pair.OnClientExists(firstId));
        Assert.Equal(1, pool.IdleCount);

        // The other side's tank fires next: the same object, a new id, that side's colour and firer.
        var again = Shoot(pair, second, new Vector2(30, 14));
        Assert.Same(shell, again);
        Assert.NotEqual(firstId, again.netId);
        Assert.Same(second, again.owner);
        Assert.Equal(0, pool.IdleCount);
        pair.Step(5);
        Assert.True(pair.OnClientExists(again.netId));
        Assert.True(again.transform.position.X > 10.6f, "it flies from its new muzzle");
        Assert.InRange(again.transform.position.Y, 13.5f, 14.5f);

        // The first firer no longer lets it pass: its collider is not ignored any more.
        var own = again.GetComponent<Collider2D>()!;
        Assert.False(pair.hostRt.Physics.GetIgnoreCollision(own, first.polygon!));
        Assert.True(pair.hostRt.Physics.GetIgnoreCollision(own, second.polygon!));
    }
}
