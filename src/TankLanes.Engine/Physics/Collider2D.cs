using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;
using TankLanes.Engine.Core;
using TankLanes.Engine.Diagnostics;
using AVec = nkast.Aether.Physics2D.Common.Vector2;
using Vector2 = System.Numerics.Vector2;

namespace TankLanes.Engine.Physics;

/// <summary>
/// A shape that collides. It belongs to the nearest <see cref="Rigidbody2D"/> on its object or a parent;
/// without one it is a static collider of its own. Its physics layer is its object's <c>layer</c>
/// (read every step). Shapes are placed from the object's position relative to the body when the
/// collider is enabled or rebuilt; the transform's scale is not applied.
/// </summary>
public abstract class Collider2D : Component
{
    private static int nextId;
    internal readonly int id = Interlocked.Increment(ref nextId);
    internal readonly List<ColliderPiece> pieces = new();
    // Changes with the parts; the radius about the body's origin that holds them all, and the change it was made at.
    private int piecesChanged;
    private int reachAt = -1;
    private float reach;
    internal PhysicsWorld world = null!;
    internal PhysicsBody? body;
    private PhysicsBody? ownBody;
    internal int appliedLayer;
    internal int queryStamp;
    internal int queryIndex;
    internal List<Collider2D>? ignoring;
    // Solver parts already made for this body, by shape: a unit swapping between its outlines re-adds them.
    private readonly Dictionary<object, ColliderPiece[]> madeParts = new(ReferenceEqualityComparer.Instance);
    private PhysicsBody? madeFor;
    [ThreadStatic] private static List<Vector2[]>? scratchPolygons;
    [ThreadStatic] private static List<(Vector2 center, float radius)>? scratchCircles;
    private bool trigger;
    private Vector2 offsetValue;
    private float frictionValue = 0.4f;
    private float bouncinessValue;
    private bool warnedLayer;

    /// <summary>A trigger reports overlaps (<see cref="ITriggerListener2D"/>) and pushes nothing.</summary>
    public bool isTrigger
    {
        get => trigger;
        set { if (trigger == value) return; trigger = value; ForgetMadeParts(); Rebuild(); }
    }

    /// <summary>Shift of the shape in the object's own frame.</summary>
    public Vector2 offset
    {
        get => offsetValue;
        set { if (offsetValue == value) return; offsetValue = value; ForgetMadeParts(); Rebuild(); }
    }

    public float friction
    {
        get => frictionValue;
        set { frictionValue = value; ForgetMadeParts(); foreach (var p in pieces) if (p.Fixture != null) p.Fixture.Friction = value; }
    }

    public float bounciness
    {
        get => bouncinessValue;
        set { bouncinessValue = value; ForgetMadeParts(); foreach (var p in pieces) if (p.Fixture != null) p.Fixture.Restitution = value; }
    }

    /// <summary>The body this collider is attached to, or null for a static collider of its own.</summary>
    public Rigidbody2D? attachedRigidbody => body?.Rigidbody;

    /// <summary>The type of the body it moves with: <see cref="RigidbodyType2D.Static"/> when it has no rigid body.</summary>
    public RigidbodyType2D bodyType => attachedRigidbody?.bodyType ?? RigidbodyType2D.Static;

    /// <summary>Number of convex parts (and circles) the shape is made of; 0 when disabled or empty.</summary>
    public int shapeCount => pieces.Count;

    /// <summary>The world-space box around the shape as the physics sees it now (zero size at the object when empty).</summary>
    public Bounds2D bounds
    {
        get
        {
            if (body == null || pieces.Count == 0) return new Bounds2D(transform.position2D, Vector2.Zero);
            var pose = body.Pose;
            var min = new Vector2(float.MaxValue);
            var max = new Vector2(float.MinValue);
            foreach (var p in pieces)
            {
                p.WorldBounds(pose, out var lo, out var hi);
                min = Vector2.Min(min, lo);
                max = Vector2.Max(max, hi);
            }
            return Bounds2D.FromMinMax(min, max);
        }
    }

    /// <summary>
    /// False when the shape surely does not touch the upright box <paramref name="min"/>..<paramref name="max"/>:
    /// every part's bounding circle, where the physics holds the body now, lies off it (the first cut an
    /// overlap query makes, so a box query could not report this collider either).
    /// </summary>
    public bool MayTouchBox(Vector2 min, Vector2 max)
    {
        if (!TryGetReach(out var at, out var r)) return false;
        var pose = body!.Pose;
        if (at.X - r > max.X || at.Y - r > max.Y || at.X + r < min.X || at.Y + r < min.Y) return false;
        foreach (var p in pieces)
        {
            var bc = pose.Apply(p.BoundCenter);
            var br = p.BoundRadius + Geometry2D.Epsilon;
            if (!(bc.X - br > max.X || bc.Y - br > max.Y || bc.X + br < min.X || bc.Y + br < min.Y)) return true;
        }
        return false;
    }

    /// <summary>
    /// One circle about the body's origin that holds every part of the collider now (with a little to spare
    /// for rounding): <see cref="MayTouchBox"/> is false for any box this circle's bounding square misses.
    /// False for a collider without parts.
    /// </summary>
    public bool TryGetReach(out Vector2 center, out float radius)
    {
        if (body == null || pieces.Count == 0)
        {
            center = default;
            radius = 0f;
            return false;
        }
        if (reachAt != piecesChanged)
        {
            reach = 0f;
            foreach (var p in pieces) reach = MathF.Max(reach, p.BoundCenter.Length() + p.BoundRadius);
            reach += 0.01f;
            reachAt = piecesChanged;
        }
        center = body.Pose.position;
        radius = reach + Geometry2D.Epsilon;
        return true;
    }

    /// <summary>True when the point lies inside the shape or on its edge.</summary>
    public bool OverlapPoint(Vector2 point)
    {
        if (body == null) return false;
        var local = body.Pose.InverseApply(point);
        foreach (var p in pieces)
            if (PhysicsQueries.PieceContains(p, local)) return true;
        return false;
    }

    /// <summary>The point of the shape nearest to <paramref name="position"/>; the position itself when it lies inside.</summary>
    public Vector2 ClosestPoint(Vector2 position)
    {
        if (body == null || pieces.Count == 0) return position;
        var pose = body.Pose;
        var local = pose.InverseApply(position);
        var best = local;
        var bestD = float.MaxValue;
        foreach (var p in pieces)
        {
            if (PhysicsQueries.PieceContains(p, local)) return position;
            Vector2 q;
            if (p.IsCircle)
            {
                var d = local - p.Center;
                var len = d.Length();
                q = len > 0 ? p.Center + d / len * p.Radius : p.Center + new Vector2(p.Radius, 0);
            }
            else q = Geometry2D.ClosestOnBoundary(p.Vertices, local);
            var dist = Vector2.DistanceSquared(q, local);
            if (dist < bestD) { bestD = dist; best = q; }
        }
        return pose.Apply(best);
    }

    /// <summary>
    /// Sweeps this collider's shape along <paramref name="direction"/> for <paramref name="distance"/> and
    /// writes the hits, nearest first, into <paramref name="results"/> (as many as fit). Colliders of the
    /// same body are skipped; a collider already touching is hit at distance 0. Uses the collision
    /// matrix row of this collider's layer. Returns the number of hits written.
    /// </summary>
    public int Cast(Vector2 direction, RaycastHit2D[] results, float distance = float.PositiveInfinity) =>
        world.Queries.CastCollider(this, direction, distance, world.GetLayerCollisionMask(EffectiveLayer), results, null);

    /// <summary>As <see cref="Cast(Vector2, RaycastHit2D[], float)"/>, into a list that is cleared first (every hit).</summary>
    public int Cast(Vector2 direction, List<RaycastHit2D> results, float distance = float.PositiveInfinity) =>
        world.Queries.CastCollider(this, direction, distance, world.GetLayerCollisionMask(EffectiveLayer), null, results);

    /// <summary>As <see cref="Cast(Vector2, RaycastHit2D[], float)"/> with an explicit layer mask.</summary>
    public int Cast(Vector2 direction, RaycastHit2D[] results, float distance, int layerMask) =>
        world.Queries.CastCollider(this, direction, distance, layerMask, results, null);

    /// <summary>An object that stands for the current shape (same object, same shape), or null when shapes are not remembered.</summary>
    internal virtual object? ShapeKey => null;

    /// <summary>The shape in the object's own frame, offset included: convex counter-clockwise parts or circles.</summary>
    internal abstract void BuildShapes(List<Vector2[]> polygons, List<(Vector2 center, float radius)> circles);

    protected sealed override void Awake()
    {
        world = PhysicsWorld.For(runtime);
    }

    protected sealed override void OnEnable() => Attach();

    protected sealed override void OnDisable() => Detach();

    protected sealed override void OnDestroy()
    {
        var ownObject = madeFor != null && madeFor.Owner == gameObject;
        Detach();
        world.ForgetCollider(this);
        // Parts made on a body of the collider's own object are in the body's frame as in the collider's:
        // the next collider of this shape and these settings may take them up.
        if (ownObject && world != null)
        {
            foreach (var (key, made) in madeParts)
                if (Array.TrueForAll(made, p => p.Fixture is { Body: null })) world.Shelf.Put(ShelfKey(key), made);
        }
        ForgetMadeParts();
    }

    private PartShelf.Key ShelfKey(object shape) => new(shape, trigger, frictionValue, bouncinessValue, offsetValue);

    /// <summary>Re-makes the solver shapes (after a change of shape, offset or trigger flag).</summary>
    protected void Rebuild()
    {
        if (body == null) return;
        var b = body;
        RemovePieces();
        AddPieces(b);
        b.Rigidbody?.ApplyMass();
    }

    internal void Reattach()
    {
        Detach();
        if (isActiveAndEnabled) Attach();
    }

    private void Attach()
    {
        if (body != null || world == null) return;
        var rb = FindRigidbody();
        if (rb?.body != null) body = rb.body;
        else
        {
            ownBody = new PhysicsBody(world, gameObject, BodyType.Static, null);
            body = ownBody;
        }
        body.Colliders.Add(this);
        AddPieces(body);
        body.Rigidbody?.ApplyMass();
    }

    internal void Detach()
    {
        if (body == null) return;
        var b = body;
        RemovePieces();
        b.Colliders.Remove(this);
        body = null;
        if (b == ownBody)
        {
            ownBody = null;
            b.Destroy();
        }
        else b.Rigidbody?.ApplyMass();
    }

    private Rigidbody2D? FindRigidbody()
    {
        for (var t = transform; t != null; t = t.parent)
        {
            var cs = t.gameObject.Components;
            for (var i = 0; i < cs.Count; i++)
                if (cs[i] is Rigidbody2D rb && !rb.IsDestroyed && !rb.removing) return rb;
        }
        return null;
    }

    private void AddPieces(PhysicsBody target)
    {
        var key = ShapeKey;
        if (madeFor != target) ForgetMadeParts();
        if (key != null && madeParts.TryGetValue(key, out var made))
        {
            foreach (var piece in made)
            {
                target.Body.Add(piece.Fixture!);
                pieces.Add(piece);
                piecesChanged++;
            }
            target.World.NotePlacementChanged();
            ApplyFilter();
            return;
        }
        if (key != null && target.Owner == gameObject && target.World.Shelf.TryTake(ShelfKey(key), out var left))
        {
            foreach (var piece in left)
            {
                piece.Owner = this;
                target.Body.Add(piece.Fixture!);
                pieces.Add(piece);
                piecesChanged++;
            }
            target.World.NotePlacementChanged();
            ApplyFilter();
            Remember(key, left, target);
            return;
        }
        // One rebuild never starts another, so one pair of lists per thread serves every collider.
        var polygons = scratchPolygons ??= new List<Vector2[]>();
        var circles = scratchCircles ??= new List<(Vector2 center, float radius)>();
        polygons.Clear();
        circles.Clear();
        BuildShapes(polygons, circles);
        var rel = target.Owner == gameObject
            ? Pose2D.Identity
            : TransformPose.Read(target.Owner.transform).Relative(TransformPose.Read(transform));
        foreach (var poly in polygons)
        {
            var verts = new Vector2[poly.Length];
            for (var i = 0; i < poly.Length; i++) verts[i] = rel.Apply(poly[i]);
            var piece = new ColliderPiece(this, verts);
            var shapeVerts = new Vertices(verts.Length);
            foreach (var v in verts) shapeVerts.Add(new AVec(v.X, v.Y));
            AddFixture(target, piece, new PolygonShape(shapeVerts, 1f));
        }
        foreach (var (center, radius) in circles)
        {
            var c = rel.Apply(center);
            var piece = new ColliderPiece(this, c, radius);
            AddFixture(target, piece, new CircleShape(radius, 1f) { Position = new AVec(c.X, c.Y) });
        }
        polygons.Clear();
        circles.Clear();
        ApplyFilter();
        if (key == null) return;
        Remember(key, pieces.ToArray(), target);
    }

    private void Remember(object key, ColliderPiece[] made, PhysicsBody target)
    {
        if (madeParts.Count >= 64) madeParts.Clear();
        madeParts[key] = made;
        madeFor = target;
    }

    private void ForgetMadeParts()
    {
        madeParts.Clear();
        madeFor = null;
    }

    private void AddFixture(PhysicsBody target, ColliderPiece piece, Shape shape)
    {
        var f = target.Body.CreateFixture(shape);
        f.Tag = piece;
        f.IsSensor = trigger;
        f.Friction = frictionValue;
        f.Restitution = bouncinessValue;
        piece.Fixture = f;
        pieces.Add(piece);
        piecesChanged++;
        target.World.NotePlacementChanged();
    }

    private void RemovePieces()
    {
        if (body == null) return;
        foreach (var p in pieces)
        {
            if (p.Fixture != null && p.Fixture.Body != null) body.Body.Remove(p.Fixture);
        }
        pieces.Clear();
        piecesChanged++;
        body.World.NotePlacementChanged();
    }

    /// <summary>Sets the solver's category and mask bits from the object's layer and the collision matrix.</summary>
    internal void ApplyFilter()
    {
        var layer = gameObject.layer;
        if ((uint)layer >= PhysicsLayers.Count)
        {
            if (!warnedLayer) Log.Warn($"'{name}' has physics layer {layer}; layers are 0 to 31, so it collides as layer 0");
            warnedLayer = true;
            layer = 0;
        }
        appliedLayer = gameObject.layer;
        var category = (Category)(1 << layer);
        var mask = (Category)world.GetLayerCollisionMask(layer);
        foreach (var p in pieces)
        {
            if (p.Fixture == null) continue;
            p.Fixture.CollisionCategories = category;
            p.Fixture.CollidesWith = mask;
        }
    }

    /// <summary>Makes the solver look at this collider's pairs again (after a change of the ignore lists).</summary>
    internal void Refilter()
    {
        foreach (var p in pieces)
        {
            if (p.Fixture == null) continue;
            var g = p.Fixture.CollisionGroup;
            p.Fixture.CollisionGroup = (short)(g == 0 ? 1 : 0);
            p.Fixture.CollisionGroup = g;
        }
    }

    /// <summary>The layer the collider collides as (its object's layer, 0 when that is out of range).</summary>
    internal int EffectiveLayer => (uint)appliedLayer < PhysicsLayers.Count ? appliedLayer : 0;
}
