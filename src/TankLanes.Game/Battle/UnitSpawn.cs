using System.Numerics;

namespace TankLanes.Game.Battle;

/// <summary>What the host sets on a new unit before it is spawned, so that the values arrive with it.</summary>
public readonly record struct UnitSpawn(string id, bool isEnemy, int category, Vector2 position, int hullIndex = 0, bool isAI = true);
