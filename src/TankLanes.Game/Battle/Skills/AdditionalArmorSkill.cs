using TankLanes.Game.Battle.AI;
using TankLanes.Game.Battle.Units;

namespace TankLanes.Game.Battle.Skills;

/// <summary>Extra armour for a few seconds; the AI raises it in a fight, more readily when unhurt.</summary>
public sealed class AdditionalArmorSkill : RuleClock
{
    public AdditionalArmorSkill(Tank owner) : base(owner)
    {
        icon = "skill_hujia";
        cdTime = 20;
    }

    public override void OnSkillStart()
    {
        cdTotal = 0;
        GiveBuff(nameof(Buffs.AdditionalArmorBuff));
    }

    public override bool WhetherToUse() =>
        SecondPassed() && owner.state is CombatState && Roll() < 0.3f * (1 + Health(owner));

    public override bool WhetherToCanncel() => owner.state is MoveState or AssistState;
}
