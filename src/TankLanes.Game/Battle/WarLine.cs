using System.Numerics;
using TankLanes.Engine.Core;
using TankLanes.Game.Battle.AI;
using TankLanes.Game.Battle.Units;

namespace TankLanes.Game.Battle;

/// <summary>
/// One side's copy of one lane: its six waypoints from the owner's corner towards the enemy, its tower,
/// its soldier waves, how hot it is (importance) and where the side's AI tanks should hold or attack.
/// Lanes live on the host only.
/// </summary>
public sealed class WarLine
{
    /// <summary>Ring offsets around an anchor; (−2, −2) is listed first and last.</summary>
    public static readonly Vector2[] vertexArr =
    {
        new(-2, -2), new(0, -2), new(2, -2), new(2, 0), new(2, 2), new(0, 2), new(-2, 2), new(-2, 0), new(-2, -2),
    };

    /// <summary>The three lanes as six points each, running from the first side's corner to the second's.</summary>
    public static readonly Vector2[][] pathArr =
    {
        new Vector2[] { new(5, 5), new(11, 11), new(17, 17), new(23, 23), new(29, 29), new(35, 35) },
        new Vector2[] { new(4, 5), new(5, 16), new(5, 24), new(16, 35), new(24, 35), new(35, 36) },
        new Vector2[] { new(5, 4), new(16, 5), new(24, 5), new(36, 14), new(36, 26), new(36, 35) },
    };

    /// <summary>Tower site of lane i: [i][0] for the first side, [i][1] for the second.</summary>
    public static readonly Vector2[][] towerPos =
    {
        new Vector2[] { new(13, 13), new(27, 27) },
        new Vector2[] { new(7, 22), new(19, 34) },
        new Vector2[] { new(22, 7), new(34, 19) },
    };

    public const float ImportanceRadius = 8f;
    public const float DangerRadius = 6f;

    private readonly IUnitSpawner spawner;
    private readonly List<GameObject> scratch = new();

    public int id;
    public bool isEnemy;
    public string soliderSrc;
    public Vector2[] posArr;
    public Tank?[] towers = new Tank?[3];
    public Vector2 spawnPos;
    public int safeIndex;
    public int index = 3;
    public int towerIdx = 2;

    public WarLine(int serial, bool bEnemy, int level, IUnitSpawner spawner)
    {
        this.spawner = spawner;
        index = 3;
        towerIdx = 2;
        safeIndex = 0;
        id = serial;
        isEnemy = bEnemy;
        soliderSrc = (bEnemy ? "tank10" : "tank11") + level.ToString(System.Globalization.CultureInfo.InvariantCulture);
        posArr = LanePoints(serial, bEnemy);
        spawnPos = posArr[1];
        towers = new Tank?[3];
        towers[1] = spawner.SpawnUnit(new UnitSpawn(
            bEnemy ? "bunker1" : "bunker0", bEnemy, Tank.CATEGORY_TOWER, towerPos[serial][bEnemy ? 1 : 0]));
    }

    /// <summary>The six waypoints of a lane as its owner sees them (reversed for the second side).</summary>
    public static Vector2[] LanePoints(int serial, bool bEnemy)
    {
        var row = pathArr[serial];
        var pts = new Vector2[row.Length];
        for (var i = 0; i < row.Length; i++) pts[i] = bEnemy ? row[row.Length - 1 - i] : row[i];
        return pts;
    }

    /// <summary>Body direction a soldier of this lane faces when it appears: down the lane.</summary>
    public int SoldierHullIndex => TankDirections.GetOrientationIndex(posArr[1] - posArr[0]);

    /// <summary>The points a soldier walks, each with the walking offset, in order.</summary>
    public Vector2[] SoldierPath()
    {
        var offset = vertexArr[0];
        return new[] { posArr[2] + offset, posArr[3] + offset, posArr[4] + offset, posArr[5] + offset };
    }

    /// <summary>Spawns one soldier at <see cref="spawnPos"/>; it gets its state and path one second later.</summary>
    public Tank? SpawnSolider()
    {
        var soldier = spawner.SpawnUnit(new UnitSpawn(soliderSrc, isEnemy, Tank.CATEGORY_SOLDIER, spawnPos, SoldierHullIndex));
        if (soldier == null) return null;
        var path = SoldierPath();
        soldier.Invoke("StartSoldierPath", () =>
        {
            if (soldier.isDead) return;
            // Broken tracks refuse the switch; the soldier then stays idle without a path.
            if (soldier.ChangeState("SoldierState") is SoldierState) soldier.SetPath(path);
        }, 1f);
        return soldier;
    }

    /// <summary>How much is going on along this lane; the controller sends gank lanes where it is highest.</summary>
    public int GetImportance() => BaseImportance() + spawner.Random.Range(0, 8);

    /// <summary>Importance without its random part: the lane's state plus the live units near waypoints 1 to 4.</summary>
    public int BaseImportance()
    {
        var score = 10 * (5 - index - towerIdx);
        if (id == 0) score += 10;
        var units = spawner.Units(scratch);
        for (var w = 1; w <= 4; w++)
        {
            var wp = new Vector3(posArr[w], 0);
            foreach (var go in units)
            {
                var t = go.GetComponent<Tank>();
                if (t == null || t.curHp < 1) continue;
                if (Vector3.Distance(go.transform.position, wp) >= ImportanceRadius) continue;
                score += t.category switch
                {
                    Tank.CATEGORY_TOWER or Tank.CATEGORY_FORTRESS => 10 * (1 - t.curHp / Math.Max(1, t.hp)),
                    Tank.CATEGORY_TANK => 1,
                    _ => t.isAI ? 2 : 4,
                };
            }
        }
        return score;
    }

    /// <summary>Where this side's AI tanks wait on the lane: the furthest point forward that is not crowded by enemies.</summary>
    public Vector2 GetTacticalPos(bool bSafe)
    {
        var anchor = GetTacticalAnchor();
        var offsetIdx = bSafe ? safeIndex + spawner.Random.Range(0, 3) : spawner.Random.Range(0, 9);
        return anchor + vertexArr[offsetIdx];
    }

    /// <summary>The waypoint the holding position is built around (without its random ring offset).</summary>
    public Vector2 GetTacticalAnchor()
    {
        var k = index - 1;
        if (k <= towerIdx) return posArr[towerIdx];
        var units = spawner.Units(scratch);
        while (true)
        {
            var anchor = posArr[k];
            if (CountEnemiesNear(units, anchor) >= 3 && k - 1 > towerIdx) { k--; continue; }
            return anchor;
        }
    }

    private int CountEnemiesNear(List<GameObject> units, Vector2 point)
    {
        var n = 0;
        var p3 = new Vector3(point, 0);
        foreach (var go in units)
        {
            var t = go.GetComponent<Tank>();
            if (t == null || t.isEnemy == isEnemy || t.curHp < 1) continue;
            if (Vector3.Distance(go.transform.position, p3) < DangerRadius) n++;
        }
        return n;
    }

    /// <summary>Attack position: the waypoint at <see cref="index"/>.</summary>
    public Vector2 GetNextTowerPos() => posArr[index];

    /// <summary>Sets the attack waypoint to the opposite side's lane: as far down as its towers have fallen.</summary>
    public void AdvanceAgainst(WarLine opposite) => index = 5 - opposite.towerIdx;

    /// <summary>Re-derives <see cref="towerIdx"/> from the tower slots: 0 once the lane's tower is down, 1 while it stands.</summary>
    public void DecideDanger()
    {
        for (var slot = 1; slot <= 2; slot++)
        {
            var t = towers[slot];
            // A tower reports its death before its hit points are written down to 0, so its dead flag counts too.
            if (t == null || !t.IsAlive || t.curHp == 0 || t.isDead)
            {
                towerIdx = slot - 1;
                return;
            }
        }
    }
}
