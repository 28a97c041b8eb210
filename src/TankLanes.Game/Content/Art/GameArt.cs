using TankLanes.Engine.Resources;
using TankLanes.Game.Content.Art.Ground;
using TankLanes.Game.Content.Battle;
using TankLanes.Game.Data;

namespace TankLanes.Game.Content.Art;

/// <summary>
/// The one call that hands every generated picture of the battlefield to the resource store: the unit
/// sheets "tank/" + src of every table row, the floor, the covers (also one per footprint of the map),
/// craters, the scorch mark and the wreck overlay. Nothing is drawn until it is first loaded.
/// </summary>
public static class GameArt
{
    public static void RegisterAll(ResourceStore store, IEnumerable<TankData> rows, BattlefieldMap? map = null)
    {
        ArgumentNullException.ThrowIfNull(store);
        ArgumentNullException.ThrowIfNull(rows);
        UnitArt.RegisterAll(store, rows);
        var covers = map?.covers.Select(c => (c.kind, c.w, c.h));
        GroundArt.RegisterAll(store, map?.size ?? 41, map?.wallThickness ?? 1, covers);
    }
}
