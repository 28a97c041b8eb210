using TankLanes.Engine.Core;
using TankLanes.Game.Battle.Units;

namespace TankLanes.Game.Battle.Skills;

/// <summary>Skills by class name (ammunition skills, repair, and the special skill named by a row's skill3).</summary>
public static class SkillTable
{
    private static readonly ClassTable<Func<Tank, Skill>> table = new();

    public static void Register(string className, Func<Tank, Skill> constructor)
    {
        if (!table.Contains(className)) table.Register(className, () => constructor);
    }

    public static bool Contains(string? className) => table.Contains(className);

    /// <summary>A new skill of that class for <paramref name="owner"/>, or null when the name denotes no skill.</summary>
    public static Skill? Create(string? className, Tank owner) =>
        table.Contains(className) ? table.Create(className)!(owner) : null;
}
