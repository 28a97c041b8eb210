/*
 * Tests tank shells and artillery balls on two levels. Static formulas for ricochet, blast
 * falloff, arc and craters are called directly with worked numbers, and template checks use a
 * single headless runtime. Flight tests use a CombatPair, a host and a client stepped together.
 * There a shell is instantiated on the host, given its data by Init and then spawned, a path
 * FireAt shares for direct shots. Results are read from hit points, the host's BattleTally and the
 * objects or effects that exist on the client.
 */
using System.Numerics;
using TankLanes.Engine.Core;
using TankLanes.Engine.Physics;
using TankLanes.Engine.Platform;
using TankLanes.Engine.Rendering;
using TankLanes.Game.Battle.Shells;
using TankLanes.Game.Battle.Units;
using TankLanes.Game.Content.Effects;
using TankLanes.Game.Report;
using Xunit;

namespace TankLanes.Game.Tests.Battle;

/// <summary>
/// Belongs to the "battle" collection, which is declared with parallel running switched off, so
/// these tests do not overlap with the other battle tests. Without the attribute xunit would give
/// the class a collection of its own and could run it beside others.
/// </summary>
[Collection("battle")]
public sealed class ShellTests
{
    /// <summary>A shell that has left the field: destroyed, or (a plain shell of the host's) put away inactive for reuse.</summary>
    internal static bool OffTheField(Bullet shell) => !shell.IsAlive || !shell.gameObject.activeSelf;

    /// <summary>
    /// The expected values follow from the rows: armour 100 against damage 50 has an excess share
    /// of (100 − 50) / 100 = 0.5, so 0.2 + 0.1 × 0.5 = 0.25. Armour 50 against damage 100 gives 0.2
    /// × 50 / 100 = 0.1.
    /// </summary>
    [Theory]
    [InlineData(0.2f, 50f, 50f, 0.2f)] // armour equal to the damage: the ricochet value alone (80 % get through)
    [InlineData(0.2f, 100f, 50f, 0.25f)] // heavier armour raises it by a tenth of the excess share
    [InlineData(0.2f, 50f, 100f, 0.1f)]
    [InlineData(0.3f, 40f, 40f, 0.3f)]
    public void the_ricochet_threshold_rises_with_armour_over_damage(float ricochet, float armor, float damage, float expected)
    {
        Assert.Equal(expected, Bullet.RicochetThreshold(ricochet, armor, damage), 5);
    }

    [Fact]
    public void without_armour_any_damage_penetrates_and_no_damage_never_does()
    {
        // The left side stands for a roll that must exceed the threshold to penetrate. Even the
        // lowest roll, 0, has to pass here, so the threshold must lie below 0 and not merely at
        // it.
        Assert.True(0f > Bullet.RicochetThreshold(0.2f, 0, 50));
        // With no damage even the highest roll, 1, must fail. This zero-damage case has to win
        // over the zero-armour case above, although the armour is 0 in both.
        Assert.False(1f > Bullet.RicochetThreshold(0.2f, 0, 0));
        Assert.False(0f > Bullet.RicochetThreshold(0.2f, 0, 0));
    }

    /// <summary>
    /// The rows fit 1 − 0.4 × s / killRadius: distance 0.5 in radius 1 gives 0.8, and distance 1 in
    /// radius 2 gives 0.8 again. The loss therefore depends on the share of the radius and not on
    /// the plain distance.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 1f)]
    [InlineData(0.5f, 1f, 0.8f)]
    [InlineData(1f, 1f, 0.6f)]
    [InlineData(1f, 2f, 0.8f)]
    public void artillery_damage_falls_to_60_percent_at_the_blast_edge(float s, float killRadius, float share)
    {
        Assert.Equal(share, CannonBall.Falloff(s, killRadius), 5);
    }

    [Fact]
    public void the_arc_runs_from_start_over_a_raised_midpoint_to_the_end()
    {
        var sta = new Vector3(0, 0, 0);
        var end = new Vector3(8, 0, 0);
        // The control point is the midpoint (4, 0) raised by 0.25 of the 8 units between the ends,
        // which gives (4, 2).
        var ctrl = CannonBall.ControlPoint(sta, end, 0.25f);
        Assert.Equal(new Vector3(4, 2, 0), ctrl);
        Assert.Equal(sta, CannonBall.ArcPoint(sta, ctrl, end, 0));
        Assert.Equal(end, CannonBall.ArcPoint(sta, ctrl, end, 1));
        // A quadratic curve weighs its points ¼, ½, ¼ at the half-way mark: x = 0.5 × 4 + 0.25 × 8
        // = 4 and y = 0.5 × 2 = 1. The ball thus rises to half the height of the control point.
        Assert.Equal(new Vector3(4, 1, 0), CannonBall.ArcPoint(sta, ctrl, end, 0.5f));
    }

    [Theory]
    [InlineData(Tank.UNIT_LAYER, false)]
    [InlineData(Tank.STRUCTURE_LAYER, true)]
    [InlineData(Bullet.SHELL_LAYER, true)]
    public void no_crater_is_left_on_a_unit_layer_collider(int layer, bool crater)
    {
        using var rt = new GameRuntime(new HeadlessPlatform());
        var go = new GameObject("thing", rt) { layer = layer };
        go.transform.position = new Vector3(5, 5, 0);
        go.AddComponent<Rigidbody2D>().bodyType = RigidbodyType2D.Static;
        go.AddComponent<BoxCollider2D>().size = new Vector2(1, 1);
        // A frame runs before the query, so the physics world has stepped with the new collider in
        // it.
        rt.Frame(0.02f);

        Assert.Equal(crater, CannonBall.LeavesCrater(rt.Physics, new Vector2(5, 5)));
        // The box covers 4.5 to 5.5 on both axes, so (8, 8) is bare ground and must take a crater
        // in every row, whatever the layer of the box.
        Assert.True(CannonBall.LeavesCrater(rt.Physics, new Vector2(8, 8)));
    }

    [Theory]
    [InlineData(TankWeapons.BulletTemplate, nameof(Bullet))]
    [InlineData(TankWeapons.APHETemplate, nameof(APHEBullet))]
    [InlineData(TankWeapons.HEATTemplate, nameof(HEATBullet))]
    [InlineData(TankWeapons.APCRTemplate, nameof(APCRBullet))]
    [InlineData(TankWeapons.HETemplate, nameof(HEBullet))]
    public void every_shell_from_a_template_is_a_small_trigger_of_its_own_that_other_shells_pass_through(string template, string kind)
    {
        using var rt = new GameRuntime(new HeadlessPlatform());
        Content.Battle.ShellTemplates.Register(rt);
        // The layer rule is still off after registering and on after the two instantiations below,
        // so making a shell is what sets it. The check has to stay ahead of the first Instantiate
        // call.
        Assert.False(rt.Physics.GetIgnoreLayerCollision(Bullet.SHELL_LAYER, Bullet.SHELL_LAYER));
        var first = rt.Templates.Instantiate(template, new Vector3(1, 1, 0))!;
        var second = rt.Templates.Instantiate(template, new Vector3(4, 1, 0))!;
        Assert.True(rt.Physics.GetIgnoreLayerCollision(Bullet.SHELL_LAYER, Bullet.SHELL_LAYER));
        foreach (var go in new[] { first, second })
        {
            Assert.Equal(kind, go.name);
            Assert.Equal(Bullet.SHELL_LAYER, go.layer);
            var col = go.GetComponent<CircleCollider2D>()!;
            Assert.True(col.isTrigger);
            Assert.Equal(Content.Battle.ShellTemplates.ShellRadius, col.radius);
            Assert.Equal(1, col.shapeCount);
            Assert.False(go.transform.Find("bakSkin")!.gameObject.activeSelf);
        }
        // Two shells from one template must not share a collider. If they did, moving one would
        // move the other's trigger, which the two bounds checks after the frame would also show.
        Assert.NotSame(first.GetComponent<CircleCollider2D>(), second.GetComponent<CircleCollider2D>());
        rt.Frame(0.02f);
        Assert.Equal(new Vector2(1, 1), first.GetComponent<CircleCollider2D>()!.bounds.center);
        Assert.Equal(new Vector2(4, 1), second.GetComponent<CircleCollider2D>()!.bounds.center);
    }

    [Theory]
    [InlineData(true, 6, 10)]
    [InlineData(false, 0, 6)]
    public void craters_are_small_from_6_to_9_and_large_from_0_to_5(bool small, int from, int to)
    {
        // The fixed seed makes the 200 draws repeatable, and they are plenty to hit all 4 or 6
        // indices. The upper bound "to" is exclusive: from 6 to 10 means 6, 7, 8 and 9. The set is
        // sorted because its own order is not defined.
        var random = new GameRandom(3);
        var seen = new HashSet<int>();
        for (var i = 0; i < 200; i++) seen.Add(UnitEffects.CraterIndex(random, small, 10));
        Assert.Equal(Enumerable.Range(from, to - from), seen.Order());
    }

    /// <summary>
    /// Fires one shell from the host and returns its component. The start lies 0.6 to the right of
    /// the shooter, so targets should stand on the +x side. Init comes before Spawn so that
    /// shooter, start and aim are set when the shell is published to the peers.
    /// </summary>
    private static Bullet FireAt(CombatPair pair, Tank shooter, Tank target, string template)
    {
        var from = shooter.transform.position + new Vector3(0.6f, 0, 0);
        var go = pair.server.InstantiateTemplate(template, from)!;
        var shell = go.GetComponent<Bullet>()!;
        shell.Init(shooter, from, target.transform.position);
        pair.server.Spawn(go);
        return shell;
    }

    [Fact]
    public void a_normal_shell_flies_on_every_peer_and_strikes_the_enemy_it_was_fired_at()
    {
        using var pair = new CombatPair();
        var shooter = pair.Spawn("tank1", false, new Vector2(10, 10));
        var target = pair.Spawn("tank2", true, new Vector2(13, 10));
        target.armor = 0; // every shell gets through
        var before = target.curHp;
        var tally = BattleTally.Of(pair.hostRt);
        // The count is taken before firing and compared as a difference, so the check does not
        // depend on the tally starting at zero.
        var hitsBefore = tally.shellHits.GetValueOrDefault("Bullet");

        var shell = FireAt(pair, shooter, target, TankWeapons.BulletTemplate);
        pair.Step(10);
        Assert.True(pair.OnClientExists(shell.netId));
        var onClient = pair.client.client!.spawned[shell.netId].gameObject;
        // The shell starts at x = 10.6, so a larger x on the client shows that its copy moves and
        // was not just created at the start point.
        Assert.True(onClient.transform.position.X > 10.6f, "the client follows the host's flight");
        pair.Run(1f);

        Assert.True(OffTheField(shell));
        Assert.True(target.curHp < before);
        Assert.Equal(hitsBefore + 1, tally.shellHits.GetValueOrDefault("Bullet"));
        // The client must lose its copy even when the host merely puts the shell away inactive for
        // reuse.
        Assert.False(pair.OnClientExists(shell.netId));
    }

    [Fact]
    public void a_normal_shell_fired_into_a_friend_does_no_damage_and_shows_it_did_not_break_through()
    {
        using var pair = new CombatPair();
        // The client draws its explosions under the effect node, where they can be read back.
        EffectTemplates.Register(pair.clientRt);
        var effects = new GameObject("effectNode", pair.clientRt);
        var shooter = pair.Spawn("tank1", false, new Vector2(10, 10));
        var friend = pair.Spawn("tank2", false, new Vector2(13, 10));
        friend.armor = 0; // nothing but the side stops the shell
        var tally = BattleTally.Of(pair.hostRt);
        var hitsBefore = tally.shellHits.GetValueOrDefault("Bullet");

        var shell = FireAt(pair, shooter, friend, TankWeapons.BulletTemplate);
        pair.Run(1f);

        Assert.True(OffTheField(shell));
        Assert.Equal(friend.hp, friend.curHp);
        Assert.Equal(hitsBefore, tally.shellHits.GetValueOrDefault("Bullet"));
        // Lists the animation state of each child of the effect node. A child without an animator
        // yields null, so the comparison below fails on a stray object as well as on a second
        // explosion or a wrong state.
        var shown = Enumerable.Range(0, effects.transform.childCount)
            .Select(i => effects.transform.GetChild(i).gameObject.GetComponent<SpriteAnimator>()?.currentStateName).ToList();
        Assert.Equal(new[] { "nobreak" }, shown);
    }

    [Fact]
    public void a_shell_bursts_in_the_air_past_9_units()
    {
        using var pair = new CombatPair();
        var shooter = pair.Spawn("tank1", false, new Vector2(10, 10));
        var far = pair.Spawn("tank2", true, new Vector2(30, 10));
        var shell = FireAt(pair, shooter, far, TankWeapons.BulletTemplate);
        // The enemy is 20 units away, so the shell runs out of range first. Still flying at 0.8 s
        // and gone at 1.1 s, with a limit of 9 units, brackets its speed between about 8.2 and
        // 11.3 units a second. A change of shell speed needs new times here.
        pair.Run(0.8f);
        Assert.False(OffTheField(shell));

        pair.Run(0.3f);

        Assert.True(OffTheField(shell));
        Assert.Equal(far.hp, far.curHp);
    }

    [Fact]
    public void a_special_shell_striking_a_tower_bursts_without_damage()
    {
        using var pair = new CombatPair();
        var shooter = pair.Spawn("tank1", false, new Vector2(10, 10));
        var tower = pair.Spawn("bunker1", true, new Vector2(13, 10), Tank.CATEGORY_TOWER);
        var shell = FireAt(pair, shooter, tower, TankWeapons.APCRTemplate);
        pair.Run(1f);

        Assert.True(CombatPair.LeftField(shell));
        Assert.Equal(tower.hp, tower.curHp);
    }

    [Fact]
    public void an_apcr_shell_deals_twice_the_struck_units_gun_damage()
    {
        using var pair = new CombatPair();
        var shooter = pair.Spawn("tank1", false, new Vector2(10, 10));
        var target = pair.Spawn("tank2", true, new Vector2(13, 10));
        target.armor = 0;
        target.hp = target.curHp = 10_000;
        // The value comes from the gun of the unit that is struck, not from the shooter's. The
        // final check allows a spread of 10 % either way: a gun damage of 40 would give 80 and a
        // range of 72 to 88.
        var value = MathF.Floor(2 * target.turret!.damage);
        FireAt(pair, shooter, target, TankWeapons.APCRTemplate);
        pair.Run(1f);

        Assert.InRange(10_000 - target.curHp, (int)MathF.Floor(0.9f * value), (int)MathF.Floor(1.1f * value));
    }

    [Fact]
    public void an_artillery_ball_landing_half_a_unit_from_an_enemy_passes_80_percent_of_its_damage()
    {
        using var pair = new CombatPair();
        var gunner = pair.Spawn("tank3", false, new Vector2(5, 5));
        var victim = pair.Spawn("tank101", true, new Vector2(15, 15), Tank.CATEGORY_SOLDIER);
        // The friend stands about 0.58 from the landing point, nearly as close as the victim at
        // 0.5, so its full hit points show that its side spares it and not its distance.
        var friend = pair.Spawn("tank101", false, new Vector2(15.3f, 15), Tank.CATEGORY_SOLDIER);
        victim.armor = 0;
        victim.hp = victim.curHp = 10_000;
        var go = pair.server.InstantiateTemplate(TankWeapons.CannonBallTemplate, new Vector3(5, 5, 0))!;
        var ball = go.GetComponent<CannonBall>()!;
        ball.Init(gunner, new Vector3(5, 5, 0), new Vector3(15, 14.5f, 0));
        pair.server.Spawn(go);

        // The flight time is read after Init has been given both end points. The extra 0.2 s
        // leaves room for the landing to be handled.
        pair.Run(ball.totalTime + 0.2f);

        Assert.False(ball.IsAlive);
        // A full damage of 100 at 80 % is 80, and the spread of 10 % either way gives 72 to 88.
        Assert.InRange(10_000 - victim.curHp, 72, 88);
        Assert.Equal(friend.hp, friend.curHp);
    }
}
