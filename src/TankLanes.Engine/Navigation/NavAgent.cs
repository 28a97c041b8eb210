using System.Numerics;
using TankLanes.Engine.Core;
using TankLanes.Engine.Physics;

namespace TankLanes.Engine.Navigation;

/// <summary>
/// Follows paths on the navigation grid. Setting <see cref="destination"/> asks for a path; the answer
/// comes at the start of the next physics step (<see cref="pathPending"/> until then), and from then
/// on the agent steers along the path's straight runs at up to <see cref="speed"/>, accelerating and
/// braking at <see cref="acceleration"/>. It moves its object through the object's
/// <see cref="Rigidbody2D"/> when there is one (so walls stop it), else by its transform. With
/// <see cref="updatePosition"/> off it only plans and steers: the game reads <see cref="desiredVelocity"/>
/// or <see cref="steeringTarget"/> and drives the body itself. On arrival the path is cleared
/// (<see cref="hasPath"/> false, velocity zero). An unreachable destination yields the path to the
/// nearest reachable point. The agent's own <see cref="NavObstacle"/> never blocks its paths.
/// Vectors are 3-vectors on the ground plane; z is ignored and returned as 0.
/// </summary>
public sealed class NavAgent : Component
{
    private const float ArriveEpsilon = 1e-3f;
    private readonly NavPath path = new();
    private NavigationWorld nav = null!;
    private Transform? tf;
    private int corner;
    private Vector2 destinationValue;
    private bool hasDestination;
    private bool pending;
    private bool queued;
    private Vector2 velocityValue;
    private Vector2 desiredValue;
    private float speedValue = 3.5f;
    private float radiusValue = 0.5f;
    private float accelerationValue = 8f;
    private int pathVersion;
    // The grid version at which the rest of the path was last seen open (its search's, or a later check's).
    private int openAt;
    private Vector2 solvedFor;
    private float solvedRadius;
    private int lookedUpFor = -1;
    private Rigidbody2D? ownBody;
    private NavObstacle? ownObstacle;

    /// <summary>Top speed in world units per second.</summary>
    public float speed
    {
        get => speedValue;
        set => speedValue = NonNegative(value, nameof(speed));
    }

    /// <summary>The agent's radius: paths keep this far from obstacles and carved footprints.</summary>
    public float radius
    {
        get => radiusValue;
        set
        {
            if (NonNegative(value, nameof(radius)) == radiusValue) return;
            radiusValue = value;
            if (hasPath || pending) RequestAgain();
        }
    }

    /// <summary>Change of velocity per second (0 or less: velocity changes at once).</summary>
    public float acceleration
    {
        get => accelerationValue;
        set => accelerationValue = value;
    }

    /// <summary>Arrival counts from this distance to the destination.</summary>
    public float stoppingDistance { get; set; }

    /// <summary>Slow down before the destination so as to stop on it.</summary>
    public bool autoBraking { get; set; } = true;

    /// <summary>The agent moves its object; when false the game moves it and the agent only steers.</summary>
    public bool updatePosition { get; set; } = true;

    /// <summary>Holds the agent where it is without dropping its path.</summary>
    public bool isStopped { get; set; }

    public Vector3 destination
    {
        get => new(destinationValue, 0f);
        set => SetDestination(value);
    }

    /// <summary>True while the agent follows a path (false after arrival, ResetPath, or while disabled).</summary>
    public bool hasPath => path.corners.Count > 1 && corner < path.corners.Count;

    /// <summary>True while a path has been asked for and not yet computed.</summary>
    public bool pathPending => pending;

    public NavPathStatus pathStatus => path.Status;

    /// <summary>Distance still to go along the path (0 without a path).</summary>
    public float remainingDistance
    {
        get
        {
            if (!hasPath) return 0f;
            var p = Position();
            var sum = Vector2.Distance(p, path.corners[corner]);
            for (var i = corner + 1; i < path.corners.Count; i++) sum += Vector2.Distance(path.corners[i - 1], path.corners[i]);
            return sum;
        }
    }

    /// <summary>The agent's velocity. Setting it gives the agent that velocity now (it then steers from there).</summary>
    public Vector3 velocity
    {
        get => new(velocityValue, 0f);
        set => velocityValue = new Vector2(value.X, value.Y);
    }

    /// <summary>The velocity the agent would like: towards the next corner at the speed it would drive now.</summary>
    public Vector3 desiredVelocity => new(desiredValue, 0f);

    /// <summary>The corner being steered to (the agent's own position without a path).</summary>
    public Vector3 steeringTarget => hasPath ? new Vector3(path.corners[corner], 0f) : new Vector3(Position(), 0f);

    /// <summary>The current path's corners, from where it started.</summary>
    public IReadOnlyList<Vector2> corners => path.Corners;

    /// <summary>Whether the agent stands on open ground of the grid for its radius.</summary>
    public bool isOnNavMesh => nav.grid != null && nav.grid.IsWalkable(Position(), radiusValue);

    /// <summary>Asks for a path to <paramref name="target"/>. False (nothing asked) while the agent is disabled.</summary>
    public bool SetDestination(Vector3 target)
    {
        var d = new Vector2(target.X, target.Y);
        if (!isActiveAndEnabled)
        {
            destinationValue = d;
            return false;
        }
        if (KeepsPathTo(d)) return true;
        destinationValue = d;
        hasDestination = true;
        RequestAgain();
        return true;
    }

    /// <summary>
    /// A complete path in hand stands for a destination in the same grid cell as the one it leads to,
    /// while no footprint carved since lies across the rest of it: a search would cost more than it could
    /// change. A destination moved within the cell becomes the path's last corner when the last run to it
    /// is open. Footprints lifted since are not looked for, so a kept path may go round one that has gone.
    /// </summary>
    private bool KeepsPathTo(Vector2 d)
    {
        var grid = nav.grid;
        if (!hasPath || pending || path.Status != NavPathStatus.Complete || grid == null) return false;
        var same = Vector2.DistanceSquared(d, destinationValue) < 1e-8f;
        if (!same && (!grid.Contains(d) || !grid.Contains(destinationValue) || grid.CellIndex(d) != grid.CellIndex(destinationValue)))
            return false;
        var own = OwnCarve;
        if (openAt != grid.Version)
        {
            var from = Position();
            for (var i = corner; i < path.corners.Count; i++)
            {
                if (!grid.LineOfSight(from, path.corners[i], radiusValue, own)) return false;
                from = path.corners[i];
            }
        }
        if (!same)
        {
            var last = path.corners.Count - 1;
            var before = corner < last ? path.corners[last - 1] : Position();
            if (!grid.LineOfSight(before, d, radiusValue, own)) return false;
            path.corners[last] = d;
            destinationValue = d;
            solvedFor = d;
        }
        if (openAt != grid.Version || !same) nav.NoteKept();
        openAt = grid.Version;
        return true;
    }

    /// <summary>Drops the path and any pending request; the agent stands still.</summary>
    public void ResetPath()
    {
        path.Clear();
        corner = 0;
        pending = false;
        hasDestination = false;
        velocityValue = Vector2.Zero;
        desiredValue = Vector2.Zero;
    }

    /// <summary>Puts the agent (and its body) at <paramref name="position"/> at once and drops its path. True when that is open ground.</summary>
    public bool Warp(Vector3 position)
    {
        var p = new Vector2(position.X, position.Y);
        var rb = OwnBody;
        if (rb != null && rb.simulated) rb.position = p;
        else transform.position2D = p;
        ResetPath();
        return nav.grid != null && nav.grid.IsWalkable(p, radiusValue);
    }

    internal int OwnCarve => OwnObstacle?.CarveId ?? 0;

    private Rigidbody2D? OwnBody { get { LookUpOwnParts(); return ownBody; } }
    private NavObstacle? OwnObstacle { get { LookUpOwnParts(); return ownObstacle; } }

    /// <summary>
    /// The object's body and footprint, as GetComponent finds them, looked up again only when the object's
    /// components change or one found is destroyed (a destroyed one is passed over by GetComponent).
    /// </summary>
    private void LookUpOwnParts()
    {
        var go = gameObject;
        if (go.componentVersion == lookedUpFor && ownBody is not { IsDestroyed: true } && ownObstacle is not { IsDestroyed: true }) return;
        ownBody = go.GetComponent<Rigidbody2D>();
        ownObstacle = go.GetComponent<NavObstacle>();
        lookedUpFor = go.componentVersion;
    }

    protected override void Awake() => nav = NavigationWorld.For(runtime);

    protected override void OnEnable() => nav.Add(this);

    protected override void OnDisable()
    {
        ResetPath();
        nav.Remove(this);
    }

    protected override void OnDestroy() => nav.Remove(this);

    internal void RequestAgain()
    {
        if (!hasDestination || !isActiveAndEnabled) return;
        pending = true;
        if (queued) return;
        queued = true;
        nav.Enqueue(this);
    }

    /// <summary>Computes the waiting request; false when there was nothing to do (it then costs no budget).</summary>
    internal bool AnswerRequest()
    {
        queued = false;
        if (!pending || !isActiveAndEnabled) return false;
        pending = false;
        var from = Position();
        if (HoldsAnswer(from))
        {
            // The search would give the path in hand again: keep it, as from its start.
            corner = 1;
            nav.NoteKept();
            return false;
        }
        nav.Solve(this, from, destinationValue, path);
        pathVersion = nav.grid?.Version ?? 0;
        openAt = pathVersion;
        solvedFor = destinationValue;
        solvedRadius = radiusValue;
        corner = path.corners.Count > 1 ? 1 : path.corners.Count;
        if (path.corners.Count < 2) desiredValue = Vector2.Zero;
        return true;
    }

    /// <summary>
    /// True when the path in hand was found from <paramref name="from"/> to the destination, for this
    /// radius, on the grid as it is now (no footprint carved or lifted since): a search would repeat it.
    /// </summary>
    private bool HoldsAnswer(Vector2 from) =>
        path.corners.Count > 1 && nav.grid != null && pathVersion == nav.grid.Version && path.corners[0] == from
        && solvedFor == destinationValue && solvedRadius == radiusValue;

    /// <summary>Asks again when a footprint carved since now blocks the rest of the path.</summary>
    internal void CheckPathStillOpen(NavGrid grid)
    {
        if (!hasPath || pending) return;
        var own = OwnCarve;
        var from = Position();
        for (var i = corner; i < path.corners.Count; i++)
        {
            if (!grid.LineOfSight(from, path.corners[i], radiusValue, own)) { RequestAgain(); return; }
            from = path.corners[i];
        }
    }

    internal void Steer(float dt)
    {
        if (!isActiveAndEnabled) return;
        if (!hasPath || isStopped || dt <= 0f)
        {
            velocityValue = Vector2.Zero;
            desiredValue = Vector2.Zero;
            return;
        }
        var p = Position();
        var corners = path.corners;
        var last = corners.Count - 1;
        var reach = MathF.Max(speedValue * dt, 0.05f);
        while (corner < last && (Vector2.Distance(p, corners[corner]) <= reach || Vector2.Dot(p - corners[corner], corners[corner] - corners[corner - 1]) > 0f))
            corner++;
        var target = corners[corner];
        var toTarget = target - p;
        var dist = toTarget.Length();
        var remaining = remainingDistance;
        if (corner == last && remaining <= MathF.Max(stoppingDistance, ArriveEpsilon))
        {
            Arrive();
            return;
        }
        var wanted = speedValue;
        if (autoBraking && corner == last && accelerationValue > 0f)
            wanted = MathF.Min(wanted, MathF.Sqrt(2f * accelerationValue * MathF.Max(0f, remaining - stoppingDistance)));
        desiredValue = dist > 0f ? toTarget / dist * wanted : Vector2.Zero;
        var change = desiredValue - velocityValue;
        var maxChange = accelerationValue * dt;
        velocityValue = accelerationValue <= 0f || change.Length() <= maxChange ? desiredValue : velocityValue + Vector2.Normalize(change) * maxChange;
        var step = velocityValue * dt;
        var landing = corner == last && step.Length() >= remaining - stoppingDistance && Vector2.Dot(step, toTarget) > 0f;
        if (landing && stoppingDistance <= 0f) step = toTarget;
        if (updatePosition) MoveBy(p, step);
        if (landing) Arrive();
    }

    private void Arrive()
    {
        path.corners.Clear();
        corner = 0;
        hasDestination = false;
        velocityValue = Vector2.Zero;
        desiredValue = Vector2.Zero;
    }

    private void MoveBy(Vector2 from, Vector2 step)
    {
        var rb = OwnBody;
        if (rb != null && rb.simulated && rb.bodyType != RigidbodyType2D.Static) rb.MovePosition(from + step);
        else TransformPose.Write(transform, from + step, null);
    }

    // The object of a component never changes, so its transform is looked up once.
    private Transform Tf => tf ??= transform;

    private Vector2 Position() => TransformPose.ReadPosition(Tf);

    private static float NonNegative(float value, string what)
    {
        if (!(value >= 0) || !float.IsFinite(value)) throw new ArgumentOutOfRangeException(what, value, $"{what} must be 0 or more");
        return value;
    }
}
