using System.Numerics;

namespace TankLanes.Game.Battle.AI;

/// <summary>A state that walks a queue of waypoints (the soldiers' state).</summary>
public interface IPathFollower
{
    void AddPathPoint(Vector2 pos);
}
