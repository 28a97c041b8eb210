/*
 * Checks what leaves a gun when a unit fires: the direction and speed of the shell, the kind of
 * shell an armed skill turns the shot into, and the sprite the client shows for it. Each test
 * builds its own CombatPair and spawns units in it. The shot comes either from stepping the pair
 * until a turret fires or from calling the unit's firing methods directly, and the resulting
 * Bullet objects are then looked up on the host. The sprite test follows each shell on to the
 * client through its netId.
 */
using System.Numerics;
using TankLanes.Engine.Physics;
using TankLanes.Engine.Rendering;
using TankLanes.Game.Battle.Shells;
using TankLanes.Game.Battle.Skills;
using TankLanes.Game.Battle.Units;
using TankLanes.Game.Report;
using Xunit;

namespace TankLanes.Game.Tests.Battle;

/// <summary>
/// xUnit runs test classes that share a collection name one after another, so this class does not
/// overlap with others in "battle".
/// </summary>
[Collection("battle")]
public sealed class WeaponTests
{
    private static List<Bullet> Shells(CombatPair pair) => pair.hostRt.FindObjectsOfType<Bullet>();

    [Fact]
    public void an_ai_unit_fires_along_its_guns_10_degree_direction_not_at_the_lead_point()
    {
        using var pair = new CombatPair();
        var shooter = pair.Spawn("tank1", false, new Vector2(10, 10));
        // 24° off +x: the gun shows 20° or 30°, and the shell leaves along that.
        pair.Spawn("tank2", true, new Vector2(10 + 4 * MathF.Cos(0.42f), 10.14f + 4 * MathF.Sin(0.42f)));
        var turret = shooter.turret!;
        turret.isNoLogic = false;
        turret.cdTotal = 5;
        turret.searchTotal = 5;
        Bullet? shell = null;
        // The loop ends at the first step that leaves a shell on the host. The limit of 50 steps
        // makes a turret that does not fire fail at the null check below instead of hanging the
        // run.
        for (var i = 0; i < 50 && shell == null; i++)
        {
            pair.Step();
            shell = Shells(pair).FirstOrDefault();
        }

        Assert.NotNull(shell);
        // The expected direction is taken from the turret's own index after the shot, so the test
        // holds whichever of the two neighbouring directions the gun settled on.
        var fireDir = TankDirections.Body(turret.oldIdx, Vector3.UnitX);
        var v = shell!.GetComponent<Rigidbody2D>()!.velocity;
        Assert.Equal(MathF.Atan2(fireDir.Y, fireDir.X), MathF.Atan2(v.Y, v.X), 3);
        // The tilt's depth counts in the length the velocity is divided by.
        Assert.Equal(10f * new Vector2(fireDir.X, fireDir.Y).Length() / fireDir.Length(), v.Length(), 3);
        Assert.True(pair.OnClientExists(shell.netId) || shell.IsAlive);
    }

    [Fact]
    public void an_armed_ammunition_skill_changes_exactly_one_shot()
    {
        using var pair = new CombatPair();
        var shooter = pair.Spawn("tank1", false, new Vector2(10, 10));
        // cdTotal starts at 50 so that the zero checked after the first shot proves a reset.
        var ammo = new APHESkill(shooter) { isSelect = true, cdTotal = 50 };
        shooter.skillList[0] = ammo;
        var tally = BattleTally.Of(pair.hostRt);
        // The counts are compared as differences from these values, and GetValueOrDefault covers a
        // kind that has no entry yet.
        var special = tally.shellsFired.GetValueOrDefault("APHEBullet");
        var normal = tally.shellsFired.GetValueOrDefault("Bullet");
        var from = shooter.transform.position;

        shooter.SubmitFire(from, Vector3.UnitX, from + new Vector3(8, 0, 0));
        Assert.False(ammo.isSelect);
        Assert.Equal(0, ammo.cdTotal);
        shooter.SubmitFire(from, Vector3.UnitX, from + new Vector3(8, 0, 0));

        Assert.Equal(special + 1, tally.shellsFired.GetValueOrDefault("APHEBullet"));
        Assert.Equal(normal + 1, tally.shellsFired.GetValueOrDefault("Bullet"));
        var kinds = Shells(pair).Select(s => s.kind).Order().ToArray();
        Assert.Equal(new[] { "APHEBullet", "Bullet" }, kinds);
    }

    [Fact]
    public void shells_of_the_other_side_show_their_back_skin_and_the_aphe_shell_keeps_its_own_look()
    {
        using var pair = new CombatPair();
        var tex = new Texture2D("shells", new PixelImage(4, 4));
        // Both skins of both shells are registered, each sprite named after its path, so a wrong
        // choice shows up as a wrong name and not as a missing sprite.
        foreach (var path in new[] { "shell/Bullet", "shell/Bullet/bakSkin", "shell/APHEBullet", "shell/APHEBullet/bakSkin" })
            pair.clientRt.Resources.Register(path, new Sprite(path, tex, new RectF(0, 0, 4, 4), new Vector2(0.5f, 0.5f)));
        var foe = pair.Spawn("tank1", true, new Vector2(10, 10));
        var from = foe.transform.position;
        foe.Fire(from, Vector3.UnitX, from + new Vector3(8, 0, 0), false);
        foe.skillList[0] = new Skill(foe) { isSelect = true };
        foe.SubmitFire(from, -Vector3.UnitX, from - new Vector3(8, 0, 0));
        // The client has to receive both shells before the lookup by netId below can find them.
        pair.Step(3);

        var shells = Shells(pair);
        Assert.Equal(2, shells.Count);
        Assert.All(shells, s => Assert.True(s.isRed));
        foreach (var shell in shells)
        {
            var onClient = pair.client.client!.spawned[shell.netId].GetComponent<Bullet>()!;
            Assert.True(onClient.isRed);
            var shown = onClient.GetComponent<SpriteRenderer>()!.sprite!.name;
            Assert.Equal(shell is APHEBullet ? "shell/APHEBullet" : "shell/Bullet/bakSkin", shown);
        }
    }
}
