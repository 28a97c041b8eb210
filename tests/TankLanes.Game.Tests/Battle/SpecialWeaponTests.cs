/*
 * Tests mines, rockets and artillery barrages, from the request through the flight to damage,
 * explosions and the battle report. Most tests run a host and a client in a CombatPair: units and
 * weapons are made on the host, time is advanced with Step or Run, and the result is read from hit
 * points, the host's BattleTally and an ExplosionLog on the client. RemotePlayer adds a tank owned
 * by the client, whose Submit calls the host may refuse. One test runs a SoloBattle to see AI
 * tanks lay mines by themselves.
 */
using System.Numerics;
using TankLanes.Engine.Core;
using TankLanes.Engine.Rendering;
using TankLanes.Game.Battle;
using TankLanes.Game.Battle.Shells;
using TankLanes.Game.Battle.Units;
using TankLanes.Game.Data;
using TankLanes.Game.Report;
using Xunit;

namespace TankLanes.Game.Tests.Battle;

/// <summary>Writes down every explosion a peer shows (its animation state and the effect object).</summary>
internal sealed class ExplosionLog : Component
{
    public List<(string state, GameObject go)>? log;

    /// <summary>
    /// Takes in "Play" messages and hands back false for others, or while no list is set. The
    /// argument of "Play" must be the name of the animation state, since it is cast to a string.
    /// </summary>
    protected override bool OnMessage(string message, object? argument)
    {
        if (message != "Play" || log == null) return false;
        log.Add(((string)argument!, gameObject));
        return true;
    }

    /// <summary>
    /// Registers a template for "effects/Explosion" in one runtime whose objects do nothing but
    /// write to a shared list. Call it before the first explosion that matters, because effects
    /// made earlier are not recorded.
    /// </summary>
    public static List<(string state, GameObject go)> On(GameRuntime rt)
    {
        var log = new List<(string, GameObject)>();
        rt.Templates.Register("effects/Explosion", () =>
        {
            var go = new GameObject("Explosion", rt);
            // The list is attached before the object is handed back, so a "Play" sent to the
            // finished object finds it.
            go.AddComponent<ExplosionLog>().log = log;
            return go;
        });
        return log;
    }
}

[Collection("battle")]
public sealed class SpecialWeaponTests
{
    /// <summary>
    /// Looks among the host's currently spawned objects, and OfType drops those without the
    /// component. A weapon that has burst is no longer found here, so tests that need it afterwards
    /// must fetch it while it is still flying or lying.
    /// </summary>
    private static List<T> Spawned<T>(CombatPair pair) where T : class =>
        pair.server.spawned.Values.Select(i => i.GetComponent<T>()).OfType<T>().ToList();

    /// <summary>A unit that takes hits without thinking or using skills of its own.</summary>
    private static Tank Target(CombatPair pair, string id, bool enemy, Vector2 pos, int category = Tank.CATEGORY_TANK)
    {
        var t = pair.Spawn(id, enemy, pos, category);
        t.isAI = false;
        t.armor = 0;
        // The large, round number keeps ordinary hits from killing the unit, so 10,000 minus the
        // current hit points is the damage taken.
        t.hp = t.curHp = 10_000;
        return t;
    }

    // ---- damage by level ----

    [Fact]
    public void a_level_3_units_mine_rocket_and_barrage_carry_160_150_90_and_120()
    {
        using var pair = new CombatPair();
        var unit = pair.Spawn("tank3", false, new Vector2(10, 10));
        Assert.Equal(3, unit.level);
        var target = Target(pair, "tank2", true, new Vector2(20, 20));

        unit.GenerateMine(new Vector3(11, 10, 0));
        unit.GenerateRocket(target);
        pair.Step();
        // The homing rocket is picked out before the second one is launched. Both are Rocket
        // components, and the later check tells them apart by comparing with this reference.
        var homing = Assert.Single(Spawned<Rocket>(pair));
        unit.GenerateRocket(null);
        unit.ArtillerySupport(new Vector3(30, 10, 0));
        // A barrage drops its balls 0.2 s apart, starting at 0.2 s. After 0.25 s there is
        // therefore one ball in the air, which lets Assert.Single find it.
        pair.Run(0.25f);

        Assert.Equal(160, Assert.Single(Spawned<Mine>(pair)).damage);
        Assert.Equal(150, homing.damage);
        Assert.Equal(90, Assert.Single(Spawned<Rocket>(pair), r => r != homing).damage);
        Assert.Equal(120f, Assert.Single(Spawned<CannonBall>(pair)).damage);
    }

    // ---- mines ----

    [Theory]
    [InlineData("tank2", true, Tank.CATEGORY_TANK, true)]
    [InlineData("tank101", true, Tank.CATEGORY_SOLDIER, true)]
    [InlineData("tank2", false, Tank.CATEGORY_TANK, false)] // its own side never sets it off
    [InlineData("tank101", false, Tank.CATEGORY_SOLDIER, false)]
    [InlineData("bunker1", true, Tank.CATEGORY_TOWER, false)] // structures are not on the unit layer
    public void a_mine_goes_off_only_under_an_enemy_soldier_or_tank(string id, bool enemy, int category, bool goesOff)
    {
        using var pair = new CombatPair();
        var layer = pair.Spawn("tank3", false, new Vector2(10, 10));
        var explosions = ExplosionLog.On(pair.clientRt);
        layer.GenerateMine(new Vector3(14, 14, 0));
        pair.Step(3);
        var mine = Assert.Single(Spawned<Mine>(pair));
        Assert.True(pair.OnClientExists(mine.netId));

        // The victim is created well away from the mine and then set down on it, after the mine is
        // known to lie on both peers. The trigger is thus met by a unit that arrives, not by one
        // that was there when the mine was laid.
        var victim = Target(pair, id, enemy, new Vector2(20, 20), category);
        victim.PlaceAt(new Vector2(14, 14));
        pair.Run(0.5f);

        var tally = BattleTally.Of(pair.hostRt);
        Assert.Equal(1, tally.minesLaid);
        // Where the mine must stay quiet, its laying has been counted but its triggering has not,
        // and the unit keeps its hit points.
        if (!goesOff)
        {
            Assert.True(mine.IsAlive);
            Assert.Equal(10_000, victim.curHp);
            Assert.Equal(0, tally.minesTriggered);
            return;
        }
        Assert.True(CombatPair.LeftField(mine));
        Assert.False(pair.OnClientExists(mine.netId));
        Assert.InRange(10_000 - victim.curHp, 144, 176); // 160 ± 10 %, no armour
        Assert.Contains(explosions, e => e.state == "shell1");
        Assert.Equal(1, tally.minesTriggered);
    }

    [Fact]
    public void a_mine_goes_off_under_an_enemy_even_while_a_friend_and_a_wall_touch_it_too()
    {
        using var pair = new CombatPair();
        var layer = pair.Spawn("tank3", false, new Vector2(10, 10));
        var victim = Target(pair, "tank101", true, new Vector2(20, 20), Tank.CATEGORY_SOLDIER);
        var friend = Target(pair, "tank1", false, new Vector2(25, 25));
        var wall = new GameObject("wall", pair.hostRt);
        // The wall covers x 13 to 15 and y 14.05 to 14.95, so its lower edge lies just above the
        // centre of the mine at (14, 14).
        wall.transform.position = new Vector3(14, 14.5f, 0);
        wall.AddComponent<Engine.Physics.Rigidbody2D>().bodyType = Engine.Physics.RigidbodyType2D.Static;
        wall.AddComponent<Engine.Physics.BoxCollider2D>().size = new Vector2(2, 0.9f);
        layer.GenerateMine(new Vector3(14, 14, 0));
        pair.Run(0.3f);
        // Finding the mine after 0.3 s shows that contact with the wall alone has not set it off.
        var mine = Assert.Single(Spawned<Mine>(pair));

        // The enemy and a friend drive onto it side by side in the same step, the friend last (found first).
        victim.PlaceAt(new Vector2(14.06f + victim.polygon!.bounds.extents.X, 13.95f));
        // Each position is offset by the unit's own half width, so the victim's left edge is at
        // 14.06 and the friend's right edge at 13.94. They flank the mine without overlapping,
        // whatever the size of their hulls.
        friend.PlaceAt(new Vector2(13.94f - friend.polygon!.bounds.extents.X, 13.95f));
        pair.Run(0.3f);

        Assert.True(CombatPair.LeftField(mine));
        Assert.True(victim.curHp < 10_000);
        Assert.Equal(10_000, friend.curHp);
    }

    [Fact]
    public void a_unit_killed_by_a_mine_is_reported_killed_by_landmine()
    {
        using var pair = new CombatPair();
        var layer = pair.Spawn("tank3", false, new Vector2(10, 10));
        layer.GenerateMine(new Vector3(14, 14, 0));
        pair.Step(3);
        var victim = Target(pair, "tank2", true, new Vector2(20, 20));
        // 10 hit points are far below the 144 or more that the mine deals, so this hit is certain
        // to kill.
        victim.curHp = 10;
        victim.PlaceAt(new Vector2(14, 14));
        pair.Run(0.5f);

        Assert.True(victim.isDead);
        var report = Assert.Single(pair.clientDeaths.clientDeaths);
        var data = DataManager.instance;
        Assert.Equal(TankCombat.KillMessage(layer.name, victim.name, true), report.info);
        // The report must end with the victim's name and the landmine wording, both taken from the
        // language data, so the check does not depend on one language's text. The killer's id is
        // that of the unit that laid the mine.
        Assert.EndsWith(data.GetLanguage(victim.name) + data.GetLanguage("by landmine"), report.info);
        Assert.Equal(layer.netId, report.killerId);
    }

    [Fact]
    public void an_enemy_mine_shows_only_while_a_living_unit_of_the_local_side_stands_in_its_box()
    {
        // roleEnemy is static and outlives the test, so the old value is kept and put back in the
        // finally block even when an assertion fails. The pair is declared inside the try and is
        // therefore disposed before the value is restored.
        var keep = SceneLogic.roleEnemy;
        SceneLogic.roleEnemy = false;
        try
        {
            using var pair = new CombatPair();
            var theirs = pair.Spawn("tank3", true, new Vector2(30, 30));
            var ours = pair.Spawn("tank3", false, new Vector2(10, 10));
            var watcher = Target(pair, "tank1", false, new Vector2(25, 25));
            theirs.GenerateMine(new Vector3(20, 20, 0));
            ours.GenerateMine(new Vector3(12, 12, 0));
            pair.Step(3);
            var enemyMine = Assert.Single(Spawned<Mine>(pair), m => m.isEnemy);
            var ownMine = Assert.Single(Spawned<Mine>(pair), m => !m.isEnemy);
            // Reads the colour of the same mine on the host or on the client. The client's copy is
            // found by the network id both share.
            Color Seen(Mine m, bool onClient) =>
                (onClient ? pair.client.client!.spawned[m.netId].GetComponent<Mine>()! : m).spr!.color;

            Assert.Equal(Mine.Hidden, Seen(enemyMine, true));
            Assert.Equal(Mine.Hidden, Seen(enemyMine, false));

            // Its own side standing beside it does not give it away.
            theirs.PlaceAt(new Vector2(19.2f, 20));
            pair.Run(0.3f);
            Assert.Equal(Mine.Hidden, Seen(enemyMine, true));

            // Within 1 to the side (the box is 2 × 1) but off the trigger box.
            watcher.PlaceAt(new Vector2(20.8f, 20));
            pair.Run(0.3f);
            Assert.True(enemyMine.IsAlive);
            Assert.Equal(Mine.Shown, Seen(enemyMine, true));
            Assert.Equal(Mine.Shown, Seen(enemyMine, false));

            // The watcher dies where it stands, so the mine is hidden again because its watcher is
            // dead and not because it has left the box.
            watcher.Hurt(100_000, null, false);
            pair.Run(0.3f);
            Assert.Equal(Mine.Hidden, Seen(enemyMine, true));

            Assert.Equal(Color.white, Seen(ownMine, true));
            Assert.Equal(Color.white, Seen(ownMine, false));
        }
        finally
        {
            SceneLogic.roleEnemy = keep;
        }
    }

    // ---- rockets ----

    [Theory]
    [InlineData(1f, 0f, 0)]
    [InlineData(0f, 1f, 4)]
    [InlineData(-1f, 0f, 8)]
    [InlineData(0f, -1f, 12)]
    [InlineData(1f, 0.3f, 1)] // the tilt stretches y: 22.7° on the ground rounds to the first sector
    [InlineData(1f, -0.05f, 0)] // just below +x wraps round to 0, not 16
    [InlineData(1f, -0.3f, 15)]
    public void a_rockets_direction_is_the_nearest_of_16_after_the_ground_tilt(float x, float y, int idx)
    {
        // The 16 sectors are 22.5° wide and counted from +x towards +y, so +y is 90 / 22.5 = 4.
        // The tilted direction (1, −0.3) lies at −22.7°, which is 337.3°, and 337.3 / 22.5 rounds
        // to 15.
        Assert.Equal(idx, Rocket.DirectionIndex(new Vector3(x, y, 0)));
    }

    [Fact]
    public void a_homing_rocket_hurts_its_target_and_passes_over_other_units()
    {
        using var pair = new CombatPair();
        var shooter = pair.Spawn("tank3", false, new Vector2(10, 10));
        // The unit in between is an enemy too and stands at the same height as the target. Its
        // untouched hit points show that a homing rocket passes over units other than its target,
        // whatever their side.
        var between = Target(pair, "tank1", true, new Vector2(12, 10.3f));
        var target = Target(pair, "tank2", true, new Vector2(14, 10.3f));
        var explosions = ExplosionLog.On(pair.clientRt);

        shooter.GenerateRocket(target);
        pair.Run(1.5f);

        Assert.Empty(Spawned<Rocket>(pair));
        Assert.Equal(10_000, between.curHp);
        // A homing rocket of this unit carries 150, and a spread of 10 % either way gives 135 to
        // 165.
        Assert.InRange(10_000 - target.curHp, 135, 165);
        Assert.Contains(explosions, e => e.state == "shell2");
        Assert.Equal(1, BattleTally.Of(pair.hostRt).rocketHits);
    }

    [Fact]
    public void a_rocket_still_bursts_on_a_wreck_it_homed_on_but_no_hit_is_counted()
    {
        using var pair = new CombatPair();
        var shooter = pair.Spawn("tank3", false, new Vector2(10, 10));
        var target = Target(pair, "tank2", true, new Vector2(13, 10.3f));
        var explosions = ExplosionLog.On(pair.clientRt);
        shooter.GenerateRocket(target);
        pair.Run(0.2f);
        // The target is killed after launch but its object stays as a wreck, so the rocket still
        // has something to strike. It shows the same "shell2" burst as on a living target, while
        // the hit count stays at 0.
        target.Hurt(100_000, shooter, false);

        pair.Run(1f);

        Assert.Empty(Spawned<Rocket>(pair));
        Assert.Contains(explosions, e => e.state == "shell2");
        Assert.Equal(0, BattleTally.Of(pair.hostRt).rocketHits);
        Assert.Equal(1, BattleTally.Of(pair.hostRt).rocketsFired);
    }

    [Fact]
    public void a_rocket_whose_target_vanishes_flies_on_to_its_last_position_and_bursts_there()
    {
        using var pair = new CombatPair();
        var shooter = pair.Spawn("tank3", false, new Vector2(10, 10));
        var target = Target(pair, "tank2", true, new Vector2(14, 10));
        var explosions = ExplosionLog.On(pair.clientRt);
        shooter.GenerateRocket(target);
        pair.Run(0.3f);
        // The target is moved in flight and two steps follow, so the rocket can take up the new
        // place before the target is destroyed. The end point (14, 12) then proves that the last
        // known position is kept, not the one at launch.
        target.PlaceAt(new Vector2(14, 12));
        pair.Step(2);
        var rocket = Assert.Single(Spawned<Rocket>(pair));
        pair.hostRt.Destroy(target.gameObject);
        pair.Step(2);
        Assert.Equal(new Vector3(14, 12, 0), rocket.endPos);

        pair.Run(1.5f);

        Assert.True(CombatPair.LeftField(rocket));
        // The log holds any explosion shown on the client, so the check picks the states that
        // start with "shell". Bursting at an empty end point gives "shell3", where striking a
        // target gives "shell2".
        var burst = Assert.Single(explosions, e => e.state.StartsWith("shell", StringComparison.Ordinal));
        Assert.Equal("shell3", burst.state);
        Assert.True(Vector2.Distance(new Vector2(14, 12), burst.go.transform.position2D) < Rocket.ArriveDistance);
        Assert.Equal(0, BattleTally.Of(pair.hostRt).rocketHits);
    }

    [Fact]
    public void a_rocket_without_a_target_flies_8_units_along_the_gun_and_bursts_there()
    {
        using var pair = new CombatPair();
        var shooter = pair.Spawn("tank3", false, new Vector2(10, 10));
        shooter.turret!.dir = new Vector3(0.6f, 0.8f, 0);
        var explosions = ExplosionLog.On(pair.clientRt);
        shooter.GenerateRocket(null);
        pair.Step();
        var rocket = Assert.Single(Spawned<Rocket>(pair));
        // The gun direction (0.6, 0.8) has length 1, so 8 units along it from (10, 10) lead to
        // (14.8, 16.4).
        var aim = new Vector3(10 + 8 * 0.6f, 10 + 8 * 0.8f, 0);
        Assert.True(Vector3.Distance(aim, rocket.endPos) < 1e-4f);
        var last = rocket.transform.position;
        // Notes the position before each step, so "last" ends up as the rocket's place at the
        // start of the step that finished it. The limit of 200 steps stops the loop if the rocket
        // does not burst.
        for (var i = 0; i < 200 && rocket.IsAlive; i++)
        {
            last = rocket.transform.position;
            pair.Step();
        }

        Assert.True(CombatPair.LeftField(rocket));
        Assert.True(Vector3.Distance(aim, last) < Rocket.ArriveDistance);
        Assert.Equal("shell3", Assert.Single(explosions).state);
    }

    [Fact]
    public void a_rocket_bursts_on_a_wall_in_its_way()
    {
        using var pair = new CombatPair();
        var shooter = pair.Spawn("tank3", false, new Vector2(10, 10));
        var target = Target(pair, "tank2", true, new Vector2(16, 10.3f));
        var wall = new GameObject("wall", pair.hostRt);
        wall.transform.position = new Vector3(13, 10.3f, 0);
        wall.AddComponent<Engine.Physics.Rigidbody2D>().bodyType = Engine.Physics.RigidbodyType2D.Static;
        wall.AddComponent<Engine.Physics.BoxCollider2D>().size = new Vector2(0.4f, 2);
        pair.Step();
        shooter.GenerateRocket(target);
        pair.Step();
        var rocket = Assert.Single(Spawned<Rocket>(pair));

        pair.Run(1f);

        Assert.True(CombatPair.LeftField(rocket));
        // The wall reaches from x = 12.8 to 13.2 and the rocket comes from the left. It must end
        // near the left face, short of the wall's centre and well before the target at 16.
        Assert.InRange(rocket.transform.position.X, 12.7f, 13f);
        Assert.Equal(10_000, target.curHp);
    }

    [Fact]
    public void a_rocket_shows_the_frame_of_its_direction_on_every_peer()
    {
        using var pair = new CombatPair();
        var tex = new Texture2D("rocket", new PixelImage(4, 4));
        // The sheet needs 16 directions × 7 pictures = 112 sprites. It is registered on the client
        // before the rocket is spawned, because the client's copy is the one whose picture is
        // checked.
        var sheet = new SpriteSheet(Rocket.SheetPath, Enumerable.Range(0, 112).Select(i => Sprite.Whole("rocket" + i, tex)));
        pair.clientRt.Resources.Register(Rocket.SheetPath, sheet);
        var shooter = pair.Spawn("tank3", false, new Vector2(10, 10));
        shooter.turret!.dir = new Vector3(0, 1, 0);
        shooter.GenerateRocket(null);
        pair.Step(5);
        var onHost = Assert.Single(Spawned<Rocket>(pair));
        var rocket = pair.client.client!.spawned[onHost.netId].GetComponent<Rocket>()!;

        for (var i = 0; i < 50; i++)
        {
            pair.Step();
            Assert.Equal(4, rocket.dirIdx);
            Assert.InRange(rocket.frame, 0, 41);
            // Each direction owns 7 neighbouring sprites and a picture lasts 6 frames, so frames 0
            // to 41 give pictures 0 to 6. Straight up is direction 4: at frame 13 the sprite is 4
            // × 7 + 13 / 6 = 30, with whole-number division.
            Assert.Same(sheet[4 * 7 + rocket.frame / 6], rocket.spriteR!.sprite);
        }
    }

    // ---- artillery ----

    private static Dictionary<CannonBall, float> WatchBarrage(CombatPair pair, float seconds)
    {
        // Maps each ball to the time at which it was first seen, counted from the start of this
        // call in steps of 0.02 s. TryAdd keeps the first time on later sightings. The references
        // stay usable for checks after the balls have landed and left the spawned list.
        var seen = new Dictionary<CannonBall, float>();
        var frames = (int)MathF.Round(seconds / 0.02f);
        for (var i = 1; i <= frames; i++)
        {
            pair.Step();
            foreach (var b in Spawned<CannonBall>(pair)) seen.TryAdd(b, i * 0.02f);
        }
        return seen;
    }

    [Fact]
    public void a_barrage_drops_twelve_balls_from_0_2_to_2_4_s_inside_the_6_by_6_square()
    {
        using var pair = new CombatPair();
        var caller = pair.Spawn("tank3", false, new Vector2(10, 10));
        var aim = new Vector3(20, 15, 0);
        // The offset from a landing point back to the ball's start: 10 units in the direction from
        // the aim to the caller, here about (−8.94, −4.47). It is the same for all balls, so their
        // paths are parallel.
        var back = Vector3.Normalize(caller.transform.position - aim) * 10;
        var tally = BattleTally.Of(pair.hostRt);

        caller.ArtillerySupport(aim);
        // The twelfth ball is due at 12 × 0.2 = 2.4 s, and the extra second lets it land before
        // the checks that the balls are gone.
        var seen = WatchBarrage(pair, 2.4f + 1f);

        Assert.Equal(12, seen.Count);
        var times = seen.Values.Order().ToArray();
        // Ball i is due at 0.2 × (i + 1) s and may be seen one frame late. The remaining 0.001
        // covers rounding of the summed times.
        for (var i = 0; i < 12; i++) Assert.InRange(times[i], 0.2f * (i + 1) - 0.001f, 0.2f * (i + 1) + 0.021f);
        foreach (var b in seen.Keys)
        {
            Assert.False(b.IsAlive);
            Assert.InRange(b.endPos.X, aim.X - 3, aim.X + 3);
            Assert.InRange(b.endPos.Y, aim.Y - 3, aim.Y + 3);
            Assert.Equal(0, b.endPos.Z);
            Assert.True(Vector3.Distance(b.endPos + back, b.staPos) < 1e-4f, "each ball starts 10 back towards the caller");
            Assert.Equal(120f, b.damage);
        }
        var spread = seen.Keys.Select(b => b.endPos.X).Distinct().Count();
        // The landing points are random, so their exact places are not checked. More than 6
        // different x values among 12 balls rules out a barrage that keeps hitting the same spot.
        Assert.True(spread > 6, "the landing points are scattered");
        Assert.Equal(1, tally.barragesCalled);
        Assert.Equal(12, tally.shellsFired.GetValueOrDefault(nameof(CannonBall)));
    }

    [Fact]
    public void a_barrage_runs_on_after_its_caller_dies_and_still_hurts()
    {
        using var pair = new CombatPair();
        var caller = pair.Spawn("tank3", false, new Vector2(10, 10));
        // The barrage is aimed at this unit but scatters, so damage is demanded at the end only if
        // some ball came down within 0.9 of it.
        var victim = Target(pair, "tank101", true, new Vector2(20, 15), Tank.CATEGORY_SOLDIER);

        caller.ArtillerySupport(victim.transform.position);
        var seen = WatchBarrage(pair, 0.5f);
        caller.Hurt(100_000, null, false);
        Assert.True(caller.isDead);
        // The balls due at 0.2 and 0.4 s have appeared when the caller dies, so the other ten must
        // come afterwards.
        Assert.Equal(2, seen.Count);
        // The second watch starts its clock at zero again, so the times of the two watches cannot
        // be compared. Merging by ball keeps one that is in flight during both from being counted
        // twice.
        foreach (var (b, t) in WatchBarrage(pair, 3f)) seen.TryAdd(b, t);

        Assert.Equal(12, seen.Count);
        Assert.All(seen.Keys, b => Assert.False(b.IsAlive));
        // The balls still carry their damage to the enemies under them.
        if (seen.Keys.Any(b => Vector2.Distance(new Vector2(b.endPos.X, b.endPos.Y), new Vector2(20, 15)) < 0.9f))
            Assert.True(victim.curHp < 10_000);
    }

    [Fact]
    public void a_barrage_ends_with_the_battle_it_was_called_in()
    {
        using var pair = new CombatPair();
        // This node stands for the battle and exists before the barrage is called. Destroying it
        // after two balls must stop the remaining ten.
        var battle = new GameObject("bulletNode", pair.hostRt);
        var caller = pair.Spawn("tank3", false, new Vector2(10, 10));
        caller.ArtillerySupport(new Vector3(20, 15, 0));
        var seen = WatchBarrage(pair, 0.5f);
        pair.hostRt.Destroy(battle);
        foreach (var (b, t) in WatchBarrage(pair, 3f)) seen.TryAdd(b, t);

        Assert.Equal(2, seen.Count);
        // The host's own count also stays at 2, so no further ball was fired and missed by the
        // watch.
        Assert.Equal(2, BattleTally.Of(pair.hostRt).shellsFired.GetValueOrDefault(nameof(CannonBall)));
    }

    // ---- requests of a player's tank on another device ----

    /// <summary>A player's tank owned by the client peer: the host's copy and the client's own.</summary>
    private static (Tank onHost, Tank own) RemotePlayer(CombatPair pair, string id, Vector2 pos)
    {
        // The first connection that is not local belongs to the client peer. The tank is spawned
        // on the host for that connection, and the steps that follow give the client time to
        // receive its copy before it is looked up.
        var conn = pair.server.connectionsList.First(c => !c.isLocal);
        var onHost = SceneLogic.SpawnPlayerTank(pair.server, conn, id, false, null, 3, pos)!;
        pair.Step(5);
        var own = pair.OnClient(onHost);
        Assert.True(own.isLocalPlayer);
        return (onHost, own);
    }

    [Fact]
    public void a_remote_players_mines_are_laid_only_beside_its_tank_and_not_before_the_cool_down_has_run()
    {
        using var pair = new CombatPair();
        var (_, own) = RemotePlayer(pair, "tank2", new Vector2(10, 10)); // carries LayMineSkill (18 s)
        var tally = BattleTally.Of(pair.hostRt);

        // This spot is 5 units from the tank and is refused. The refusal must not start the
        // cool-down, because the next request, one unit away, is granted at once.
        own.SubmitGenerateMine(new Vector3(15, 10, 0));
        pair.Step(3);
        Assert.Equal(0, tally.minesLaid);
        own.SubmitGenerateMine(new Vector3(11, 10, 0));
        // Two valid requests arrive together and one mine results: the first starts the cool-down
        // that blocks the second.
        own.SubmitGenerateMine(new Vector3(10, 11, 0));
        pair.Step(3);
        Assert.Equal(1, tally.minesLaid);
        Assert.Single(Spawned<Mine>(pair));

        // Half the cool-down is not enough; the whole of it, less the allowance for a late command, is.
        pair.Run(9f);
        own.SubmitGenerateMine(new Vector3(11, 10, 0));
        pair.Step(3);
        Assert.Equal(1, tally.minesLaid);
        // Waits for the rest of the 18 s counted from the granted request, less the lag allowance.
        // This works out only if the refused request at about 9 s has not restarted the cool-down.
        pair.Run(18f - 9f - TankOwnerRules.LagAllowance);
        own.SubmitGenerateMine(new Vector3(11, 10, 0));
        pair.Step(3);
        Assert.Equal(2, tally.minesLaid);
    }

    [Fact]
    public void a_remote_player_gets_no_weapon_its_tank_does_not_carry_nor_a_rocket_at_its_own_side()
    {
        using var pair = new CombatPair();
        var friend = Target(pair, "tank1", false, new Vector2(14, 10));
        var foe = Target(pair, "tank1", true, new Vector2(10, 14));
        var (_, own) = RemotePlayer(pair, "tank13", new Vector2(10, 10)); // carries RocketSkill
        var tally = BattleTally.Of(pair.hostRt);

        own.SubmitGenerateMine(new Vector3(11, 10, 0));
        own.SubmitArtillery(new Vector3(20, 20, 0), 1);
        // The request names the client's own copy of the target. The host must translate it to its
        // own unit, which the later check on the rocket's enemy confirms.
        own.SubmitGenerateRocket(pair.OnClient(friend));
        pair.Step(3);
        // All three requests must fail, so one sum is enough. The request right after it succeeds,
        // which shows that the refused rocket did not use up the cycle.
        Assert.Equal(0, tally.minesLaid + tally.barragesCalled + tally.rocketsFired);

        own.SubmitGenerateRocket(pair.OnClient(foe));
        pair.Step(3);
        Assert.Equal(1, tally.rocketsFired);
        Assert.Same(foe, Assert.Single(Spawned<Rocket>(pair)).enemy);

        // Not again within the rocket's 20 s cycle (less a little for lag): 2 s later is refused, a cycle later goes.
        pair.Run(2f);
        own.SubmitGenerateRocket(pair.OnClient(foe));
        pair.Step(3);
        Assert.Equal(1, tally.rocketsFired);
        // With the 2 s already waited this makes about 20.5 s since the granted rocket, just over
        // one 20 s cycle.
        pair.Run(18.5f);
        own.SubmitGenerateRocket(pair.OnClient(foe));
        pair.Step(3);
        Assert.Equal(2, tally.rocketsFired);
    }

    [Fact]
    public void a_dead_unit_lays_and_launches_nothing()
    {
        using var pair = new CombatPair();
        var unit = pair.Spawn("tank3", false, new Vector2(10, 10));
        unit.Hurt(100_000, null, false);
        unit.GenerateMine(new Vector3(11, 10, 0));
        unit.GenerateRocket(null);
        unit.ArtillerySupport(new Vector3(20, 20, 0));
        // A barrage would drop its first ball after 0.2 s, so the check waits a full second before
        // it looks for weapons. A barrage called before the death is a different case and does run
        // on.
        pair.Run(1f);

        Assert.Empty(Spawned<Mine>(pair));
        Assert.Empty(Spawned<Rocket>(pair));
        Assert.Empty(Spawned<CannonBall>(pair));
    }

    // ---- the report ----

    [Fact]
    public void ai_tanks_of_a_level_2_battle_lay_mines_by_their_rule_and_the_report_counts_them()
    {
        using var b = new SoloBattle(seed: 1, tankId: "tank2");
        b.Run(15f);

        var tally = BattleTally.Of(b.rt);
        // The keys are made of a side and a skill class, such as "first.LayMineSkill". Matching
        // the end of the key adds up both sides.
        var layers = tally.skillsUsed.Where(kv => kv.Key.EndsWith(".LayMineSkill", StringComparison.Ordinal)).Sum(kv => kv.Value);
        // Without a count above zero the comparison that follows would also hold for a battle in
        // which nobody laid a mine.
        Assert.True(layers > 0, "AI tanks lay mines a few seconds after the skill is ready");
        Assert.Equal(layers, tally.minesLaid);
        var mines = b.manager.server!.spawned.Values.Select(i => i.GetComponent<Mine>()).OfType<Mine>().ToList();
        // Mines that have gone off leave the host's spawned list, so what remains there must be
        // those laid less those triggered.
        Assert.Equal(tally.minesLaid - tally.minesTriggered, mines.Count);
        var report = BattleReport.Collect(b.rt, 15, 0);
        Assert.Equal(tally.minesLaid, report.minesLaid);
    }

    [Fact]
    public void the_report_counts_started_skills_by_side_and_class_and_started_buffs_by_class()
    {
        using var pair = new CombatPair();
        var fast = pair.Spawn("tank1", true, new Vector2(10, 10)); // FullSpeedSkill
        var layer = pair.Spawn("tank2", false, new Vector2(20, 20)); // LayMineSkill
        // With the AI switched off neither tank uses skills by itself, so the counts come from the
        // calls below alone.
        fast.isAI = layer.isAI = false;
        fast.curHp = fast.hp / 2;
        var tally = BattleTally.Of(pair.hostRt);

        fast.skillList[2]!.UseSkill();
        fast.skillList[2]!.UseSkill(); // cooling down: refused
        fast.skillList[1]!.UseSkill(); // repair: counted when its set-up phase is over
        layer.skillList[2]!.UseSkill();
        pair.Step(2);
        // Two steps are 0.04 s, still within the repair skill's set-up phase, so it has no entry
        // yet. After the further 1.2 s it must have been counted once.
        Assert.False(tally.skillsUsed.ContainsKey("second.RepairSkill"));
        pair.Run(1.2f);

        // "second" is the enemy side and "first" the other. The value 1 also shows that the
        // refused second call was not counted.
        Assert.Equal(1, tally.skillsUsed["second.FullSpeedSkill"]);
        Assert.Equal(1, tally.skillsUsed["second.RepairSkill"]);
        Assert.Equal(1, tally.skillsUsed["first.LayMineSkill"]);
        Assert.Equal(1, tally.buffsStarted["FullSpeedBuff"]);
        Assert.Equal(1, tally.buffsStarted["RepairBuff"]);
        var json = BattleReport.Collect(pair.hostRt, 1, 0).ToJson();
        // The text is compared literally, including the space after the colon, so these checks
        // depend on the layout of the JSON as well as on its values.
        Assert.Contains("\"minesLaid\": 1", json, StringComparison.Ordinal);
        Assert.Contains("\"first.LayMineSkill\": 1", json, StringComparison.Ordinal);
        Assert.Contains("\"FullSpeedBuff\": 1", json, StringComparison.Ordinal);
    }
}
