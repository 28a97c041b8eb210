namespace TankLanes.Game.Battle.Buffs;

/// <summary>
/// Healing over time from the repair skill: a tenth of the unit's hit points per second, paid out in whole
/// points as they add up. Any hit removes it.
/// </summary>
public sealed class RepairBuff : Buff
{
    public float perValue;
    public float totalValue;

    public RepairBuff()
    {
        id = 2;
        duration = 6;
    }

    public override void OnBuffStart()
    {
        base.OnBuffStart();
        if (owner == null) return;
        perValue = owner.hp * 0.1f;
        owner.ShowSkillEffect("repair", 6, 0);
        if (owner.isLocalPlayer) skill = owner.skillList[1];
    }

    public override bool OnFixedUpdate(float dt)
    {
        var expired = base.OnFixedUpdate(dt);
        if (owner == null) return expired;
        totalValue += dt * perValue;
        if (totalValue > 1)
        {
            var n = (int)totalValue;
            totalValue -= n;
            // Never above full health: a unit one point short would otherwise end up over its maximum.
            // Only the host heals (or a unit not on the network); a client's copy follows the replicated
            // value and would drift above it.
            if (!owner.isClientOnly && owner.curHp < owner.hp) owner.curHp = Math.Min(owner.hp, owner.curHp + n);
        }
        return expired;
    }

    public override void OnBuffEnd()
    {
        if (owner == null) return;
        EndRunning(skill);
        if (owner.isLocalPlayer) EndRunning(owner.skillList[1]);
        owner.HideSkillEffect("repair");
    }

    // Ending a repair that already ran out would start its cool-down a second time, later than it should.
    private static void EndRunning(Skills.Skill? s)
    {
        if (s != null && (s.isSelect || s.isTransition)) s.OnSkillEnd();
    }
}
