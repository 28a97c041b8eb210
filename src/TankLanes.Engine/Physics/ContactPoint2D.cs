using System.Numerics;

namespace TankLanes.Engine.Physics;

/// <summary>A point where two colliders touch, with the normal pointing from the other collider towards this one.</summary>
public readonly struct ContactPoint2D
{
    public ContactPoint2D(Vector2 point, Vector2 normal)
    {
        this.point = point;
        this.normal = normal;
    }

    public Vector2 point { get; }
    public Vector2 normal { get; }
}
