/*
 * Checks damage, death, kill reports and revival as both the host and a client see them. Each test
 * spawns units on the host of a CombatPair, calls Hurt on the host's copy, steps a few frames so
 * the messages cross the in-memory network, and then reads the client's copy through OnClient.
 * Deaths are read from the two DeathListeners, under which Spawn places the units of each peer.
 */
using System.Numerics;
using TankLanes.Game.Battle.AI;
using TankLanes.Game.Battle.Buffs;
using TankLanes.Game.Battle.Skills;
using TankLanes.Game.Battle.Units;
using TankLanes.Game.Data;
using Xunit;

namespace TankLanes.Game.Tests.Battle;

/// <summary>
/// The tests read the static DataManager.instance, and classes in one xUnit collection do not run
/// in parallel.
/// </summary>
[Collection("battle")]
public sealed class HurtTests
{
    /// <summary>
    /// Loss is the floor of value × (0.9 to 1.1) − armour / 5. With value 100 and armour 100 that
    /// is 90 to 110 less 20, so 70 to 90.
    /// </summary>
    [Theory]
    [InlineData(10f, 50f, 0, 1)] // (1 ± 0.1) × 10 − 10: at most 1, often nothing
    [InlineData(100f, 0f, 90, 110)]
    [InlineData(100f, 100f, 70, 90)]
    public void hurt_takes_the_floor_of_the_spread_value_less_a_fifth_of_the_armour(float value, float armor, int minLoss, int maxLoss)
    {
        using var pair = new CombatPair();
        var t = pair.Spawn("tank1", true, new Vector2(10, 10));
        // 300 hits of at most 110 take 33,000 points, so the unit cannot die and cut a loss short.
        t.hp = 1_000_000;
        t.curHp = 1_000_000;
        t.armor = armor;
        var seen = new HashSet<int>();
        for (var i = 0; i < 300; i++)
        {
            var before = t.curHp;
            var result = t.Hurt(value, null, false);
            var loss = before - t.curHp;
            Assert.InRange(loss, minLoss, maxLoss);
            // Hurt returns the unrounded damage, which is zero or less when the armour stops the
            // hit; hit points then stay as they were instead of rising.
            Assert.Equal(result > 0 ? (int)MathF.Floor(result) : 0, loss);
            seen.Add(loss);
        }
        // The first row can only lose 0 or 1, too narrow a range to demand variety, so it is left
        // out here.
        if (maxLoss - minLoss > 1) Assert.True(seen.Count > 1, "the spread varies the damage");
    }

    [Theory]
    [InlineData(30, 100f)] // far more than is left
    [InlineData(1, 1.5f)]  // (1 ± 0.1) × 1.5 floors to 1: exactly the last point
    public void a_killing_hit_kills_once_and_every_peer_hears_of_it(int hpLeft, float value)
    {
        using var pair = new CombatPair();
        var killer = pair.Spawn("tank1", false, new Vector2(5, 5));
        var victim = pair.Spawn("tank2", true, new Vector2(8, 8));
        victim.curHp = hpLeft;
        victim.armor = 0;

        var dealt = victim.Hurt(value, killer, false);
        pair.Step(3);

        // The result is the damage of the hit, not the points removed: a hit of 100 on 30 points
        // returns 90 to 110, while curHp stops at 0.
        Assert.True(dealt >= hpLeft);
        Assert.True(victim.isDead);
        Assert.Equal(0, victim.curHp);
        Assert.Same(killer, victim.murderer);
        Assert.Equal(new[] { victim }, pair.hostDeaths.serverDeaths);
        var onClient = pair.OnClient(victim);
        Assert.True(onClient.isDead);
        Assert.Equal(0, onClient.curHp);
        // Single also proves that the client was told once, not once per frame or per peer.
        var report = Assert.Single(pair.clientDeaths.clientDeaths);
        Assert.Same(onClient, report.dead);
        Assert.Equal(killer.netId, report.killerId);
        var data = DataManager.instance;
        Assert.Equal($"{data.GetLanguage(killer.name)} killed {data.GetLanguage(victim.name)}", report.info);
    }

    [Fact]
    public void a_second_hit_on_a_dead_unit_returns_0_and_sends_nothing()
    {
        using var pair = new CombatPair();
        var victim = pair.Spawn("tank2", true, new Vector2(8, 8));
        victim.Hurt(100_000, null, false);
        pair.Step(3);
        var onClient = pair.OnClient(victim);
        // A buff only the client holds: a hit's end-of-repair call would take it away.
        onClient.buffList.Add(new Buff { id = TankCombat.RepairBuffId });
        // Counting starts after the first death has reached the client, so only changes caused by
        // the second hit would show.
        var hpChanges = 0;
        onClient.curHpChanged += (_, _) => hpChanges++;

        Assert.Equal(0, victim.Hurt(500, null, false));
        pair.Step(3);

        Assert.Single(pair.clientDeaths.clientDeaths);
        Assert.Single(pair.hostDeaths.serverDeaths);
        Assert.Single(onClient.buffList);
        Assert.Equal(0, hpChanges);
    }

    [Fact]
    public void a_hit_on_a_living_unit_ends_its_repair_even_when_the_armour_stops_it()
    {
        using var pair = new CombatPair();
        var t = pair.Spawn("tank2", true, new Vector2(8, 8));
        // The armour takes off 200, far above the 11 that the hit can reach, so the result is
        // negative.
        t.armor = 1000;
        var onClient = pair.OnClient(t);
        // Added to the client's copy alone, so its disappearance shows that the host's message
        // arrived even though no hit points changed.
        onClient.buffList.Add(new Buff { id = TankCombat.RepairBuffId });
        var before = t.curHp;

        Assert.True(t.Hurt(10, null, false) <= 0);
        pair.Step(3);

        Assert.Equal(before, t.curHp);
        Assert.Empty(onClient.buffList);
    }

    [Theory]
    [InlineData(true, " by landmine")]
    [InlineData(false, "")]
    public void the_kill_line_names_killer_and_victim_and_joins_the_mine_text_without_a_space(bool isMine, string tail)
    {
        using var pair = new CombatPair();
        var killer = pair.Spawn("tank1", false, new Vector2(5, 5));
        var victim = pair.Spawn("tank2", true, new Vector2(8, 8));
        victim.Hurt(100_000, killer, isMine);
        pair.Step(3);

        var report = Assert.Single(pair.clientDeaths.clientDeaths);
        // The English text of "by landmine" carries its own leading space; nothing is put between.
        Assert.Equal(" by landmine", DataManager.instance.GetLanguage("by landmine"));
        Assert.Equal($"{killer.name} killed {victim.name}{tail}", report.info);
    }

    [Fact]
    public void a_killer_gone_before_the_kill_leaves_an_empty_name_and_identity_0()
    {
        using var pair = new CombatPair();
        var killer = pair.Spawn("tank1", false, new Vector2(5, 5));
        var victim = pair.Spawn("tank2", true, new Vector2(8, 8));
        // The victim is hit only after the killer's object is destroyed and two frames have
        // passed, yet the stale reference is still handed to Hurt.
        pair.hostRt.Destroy(killer.gameObject);
        pair.Step(2);

        victim.Hurt(100_000, killer, false);
        pair.Step(3);

        var report = Assert.Single(pair.clientDeaths.clientDeaths);
        Assert.Equal(0u, report.killerId);
        // With an empty killer name the line starts with the space that stands before "killed".
        Assert.Equal($" killed {victim.name}", report.info);
    }

    [Fact]
    public void a_dead_soldier_leaves_the_field_30_s_after_its_death_on_every_peer()
    {
        using var pair = new CombatPair();
        var soldier = pair.Spawn("tank101", true, new Vector2(8, 8), Tank.CATEGORY_SOLDIER);
        // Taken while the soldier is on the network, because the client is searched by this number
        // after the soldier has left.
        var id = soldier.netId;
        soldier.Hurt(100_000, null, false);
        // The checks fall at 29.5 s and 30.5 s after the hit, half a second either side of the
        // limit.
        pair.Run(29.5f);
        Assert.True(soldier.IsAlive);
        Assert.True(pair.OnClientExists(id));

        pair.Run(1f);

        Assert.True(CombatPair.LeftField(soldier));
        Assert.False(pair.OnClientExists(id));
    }

    [Fact]
    public void a_dead_tower_becomes_its_wreck_and_keeps_its_marker()
    {
        using var pair = new CombatPair();
        var tower = pair.Spawn("bunker1", true, new Vector2(20, 20), Tank.CATEGORY_TOWER);
        tower.Hurt(100_000, null, false);
        pair.Step(3);
        var onClient = pair.OnClient(tower);

        // All of this is read on the client's copy: the turret and the HUD are hidden, while the
        // minimap icon stays.
        Assert.True(onClient.isDead);
        Assert.False(onClient.turret!.gameObject.activeSelf);
        Assert.True(onClient.miniIcon!.activeSelf);
        Assert.False(onClient.hud!.gameObject.activeSelf);
    }

    [Fact]
    public void a_revived_tank_drives_again_with_every_skill_unselected()
    {
        using var pair = new CombatPair();
        var t = pair.Spawn("tank2", true, new Vector2(8, 8));
        t.Hurt(100_000, null, false);
        pair.Step(3);
        var onClient = pair.OnClient(t);
        // Marks the client's skills as selected and casting after the death, so that the revival
        // has something to clear; slots may be null.
        foreach (var s in onClient.skillList)
            if (s != null) { s.isSelect = true; s.isTransition = true; }

        t.ServerRevive(new Vector2(38, 38));
        pair.Step(3);

        Assert.False(onClient.isDead);
        Assert.Equal(t.hp, onClient.curHp);
        Assert.True(onClient.hud!.gameObject.activeSelf);
        Assert.All(onClient.skillList, s => Assert.False(s is { isSelect: true } or { isTransition: true }));
    }

    /// <summary>What holds a unit's tracks when it dies: a stun, broken tracks, or its own siege mode.</summary>
    public static TheoryData<string> Locks => new() { nameof(VertigoBuff), nameof(CrawlerBreakBuff), nameof(CannonSkill) };

    [Theory]
    [MemberData(nameof(Locks))]
    public void a_tank_that_dies_locked_revives_free_to_drive_and_its_AI_sets_off(string heldBy)
    {
        using var pair = new CombatPair();
        var t = pair.Spawn("tank2", true, new Vector2(8, 8));
        // The siege lock comes from using a skill and needs its set-up time; the other two are
        // buffs added by name, for which a few frames are enough.
        if (heldBy == nameof(CannonSkill))
        {
            var cannon = new CannonSkill(t);
            t.skillList[2] = cannon;
            cannon.UseSkill();
            pair.Run(3.2f); // past its set-up
            Assert.True(t.holdsCannonLock);
        }
        else
        {
            t.RpcAddBuff(heldBy);
            pair.Step(3);
        }
        // Without this check the test could pass on a tank that was never locked.
        Assert.True(t.isPalsy);

        t.Hurt(100_000, null, false);
        pair.Step(3);
        t.ServerRevive(new Vector2(38, 38));
        pair.Step(3);

        var onClient = pair.OnClient(t);
        // Tracks and turret have separate locks, and both must be open on both peers.
        Assert.False(t.isPalsy || t.isTurretPalsy, "the host still holds the tracks");
        Assert.False(onClient.isPalsy || onClient.isTurretPalsy, "the client still shows the tracks held");
        Assert.IsType<MoveState>(t.state);
    }
}
