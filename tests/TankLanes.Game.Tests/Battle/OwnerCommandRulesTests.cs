/*
 * Plays a client that asks the host for things by command, and checks what the host's copy of the
 * tank lets through. The tests work through a Liar, which spawns one player tank for the remote
 * connection and finds its twin on the client. Asks go in through own; results are read from host,
 * from the battle tally and from the connection's refusal count. A command needs steps to cross,
 * so each check comes after Step or Run, and the time run there also counts towards cool-downs and
 * reloads. Refusals add up within a test, so a later expected count includes the earlier ones.
 */
using System.Numerics;
using TankLanes.Game.Battle;
using TankLanes.Game.Battle.Buffs;
using TankLanes.Game.Battle.Skills;
using TankLanes.Game.Battle.Units;
using TankLanes.Game.Report;
using TankLanes.Net.Core;
using TankLanes.Net.Objects;
using Xunit;

namespace TankLanes.Game.Tests.Battle;

/// <summary>
/// What the owner of a player's tank asks by command, held on the host against what the tank may do now:
/// accepted, or refused and counted on the owner's connection.
/// </summary>
[Collection("battle")]
public sealed class OwnerCommandRulesTests
{
    /// <summary>
    /// One player's tank seen from both ends: host is the copy the server judges by, own is the
    /// client's copy that sends the asks. Disposing it disposes the pair, so each instance is a
    /// battle of its own and its counts start afresh.
    /// </summary>
    private sealed class Liar : IDisposable
    {
        public readonly CombatPair pair = new();
        public readonly NetworkConnectionToClient conn;
        public readonly Tank host, own;

        public Liar(string row, Vector2 at, Func<Tank, Skill>? special = null)
        {
            // The host has a local connection too, so the first one that is not local is the
            // remote client's.
            conn = pair.server.connectionsList.First(c => !c.isLocal);
            host = SceneLogic.SpawnPlayerTank(pair.server, conn, row, false, null, 0, at)!;
            // The spawn has to reach the client before OnClient can find the tank there.
            pair.Step(5);
            own = pair.OnClient(host);
            Assert.True(own.isLocalPlayer);
            if (special != null)
            {
                // Slot 2 is overwritten on both copies, each with a skill built for its own tank,
                // so that host and client agree on what is carried. On a tank1 this displaces
                // FullSpeedSkill, so a test that passes special can't also ask for that skill's
                // buff.
                host.skillList[2] = special(host);
                own.skillList[2] = special(own);
            }
        }

        /// <summary>
        /// A running total for the connection, not the result of the last ask; an ask that is
        /// accepted leaves it unchanged.
        /// </summary>
        public int refused => conn.refusedCount;
        public bool HostHas<T>() where T : Buff => host.buffList.Any(b => b is T);
        public void Dispose() => pair.Dispose();
    }

    /// <summary>
    /// The same buff appears with different answers, such as AdditionalArmorBuff for tank6 and for
    /// tank1, so the answer must come from the row's skills and not from the buff alone. The last
    /// three rows ask for effects that no skill carried by a tank1 gives.
    /// </summary>
    public static TheoryData<string, string, bool> BuffAsks => new()
    {
        // row, buff asked for, whether its carried skills give it
        { "tank1", nameof(FullSpeedBuff), true },
        { "tank1", nameof(RepairBuff), true },
        { "tank1", nameof(AdditionalArmorBuff), false },
        { "tank1", nameof(QuickReloadBuff), false },
        { "tank6", nameof(AdditionalArmorBuff), true },
        { "tank6", nameof(FullSpeedBuff), false },
        { "tank4", nameof(QuickReloadBuff), true },
        { "tank1", nameof(VertigoBuff), false },
        { "tank1", nameof(CrawlerBreakBuff), false },
        { "tank1", nameof(HiddenBuff), false },
    };

    [Theory]
    [MemberData(nameof(BuffAsks))]
    public void a_buff_comes_only_from_a_carried_skill_that_gives_it(string row, string buff, bool carried)
    {
        using var t = new Liar(row, new Vector2(10, 10));
        t.own.CmdAddBuff(buff);
        t.pair.Step(3);
        Assert.Equal(carried, t.host.buffList.Any(b => b.GetType().Name == buff));
        // The client's own list is checked as well: a refused ask must leave no buff on the copy
        // that asked.
        Assert.Equal(carried, t.own.buffList.Any(b => b.GetType().Name == buff));
        Assert.Equal(carried ? 0 : 1, t.refused);
    }

    [Fact]
    public void a_buff_asked_for_again_while_its_skill_cools_down_is_refused_and_comes_once_the_cycle_is_round()
    {
        using var t = new Liar("tank1", new Vector2(10, 10)); // FullSpeedSkill: 12 s cool-down, no set-up
        t.own.CmdAddBuff(nameof(FullSpeedBuff));
        t.pair.Run(6f); // the buff (5 s) has ended
        Assert.False(t.HostHas<FullSpeedBuff>());

        t.own.CmdAddBuff(nameof(FullSpeedBuff));
        t.pair.Step(3);
        Assert.False(t.HostHas<FullSpeedBuff>());
        Assert.Equal(1, t.refused);

        // Brings the time since the first ask to 0.1 s past the cool-down less the allowance,
        // which is the earliest the host accepts. The refused ask at 6 s must not restart the
        // cool-down, or this third ask would come far too early and be refused too.
        t.pair.Run(12f - 6f - TankOwnerRules.LagAllowance + 0.1f);
        t.own.CmdAddBuff(nameof(FullSpeedBuff));
        t.pair.Step(3);
        Assert.True(t.HostHas<FullSpeedBuff>());
        Assert.Equal(1, t.refused);
    }

    [Fact]
    public void a_repair_waits_for_its_set_up_and_cool_down_before_it_comes_again()
    {
        using var t = new Liar("tank1", new Vector2(10, 10)); // RepairSkill: 1 s set-up, 18 s cool-down
        // A repair's cycle is set-up plus cool-down, 19 s, less the allowance. The asks fall at 0
        // s, 7 s, 0.5 s before this moment and about 0.1 s after it; the middle two are refused,
        // and the last shows that neither of them pushed the moment back.
        var earliest = 1f + 18f - TankOwnerRules.LagAllowance;
        t.own.CmdAddBuff(nameof(RepairBuff));
        t.pair.Run(7f); // the repair (6 s) has ended
        t.own.CmdAddBuff(nameof(RepairBuff));
        t.pair.Run(earliest - 7f - 0.5f);
        t.own.CmdAddBuff(nameof(RepairBuff));
        t.pair.Step(3);
        Assert.False(t.HostHas<RepairBuff>());
        Assert.Equal(2, t.refused);
        t.pair.Run(0.6f);
        t.own.CmdAddBuff(nameof(RepairBuff));
        t.pair.Step(3);
        Assert.True(t.HostHas<RepairBuff>());
        Assert.Equal(2, t.refused);
    }

    [Fact]
    public void hiding_comes_only_through_the_camouflage_skill_and_coming_out_is_always_allowed()
    {
        using (var t = new Liar("tank1", new Vector2(10, 10)))
        {
            t.own.SubmitHide(true);
            t.pair.Step(3);
            Assert.False(t.host.isHide);
            Assert.Equal(1, t.refused);
            // Coming out needs no skill and no earlier hiding: this tank was never hidden, yet the
            // count stays at 1.
            t.own.SubmitHide(false);
            t.pair.Step(3);
            Assert.Equal(1, t.refused);
        }
        using (var t = new Liar("tank1", new Vector2(10, 10), o => new CamouflageSkill(o)))
        {
            t.own.SubmitHide(true);
            t.pair.Step(3);
            Assert.True(t.host.isHide);
            Assert.True(t.own.isHide);
            // Both asks go out before the next step and are judged in the order sent. The first
            // brings the tank out; the second meets the cool-down begun by the earlier hiding, so
            // the tank ends up visible with one refusal.
            t.own.SubmitHide(false);
            t.own.SubmitHide(true); // again at once: the skill is cooling down
            t.pair.Step(3);
            Assert.False(t.host.isHide);
            Assert.Equal(1, t.refused);
        }
    }

    [Fact]
    public void the_owner_frees_neither_a_stun_nor_broken_tracks_nor_ends_them_by_removing_the_buff()
    {
        using var t = new Liar("tank1", new Vector2(10, 10));
        t.host.RpcAddBuff(nameof(VertigoBuff));
        t.host.RpcAddBuff(nameof(CrawlerBreakBuff));
        t.pair.Step(3);
        Assert.True(t.host.isPalsy && t.host.isTurretPalsy);

        // Each of these four asks is refused on its own, which makes the count 4. The tank carries
        // no siege skill here, so it has no lock of its own that it could let go of.
        t.own.CmdHullPalsy(false);
        t.own.CmdTurretPalsy(false);
        t.own.CmdRemoveBuff(new VertigoBuff().id);
        t.own.CmdRemoveBuff(new CrawlerBreakBuff().id);
        t.pair.Step(3);
        Assert.True(t.host.isPalsy && t.host.isTurretPalsy);
        Assert.True(t.HostHas<VertigoBuff>() && t.HostHas<CrawlerBreakBuff>());
        Assert.True(t.own.isPalsy && t.own.isTurretPalsy);
        Assert.Equal(4, t.refused);

        // Cancelling its own repair is the one removal an owner may ask for.
        t.own.CmdRemoveBuff(new RepairBuff().id);
        // No repair is running at this point, so the ask changes nothing, but it is still accepted
        // and the count stays at 4.
        t.pair.Step(3);
        Assert.Equal(4, t.refused);
    }

    /// <summary>
    /// Several causes can hold the tracks at once, and isPalsy must stay true until the last of
    /// them is gone. The test ends them in both orders: first the stun runs out under the lock,
    /// then the lock is let go under broken tracks.
    /// </summary>
    [Fact]
    public void the_siege_lock_lets_go_only_when_no_stun_or_broken_tracks_still_hold_the_tracks()
    {
        using var t = new Liar("tank1", new Vector2(10, 10), o => new CannonSkill(o));
        t.own.CmdHullPalsy(true);
        t.pair.Step(3);
        Assert.True(t.host.isPalsy);

        // A stun that ends while the siege lock holds leaves the tracks locked.
        t.host.RpcAddBuff(nameof(VertigoBuff));
        // Long enough for the stun to run out, so only the siege lock can still be holding the
        // tracks.
        t.pair.Run(3.5f);
        Assert.False(t.HostHas<VertigoBuff>());
        Assert.True(t.host.isPalsy);

        // Broken tracks outlast the siege: letting go of the lock does not free them.
        t.host.RpcAddBuff(nameof(CrawlerBreakBuff));
        t.pair.Step(3);
        t.own.CmdHullPalsy(false);
        t.pair.Step(3);
        Assert.True(t.host.isPalsy);
        // The release was accepted earlier but could not free the tracks then; they come free when
        // the buff ends, without a second ask from the owner.
        t.pair.Run(4.5f);
        Assert.False(t.host.isPalsy);
        Assert.Equal(0, t.refused);
    }

    [Fact]
    public void a_push_from_the_owner_is_refused_a_players_tank_moves_by_its_poses()
    {
        using var t = new Liar("tank1", new Vector2(10, 10));
        t.own.SubmitMove(new Vector3(1e6f, 0, 0), true, true);
        t.pair.Step(3);
        Assert.Equal(1, t.refused);
    }

    /// <summary>
    /// Fires for 10 s at a steady gap and compares shots asked for with shells tallied. With a 1.7
    /// s reload, a full share gives a gap of 1.72 s and 6 asks, which all go; a half share gives
    /// 0.87 s and 12 asks, and each one that does not fire must be counted as a refusal.
    /// </summary>
    [Theory]
    [InlineData(1f, true)]   // a shot a reload: every one goes
    [InlineData(0.5f, false)] // twice the gun's rate
    public void shots_fit_the_guns_reload_over_any_window(float share, bool allGo)
    {
        using var t = new Liar("tank1", new Vector2(10, 10)); // 1.7 s reload
        var tally = BattleTally.Of(t.pair.hostRt);
        int Fired() => tally.shellsFired.Values.Sum();
        var start = Fired();
        var reload = t.host.turret!.fireCD;
        // The extra 0.02 s keeps the gap at a full share just above the reload, so no shot there
        // comes early.
        var gap = reload * share + 0.02f;
        var asked = 0;
        for (var time = 0f; time < 10f; time += gap)
        {
            var at = t.own.transform.position;
            t.own.SubmitFire(at, Vector3.UnitX, at + new Vector3(8, 0, 0));
            asked++;
            t.pair.Run(gap);
        }
        var fired = Fired() - start;
        // At most one shot a reload over the window, and one more for the allowance a late command has.
        var budget = (int)MathF.Floor((10f + reload + TankOwnerRules.ShotLagAllowance) / reload);
        Assert.True(fired <= budget, $"{fired} shots in 10 s from a {reload} s reload (at most {budget})");
        if (allGo)
        {
            Assert.Equal(asked, fired);
            Assert.Equal(0, t.refused);
        }
        else
        {
            Assert.True(asked >= 11, $"{asked} asked");
            Assert.Equal(asked - fired, t.refused);
        }
    }

    [Fact]
    public void the_special_shell_comes_only_when_the_ammunition_skill_is_ready_on_the_host()
    {
        using var t = new Liar("tank1", new Vector2(10, 10)); // APHE ammunition: 10 s cool-down
        var tally = BattleTally.Of(t.pair.hostRt);
        for (var i = 0; i < 12; i++)
        {
            var at = t.own.transform.position;
            // A modified client arms the skill for every shot, cool-down or not.
            t.own.skillList[0]!.isSelect = true;
            t.own.SubmitFire(at, Vector3.UnitX, at + new Vector3(8, 0, 0));
            // Two seconds is longer than the 1.7 s reload, so the gun's rate never holds a shot
            // back and a refusal can only be about the special shell.
            t.pair.Run(2f);
        }
        // A refused special still fires as another shell: all 12 shots are tallied, while the
        // refusals count only the asks for the special that came too soon.
        Assert.Equal(12, tally.shellsFired.Values.Sum());
        // Shots at 0, 2, ... 22 s: the special one whenever the 10 s cool-down, less the allowance, has run.
        var specials = 0;
        var last = double.NegativeInfinity;
        // Replays the host's rule on the shot times. Starting from negative infinity makes the
        // first shot special. With an allowance of 1 s, for example, the specials would fall at 0,
        // 10 and 20 s, giving 3 specials and 9 refusals. The small tolerance absorbs rounding at
        // the boundary.
        for (var i = 0; i < 12; i++)
            if (i * 2 - last >= 10 - TankOwnerRules.LagAllowance - 1e-3) { specials++; last = i * 2; }
        Assert.Equal(specials, tally.shellsFired.GetValueOrDefault("APHEBullet"));
        Assert.Equal(12 - specials, t.refused);
        Assert.True(specials <= 4, $"{specials} special shells in 22 s");
    }

    /// <summary>
    /// Distances are from the tank at (10, 10): the accepted point is about 6.3 units away, the
    /// refused one 30. The 1e30 case overflows a float to infinity when squared, and must still end
    /// as a refusal.
    /// </summary>
    [Theory]
    [InlineData(1e30f, -1e30f, false)]
    [InlineData(40f, 10f, false)]
    [InlineData(16f, 12f, true)]
    public void a_barrage_falls_only_where_the_skill_could_aim(float x, float y, bool accepted)
    {
        using var t = new Liar("tank3", new Vector2(10, 10)); // ArtillerySupportSkill
        var tally = BattleTally.Of(t.pair.hostRt);
        t.own.SubmitArtillery(new Vector3(x, y, 0), 1);
        t.pair.Step(3);
        Assert.Equal(accepted ? 1 : 0, tally.barragesCalled);
        Assert.Equal(accepted ? 0 : 1, t.refused);
    }

    [Fact]
    public void a_jump_is_held_at_the_reachable_point_and_weapons_measure_from_there()
    {
        using var t = new Liar("tank2", new Vector2(10, 10)); // LayMineSkill
        var tally = BattleTally.Of(t.pair.hostRt);
        t.pair.Run(0.5f);
        var nt = t.host.GetComponent<NetworkTransform>()!;
        var before = nt.believedPosition;

        // One jump of 23 units, then a mine laid at the new place.
        t.own.PlaceAt(new Vector2(33, 10));
        t.pair.Run(0.2f);
        t.own.SubmitGenerateMine(new Vector3(33.5f, 10, 0));
        t.pair.Step(3);
        var believed = nt.believedPosition;
        // The farthest the tank could have come at its speed limit in the time since the jump plus
        // the lag margin, with half a unit of slack. The jump of 23 units has to be cut down to
        // this.
        var reach = t.host.rules.PoseSpeedLimit() * (0.3f + OwnerPoseBound.DefaultLagMargin) + 0.5f;
        Assert.True(Vector3.Distance(before, believed) <= reach, $"believed at {believed}, {Vector3.Distance(before, believed):F1} from {before} (reach {reach:F1})");
        Assert.Equal(0, tally.minesLaid);
        // The pose and the mine are each refused. Only a lower bound is checked, since more than
        // one pose may be turned down while the client stays at the far place.
        Assert.True(t.refused >= 2, $"{t.refused} refused");
    }

    [Fact]
    public void a_tank_sent_home_by_the_host_is_not_held_to_its_old_place()
    {
        using var t = new Liar("tank1", new Vector2(10, 10));
        t.pair.Run(0.5f);
        // The host itself moves the tank 30 units, a jump it would refuse from the owner. It must
        // also move the place it measures poses from, or the owner's next poses would be counted
        // as refusals.
        t.host.SendHome(new Vector2(40, 10));
        t.pair.Run(1f);
        var nt = t.host.GetComponent<NetworkTransform>()!;
        Assert.True(Vector3.Distance(nt.believedPosition, new Vector3(40, 10, 0)) < 0.5f, $"{nt.believedPosition}");
        Assert.Equal(0, t.refused);
    }
}
