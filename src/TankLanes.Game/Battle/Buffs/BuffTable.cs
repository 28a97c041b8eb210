/*
 * Turns a buff's class name into a new instance through registered constructors. The static
 * constructor fills the table before the first member access, so lookups already find the built-in
 * names.
 */
using TankLanes.Engine.Core;

namespace TankLanes.Game.Battle.Buffs;

/// <summary>Buffs by class name, as the add-buff exchange names them. An unknown name creates nothing.</summary>
public static class BuffTable
{
    private static readonly ClassTable<Buff> table = new();

    static BuffTable()
    {
        // The key is the class's own name, so renaming a buff class also changes the name that
        // peers must send.
        Register(nameof(VertigoBuff), static () => new VertigoBuff());
        Register(nameof(RepairBuff), static () => new RepairBuff());
        Register(nameof(CrawlerBreakBuff), static () => new CrawlerBreakBuff());
        Register(nameof(HiddenBuff), static () => new HiddenBuff());
        Register(nameof(AdditionalArmorBuff), static () => new AdditionalArmorBuff());
        Register(nameof(FullSpeedBuff), static () => new FullSpeedBuff());
        Register(nameof(QuickReloadBuff), static () => new QuickReloadBuff());
    }

    public static void Register(string className, Func<Buff> constructor)
    {
        // The first registration of a name wins; a later one is ignored without an error.
        if (!table.Contains(className)) table.Register(className, constructor);
    }

    public static bool Contains(string? className) => table.Contains(className);

    public static Buff? Create(string? className) => table.Contains(className) ? table.Create(className) : null;
}
