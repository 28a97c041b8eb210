using TankLanes.Game.Battle.Units;

namespace TankLanes.Game.Battle.AI;

public class MoveState : State
{
    public MoveState(Tank owner) : base(owner) { }
}
