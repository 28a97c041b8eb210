using System.Diagnostics;
using System.Numerics;
using TankLanes.Engine.Core;
using TankLanes.Engine.Diagnostics;
using TankLanes.Engine.Physics;

namespace TankLanes.Engine.Navigation;

/// <summary>
/// The runtime's path finding: the battlefield's <see cref="NavGrid"/>, the agents that follow paths on
/// it and the obstacles that carve it. A system of its own in <see cref="FramePhase.Navigation"/>, once
/// per fixed step between the components' FixedUpdate and the physics: carved footprints are brought
/// up to date, paths that a new footprint blocks are asked for again, waiting path requests are answered
/// (at most <see cref="maxPathsPerStep"/>, oldest first; the rest stay pending), and agents move along
/// their paths (their bodies then move in the physics phase of the same step).
/// </summary>
public sealed class NavigationWorld : IRuntimeSystem
{
    private readonly List<NavAgent> agents = new();
    private readonly List<NavObstacle> obstacles = new();
    private readonly Queue<NavAgent> requests = new();
    private int checkedVersion;
    private bool warnedNoGrid;
    private bool warnedRadius;

    private NavigationWorld(GameRuntime runtime, PhysicsWorld physics)
    {
        Runtime = runtime;
        Physics = physics;
        runtime.AddSystem(FramePhase.Navigation, this);
    }

    /// <summary>The navigation of a runtime, made (with the runtime's physics) on first use.</summary>
    public static NavigationWorld For(GameRuntime runtime) =>
        runtime.GetSystem<NavigationWorld>() ?? new NavigationWorld(runtime, PhysicsWorld.For(runtime));

    public GameRuntime Runtime { get; }
    public PhysicsWorld Physics { get; }

    /// <summary>The ground agents walk on; null until <see cref="SetGrid"/> or <see cref="Bake"/>.</summary>
    public NavGrid? grid { get; private set; }

    /// <summary>Path requests answered per step at most (default 32).</summary>
    public int maxPathsPerStep { get; set; } = 32;

    public int pendingPathCount => requests.Count;
    public int agentCount => agents.Count;

    /// <summary>Path queries answered so far and the wall-clock seconds they took.</summary>
    public long pathQueries { get; private set; }
    public double pathSeconds { get; private set; }

    /// <summary>Requests answered with the path the agent already held (same start, goal and grid), without a search.</summary>
    public long pathsKept { get; private set; }

    /// <summary>
    /// Makes a grid over the field from the static colliders now in the physics world (colliders without
    /// a dynamic or kinematic body, not triggers, on <paramref name="obstacleLayers"/>; objects carrying a
    /// <see cref="NavObstacle"/> are left to carve instead) and uses it.
    /// </summary>
    public NavGrid Bake(Vector2 min, Vector2 max, float cellSize, int obstacleLayers = PhysicsLayers.AllLayers, float maxAgentRadius = 3f)
    {
        var g = new NavGrid(min, max, cellSize, maxAgentRadius);
        Physics.SyncTransforms();
        Span<Vector2> verts = stackalloc Vector2[PolygonDecomposer.MaxCorners];
        Span<Vector2> normals = stackalloc Vector2[PolygonDecomposer.MaxCorners];
        foreach (var body in Physics.Bodies)
        {
            if (!body.Body.Enabled || body.Body.BodyType != nkast.Aether.Physics2D.Dynamics.BodyType.Static) continue;
            if (body.Owner.GetComponent<NavObstacle>() is { enabled: true }) continue;
            var pose = body.Pose;
            foreach (var c in body.Colliders)
            {
                if (c.isTrigger || !PhysicsLayers.Contains(obstacleLayers, c.EffectiveLayer)) continue;
                foreach (var piece in c.pieces)
                {
                    if (piece.IsCircle) { g.AddCircleObstacle(pose.Apply(piece.Center), piece.Radius); continue; }
                    var n = piece.Vertices.Length;
                    piece.ToWorld(pose, verts, normals);
                    g.AddObstacle(verts[..n]);
                }
            }
        }
        SetGrid(g);
        return g;
    }

    /// <summary>Uses another grid: footprints are carved into it afresh and agents ask for their paths again.</summary>
    public void SetGrid(NavGrid? newGrid)
    {
        foreach (var o in obstacles) o.Lift();
        grid = newGrid;
        checkedVersion = newGrid?.Version ?? 0;
        foreach (var o in obstacles) o.Refresh(0f);
        foreach (var a in agents) if (a.hasPath || a.pathPending) a.RequestAgain();
    }

    /// <summary>A path for an agent of <paramref name="radius"/>, computed now (no agent needed).</summary>
    public NavPathStatus CalculatePath(Vector3 from, Vector3 to, float radius, NavPath path)
    {
        if (grid == null) { path.Clear(); return NavPathStatus.Invalid; }
        var start = Stopwatch.GetTimestamp();
        var status = grid.FindPath(new Vector2(from.X, from.Y), new Vector2(to.X, to.Y), radius, path);
        Count(start);
        return status;
    }

    /// <summary>The open point for this radius nearest to <paramref name="position"/> within maxDistance.</summary>
    public bool SamplePosition(Vector3 position, float radius, float maxDistance, out Vector3 hit)
    {
        hit = position;
        if (grid == null) return false;
        if (!grid.SamplePosition(new Vector2(position.X, position.Y), radius, maxDistance, out var p)) return false;
        hit = new Vector3(p.X, p.Y, position.Z);
        return true;
    }

    internal void Add(NavAgent agent) { if (!agents.Contains(agent)) agents.Add(agent); }
    internal void Remove(NavAgent agent) => agents.Remove(agent);
    internal void Add(NavObstacle obstacle) { if (!obstacles.Contains(obstacle)) obstacles.Add(obstacle); }
    internal void Remove(NavObstacle obstacle) => obstacles.Remove(obstacle);

    internal void Enqueue(NavAgent agent) => requests.Enqueue(agent);

    /// <summary>Answers an agent's request now, into the agent's own path.</summary>
    internal NavPathStatus Solve(NavAgent agent, Vector2 from, Vector2 to, NavPath into)
    {
        if (grid == null)
        {
            if (!warnedNoGrid) Log.Warn("navigation: an agent asked for a path but no navigation grid has been baked");
            warnedNoGrid = true;
            into.Clear();
            return NavPathStatus.Invalid;
        }
        if (agent.radius > grid.MaxAgentRadius)
        {
            if (!warnedRadius) Log.Warn($"navigation: agent '{agent.name}' has radius {agent.radius}, more than the grid serves ({grid.MaxAgentRadius}); it gets no path");
            warnedRadius = true;
            into.Clear();
            return NavPathStatus.Invalid;
        }
        var start = Stopwatch.GetTimestamp();
        var status = grid.FindPath(from, to, agent.radius, into, agent.OwnCarve);
        Count(start);
        return status;
    }

    void IRuntimeSystem.Run(FramePhase phase, float deltaTime, float unscaledDeltaTime) => Step(deltaTime);

    internal void Step(float dt)
    {
        for (var i = 0; i < obstacles.Count; i++)
        {
            // An obstacle neither carving nor carved (a unit on the move) has nothing to refresh.
            var o = obstacles[i];
            if (o.IsIdle) continue;
            o.Refresh(dt);
        }
        if (grid != null && grid.Version != checkedVersion)
        {
            checkedVersion = grid.Version;
            for (var i = 0; i < agents.Count; i++) agents[i].CheckPathStillOpen(grid);
        }
        var budget = maxPathsPerStep;
        while (budget > 0 && requests.Count > 0)
        {
            var a = requests.Dequeue();
            if (a.AnswerRequest()) budget--;
        }
        for (var i = 0; i < agents.Count; i++) agents[i].Steer(dt);
    }

    internal void NoteKept() => pathsKept++;

    private void Count(long start)
    {
        pathSeconds += Stopwatch.GetElapsedTime(start).TotalSeconds;
        pathQueries++;
    }
}
