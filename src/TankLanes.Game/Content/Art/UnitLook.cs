using System.Numerics;

namespace TankLanes.Game.Content.Art;

/// <summary>
/// Everything needed to draw one unit sheet "tank/" + <see cref="Src"/>. Sizes are world units
/// (100 sheet pixels each). The body frame has x along the heading and y to its left.
/// </summary>
public sealed record UnitLook
{
    public required string Src { get; init; }
    public UnitArtKind Kind { get; init; } = UnitArtKind.MediumTank;
    /// <summary>Body extent along the heading (the row's width / 100).</summary>
    public float Length { get; init; } = 0.8f;
    /// <summary>Body extent across the heading, on the ground (the row's height / 100).</summary>
    public float Breadth { get; init; } = 0.5f;
    /// <summary>Turret diameter; 0 picks one from the kind and the breadth.</summary>
    public float TurretSize { get; init; }
    /// <summary>Muzzle distance ahead of the turret pivot (x of the row's gun position).</summary>
    public float GunLength { get; init; } = 0.6f;
    /// <summary>
    /// Height of the gun (the row's gun position, third number / 100): above the ground for units, above
    /// the turret's foot for a structure whose turret pivot is raised.
    /// </summary>
    public float GunHeight { get; init; } = 0.14f;
    /// <summary>
    /// Turret pivot in the body frame (the row's gun base / 100). For a structure a pivot up the screen
    /// (y above 0) is the height of the roof its turret stands on.
    /// </summary>
    public Vector2 TurretBase { get; init; } = new(0.05f, 0f);
    /// <summary>The gun is part of the hull: the turret entries stay empty.</summary>
    public bool FixedGun { get; init; }
    /// <summary>1 German, 2 Soviet, 3 American; anything else a neutral drab.</summary>
    public int Nation { get; init; }
    /// <summary>Tier 0 to 8: higher tiers get heavier detail.</summary>
    public int Tier { get; init; } = 1;
    public UnitSide Side { get; init; } = UnitSide.Any;
    /// <summary>
    /// Structures: the collision outline as laid on the screen plane (world units, around the unit's
    /// centre), the same points the collider uses. Null: a default footprint for the kind.
    /// </summary>
    public IReadOnlyList<Vector2>? Outline { get; init; }

    public bool IsStructure => Kind is UnitArtKind.Tower or UnitArtKind.Fortress;
}
