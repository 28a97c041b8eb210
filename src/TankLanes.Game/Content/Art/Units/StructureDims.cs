using System.Numerics;

namespace TankLanes.Game.Content.Art.Units;

/// <summary>
/// Measures of a structure (world units): ground footprint, roof and gun heights, turret. A structure's
/// turret pivot (the row's gun base) may sit up the screen from its centre: that offset is read as the
/// height of the roof the turret stands on (seen at the tilt, the two look the same), so the turret
/// sprite is drawn from its pivot upwards and the muzzle lands where the shells leave.
/// </summary>
internal readonly struct StructureDims
{
    public StructureDims(UnitLook s, float defaultRadius, int defaultSides, float roofShare, float turretShare)
    {
        footprint = Footprint.Of(s.Outline, defaultRadius, defaultSides, MathF.PI / defaultSides);
        center = Footprint.Centroid(footprint);
        radius = Footprint.Radius(footprint);
        turretR = s.TurretSize > 0 ? s.TurretSize / 2 : radius * turretShare;
        raised = s.TurretBase.Y > 0.01f;
        if (raised)
        {
            roof = s.TurretBase.Y;
            ring = new Vector2(s.TurretBase.X, 0);
            turretZ = 0;
            gunAbove = s.GunHeight > 0.01f ? s.GunHeight : MathF.Max(turretR * 0.4f, 0.05f);
            turretH = MathF.Max(gunAbove / 0.6f, 0.08f);
        }
        else
        {
            ring = s.TurretBase;
            turretH = MathF.Max(turretR * 0.75f, 0.08f);
            roof = MathF.Max(s.GunHeight - turretH * 0.55f, radius * roofShare);
            turretZ = roof;
            gunAbove = turretH * 0.55f;
        }
        gunLen = MathF.Max(s.GunLength, turretR * 1.7f);
    }

    public readonly Vector2[] footprint;
    public readonly Vector2 center;
    public readonly float radius, turretR, turretH, roof, gunLen;
    /// <summary>Where the turret ring stands on the roof (ground position).</summary>
    public readonly Vector2 ring;
    /// <summary>Height of the turret's foot in the turret sprite's own frame (0 when the pivot is raised).</summary>
    public readonly float turretZ;
    /// <summary>Gun height above the turret's foot.</summary>
    public readonly float gunAbove;
    public readonly bool raised;

    public float gun => turretZ + gunAbove;
}
