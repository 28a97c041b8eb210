namespace TankLanes.Game.Content.Art;

/// <summary>
/// The side a sheet is painted for. Tanks are shared by both sides and wear their nation's colours
/// (<see cref="Any"/>); soldiers, towers and fortresses have a row per side and carry its colour.
/// </summary>
public enum UnitSide
{
    Any,
    /// <summary>The first side (base at (3, 3)): blue.</summary>
    First,
    /// <summary>The second side (base at (38, 38)): gold.</summary>
    Second,
}
