using TankLanes.Game.Battle.AI;
using TankLanes.Game.Battle.Units;

namespace TankLanes.Game.Battle.Skills;

/// <summary>
/// Repair: the unit stands still for a second, then heals over time while the skill winds down; driving
/// off, or any hit, cuts the repair short.
/// </summary>
public sealed class RepairSkill : RuleClock
{
    /// <summary>Text key of the bubble a player sees when driving breaks off a repair.</summary>
    public const string InterruptMessage = "Moving will interrupt the repair";

    /// <summary>Raised on the driving device when driving broke off the repair (the battle screen shows the bubble).</summary>
    public static event Action<Tank, string>? Interrupted;

    public RepairSkill(Tank owner) : base(owner)
    {
        icon = "skill_weixiu";
        cdTime = 18;
        frontTime = 1;
        endTime = 5;
    }

    public override void OnSkillStart()
    {
        endTotal = 0;
        isTransition = true;
        GiveBuff(nameof(Buffs.RepairBuff), "repair");
    }

    public override void OnFixedUpdate(float dt)
    {
        base.OnFixedUpdate(dt);
        if (!isSelect || !isTransition || owner.front == 0) return;
        Interrupted?.Invoke(owner, InterruptMessage);
        OnSkillEnd();
        owner.CmdRemoveBuff(2);
    }

    public override bool WhetherToUse()
    {
        if (owner.state is AssistState && owner.hp * 0.8f > owner.curHp) return true;
        if (!SecondPassed()) return false;
        var turret = owner.turret;
        if (turret != null)
            foreach (var enemy in turret.enemyArr)
                if (enemy.turret?.target == owner) return false;
        return Roll() < 0.7f - Health(owner);
    }
}
