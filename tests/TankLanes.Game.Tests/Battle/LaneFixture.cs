using System.Numerics;
using TankLanes.Engine.Core;
using TankLanes.Engine.Platform;
using TankLanes.Game.Battle.Units;
using TankLanes.Game.Battle;

namespace TankLanes.Game.Tests.Battle;

/// <summary>
/// A runtime with hand-placed units and no network: lanes and the controller read positions, sides and
/// hit points of objects tagged "Player". Units are never started, so no set-up runs.
/// </summary>
internal sealed class LaneFixture : IUnitSpawner, IDisposable
{
    public readonly GameRuntime rt;
    public readonly List<UnitSpawn> spawned = new();

    public LaneFixture(int seed = 1)
    {
        rt = new GameRuntime(new HeadlessPlatform(), seed);
    }

    public GameRandom Random => rt.Random;

    public List<GameObject> Units(List<GameObject> into)
    {
        into.Clear();
        return rt.FindGameObjectsWithTag("Player", into);
    }

    /// <summary>Records what a lane asks for and returns a bare unit standing there.</summary>
    public Tank? SpawnUnit(UnitSpawn spawn)
    {
        spawned.Add(spawn);
        var t = Unit(spawn.position, spawn.isEnemy, spawn.category);
        t.id = spawn.id;
        t.hullIndex = spawn.hullIndex;
        return t;
    }

    public Tank Unit(Vector2 pos, bool enemy, int category = Tank.CATEGORY_TANK, int hp = 100, int curHp = 100, bool isAI = true)
    {
        var go = new GameObject("unit", rt) { tag = "Player" };
        go.transform.position = new Vector3(pos, 0);
        var t = go.AddComponent<Tank>();
        t.enabled = false;
        t.isEnemy = enemy;
        t.category = category;
        t.hp = hp;
        t.curHp = curHp;
        t.isAI = isAI;
        return t;
    }

    public void Dispose() => rt.Dispose();
}
