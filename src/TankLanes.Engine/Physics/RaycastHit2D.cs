using System.Numerics;
using TankLanes.Engine.Core;

namespace TankLanes.Engine.Physics;

/// <summary>
/// One hit of a ray, circle or collider cast. <see cref="distance"/> is how far the cast shape travelled
/// before touching (0 when it started in contact), <see cref="point"/> where it touched, <see cref="normal"/>
/// the surface normal of the hit collider there (pointing back at the cast). A default value (no
/// collider) means "no hit"; it converts to false.
/// </summary>
public readonly struct RaycastHit2D
{
    internal RaycastHit2D(Collider2D collider, Vector2 point, Vector2 normal, float distance, float fraction, Vector2 centroid)
    {
        this.collider = collider;
        this.point = point;
        this.normal = normal;
        this.distance = distance;
        this.fraction = fraction;
        this.centroid = centroid;
    }

    public Collider2D collider { get; }
    public Rigidbody2D? rigidbody => collider?.attachedRigidbody;
    public Transform transform => collider.transform;
    public Vector2 point { get; }
    public Vector2 normal { get; }
    public float distance { get; }

    /// <summary>distance divided by the cast's full length (0 for an unbounded cast).</summary>
    public float fraction { get; }

    /// <summary>Where the cast shape's centre was at the moment of contact.</summary>
    public Vector2 centroid { get; }

    public bool isHit => collider is not null;

    public static implicit operator bool(RaycastHit2D hit) => hit.isHit;

    public override string ToString() => isHit ? $"hit {collider.name} at {point} (distance {distance})" : "no hit";
}
