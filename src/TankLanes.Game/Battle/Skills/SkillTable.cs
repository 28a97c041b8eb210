/*
 * Turns a class name into a skill bound to a tank. The static constructor fills one shared table
 * before any member is first used; Create then fetches the delegate stored under the name and
 * calls it with the owner.
 */
using TankLanes.Engine.Core;
using TankLanes.Game.Battle.Units;

namespace TankLanes.Game.Battle.Skills;

/// <summary>Skills by class name (ammunition skills, repair, and the special skill named by a row's skill3).</summary>
public static class SkillTable
{
    /// <summary>
    /// Table factories take no argument, so each entry yields a delegate that still needs the tank.
    /// </summary>
    private static readonly ClassTable<Func<Tank, Skill>> table = new();

    /// <summary>
    /// Keys come from nameof, so renaming a skill class also changes the name callers must pass.
    /// </summary>
    static SkillTable()
    {
        Register(nameof(APHESkill), static t => new APHESkill(t));
        Register(nameof(HEATSkill), static t => new HEATSkill(t));
        Register(nameof(APCRSkill), static t => new APCRSkill(t));
        Register(nameof(RepairSkill), static t => new RepairSkill(t));
        Register(nameof(AdditionalArmorSkill), static t => new AdditionalArmorSkill(t));
        Register(nameof(ArtillerySupportSkill), static t => new ArtillerySupportSkill(t));
        Register(nameof(CamouflageSkill), static t => new CamouflageSkill(t));
        Register(nameof(CannonSkill), static t => new CannonSkill(t));
        Register(nameof(EmitSmokeSkill), static t => new EmitSmokeSkill(t));
        Register(nameof(FullSpeedSkill), static t => new FullSpeedSkill(t));
        Register(nameof(LayMineSkill), static t => new LayMineSkill(t));
        Register(nameof(QuickReloadSkill), static t => new QuickReloadSkill(t));
        Register(nameof(RocketSkill), static t => new RocketSkill(t));
    }

    /// <summary>
    /// The first registration of a name wins: a later one for, say, RepairSkill is dropped silently
    /// and the constructor registered above stays.
    /// </summary>
    public static void Register(string className, Func<Tank, Skill> constructor)
    {
        if (!table.Contains(className)) table.Register(className, () => constructor);
    }

    public static bool Contains(string? className) => table.Contains(className);

    /// <summary>A new skill of that class for <paramref name="owner"/>, or null when the name denotes no skill.</summary>
    public static Skill? Create(string? className, Tank owner) =>
        table.Contains(className) ? table.Create(className)!(owner) : null;
}
