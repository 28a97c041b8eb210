using System.Numerics;
using TankLanes.Engine.Core;
using TankLanes.Game.Battle.Units;

namespace TankLanes.Game.Battle.AI;

/// <summary>
/// How a fighting unit judges its situation: whether to pull back (badly hurt, a tower shooting at it
/// while weak, more enemy hit points around than friendly ones) and where the nearest cover is.
/// </summary>
public static class CombatSense
{
    // The lists are walked by index: a foreach over the read-only view would box its enumerator each time.

    /// <summary>Towers and fortresses look for prey this close.</summary>
    public const float TowerThreatRange = 8f;

    /// <summary>Below this share of its hit points a unit fears towers.</summary>
    public const float TowerFearShare = 0.4f;

    /// <summary>Badly hurt: below a quarter of its hit points (whole-number quarter).</summary>
    public static bool BadlyHurt(Tank unit) => unit.curHp < unit.hp / 4;

    /// <summary>A live enemy tower or fortress nearby has this unit as its target while the unit is weak.</summary>
    public static bool UnderTowerAttack(Tank unit, IReadOnlyList<Tank> units)
    {
        if (!(unit.hp * TowerFearShare > unit.curHp)) return false;
        var here = unit.transform.position;
        for (var i = 0; i < units.Count; i++)
        {
            var t = units[i];
            if (t == unit || t.isEnemy == unit.isEnemy || t.category < Tank.CATEGORY_TOWER || t.curHp < 1) continue;
            if (t.turret?.target != unit) continue;
            if (Vector3.Distance(t.transform.position, here) < TowerThreatRange) return true;
        }
        return false;
    }

    /// <summary>
    /// Hit points in sight: the unit's side (itself included; its structures at half, whole-number) against the
    /// other side's tanks and soldiers. True when the other side has more.
    /// </summary>
    public static bool EnemyStronger(Tank unit, IReadOnlyList<Tank> units)
    {
        var range = unit.turret?.viewRange ?? 8f;
        var here = unit.transform.position;
        var own = 0;
        var other = 0;
        for (var i = 0; i < units.Count; i++)
        {
            var t = units[i];
            if (!(Vector3.Distance(t.transform.position, here) < range)) continue;
            var structure = t.category >= Tank.CATEGORY_TOWER;
            if (t.isEnemy == unit.isEnemy) own += structure ? t.curHp / 2 : t.curHp;
            else if (!structure) other += t.curHp;
        }
        return own < other;
    }

    /// <summary>
    /// The nearest cover: a cover object, a wreck of either side, or a live tower or fortress of the unit's
    /// own side. The first found wins a tie. Null when there is none.
    /// </summary>
    public static GameObject? NearestCover(Tank unit, IReadOnlyList<GameObject> covers, IReadOnlyList<Tank> units)
    {
        var here = unit.transform.position;
        GameObject? best = null;
        var bestD = 1e9f;
        for (var i = 0; i < covers.Count; i++)
        {
            var c = covers[i];
            var d = Vector3.Distance(c.transform.position, here);
            if (d < bestD) { bestD = d; best = c; }
        }
        for (var i = 0; i < units.Count; i++)
        {
            var t = units[i];
            if (t == unit) continue;
            var wreck = t.isDead;
            var ownStructure = !t.isDead && t.isEnemy == unit.isEnemy && t.category >= Tank.CATEGORY_TOWER;
            if (!wreck && !ownStructure) continue;
            var d = Vector3.Distance(t.transform.position, here);
            if (d < bestD) { bestD = d; best = t.gameObject; }
        }
        return best;
    }
}
