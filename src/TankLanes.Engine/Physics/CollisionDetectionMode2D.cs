namespace TankLanes.Engine.Physics;

/// <summary>How a body is kept from passing through others between steps.</summary>
public enum CollisionDetectionMode2D
{
    /// <summary>Contacts are found at the end of each step (a body may pass through something thinner than its step's travel).</summary>
    Discrete,

    /// <summary>The body is swept between steps and stopped at the first contact (costs more; for fast, small bodies).</summary>
    Continuous,
}
