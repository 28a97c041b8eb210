using TankLanes.Engine.Core;

namespace TankLanes.Engine.Physics;

/// <summary>
/// What a contact callback is told. <see cref="collider"/> is the other object's collider and
/// <see cref="otherCollider"/> the receiving object's own one. The physics world reuses one instance
/// for every callback: read it during the call, do not keep it.
/// </summary>
public sealed class Collision2D
{
    private readonly ContactPoint2D[] points = new ContactPoint2D[2];

    internal Collision2D() { }

    /// <summary>The collider of the other object.</summary>
    public Collider2D collider { get; private set; } = null!;

    /// <summary>The receiving object's own collider.</summary>
    public Collider2D otherCollider { get; private set; } = null!;

    public Rigidbody2D? rigidbody => collider.attachedRigidbody;
    public Rigidbody2D? otherRigidbody => otherCollider.attachedRigidbody;
    public GameObject gameObject => collider.gameObject;
    public Transform transform => collider.transform;

    /// <summary>Number of touching points (0 to 2; 0 when the contact has already ended).</summary>
    public int contactCount { get; private set; }

    public ContactPoint2D GetContact(int index)
    {
        if ((uint)index >= (uint)contactCount) throw new ArgumentOutOfRangeException(nameof(index));
        return points[index];
    }

    internal void Set(Collider2D other, Collider2D self, in ContactData data, bool flip)
    {
        collider = other;
        otherCollider = self;
        contactCount = data.count;
        var sign = flip ? -1f : 1f;
        if (data.count > 0) points[0] = new ContactPoint2D(data.p0, data.normal * sign);
        if (data.count > 1) points[1] = new ContactPoint2D(data.p1, data.normal * sign);
    }
}
