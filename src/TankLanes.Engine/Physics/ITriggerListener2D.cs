namespace TankLanes.Engine.Physics;

/// <summary>
/// A component that hears about overlaps where one of the two colliders is a trigger
/// (<see cref="Collider2D.isTrigger"/>). Delivered like <see cref="ICollisionListener2D"/>, to both objects.
/// </summary>
public interface ITriggerListener2D
{
    void OnTriggerEnter2D(Collider2D other) { }

    void OnTriggerStay2D(Collider2D other) { }

    void OnTriggerExit2D(Collider2D other) { }
}
