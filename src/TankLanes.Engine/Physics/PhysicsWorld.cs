using System.Diagnostics;
using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;
using TankLanes.Engine.Core;
using TankLanes.Engine.Navigation;
using AVec = nkast.Aether.Physics2D.Common.Vector2;
using Vector2 = System.Numerics.Vector2;

namespace TankLanes.Engine.Physics;

/// <summary>
/// The runtime's 2D physics: a top-down world without gravity, stepped in the fixed-step phases after
/// navigation has moved its agents. In <see cref="FramePhase.Physics"/> transforms moved by game code
/// carry their bodies, the solver steps and bodies write their poses back to their transforms; in
/// <see cref="FramePhase.Contacts"/> the contact calls of the step are made
/// (<see cref="ICollisionListener2D"/>, <see cref="ITriggerListener2D"/>).
/// Queries see the bodies where the last step (or an explicit move) left them; call
/// <see cref="SyncTransforms"/> first to make them see transforms moved since.
/// Layers: see <see cref="PhysicsLayers"/>; all layers collide with all until told otherwise.
/// </summary>
public sealed class PhysicsWorld : IRuntimeSystem
{
    private readonly List<PhysicsBody> bodies = new();
    private readonly int[] layerMasks = new int[PhysicsLayers.Count];
    private readonly HashSet<long> ignoredPairs = new();
    private readonly ContactTracker contacts = new();
    private SolverIterations iterations = new() { VelocityIterations = 8, PositionIterations = 3, TOIVelocityIterations = 8, TOIPositionIterations = 20, AutoClearForces = true };

    private PhysicsWorld(GameRuntime runtime)
    {
        Runtime = runtime;
        Array.Fill(layerMasks, PhysicsLayers.AllLayers);
        PartBoxes = new PartBoxList();
        Aether = new World(PartBoxes) { Gravity = AVec.Zero };
        Aether.ContactManager.BeginContact = contacts.OnBegin;
        Aether.ContactManager.EndContact = contacts.OnEnd;
        Aether.ContactManager.ContactFilter = ShouldCollide;
        Queries = new PhysicsQueries(this);
        AnyCast = new AnyCast(this, Queries);
        Rigidbody2D.CountContinuous(0);
        runtime.AddSystem(FramePhase.Physics, this);
        runtime.AddSystem(FramePhase.Contacts, this);
    }

    /// <summary>The physics of a runtime, made (and added to its fixed-step phases) on first use.</summary>
    public static PhysicsWorld For(GameRuntime runtime) => runtime.GetSystem<PhysicsWorld>() ?? new PhysicsWorld(runtime);

    public GameRuntime Runtime { get; }
    internal World Aether { get; }
    internal PhysicsQueries Queries { get; }
    internal AnyCast AnyCast { get; }
    internal IReadOnlyList<PhysicsBody> Bodies => bodies;
    internal PartBoxList PartBoxes { get; }

    /// <summary>Outlines and solver parts the colliders share or leave behind.</summary>
    internal PartShelf Shelf { get; } = new();

    /// <summary>Whether queries and casts report trigger colliders (default true).</summary>
    public bool queriesHitTriggers { get; set; } = true;

    /// <summary>Solver passes per step; more is stiffer and slower.</summary>
    public int velocityIterations { get => iterations.VelocityIterations; set => iterations.VelocityIterations = Math.Max(1, value); }
    public int positionIterations { get => iterations.PositionIterations; set => iterations.PositionIterations = Math.Max(1, value); }

    public int bodyCount => bodies.Count;

    /// <summary>Pairs of colliders touching after the last step.</summary>
    public int touchingPairCount => contacts.TouchingPairs;

    /// <summary>Steps taken and wall-clock seconds spent in them (body sync and solver; contact calls not included).</summary>
    public long stepCount { get; private set; }
    public double stepSeconds { get; private set; }

    // ---- the step ----

    void IRuntimeSystem.Run(FramePhase phase, float deltaTime, float unscaledDeltaTime)
    {
        if (phase == FramePhase.Contacts) contacts.Deliver();
        else Solve(deltaTime);
    }

    /// <summary>One whole step outside the runtime's frame (benchmarks, tools): the solver step, then its contact calls.</summary>
    public void FixedStep(float dt)
    {
        Solve(dt);
        contacts.Deliver();
    }

    private void Solve(float dt)
    {
        var start = Stopwatch.GetTimestamp();
        for (var i = 0; i < bodies.Count; i++) bodies[i].PreStep(dt);
        Aether.Step(dt, ref iterations);
        for (var i = 0; i < bodies.Count; i++) bodies[i].PostStep();
        stepSeconds += Stopwatch.GetElapsedTime(start).TotalSeconds;
        stepCount++;
        placement++;
    }

    private long placement;

    /// <summary>
    /// Changes whenever a collider may stand elsewhere or have other parts than before: at each step, when
    /// game code moves a body, and when a collider's parts change. Code that keeps where colliders were (a
    /// lookup grid, say) may trust what it kept while this stays the same.
    /// </summary>
    public long placementVersion => placement;

    internal void NotePlacementChanged() => placement++;

    /// <summary>Carries every body to its transform now, for queries right after game code moved objects.</summary>
    public void SyncTransforms()
    {
        for (var i = 0; i < bodies.Count; i++)
            if (bodies[i].Body.Enabled) bodies[i].SyncFromTransform();
    }

    private List<Collider2D>? colliderScratch;

    /// <summary>An empty list for a moment's use (a body letting go of its colliders); give it back with <see cref="ReturnColliderScratch"/>.</summary>
    internal List<Collider2D> TakeColliderScratch()
    {
        var list = colliderScratch ?? new List<Collider2D>();
        colliderScratch = null;
        return list;
    }

    internal void ReturnColliderScratch(List<Collider2D> list)
    {
        list.Clear();
        colliderScratch = list;
    }

    internal void Register(PhysicsBody body)
    {
        body.index = bodies.Count;
        bodies.Add(body);
    }

    internal void Unregister(PhysicsBody body)
    {
        var i = body.index;
        if (i < 0 || i >= bodies.Count || bodies[i] != body) return;
        var last = bodies[^1];
        bodies[i] = last;
        last.index = i;
        bodies.RemoveAt(bodies.Count - 1);
        body.index = -1;
    }

    // ---- which pairs collide ----

    /// <summary>Stops (or restores) contacts between every collider of layer a and every collider of layer b.</summary>
    public void IgnoreLayerCollision(int layerA, int layerB, bool ignore = true)
    {
        PhysicsLayers.Check(layerA);
        PhysicsLayers.Check(layerB);
        SetLayerPair(layerA, layerB, !ignore);
        RefreshFilters();
    }

    public bool GetIgnoreLayerCollision(int layerA, int layerB)
    {
        PhysicsLayers.Check(layerA);
        PhysicsLayers.Check(layerB);
        return (layerMasks[layerA] & (1 << layerB)) == 0;
    }

    /// <summary>The layers a collider on <paramref name="layer"/> collides with (also the mask of its casts).</summary>
    public int GetLayerCollisionMask(int layer)
    {
        PhysicsLayers.Check(layer);
        return layerMasks[layer];
    }

    /// <summary>Sets a whole row of the collision matrix (and the matching column).</summary>
    public void SetLayerCollisionMask(int layer, int mask)
    {
        PhysicsLayers.Check(layer);
        for (var other = 0; other < PhysicsLayers.Count; other++)
            SetLayerPair(layer, other, (mask & (1 << other)) != 0);
        RefreshFilters();
    }

    /// <summary>Whether layers a and b collide, set both ways (a with b and b with a).</summary>
    private void SetLayerPair(int a, int b, bool collide)
    {
        if (collide)
        {
            layerMasks[a] |= 1 << b;
            layerMasks[b] |= 1 << a;
        }
        else
        {
            layerMasks[a] &= ~(1 << b);
            layerMasks[b] &= ~(1 << a);
        }
    }

    /// <summary>Stops (or restores) contacts between two colliders; a touching pair ends (with its exit call).</summary>
    public void IgnoreCollision(Collider2D a, Collider2D b, bool ignore = true)
    {
        ArgumentNullException.ThrowIfNull(a);
        ArgumentNullException.ThrowIfNull(b);
        if (a == b) return;
        var key = PairKey(a, b);
        if (ignore)
        {
            if (!ignoredPairs.Add(key)) return;
            (a.ignoring ??= new List<Collider2D>()).Add(b);
            (b.ignoring ??= new List<Collider2D>()).Add(a);
        }
        else
        {
            if (!ignoredPairs.Remove(key)) return;
            a.ignoring?.Remove(b);
            b.ignoring?.Remove(a);
        }
        a.Refilter();
        b.Refilter();
    }

    public bool GetIgnoreCollision(Collider2D a, Collider2D b) => ignoredPairs.Contains(PairKey(a, b));

    internal void ForgetCollider(Collider2D c)
    {
        if (c.ignoring == null) return;
        foreach (var other in c.ignoring)
        {
            ignoredPairs.Remove(PairKey(c, other));
            other.ignoring?.Remove(c);
        }
        c.ignoring = null;
    }

    private bool ShouldCollide(Fixture fa, Fixture fb)
    {
        if (ignoredPairs.Count == 0) return true;
        if (fa.Tag is not ColliderPiece a || fb.Tag is not ColliderPiece b) return true;
        return !ignoredPairs.Contains(PairKey(a.Owner, b.Owner));
    }

    /// <summary>One key per unordered pair of colliders (the ignore list and the contact pairs use it).</summary>
    internal static long PairKey(Collider2D a, Collider2D b)
    {
        var lo = Math.Min(a.id, b.id);
        var hi = Math.Max(a.id, b.id);
        return ((long)lo << 32) | (uint)hi;
    }

    private void RefreshFilters()
    {
        foreach (var body in bodies)
            foreach (var c in body.Colliders)
                c.ApplyFilter();
    }

    // ---- queries (layer masks as ints; angles in degrees) ----

    /// <summary>The first collider containing the point, or null.</summary>
    public Collider2D? OverlapPoint(Vector2 point, int layerMask = PhysicsLayers.DefaultRaycastLayers) =>
        Queries.OverlapFirst(PhysicsQueries.Kind.Point, point, 0f, Vector2.Zero, 0f, layerMask);

    /// <summary>The colliders containing the point, as many as the array holds; returns how many were written.</summary>
    public int OverlapPoint(Vector2 point, Collider2D[] results, int layerMask = PhysicsLayers.DefaultRaycastLayers) =>
        Queries.OverlapInto(PhysicsQueries.Kind.Point, point, 0f, Vector2.Zero, 0f, layerMask, results, null);

    public int OverlapPoint(Vector2 point, List<Collider2D> results, int layerMask = PhysicsLayers.DefaultRaycastLayers) =>
        Queries.OverlapInto(PhysicsQueries.Kind.Point, point, 0f, Vector2.Zero, 0f, layerMask, null, results);

    public Collider2D? OverlapCircle(Vector2 center, float radius, int layerMask = PhysicsLayers.DefaultRaycastLayers) =>
        Queries.OverlapFirst(PhysicsQueries.Kind.Circle, center, radius, Vector2.Zero, 0f, layerMask);

    public int OverlapCircle(Vector2 center, float radius, Collider2D[] results, int layerMask = PhysicsLayers.DefaultRaycastLayers) =>
        Queries.OverlapInto(PhysicsQueries.Kind.Circle, center, radius, Vector2.Zero, 0f, layerMask, results, null);

    public int OverlapCircle(Vector2 center, float radius, List<Collider2D> results, int layerMask = PhysicsLayers.DefaultRaycastLayers) =>
        Queries.OverlapInto(PhysicsQueries.Kind.Circle, center, radius, Vector2.Zero, 0f, layerMask, null, results);

    /// <summary>Every collider touching the circle (a new array; use the list form in per-step code).</summary>
    public Collider2D[] OverlapCircleAll(Vector2 center, float radius, int layerMask = PhysicsLayers.DefaultRaycastLayers) =>
        Queries.OverlapAll(PhysicsQueries.Kind.Circle, center, radius, Vector2.Zero, 0f, layerMask);

    /// <summary>The first collider touching the box of <paramref name="size"/> centred on point, turned by angle degrees.</summary>
    public Collider2D? OverlapBox(Vector2 point, Vector2 size, float angle, int layerMask = PhysicsLayers.DefaultRaycastLayers) =>
        Queries.OverlapFirst(PhysicsQueries.Kind.Box, point, 0f, size, Radians(angle), layerMask);

    public int OverlapBox(Vector2 point, Vector2 size, float angle, Collider2D[] results, int layerMask = PhysicsLayers.DefaultRaycastLayers) =>
        Queries.OverlapInto(PhysicsQueries.Kind.Box, point, 0f, size, Radians(angle), layerMask, results, null);

    public int OverlapBox(Vector2 point, Vector2 size, float angle, List<Collider2D> results, int layerMask = PhysicsLayers.DefaultRaycastLayers) =>
        Queries.OverlapInto(PhysicsQueries.Kind.Box, point, 0f, size, Radians(angle), layerMask, null, results);

    public Collider2D[] OverlapBoxAll(Vector2 point, Vector2 size, float angle, int layerMask = PhysicsLayers.DefaultRaycastLayers) =>
        Queries.OverlapAll(PhysicsQueries.Kind.Box, point, 0f, size, Radians(angle), layerMask);

    /// <summary>The first collider a ray meets (a ray starting inside one hits it at distance 0); a default hit when none.</summary>
    public RaycastHit2D Raycast(Vector2 origin, Vector2 direction, float distance = float.PositiveInfinity, int layerMask = PhysicsLayers.DefaultRaycastLayers)
    {
        Queries.CircleCast(origin, 0f, direction, distance, layerMask, null, null, firstOnly: true);
        return Queries.FirstHit;
    }

    /// <summary>The first collider a circle swept from origin meets.</summary>
    public RaycastHit2D CircleCast(Vector2 origin, float radius, Vector2 direction, float distance = float.PositiveInfinity, int layerMask = PhysicsLayers.DefaultRaycastLayers)
    {
        Queries.CircleCast(origin, radius, direction, distance, layerMask, null, null, firstOnly: true);
        return Queries.FirstHit;
    }

    /// <summary>Every collider the swept circle meets, nearest first, one hit each (a new array; use the list form in per-step code).</summary>
    public RaycastHit2D[] CircleCastAll(Vector2 origin, float radius, Vector2 direction, float distance = float.PositiveInfinity, int layerMask = PhysicsLayers.DefaultRaycastLayers)
    {
        Queries.CircleCast(origin, radius, direction, distance, layerMask, null, null, firstOnly: false);
        return Queries.AllHits();
    }

    /// <summary>As <see cref="CircleCastAll"/>, into a list that is cleared first; returns the number of hits.</summary>
    public int CircleCast(Vector2 origin, float radius, Vector2 direction, List<RaycastHit2D> results, float distance = float.PositiveInfinity, int layerMask = PhysicsLayers.DefaultRaycastLayers) =>
        Queries.CircleCast(origin, radius, direction, distance, layerMask, null, results, firstOnly: false);

    /// <summary>As <see cref="CircleCastAll"/>, as many as the array holds (the nearest ones).</summary>
    public int CircleCast(Vector2 origin, float radius, Vector2 direction, RaycastHit2D[] results, float distance = float.PositiveInfinity, int layerMask = PhysicsLayers.DefaultRaycastLayers) =>
        Queries.CircleCast(origin, radius, direction, distance, layerMask, results, null, firstOnly: false);

    /// <summary>A circle swept along the segment from start to end (all hits, into the list).</summary>
    public int CircleCastSegment(Vector2 start, Vector2 end, float radius, List<RaycastHit2D> results, int layerMask = PhysicsLayers.DefaultRaycastLayers) =>
        Queries.CircleCast(start, radius, end - start, (end - start).Length(), layerMask, null, results, firstOnly: false);

    /// <summary>
    /// Whether any collider the circle swept from start to end meets passes <paramref name="test"/> (which
    /// must not query the physics itself). Finds what <see cref="CircleCastSegment"/> would list, without
    /// sorting it, and stops at the first collider that passes.
    /// </summary>
    public bool CircleCastSegmentAny(Vector2 start, Vector2 end, float radius, Func<Collider2D, bool> test, int layerMask = PhysicsLayers.DefaultRaycastLayers) =>
        CircleCastSegmentAny(start, end, radius, null, null, test, layerMask);

    /// <summary>
    /// As <see cref="CircleCastSegmentAny(Vector2, Vector2, float, Func{Collider2D, bool}, int)"/>, leaving out
    /// the colliders on <paramref name="ignore"/> and <paramref name="ignoreAlso"/> (a caster and its mark, say)
    /// before any test of them.
    /// </summary>
    public bool CircleCastSegmentAny(Vector2 start, Vector2 end, float radius, GameObject? ignore, GameObject? ignoreAlso, Func<Collider2D, bool> test, int layerMask = PhysicsLayers.DefaultRaycastLayers)
    {
        ArgumentNullException.ThrowIfNull(test);
        return AnyCast.Run(start, radius, end - start, (end - start).Length(), layerMask, ignore, ignoreAlso, test);
    }

    private static float Radians(float degrees) => degrees * MathF.PI / 180f;
}
