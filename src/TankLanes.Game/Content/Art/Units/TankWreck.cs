using System.Numerics;

namespace TankLanes.Game.Content.Art.Units;

/// <summary>A burnt-out tank: the charred hull with its turret knocked askew onto the deck.</summary>
internal static class TankWreck
{
    public static Model Build(UnitLook look, UnitPalette burnt)
    {
        var m = TankBody.Build(look, burnt, true);
        if (!look.FixedGun)
        {
            var d = new TankDims(look);
            var turret = TankTurret.Build(look with { GunLength = MathF.Max(d.turretR * 1.3f, look.GunLength * 0.6f) }, burnt);
            m.AddTurned(turret, 0.5f, new Vector3(d.turretBase.X - d.turretR * 0.15f, d.turretBase.Y + d.turretR * 0.2f, -0.01f), 4);
        }
        return m;
    }
}
