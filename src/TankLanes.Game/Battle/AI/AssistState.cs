using System.Numerics;
using TankLanes.Game.Battle.Units;

namespace TankLanes.Game.Battle.AI;

/// <summary>
/// At its position with nothing to shoot: a unit at full health sets off for the attack position after a
/// few ticks; otherwise it follows a friendly soldier walking away from it, or wanders about the spot.
/// </summary>
public sealed class AssistState : State
{
    /// <summary>Ticks spent here before a healthy unit goes on the offensive (it goes on the next one).</summary>
    public const int RestTicks = 3;
    public const float EscortRange = 8f;
    public const float WanderRadius = 2f;

    public int asleep;

    public AssistState(Tank owner) : base(owner)
    {
        destPos = owner.transform.position;
        owner.StopMove();
    }

    private Tank unit => owner!;

    public override void OnUpdate()
    {
        if (unit.turret?.target != null)
        {
            unit.ChangeState("CombatState");
            return;
        }
        asleep++;
        // The health ratio is whole-number: only an undamaged unit ever passes.
        if (asleep > RestTicks && unit.runtime.Random.value < (unit.hp == 0 ? 0 : unit.curHp / unit.hp))
        {
            if (unit.ChangeState("MoveState") is MoveState attack)
            {
                var logic = AIStates.Logic(unit);
                var pos = logic != null ? logic.GetTacticalPos(unit, false) : unit.transform.position2D;
                attack.SetDestination(new Vector3(pos, 0), false);
            }
            return;
        }
        var soldier = SoldierToEscort();
        if (soldier != null)
        {
            var s = soldier.transform.position;
            if (AIUnits.Angle(soldier.dir, s - unit.transform.position) < MathF.PI / 2)
                unit.MoveTo(s - AIUnits.Unit(soldier.dir));
            return;
        }
        var nav = unit.nav2d;
        if (nav != null && (nav.pathPending || nav.hasPath)) return;
        var random = unit.runtime.Random;
        if (random.value < 0.5f)
        {
            var x = random.Range(-WanderRadius, WanderRadius);
            var y = random.Range(-WanderRadius, WanderRadius);
            unit.MoveTo(destPos + new Vector3(x, y, 0));
        }
        else unit.StopMove();
    }

    /// <summary>The first live friendly soldier within escort range.</summary>
    private Tank? SoldierToEscort()
    {
        var here = unit.transform.position;
        foreach (var t in AIUnits.Units(unit.runtime))
        {
            if (t.category != Tank.CATEGORY_SOLDIER || t.isDead || t.curHp < 1 || t.isEnemy != unit.isEnemy) continue;
            if (Vector3.Distance(t.transform.position, here) < EscortRange) return t;
        }
        return null;
    }
}
