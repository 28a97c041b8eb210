using System.Numerics;
using TankLanes.Game.Battle.Units;

namespace TankLanes.Game.Battle.AI;

/// <summary>
/// Driving to a point of the unit's lane: the holding position on entry, or the attack position when the
/// unit goes on the offensive. A forced move (a retreat) ignores targets until it arrives.
/// </summary>
public sealed class MoveState : State
{
    /// <summary>Closer than this to the destination counts as arrived.</summary>
    public const float ArriveDistance = 1.1f;

    public bool isForce;

    public MoveState(Tank owner) : base(owner) { }

    private Tank unit => owner!;

    public override void OnEnterState()
    {
        var logic = AIStates.Logic(unit);
        var pos = logic != null ? logic.GetTacticalPos(unit, true) : unit.transform.position2D;
        if (unit.nav2d != null) unit.nav2d.agentEnabled = false;
        SetDestination(new Vector3(pos, 0), false);
    }

    public void SetDestination(Vector3 pos, bool bForce)
    {
        isForce = bForce;
        destPos = pos;
        unit.MoveTo(pos);
    }

    public override void OnUpdate()
    {
        if (!isForce && unit.turret?.target != null)
        {
            unit.ChangeState("CombatState");
            return;
        }
        if (Vector3.Distance(unit.transform.position, destPos) < ArriveDistance)
        {
            unit.ChangeState("AssistState");
            return;
        }
        unit.MoveTo(destPos);
    }
}
