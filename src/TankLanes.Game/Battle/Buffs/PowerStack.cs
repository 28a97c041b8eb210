using TankLanes.Game.Battle.Units;

namespace TankLanes.Game.Battle.Buffs;

/// <summary>A buff that scales the unit's drive force while it lasts.</summary>
public interface IPowerBuff
{
    /// <summary>The drive force the buff found when it started (what it gives back when it ends alone).</summary>
    int rememberedPower { get; set; }
    /// <summary>Orders the buffs of one unit by when they started.</summary>
    long startOrder { get; }
    int ApplyPower(int power);
}

/// <summary>
/// Drive-force buffs can overlap and end in any order. Each remembers the force it found, so ending them
/// naively would hand back a value another buff had already changed; instead the unit's own force (what the
/// earliest of them found) is restored and the buffs still running are applied to it again, in start order.
/// </summary>
public static class PowerStack
{
    private static long nextOrder;

    public static long NextOrder() => Interlocked.Increment(ref nextOrder);

    public static void End(Tank unit, IPowerBuff ending)
    {
        var own = ending.rememberedPower;
        var earliest = ending.startOrder;
        foreach (var b in unit.buffList)
            if (b is IPowerBuff p && p.startOrder < earliest)
            {
                earliest = p.startOrder;
                own = p.rememberedPower;
            }
        var power = own;
        foreach (var b in unit.buffList)
        {
            if (b is not IPowerBuff p) continue;
            p.rememberedPower = power;
            power = p.ApplyPower(power);
        }
        unit.power = power;
    }
}
