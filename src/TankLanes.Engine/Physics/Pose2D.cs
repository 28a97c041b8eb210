using System.Numerics;

namespace TankLanes.Engine.Physics;

/// <summary>A position and a turn about z: maps body-local points to world points and back.</summary>
internal readonly struct Pose2D
{
    public Pose2D(Vector2 position, float angle)
    {
        this.position = position;
        this.angle = angle;
        (sin, cos) = MathF.SinCos(angle);
    }

    public readonly Vector2 position;
    public readonly float angle;
    public readonly float cos;
    public readonly float sin;

    public static Pose2D Identity => new(Vector2.Zero, 0f);

    public Vector2 Rotate(Vector2 v) => new(cos * v.X - sin * v.Y, sin * v.X + cos * v.Y);
    public Vector2 InverseRotate(Vector2 v) => new(cos * v.X + sin * v.Y, -sin * v.X + cos * v.Y);
    public Vector2 Apply(Vector2 v) => position + Rotate(v);
    public Vector2 InverseApply(Vector2 v) => InverseRotate(v - position);

    /// <summary>The pose of <paramref name="child"/> expressed in this pose's frame.</summary>
    public Pose2D Relative(Pose2D child) => new(InverseApply(child.position), child.angle - angle);
}
