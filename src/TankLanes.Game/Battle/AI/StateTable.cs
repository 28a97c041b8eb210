using TankLanes.Engine.Core;
using TankLanes.Game.Battle.Units;

namespace TankLanes.Game.Battle.AI;

/// <summary>AI states by class name. The idle "State" and the four AI states.</summary>
public static class StateTable
{
    private static readonly ClassTable<Func<Tank, State>> table = new();

    static StateTable()
    {
        Register("State", static t => new State(t));
        Register("MoveState", static t => new MoveState(t));
        Register("CombatState", static t => new CombatState(t));
        Register("AssistState", static t => new AssistState(t));
        Register("SoldierState", static t => new SoldierState(t));
    }

    public static void Register(string className, Func<Tank, State> constructor)
    {
        if (!table.Contains(className)) table.Register(className, () => constructor);
    }

    public static bool Contains(string className) => table.Contains(className);

    /// <summary>A new state of that class for <paramref name="owner"/>, or null when the name is unknown.</summary>
    public static State? Create(string className, Tank owner) =>
        table.Contains(className) ? table.Create(className)!(owner) : null;
}
