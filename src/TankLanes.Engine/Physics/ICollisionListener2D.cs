namespace TankLanes.Engine.Physics;

/// <summary>
/// A component that hears about solid contacts of the colliders on its object (or, for a body's object,
/// of every collider attached to the body). Implement the calls you need; the others do nothing.
/// Calls come on the game thread right after the physics step, never from inside the solver; the
/// world may be changed freely from them.
/// </summary>
public interface ICollisionListener2D
{
    /// <summary>Two colliders started touching.</summary>
    void OnCollisionEnter2D(Collision2D collision) { }

    /// <summary>Every physics step while they keep touching.</summary>
    void OnCollisionStay2D(Collision2D collision) { }

    /// <summary>They stopped touching (also when one of them was disabled or destroyed).</summary>
    void OnCollisionExit2D(Collision2D collision) { }
}
