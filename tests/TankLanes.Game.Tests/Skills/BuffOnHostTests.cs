/*
 * Runs a host and a client as a CombatPair and checks that buffs and track locks begin and end on
 * both. Buffs are added and removed through the host unit's Rpc methods, and the pair is then
 * stepped so that the client's copy can follow.
 */
using System.Numerics;
using TankLanes.Game.Battle.Buffs;
using TankLanes.Game.Battle.Skills;
using TankLanes.Game.Tests.Battle;
using Xunit;

namespace TankLanes.Game.Tests.Skills;

/// <summary>Buffs and track locks on a unit the host runs, where their time is counted and the locks are written.</summary>
[Collection("battle")]
public class BuffOnHostTests
{
    [Theory]
    [MemberData(nameof(BuffEffectTests.BuffRows), MemberType = typeof(BuffEffectTests))]
    public void a_buff_on_a_host_unit_lasts_its_lifetime_on_every_peer(string cls, int id, float duration)
    {
        using var pair = new CombatPair();
        var t = pair.Spawn("tank1", true, new Vector2(8, 8));
        var onClient = pair.OnClient(t);
        t.RpcAddBuff(cls);
        pair.Step(2);

        // An endless buff is still there after 20 s; a timed one just before its end.
        pair.Run(duration > 0 ? duration - 0.2f : 20f);
        // Timed buffs are looked at 0.2 s before their end, and the 0.4 s run below goes about as
        // far past it. A 3 s stun is thus present near 2.8 s and gone by about 3.2 s.
        Assert.Contains(t.buffList, b => b.id == id);
        Assert.Contains(onClient.buffList, b => b.id == id);
        if (duration < 0) return;

        pair.Run(0.4f);
        Assert.DoesNotContain(t.buffList, b => b.id == id);
        Assert.DoesNotContain(onClient.buffList, b => b.id == id);
    }

    public static TheoryData<string, int> TrackHolders => new()
    {
        { nameof(CrawlerBreakBuff), 3 },
        { nameof(VertigoBuff), 1 },
    };

    /// <summary>
    /// Siege mode and the buff both hold the same tracks, so ending one must not release the
    /// other's hold.
    /// </summary>
    [Theory]
    [MemberData(nameof(TrackHolders))]
    public void ending_siege_mode_leaves_the_tracks_held_while_a_stun_or_broken_tracks_still_hold_them(string holder, int holderId)
    {
        using var pair = new CombatPair();
        var t = pair.Spawn("tank1", true, new Vector2(8, 8));
        var onClient = pair.OnClient(t);
        var cannon = new CannonSkill(t);
        t.skillList[2] = cannon;
        cannon.UseSkill();
        pair.Run(3.2f); // past its set-up
        Assert.True(t.holdsCannonLock);
        t.RpcAddBuff(holder);
        pair.Step(2);

        cannon.OnSkillEnd();
        pair.Step(3);
        Assert.True(t.isPalsy, "the host let go of tracks that are still held");
        Assert.True(onClient.isPalsy);

        // With siege mode already over, the buff is the last holder, so removing it frees the
        // tracks on both peers.
        t.RpcRemoveBuff(holderId);
        pair.Step(3);
        Assert.False(t.isPalsy);
        Assert.False(onClient.isPalsy);
    }
}
