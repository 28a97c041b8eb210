using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;
using TankLanes.Engine.Core;
using AVec = nkast.Aether.Physics2D.Common.Vector2;
using Vector2 = System.Numerics.Vector2;

namespace TankLanes.Engine.Physics;

/// <summary>
/// A solver body and the object it moves: either a <see cref="Rigidbody2D"/>'s body or the static body
/// of a collider that has none. Before each step a transform moved by game code carries the body
/// with it; after the step the body's new pose is written back to the transform.
/// </summary>
internal sealed class PhysicsBody
{
    // The object's transform never changes, so it is looked up once.
    private readonly Transform tf;
    private Vector3 seenPosition;
    private Quaternion seenRotation;
    private AVec lastPosition;
    private float lastAngle;

    public PhysicsBody(PhysicsWorld world, GameObject owner, BodyType type, Rigidbody2D? rigidbody)
    {
        World = world;
        Owner = owner;
        Rigidbody = rigidbody;
        tf = owner.transform;
        TransformPose.ReadWorld(tf, out seenPosition, out seenRotation);
        lastPosition = new AVec(seenPosition.X, seenPosition.Y);
        lastAngle = TransformPose.ZAngle(seenRotation);
        Body = world.Aether.CreateBody(lastPosition, lastAngle, type);
        Body.Tag = this;
        Body.LinearDamping = 0f;
        Body.AngularDamping = 0f;
        world.Register(this);
    }

    public readonly PhysicsWorld World;
    public readonly GameObject Owner;
    public readonly Rigidbody2D? Rigidbody;
    public readonly Body Body;
    public readonly List<Collider2D> Colliders = new();
    internal int index = -1;

    private AVec posePosition = new(float.NaN, float.NaN);
    private float poseAngle = float.NaN;
    private Pose2D pose;

    /// <summary>The body's pose in the solver now (kept until the body moves, so queries do not recompute it).</summary>
    public Pose2D Pose
    {
        get
        {
            var p = Body.Position;
            var a = Body.Rotation;
            if (p != posePosition || a != poseAngle)
            {
                pose = new Pose2D(new Vector2(p.X, p.Y), a);
                posePosition = p;
                poseAngle = a;
            }
            return pose;
        }
    }

    public void PreStep(float dt)
    {
        if (!Body.Enabled) return;
        SyncFromTransform();
        for (var i = 0; i < Colliders.Count; i++)
        {
            var c = Colliders[i];
            if (c.appliedLayer != c.gameObject.layer) c.ApplyFilter();
        }
        Rigidbody?.PreStep(dt);
    }

    public void PostStep()
    {
        if (!Body.Enabled) return;
        if (Body.BodyType != BodyType.Static) SyncToTransform();
        Rigidbody?.PostStep();
    }

    /// <summary>Carries the body to its transform when game code moved the transform since the last sync.</summary>
    public void SyncFromTransform()
    {
        TransformPose.ReadWorld(tf, out var p, out var q);
        if (p.X == seenPosition.X && p.Y == seenPosition.Y && q == seenRotation) return;
        var angle = q == seenRotation ? Body.Rotation : TransformPose.ZAngle(q);
        seenPosition = p;
        seenRotation = q;
        lastPosition = new AVec(p.X, p.Y);
        lastAngle = angle;
        Body.SetTransform(lastPosition, angle);
        World.NotePlacementChanged();
        if (Body.BodyType != BodyType.Static) Body.Awake = true;
    }

    /// <summary>Moves body and transform together at once.</summary>
    public void Teleport(Vector2 position, float angle)
    {
        lastPosition = new AVec(position.X, position.Y);
        lastAngle = angle;
        Body.SetTransform(lastPosition, angle);
        World.NotePlacementChanged();
        if (Body.BodyType != BodyType.Static) Body.Awake = true;
        TransformPose.Write(tf, position, TransformPose.ZAngle(seenRotation) == angle ? null : angle);
        TransformPose.ReadWorld(tf, out seenPosition, out seenRotation);
    }

    private void SyncToTransform()
    {
        var p = Body.Position;
        var a = Body.Rotation;
        if (p == lastPosition && a == lastAngle) return;
        var turned = a != lastAngle;
        lastPosition = p;
        lastAngle = a;
        TransformPose.Write(tf, new Vector2(p.X, p.Y), turned ? a : null);
        TransformPose.ReadWorld(tf, out seenPosition, out seenRotation);
    }

    public void Destroy()
    {
        World.Unregister(this);
        if (Body.World != null) World.Aether.Remove(Body);
    }
}
