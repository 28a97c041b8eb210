using System.Numerics;
using TankLanes.Engine.Core;

namespace TankLanes.Engine.Physics;

/// <summary>
/// Reads and writes the ground-plane pose (x, y and the turn about z) of a transform. When every parent
/// is an identity transform (the usual case: units under a scene node at the origin) the local values
/// are used directly, which keeps the per-step body sync cheap.
/// </summary>
internal static class TransformPose
{
    public static bool ParentsAreIdentity(Transform t) => t.parentsAreIdentity;

    public static void ReadWorld(Transform t, out Vector3 position, out Quaternion rotation)
    {
        if (ParentsAreIdentity(t))
        {
            position = t.localPosition;
            rotation = t.localRotation;
        }
        else
        {
            position = t.position;
            rotation = t.rotation;
        }
    }

    /// <summary>The ground position (x, y) of the transform in the world.</summary>
    public static Vector2 ReadPosition(Transform t)
    {
        ReadWorld(t, out var p, out _);
        return new Vector2(p.X, p.Y);
    }

    /// <summary>Turn about z (radians) of a rotation: the angle of its image of the x axis on the ground plane.</summary>
    public static float ZAngle(Quaternion q)
    {
        if (q == Quaternion.Identity) return 0f;
        var v = Vector3.Transform(Vector3.UnitX, q);
        return MathF.Atan2(v.Y, v.X);
    }

    public static Quaternion FromZAngle(float radians) => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, radians);

    public static Pose2D Read(Transform t)
    {
        ReadWorld(t, out var p, out var q);
        return new Pose2D(new Vector2(p.X, p.Y), ZAngle(q));
    }

    /// <summary>Moves the transform to a ground position (keeping its depth) and, when given, sets its turn about z.</summary>
    public static void Write(Transform t, Vector2 position, float? angle)
    {
        if (ParentsAreIdentity(t))
        {
            var lp = t.localPosition;
            t.localPosition = new Vector3(position.X, position.Y, lp.Z);
            if (angle.HasValue) t.localRotation = FromZAngle(angle.Value);
        }
        else
        {
            t.position2D = position;
            if (angle.HasValue) t.rotation = FromZAngle(angle.Value);
        }
    }
}
