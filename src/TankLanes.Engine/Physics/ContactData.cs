using System.Numerics;

namespace TankLanes.Engine.Physics;

/// <summary>Touching points of a contact as seen from its first collider: the normal points from the second towards the first.</summary>
internal struct ContactData
{
    public int count;
    public Vector2 normal;
    public Vector2 p0;
    public Vector2 p1;
}
