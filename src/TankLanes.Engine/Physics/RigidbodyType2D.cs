namespace TankLanes.Engine.Physics;

/// <summary>
/// How a body moves. Dynamic bodies are moved by forces and contacts; kinematic bodies move only by
/// their velocity or <see cref="Rigidbody2D.MovePosition"/> and push dynamic bodies aside; static bodies
/// never move by themselves. Contacts need at least one dynamic body: two kinematic or static bodies
/// never touch each other.
/// </summary>
public enum RigidbodyType2D
{
    Dynamic,
    Kinematic,
    Static,
}
