using TankLanes.Game.Battle.AI;
using TankLanes.Game.Battle.Units;

namespace TankLanes.Game.Battle.Skills;

/// <summary>A burst of speed; the AI uses it to close on a target while moving up, sometimes in a fight.</summary>
public sealed class FullSpeedSkill : RuleClock
{
    public FullSpeedSkill(Tank owner) : base(owner)
    {
        icon = "skill_tisu";
        cdTime = 12;
    }

    public override void OnSkillStart()
    {
        cdTotal = 0;
        GiveBuff(nameof(Buffs.FullSpeedBuff));
    }

    public override bool WhetherToUse()
    {
        if (!SecondPassed()) return false;
        if (owner.isPalsy || owner.velocity == 0) return false;
        if (owner.state is MoveState) return target != null;
        return owner.state is CombatState && Roll() < 0.3f;
    }
}
