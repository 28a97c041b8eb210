using TankLanes.Game.Battle.Skills;

namespace TankLanes.Game.UI.Battle;

/// <summary>
/// What the battle screen needs from a skill button on "skillBtn1".."skillBtn3": binding it to one skill
/// of the local tank (the first one is the ammunition button) and pressing it through its own checks,
/// exactly as a tap would (the keys 1, 2 and 3 use this).
/// </summary>
public interface ISkillButton
{
    void Bind(Skill? theSkill, bool isBulletBtn);

    void Press();
}
