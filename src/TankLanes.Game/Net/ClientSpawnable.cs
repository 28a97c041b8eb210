using TankLanes.Game.Battle.Units;
using TankLanes.Game.Content.Battle;

namespace TankLanes.Game.Net;

/// <summary>Every template a host of this game spawns on its clients: room players, units, their shells, mines and rockets.</summary>
public static class ClientSpawnable
{
    public static readonly IReadOnlyList<string> Paths = new[]
    {
        RoomPlayerTemplate.Path,
        TankTemplate.Path,
        TankWeapons.BulletTemplate,
        TankWeapons.APHETemplate,
        TankWeapons.HEATTemplate,
        TankWeapons.APCRTemplate,
        TankWeapons.HETemplate,
        TankWeapons.CannonBallTemplate,
        TankSpecialWeapons.MineTemplate,
        TankSpecialWeapons.RocketTemplate,
    };

    /// <summary>
    /// What each template's objects count against a client's object cap: a unit holds many times what a
    /// shell does (measured with the held-memory benchmark), so a host that fills the cap with units makes
    /// the client hold no more than it could with shells. Templates not named count 1.
    /// </summary>
    public static readonly IReadOnlyDictionary<string, int> Costs = new Dictionary<string, int>(StringComparer.Ordinal)
    {
        [TankTemplate.Path] = UnitCost,
    };

    public const int UnitCost = 4;
}
