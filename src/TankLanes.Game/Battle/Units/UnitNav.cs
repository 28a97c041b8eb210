using System.Numerics;
using TankLanes.Engine.Core;
using TankLanes.Engine.Navigation;

namespace TankLanes.Game.Battle.Units;

/// <summary>
/// A unit's hold on the path finder: its path-following agent (enable, speed, radius, destination,
/// velocity, path) and the obstacle that carves its footprint while it stands. Without those
/// components on the unit it only keeps the values, and the unit stays where it is.
/// </summary>
public sealed class UnitNav
{
    private readonly Component owner;
    private readonly NavAgent? agent;
    private readonly NavObstacle? obstacle;
    private bool enabledValue;
    private bool carvingValue = true;
    private Vector2 destinationValue;
    private Vector2 velocityValue;
    private Vector2 sizeValue = new(0.5f, 0.5f);
    private float speedValue;
    private float radiusValue = 0.5f;

    public UnitNav(Component owner)
    {
        this.owner = owner;
        agent = owner.GetComponent<NavAgent>();
        obstacle = owner.GetComponent<NavObstacle>();
    }

    public bool agentEnabled
    {
        get => agent?.enabled ?? enabledValue;
        set { enabledValue = value; if (agent != null) agent.enabled = value; }
    }

    public float speed
    {
        get => agent?.speed ?? speedValue;
        set { speedValue = value; if (agent != null) agent.speed = value; }
    }

    public float radius
    {
        get => agent?.radius ?? radiusValue;
        set { radiusValue = value; if (agent != null) agent.radius = value; }
    }

    public Vector2 destination => agent != null ? new Vector2(agent.destination.X, agent.destination.Y) : destinationValue;

    public Vector2 velocity
    {
        get => agent != null ? new Vector2(agent.velocity.X, agent.velocity.Y) : velocityValue;
        set { velocityValue = value; if (agent != null) agent.velocity = new Vector3(value, 0); }
    }

    public bool hasPath => agent?.hasPath ?? false;

    /// <summary>A path asked for is still being worked out.</summary>
    public bool pathPending => agent?.pathPending ?? false;

    public bool carving
    {
        get => obstacle?.carving ?? carvingValue;
        set { carvingValue = value; if (obstacle != null) obstacle.carving = value; }
    }

    public Vector2 obstacleSize
    {
        get => obstacle?.size ?? sizeValue;
        set { sizeValue = value; if (obstacle != null) obstacle.size = value; }
    }

    /// <summary>The agent takes part in path following (enabled and its object active).</summary>
    public bool isActiveAndEnabled => agent?.isActiveAndEnabled ?? (enabledValue && owner.isActiveAndEnabled);

    public void SetDestination(Vector2 target)
    {
        destinationValue = target;
        agent?.SetDestination(new Vector3(target, 0));
    }

    public void ResetPath()
    {
        velocityValue = Vector2.Zero;
        agent?.ResetPath();
    }

    /// <summary>The agent takes up this position at once.</summary>
    public void Warp(Vector2 pos) => agent?.Warp(new Vector3(pos, 0));
}
