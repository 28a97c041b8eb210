using nkast.Aether.Physics2D.Dynamics;
using TankLanes.Engine.Core;
using AVec = nkast.Aether.Physics2D.Common.Vector2;
using Vector2 = System.Numerics.Vector2;

namespace TankLanes.Engine.Physics;

/// <summary>
/// Puts its object under the physics: the colliders on the object and its children move with it.
/// Angles are in degrees (counter-clockwise), velocities in world units per second.
/// <para>
/// Drag: each step of length h the velocity becomes (v + h·F/m) / (1 + h·drag), with F the forces
/// added for that step. A constant force F therefore drives the body to exactly
/// <see cref="TerminalSpeed"/> = F / (m · drag), at any step length; at drag 2 and h = 0.02 the body
/// gets within 1 % of it in about 2.3 s. Angular drag works the same way on the turn rate.
/// </para>
/// </summary>
public sealed class Rigidbody2D : Component
{
    internal PhysicsBody? body;
    internal bool removing;
    private PhysicsWorld world = null!;
    private RigidbodyType2D type = RigidbodyType2D.Dynamic;
    private float massValue = 1f;
    private float dragValue;
    private float angularDragValue = 0.05f;
    private bool freeze;
    private CollisionDetectionMode2D detection = CollisionDetectionMode2D.Discrete;
    private Vector2 pendingForce;
    private float pendingTorque;
    private bool hasMove;
    private Vector2 moveTarget;
    private bool hasTurn;
    private float turnTarget;
    private bool restoreVelocity;
    private bool restoreSpin;
    private AVec savedVelocity;
    private float savedSpin;

    /// <summary>The speed a constant force reaches against linear drag: force / (mass · drag).</summary>
    public static float TerminalSpeed(float force, float mass, float drag) =>
        mass > 0 && drag > 0 ? force / (mass * drag) : float.PositiveInfinity;

    public RigidbodyType2D bodyType
    {
        get => type;
        set
        {
            if (type == value) return;
            type = value;
            if (body == null) return;
            body.Body.BodyType = ToSolver(value);
            ApplyMass();
        }
    }

    public bool isKinematic
    {
        get => type == RigidbodyType2D.Kinematic;
        set => bodyType = value ? RigidbodyType2D.Kinematic : RigidbodyType2D.Dynamic;
    }

    /// <summary>Mass of a dynamic body (the shapes' areas only spread it for turning).</summary>
    public float mass
    {
        get => massValue;
        set
        {
            if (!(value > 0) || !float.IsFinite(value)) throw new ArgumentOutOfRangeException(nameof(mass), value, "mass must be a positive number");
            massValue = value;
            ApplyMass();
        }
    }

    /// <summary>Linear drag (see the class notes for the exact law).</summary>
    public float drag
    {
        get => dragValue;
        set => dragValue = CheckDrag(value);
    }

    public float angularDrag
    {
        get => angularDragValue;
        set => angularDragValue = CheckDrag(value);
    }

    /// <summary>
    /// Discrete (the default) or continuous contact detection. The solver sweeps bodies only while some
    /// body in the process asks for it, and then sweeps every dynamic body against static ones (and the
    /// continuous bodies against everything); with none asking, the costly sweep is skipped entirely.
    /// </summary>
    public CollisionDetectionMode2D collisionDetectionMode
    {
        get => detection;
        set
        {
            if (detection == value) return;
            detection = value;
            if (body == null) return;
            body.Body.IsBullet = value == CollisionDetectionMode2D.Continuous;
            CountContinuous(value == CollisionDetectionMode2D.Continuous ? +1 : -1);
        }
    }

    private static int continuousBodies;

    /// <summary>The solver's sweep switch is one for the whole process: on while any continuous body lives.</summary>
    internal static void CountContinuous(int delta)
    {
        var n = Interlocked.Add(ref continuousBodies, delta);
        nkast.Aether.Physics2D.Settings.ContinuousPhysics = n > 0;
    }

    /// <summary>Contacts and torques do not turn the body.</summary>
    public bool freezeRotation
    {
        get => freeze;
        set
        {
            freeze = value;
            if (body == null) return;
            body.Body.FixedRotation = value;
            ApplyMass();
        }
    }

    public Vector2 velocity
    {
        get => body == null ? Vector2.Zero : new Vector2(body.Body.LinearVelocity.X, body.Body.LinearVelocity.Y);
        set { if (body != null) body.Body.LinearVelocity = new AVec(value.X, value.Y); }
    }

    /// <summary>Turn rate in degrees per second.</summary>
    public float angularVelocity
    {
        get => body == null ? 0f : body.Body.AngularVelocity * 180f / MathF.PI;
        set { if (body != null) body.Body.AngularVelocity = value * MathF.PI / 180f; }
    }

    /// <summary>The body's position; setting it moves body and transform at once.</summary>
    public Vector2 position
    {
        get => body == null ? transform.position2D : new Vector2(body.Body.Position.X, body.Body.Position.Y);
        set { if (body != null) body.Teleport(value, body.Body.Rotation); else transform.position2D = value; }
    }

    /// <summary>The body's turn about z in degrees; setting it turns body and transform at once.</summary>
    public float rotation
    {
        get => body == null ? 0f : body.Body.Rotation * 180f / MathF.PI;
        set { if (body != null) body.Teleport(position, value * MathF.PI / 180f); }
    }

    /// <summary>True while the body takes part in the simulation (enabled on an active object).</summary>
    public bool simulated => body != null && body.Body.Enabled;

    public int attachedColliderCount => body?.Colliders.Count ?? 0;

    /// <summary>Adds a force for the next step (accumulates), or an impulse at once.</summary>
    public void AddForce(Vector2 force, ForceMode2D mode = ForceMode2D.Force)
    {
        if (body == null || type != RigidbodyType2D.Dynamic) return;
        if (mode == ForceMode2D.Impulse) body.Body.ApplyLinearImpulse(new AVec(force.X, force.Y));
        else pendingForce += force;
    }

    /// <summary>Adds a torque (counter-clockwise positive) for the next step, or an angular impulse at once.</summary>
    public void AddTorque(float torque, ForceMode2D mode = ForceMode2D.Force)
    {
        if (body == null || type != RigidbodyType2D.Dynamic) return;
        if (mode == ForceMode2D.Impulse) body.Body.ApplyAngularImpulse(torque);
        else pendingTorque += torque;
    }

    /// <summary>
    /// Moves the body to <paramref name="target"/> during the next step, through contacts: it pushes dynamic
    /// bodies and stops at static ones. Its velocity afterwards is what it was before. Static bodies jump.
    /// </summary>
    public void MovePosition(Vector2 target)
    {
        hasMove = true;
        moveTarget = target;
    }

    /// <summary>Turns the body to <paramref name="angleDegrees"/> during the next step.</summary>
    public void MoveRotation(float angleDegrees)
    {
        hasTurn = true;
        turnTarget = angleDegrees * MathF.PI / 180f;
    }

    public bool IsAwake() => body != null && body.Body.Awake;
    public bool IsSleeping() => body != null && !body.Body.Awake;
    public void WakeUp() { if (body != null) body.Body.Awake = true; }
    public void Sleep() { if (body != null) body.Body.Awake = false; }

    protected override void Awake()
    {
        world = PhysicsWorld.For(runtime);
        body = new PhysicsBody(world, gameObject, ToSolver(type), this);
        body.Body.Enabled = false;
        body.Body.FixedRotation = freeze;
        body.Body.IsBullet = detection == CollisionDetectionMode2D.Continuous;
        if (detection == CollisionDetectionMode2D.Continuous) CountContinuous(+1);
    }

    protected override void OnEnable()
    {
        if (body == null) return;
        body.Body.Enabled = true;
        // Colliders enabled before this body existed were static ones of their own: take them over.
        foreach (var c in gameObject.GetComponentsInChildren<Collider2D>())
            if (c.body != body && c.isActiveAndEnabled) c.Reattach();
        ApplyMass();
    }

    protected override void OnDisable()
    {
        if (body != null) body.Body.Enabled = false;
    }

    protected override void OnDestroy()
    {
        if (body == null) return;
        removing = true;
        // Colliders that stay behind become static ones of their own; with the whole object going they just let go.
        var staying = !gameObject.DestroyRequested;
        // Letting go takes each collider out of the body's list, so the list is walked from a copy.
        var colliders = world.TakeColliderScratch();
        colliders.AddRange(body.Colliders);
        foreach (var c in colliders)
        {
            if (staying) c.Reattach();
            else c.Detach();
        }
        world.ReturnColliderScratch(colliders);
        body.Destroy();
        body = null;
        if (detection == CollisionDetectionMode2D.Continuous) CountContinuous(-1);
    }

    /// <summary>Spreads the mass over the attached shapes (for the turning inertia) and sets it.</summary>
    internal void ApplyMass()
    {
        // A body on its way out keeps no mass worth spreading: its colliders are letting go one by one.
        if (body == null || type != RigidbodyType2D.Dynamic || removing) return;
        var b = body.Body;
        b.ResetMassData();
        var areaMass = b.Mass;
        var inertia = b.Inertia;
        b.Mass = massValue;
        if (!freeze && body.Colliders.Count > 0 && areaMass > 0 && inertia > 0)
            b.Inertia = inertia * massValue / areaMass;
    }

    internal void PreStep(float dt)
    {
        var b = body!.Body;
        if (type == RigidbodyType2D.Static)
        {
            if (hasMove || hasTurn) body.Teleport(hasMove ? moveTarget : position, hasTurn ? turnTarget : b.Rotation);
            hasMove = hasTurn = false;
            pendingForce = Vector2.Zero;
            pendingTorque = 0f;
            return;
        }
        if (hasMove)
        {
            savedVelocity = b.LinearVelocity;
            restoreVelocity = true;
            var p = b.Position;
            b.LinearVelocity = new AVec((moveTarget.X - p.X) / dt, (moveTarget.Y - p.Y) / dt);
            b.Awake = true;
            hasMove = false;
        }
        else if (type == RigidbodyType2D.Dynamic)
        {
            // The solver's own damping is (1 - h·drag); this gives (v + h·F/m) / (1 + h·drag) instead.
            var c = 1f / (1f + dt * dragValue);
            if (dragValue > 0f && b.Awake) b.LinearVelocity *= c;
            if (pendingForce != Vector2.Zero) b.ApplyForce(new AVec(pendingForce.X * c, pendingForce.Y * c));
        }
        if (hasTurn)
        {
            savedSpin = b.AngularVelocity;
            restoreSpin = true;
            var delta = turnTarget - b.Rotation;
            delta = MathF.IEEERemainder(delta, 2f * MathF.PI);
            b.AngularVelocity = delta / dt;
            b.Awake = true;
            hasTurn = false;
        }
        else if (type == RigidbodyType2D.Dynamic)
        {
            var c = 1f / (1f + dt * angularDragValue);
            if (angularDragValue > 0f && b.Awake) b.AngularVelocity *= c;
            if (pendingTorque != 0f) b.ApplyTorque(pendingTorque * c);
        }
        pendingForce = Vector2.Zero;
        pendingTorque = 0f;
    }

    internal void PostStep()
    {
        var b = body!.Body;
        if (restoreVelocity) { b.LinearVelocity = savedVelocity; restoreVelocity = false; }
        if (restoreSpin) { b.AngularVelocity = savedSpin; restoreSpin = false; }
    }

    private static float CheckDrag(float value)
    {
        if (!(value >= 0) || !float.IsFinite(value)) throw new ArgumentOutOfRangeException(nameof(drag), value, "drag must be 0 or more");
        return value;
    }

    private static BodyType ToSolver(RigidbodyType2D t) => t switch
    {
        RigidbodyType2D.Dynamic => BodyType.Dynamic,
        RigidbodyType2D.Kinematic => BodyType.Kinematic,
        _ => BodyType.Static,
    };
}
