using TankLanes.Game.Battle.AI;
using TankLanes.Game.Battle.Units;

namespace TankLanes.Game.Battle.Skills;

/// <summary>Faster reloading for a while; the AI waits a few seconds with a target first, less against a strong one.</summary>
public sealed class QuickReloadSkill : DecisionTimer
{
    public QuickReloadSkill(Tank owner) : base(owner)
    {
        icon = "skill_zhuangtian";
        cdTime = 30;
    }

    public override void OnSkillStart()
    {
        cdTotal = 0;
        GiveBuff(nameof(Buffs.QuickReloadBuff));
    }

    public override bool WhetherToUse()
    {
        var t = target;
        if (t == null) return false;
        if (!bDecided)
        {
            var wait = 3 + 2 * Roll();
            if (t.curHp > owner.curHp) wait -= 0.8f;
            else if (t.category == Tank.CATEGORY_TANK) wait -= 1;
            Decide(wait);
            return false;
        }
        endure -= StepTime;
        return WaitOver();
    }
}
