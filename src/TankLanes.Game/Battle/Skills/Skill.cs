using TankLanes.Game.Battle.Units;

namespace TankLanes.Game.Battle.Skills;

/// <summary>
/// One skill of a unit: cool-down, optional front and end phases, and the AI's own rules for using it.
/// The concrete skills derive from this.
/// </summary>
public class Skill
{
    public string icon = "";
    public float cdTime = 10f;
    public float frontTime;
    public float endTime;
    public bool isInstant = true;
    public bool needEnemy;
    public Tank owner;
    public float cdTotal = 10000f;
    public float frontTotal = 10000f;
    public float endTotal = 10000f;
    public bool isSelect;
    public bool isTransition;

    public Skill(Tank owner) { this.owner = owner; }

    public bool isCD => cdTotal < cdTime;

    /// <summary>One physics step of the skill.</summary>
    public virtual void OnFixedUpdate(float dt) { cdTotal += dt; }

    public virtual bool WhetherToUse() => false;
    public virtual bool WhetherToCanncel() => false;
    public virtual void OnSkillStart() { }

    public virtual void OnSkillEnd()
    {
        isSelect = false;
        isTransition = false;
        cdTotal = 0;
    }

    public virtual void OnHurt() { }
    public virtual object? GetSkillProduct() => null;

    /// <summary>Switches the skill on; the skill framework fills this in.</summary>
    public virtual void UseSkill() { }
}
