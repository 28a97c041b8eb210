/*
 * Follows shells, mines and rockets through two uses of one object on the host. Each test fires,
 * runs until the thing strikes or goes off, checks that it is inactive, gone from the client and
 * counted idle under its template, and then has the other side use it again. The second use must
 * be the same object with a new netId, and its owner, side, target and place must come from the
 * new user. Ids and hit points are saved before each step that changes them, because the reused
 * object overwrites its own.
 */
using System.Numerics;
using TankLanes.Engine.Physics;
using TankLanes.Game.Battle;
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
    /// <summary>
    /// Fires a plain shot and returns the shell that became active through it. The muzzle lies 0.6
    /// units to the right of the tank and the shot flies along X, so targets stand at the same Y.
    /// </summary>
    private static Bullet Shoot(CombatPair pair, Tank shooter, Vector2 towards)
    {
        var from = shooter.transform.position + new Vector3(0.6f, 0, 0);
        // Only active shells are noted, so an idle one woken by this shot still counts as new. The
        // set must be built before Fire; a lazy query would run afterwards and include the new
        // shell.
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
        // Without armour a hit is sure to show as lost hit points.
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
        // The muzzle is at X 10.6, but the last flight ended near X 13 and would pass this check
        // too. The Y range settles it: this firer stands at 14, the first at 10.
        Assert.True(again.transform.position.X > 10.6f, "it flies from its new muzzle");
        Assert.InRange(again.transform.position.Y, 13.5f, 14.5f);

        // The first firer no longer lets it pass: its collider is not ignored any more.
        var own = again.GetComponent<Collider2D>()!;
        // The ignored pair belongs to one flight. If it stayed, the shell would pass through the
        // first tank, which is now a foe.
        Assert.False(pair.hostRt.Physics.GetIgnoreCollision(own, first.polygon!));
        Assert.True(pair.hostRt.Physics.GetIgnoreCollision(own, second.polygon!));
    }

    public static TheoryData<string> SpecialTemplates => new()
    {
        TankWeapons.APHETemplate, TankWeapons.HEATTemplate, TankWeapons.APCRTemplate, TankWeapons.HETemplate,
    };

    /// <summary>
    /// Skips the skills and takes a shell of the wanted kind straight from the tank. Init comes
    /// before Spawn, so that the shell has its firer, place and target by the time it goes out to
    /// the client.
    /// </summary>
    private static Bullet FireSpecial(CombatPair pair, Tank shooter, string template, Vector2 towards)
    {
        var go = shooter.CreateShell(template)!;
        var shell = go.GetComponent<Bullet>()!;
        shell.Init(shooter, shooter.transform.position + new Vector3(0.6f, 0, 0), new Vector3(towards, 0));
        pair.server.Spawn(go);
        return shell;
    }

    [Theory]
    [MemberData(nameof(SpecialTemplates))]
    public void a_special_shell_goes_back_to_its_own_kind_and_flies_again_for_the_next_firer(string template)
    {
        using var pair = new CombatPair();
        var first = pair.Spawn("tank1", false, new Vector2(10, 10));
        var second = pair.Spawn("tank1", true, new Vector2(10, 14));
        var target = pair.Spawn("tank2", true, new Vector2(13, 10));
        var foe = pair.Spawn("tank2", false, new Vector2(13, 14));
        target.armor = 0;
        foe.armor = 0;
        var pool = ShellPool.Of(pair.hostRt);

        var shell = FireSpecial(pair, first, template, new Vector2(13, 10));
        var firstId = shell.netId;
        var hp = target.curHp;
        pair.Run(1f);
        Assert.True(target.curHp < hp, "the first flight struck");
        Assert.False(shell.gameObject.activeSelf);
        Assert.False(pair.OnClientExists(firstId));
        Assert.Equal(1, pool.IdleCountOf(template));
        // Another kind is never handed out for it.
        Assert.Null(pool.Take(TankWeapons.BulletTemplate, Vector3.Zero, 0f));

        var again = FireSpecial(pair, second, template, new Vector2(13, 14));
        Assert.Same(shell, again);
        Assert.Equal(0, pool.IdleCountOf(template));
        Assert.NotEqual(firstId, again.netId);
        Assert.Same(second, again.owner);
        // The colour depends on the viewer: a shell is red when its firer's side differs from
        // roleEnemy. The two firers are on opposite sides, so a colour kept from the last flight
        // would fail here.
        Assert.Equal(second.isEnemy != SceneLogic.roleEnemy, again.isRed);
        var foeHp = foe.curHp;
        pair.Run(1f);
        // Not spent from its last flight: it strikes again.
        Assert.True(foe.curHp < foeHp, "the second flight struck");
        Assert.Equal(1, pool.IdleCountOf(template));
    }

    [Fact]
    public void a_mine_that_went_off_is_laid_again_for_the_other_side_and_goes_off_under_that_sides_foes()
    {
        using var pair = new CombatPair();
        var blue = pair.Spawn("tank1", false, new Vector2(10, 10));
        var red = pair.Spawn("tank1", true, new Vector2(20, 20));
        var pool = ShellPool.Of(pair.hostRt);

        blue.GenerateMine(new Vector3(14, 10, 0));
        pair.Step(3);
        var mine = Assert.Single(pair.hostRt.FindObjectsOfType<Mine>(), m => m.gameObject.activeSelf);
        var firstId = mine.netId;
        Assert.False(mine.isEnemy);
        var hp = red.curHp;
        // Placing red on the mine sets it off; the steps that follow give the contact time to be
        // noticed.
        red.PlaceAt(new Vector2(14, 10));
        pair.Step(5);
        Assert.True(red.curHp < hp, "the first mine went off under the other side");
        Assert.False(mine.gameObject.activeSelf);
        Assert.False(pair.OnClientExists(firstId));
        Assert.Equal(1, pool.IdleCountOf(TankSpecialWeapons.MineTemplate));

        // Laid again by the other side, away from everyone: the same object, a new spawn, red's side and level.
        red.PlaceAt(new Vector2(20, 20));
        pair.Step(2);
        red.GenerateMine(new Vector3(30, 30, 0));
        pair.Step(3);
        Assert.Equal(0, pool.IdleCountOf(TankSpecialWeapons.MineTemplate));
        Assert.True(mine.gameObject.activeSelf);
        Assert.NotEqual(firstId, mine.netId);
        Assert.True(mine.isEnemy);
        Assert.Same(red, mine.owner);
        Assert.Equal(Mine.Damage(red.level), mine.damage);
        Assert.True(pair.OnClientExists(mine.netId));
        // The client must show the new side too. Its mine is looked up by netId, so a copy left
        // from the first laying cannot be mistaken for it.
        Assert.True(pair.OnClient(red).isEnemy == pair.clientRt.FindObjectsOfType<Mine>().Single(m => m.netId == mine.netId).isEnemy);

        // Its own side drives over it unharmed; the first side sets it off (it is not spent from before).
        var redHp = red.curHp;
        red.PlaceAt(new Vector2(30, 30));
        pair.Step(5);
        Assert.Equal(redHp, red.curHp);
        Assert.True(mine.gameObject.activeSelf);
        var blueHp = blue.curHp;
        // Red moves off before blue arrives, so blue alone is on the mine and the loss can be put
        // down to its side.
        red.PlaceAt(new Vector2(20, 20));
        blue.PlaceAt(new Vector2(30, 30));
        pair.Step(5);
        Assert.True(blue.curHp < blueHp, "the second mine went off under the first side");
        Assert.False(mine.gameObject.activeSelf);
    }

    [Fact]
    public void a_rocket_that_struck_flies_again_from_its_next_launcher_at_its_next_target()
    {
        using var pair = new CombatPair();
        var blue = pair.Spawn("tank1", false, new Vector2(10, 10));
        var red = pair.Spawn("tank1", true, new Vector2(12, 10));
        var pool = ShellPool.Of(pair.hostRt);

        blue.GenerateRocket(red);
        pair.Step(1);
        var rocket = Assert.Single(pair.hostRt.FindObjectsOfType<Rocket>(), r => r.gameObject.activeSelf);
        var firstId = rocket.netId;
        var hp = red.curHp;
        pair.Run(2f);
        Assert.True(red.curHp < hp, "the first rocket struck");
        Assert.False(rocket.gameObject.activeSelf);
        Assert.False(pair.OnClientExists(firstId));
        Assert.Equal(1, pool.IdleCountOf(TankSpecialWeapons.RocketTemplate));

        // The roles are swapped, so an owner or target kept from the first flight would show up at
        // once. These checks run before any step, while the rocket is still at its launcher at X
        // 12.
        red.GenerateRocket(blue);
        Assert.Equal(0, pool.IdleCountOf(TankSpecialWeapons.RocketTemplate));
        Assert.True(rocket.gameObject.activeSelf);
        Assert.NotEqual(firstId, rocket.netId);
        Assert.Same(red, rocket.owner);
        Assert.Same(blue, rocket.enemy);
        // Damage is worked out again from the new launcher's level: 50 at level 1, 100 at level 2.
        Assert.Equal(red.level * 50, rocket.damage);
        // It leaves from its new launcher, not from where it burst.
        Assert.InRange(rocket.transform.position.X, 11.9f, 12.1f);
        var blueHp = blue.curHp;
        pair.Run(2f);
        Assert.True(blue.curHp < blueHp, "the second rocket struck");
        Assert.False(rocket.gameObject.activeSelf);
    }
}
