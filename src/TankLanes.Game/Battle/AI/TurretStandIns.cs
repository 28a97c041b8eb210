using TankLanes.Game.Battle.Units;

namespace TankLanes.Game.Battle.AI;

/// <summary>
/// Placeholders for turret answers that come with the turret's own firing rules. A method of the same name
/// on <see cref="Turret"/> takes precedence over these, so this file goes once the turret has them.
/// </summary>
public static class TurretStandIns
{
    /// <summary>Reloaded and a clear line to the target: until the turret can tell, never.</summary>
    public static bool WhetherAttack(this Turret turret) => false;
}
