using TankLanes.Game.Battle.Units;

namespace TankLanes.Game.Battle.AI;

/// <summary>What every AI state needs to find: the battle controller, by its scene object's name.</summary>
public static class AIStates
{
    public const string ControllerName = "SceneLogic";

    public static SceneLogic? Logic(Tank unit) => unit.runtime.Find(ControllerName)?.GetComponent<SceneLogic>();
}
