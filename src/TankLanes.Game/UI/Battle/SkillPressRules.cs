using TankLanes.Engine.Core;
using TankLanes.Engine.Rendering;
using TankLanes.Game.Battle.Skills;
using TankLanes.Game.Data;

namespace TankLanes.Game.UI.Battle;

/// <summary>
/// What pressing a skill button does, in order: nothing for a missing skill or a dead owner; a refusal
/// for a repair at full health; cancel a selected skill; a refusal while the second skill is casting;
/// use a skill that needs no enemy, or one that does once the turret has a target; otherwise a refusal.
/// Refusals are white bubbles under <c>parent</c>.
/// </summary>
public static class SkillPressRules
{
    public const string FullHp = "HP has reached maximum";
    public const string Casting = "Skill is casting";
    public const string NeedEnemy = "Need an enemy target";

    /// <summary>Applies the rules; answers the refusal shown (its text key), or null when the press acted or did nothing.</summary>
    public static string? Press(Skill? skill, GameObject? parent)
    {
        if (skill == null || skill.owner.isDead) return null;
        var owner = skill.owner;
        string? refusal = null;
        if (skill is RepairSkill && owner.curHp == owner.hp) refusal = FullHp;
        else if (skill.isSelect) skill.CanncelSkill();
        else if (owner.isTransition) refusal = Casting;
        else if (!skill.needEnemy || owner.turret?.target != null) skill.UseSkill();
        else refusal = NeedEnemy;
        if (refusal != null && DataManager.IsCreated)
            UIManager.instance.ShowMessage(DataManager.instance.GetLanguage(refusal), parent, new Color(1, 1, 1, 1));
        return refusal;
    }
}
