/*
 * Chooses the builders for a unit's kind and hands the intact models the plain palette and the
 * wreck a burnt copy. Kinds without a case of their own are built as tanks.
 */
namespace TankLanes.Game.Content.Art.Units;

/// <summary>The three models of a sheet: body (entries 0–35), turret (36–71, none for a fixed gun) and wreck (72).</summary>
internal static class UnitModels
{
    public static (Model body, Model? turret, Model wreck) For(UnitLook look)
    {
        var pal = UnitPalette.For(look);
        // The number is a brightness factor, so ruined structures stay lighter than burnt vehicles
        // and soldiers.
        var burnt = pal.Burnt(look.IsStructure ? 0.8f : 0.5f);
        switch (look.Kind)
        {
            case UnitArtKind.Soldier:
                return (SoldierModel.Body(look, pal, false), SoldierModel.Turret(look, pal), SoldierModel.Body(look, burnt, true));
            case UnitArtKind.Tower:
                return (TowerModel.Body(look, pal), TowerModel.Turret(look, pal), TowerModel.Wreck(look, burnt));
            case UnitArtKind.Fortress:
                return (FortressModel.Body(look, pal), FortressModel.Turret(look, pal), FortressModel.Wreck(look, burnt));
            default:
                var turret = look.FixedGun ? null : TankTurret.Build(look, pal);
                return (TankBody.Build(look, pal, false), turret, TankWreck.Build(look, burnt));
        }
    }
}
