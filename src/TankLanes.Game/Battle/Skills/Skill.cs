using TankLanes.Game.Battle.Units;

namespace TankLanes.Game.Battle.Skills;

/// <summary>
/// One skill of a unit. Its life runs ready, then an optional set-up phase (the unit stands still), then
/// active, then an optional wind-down phase, then its cool-down. It advances on the device that drives the
/// unit; an AI unit decides by the skill's own rules, a player through the skill buttons and keys.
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

    /// <summary>The gun's current target (rules and uses that need an enemy ask for it).</summary>
    protected Tank? target => owner.turret?.target;

    /// <summary>Switches the skill on: refused while cooling down, in a phase, or without the enemy it needs.</summary>
    public void UseSkill()
    {
        if (isCD || isTransition) return;
        if (needEnemy && target == null) return;
        if (!isSelect && frontTime != 0)
        {
            frontTotal = 0;
            isTransition = true;
            owner.StopMove();
            return;
        }
        isSelect = true;
        owner.NoteSkillUsed(GetType().Name);
        if (!isInstant) return;
        OnSkillStart();
        OnSkillEnd();
    }

    /// <summary>Switches an active skill off; one with a wind-down phase runs it first, one without just disarms.</summary>
    public void CanncelSkill()
    {
        if (isTransition || isCD || !isSelect) return;
        if (endTime != 0)
        {
            endTotal = 0;
            isTransition = true;
            return;
        }
        isSelect = false;
    }

    /// <summary>One physics step: the clocks, the phase changes, and for an AI unit its decision.</summary>
    public virtual void OnFixedUpdate(float dt)
    {
        cdTotal += dt;
        frontTotal += dt;
        endTotal += dt;
        if (isTransition)
        {
            if (frontTotal > frontTime && !isSelect)
            {
                isSelect = true;
                isTransition = false;
                owner.NoteSkillUsed(GetType().Name);
                OnSkillStart();
            }
            else if (endTotal > endTime && isSelect)
            {
                OnSkillEnd();
            }
        }
        if (!owner.isAI || isTransition) return;
        if (!isSelect)
        {
            if (isCD) return;
            if (WhetherToUse()) { UseSkill(); return; }
            if (!isSelect) return;
        }
        if (WhetherToCanncel() && !isTransition && !isCD && isSelect) CanncelSkill();
    }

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

    /// <summary>The special shell an armed ammunition skill hands to the next shot; none for other skills.</summary>
    public virtual object? GetSkillProduct() => null;

    // ---- shared by the concrete skills ----

    /// <summary>Gives the unit a buff by class name: a player asks the host, the host gives AI units theirs directly.</summary>
    protected void GiveBuff(string buffCls, string sound = "flame")
    {
        if (owner.isLocalPlayer)
        {
            owner.CmdAddBuff(buffCls);
            owner.PlaySound(sound, false);
        }
        else if (owner.isServer)
        {
            owner.RpcAddBuff(buffCls);
        }
    }

    /// <summary>Whole-number health, 1 at full and 0 otherwise, as the AI rules weigh it.</summary>
    protected static int Health(Tank t) => t.hp == 0 ? 0 : t.curHp / t.hp;

    /// <summary>A uniform draw in [0, 1] from the battle's one random source.</summary>
    protected float Roll() => owner.runtime.Random.Range(0f, 1f);
}
