using TankLanes.Game.Battle.Units;

namespace TankLanes.Game.Battle.AI;

public class AssistState : State
{
    public AssistState(Tank owner) : base(owner) { }
}
