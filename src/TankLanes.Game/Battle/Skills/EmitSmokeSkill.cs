using TankLanes.Game.Battle.Units;

namespace TankLanes.Game.Battle.Skills;

/// <summary>Smoke: using it only starts its cool-down; the AI never uses it.</summary>
public sealed class EmitSmokeSkill : Skill
{
    public EmitSmokeSkill(Tank owner) : base(owner)
    {
        icon = "skill_yanwu";
        cdTime = 10;
    }
}
