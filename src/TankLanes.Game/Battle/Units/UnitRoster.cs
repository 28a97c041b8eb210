using System.Numerics;
using System.Runtime.CompilerServices;
using TankLanes.Engine.Core;
using TankLanes.Engine.Physics;

namespace TankLanes.Game.Battle.Units;

/// <summary>
/// Every unit component of one runtime from its Awake to its destruction, enabled or not, in the order
/// they came. Lets code that must find a unit in a small box (a mine every step) first ask cheaply
/// whether any unit of a side may be there at all, before it asks the physics.
/// </summary>
public sealed class UnitRoster
{
    private static readonly ConditionalWeakTable<GameRuntime, UnitRoster> Rosters = new();
    private readonly List<Entry> entries = new();

    private sealed class Entry(Tank unit)
    {
        public readonly Tank unit = unit;
        // The colliders of the unit's own object, refreshed when its components change.
        public readonly List<Collider2D> colliders = new();
        public int version = -1;
    }

    public static UnitRoster Of(GameRuntime rt)
    {
        ArgumentNullException.ThrowIfNull(rt);
        return Rosters.GetValue(rt, static _ => new UnitRoster());
    }

    public int Count => entries.Count;

    internal void Add(Tank unit) => entries.Add(new Entry(unit));

    internal void Remove(Tank unit)
    {
        for (var i = 0; i < entries.Count; i++)
        {
            if (entries[i].unit != unit) continue;
            entries.RemoveAt(i);
            return;
        }
    }

    /// <summary>
    /// False only when no living unit of the side other than <paramref name="isEnemy"/> has a collider on
    /// its own object that may touch the upright box of <paramref name="size"/> around <paramref name="center"/>
    /// (so a box query there finds no such unit); true when one may.
    /// </summary>
    public bool AnyFoeMayTouch(bool isEnemy, Vector2 center, Vector2 size)
    {
        var half = size * 0.5f;
        var min = center - half;
        var max = center + half;
        foreach (var e in entries)
        {
            var unit = e.unit;
            if (unit.isDead || unit.isEnemy == isEnemy || unit.IsDestroyed) continue;
            var go = unit.gameObject;
            if (e.version != go.componentVersion)
            {
                e.colliders.Clear();
                foreach (var c in go.Components)
                    if (c is Collider2D col) e.colliders.Add(col);
                e.version = go.componentVersion;
            }
            foreach (var col in e.colliders)
                if (!col.IsDestroyed && col.MayTouchBox(min, max)) return true;
        }
        return false;
    }
}
