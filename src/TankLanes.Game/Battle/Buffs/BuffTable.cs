using TankLanes.Engine.Core;

namespace TankLanes.Game.Battle.Buffs;

/// <summary>Buffs by class name, as the add-buff exchange names them. An unknown name creates nothing.</summary>
public static class BuffTable
{
    private static readonly ClassTable<Buff> table = new();

    public static void Register(string className, Func<Buff> constructor)
    {
        if (!table.Contains(className)) table.Register(className, constructor);
    }

    public static bool Contains(string? className) => table.Contains(className);

    public static Buff? Create(string? className) => table.Contains(className) ? table.Create(className) : null;
}
