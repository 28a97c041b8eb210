using TankLanes.Game.Battle.Units;

namespace TankLanes.Game.Battle.Skills;

/// <summary>Camouflage: using it only starts its cool-down; the AI never uses it.</summary>
public sealed class CamouflageSkill : Skill
{
    public CamouflageSkill(Tank owner) : base(owner)
    {
        icon = "skill_yinbi";
        cdTime = 10;
    }
}
