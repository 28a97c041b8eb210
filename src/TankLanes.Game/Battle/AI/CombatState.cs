using TankLanes.Game.Battle.Units;

namespace TankLanes.Game.Battle.AI;

public class CombatState : State
{
    public CombatState(Tank owner) : base(owner) { }
}
