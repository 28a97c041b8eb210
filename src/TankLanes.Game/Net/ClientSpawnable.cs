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
}
