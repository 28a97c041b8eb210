using TankLanes.Game.Battle.Buffs;
using TankLanes.Game.Tests.Battle;
using Xunit;

namespace TankLanes.Game.Tests.Skills;

/// <summary>Skills of the player's own tank in a real solo battle: buffs travel through the host and come back.</summary>
[Collection("battle")]
public class SkillOnHostTests
{
    [Fact]
    public void Players_repair_heals_through_the_host_and_a_buff_shows_on_the_unit()
    {
        using var b = new SoloBattle();
        b.Run(1f);
        var t = b.manager.player!;
        Assert.True(t.isLocalPlayer && t.isServer);
        t.curHp = t.hp / 2;
        var before = t.curHp;
        t.skillList[1]!.UseSkill();
        b.Run(1.2f); // the 1 s set-up, then the buff arrives
        Assert.Contains(t.buffList, x => x is RepairBuff);
        b.Run(2f);
        Assert.InRange(t.curHp - before, (int)(t.hp * 0.1f * 1.5f), (int)(t.hp * 0.1f * 2.5f));
    }

    [Fact]
    public void Players_speed_skill_raises_drive_force_and_gives_it_back()
    {
        using var b = new SoloBattle();
        b.Run(1f);
        var t = b.manager.player!;
        var power = t.power;
        t.skillList[2]!.UseSkill();
        b.Run(0.2f);
        Assert.Contains(t.buffList, x => x is FullSpeedBuff);
        Assert.Equal((int)MathF.Floor(power * 1.5f), t.power);
        b.Run(5.2f);
        Assert.Empty(t.buffList);
        Assert.Equal(power, t.power);
    }
}
