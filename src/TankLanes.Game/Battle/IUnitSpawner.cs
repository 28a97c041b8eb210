using TankLanes.Engine.Core;
using TankLanes.Game.Battle.Units;

namespace TankLanes.Game.Battle;

/// <summary>
/// What a lane needs from the battle: making a unit on every peer, the live units of the battle and the
/// one random source. The battle controller provides it on the host.
/// </summary>
public interface IUnitSpawner
{
    /// <summary>Creates a unit from "prefab/Tank", sets its fields before it is spawned, and spawns it; null when it cannot.</summary>
    Tank? SpawnUnit(UnitSpawn spawn);

    /// <summary>Every object tagged "Player" (the units of the battle), written into <paramref name="into"/>.</summary>
    List<GameObject> Units(List<GameObject> into);

    GameRandom Random { get; }
}
