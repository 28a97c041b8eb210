using TankLanes.Game.Battle.Units;

namespace TankLanes.Game.Battle.Skills;

/// <summary>
/// The ammunition skills: switched on, they stay armed until the next shot, which leaves as the special
/// shell of the tank's ammunition kind. The AI arms them against the right targets by chance.
/// </summary>
public abstract class AmmoSkill : RuleClock
{
    protected AmmoSkill(Tank owner, string icon) : base(owner)
    {
        this.icon = icon;
        cdTime = 10;
        isInstant = false;
    }

    /// <summary>Template of the special shell, e.g. "prefab/APHEBullet".</summary>
    public abstract string shellTemplate { get; }

    /// <summary>Host: the special shell for the shot now leaving; the cool-down starts with it.</summary>
    public override object? GetSkillProduct()
    {
        cdTotal = 0;
        return owner.CreateShell(shellTemplate);
    }

    /// <summary>The APHE and HEAT rule: only against tanks and soldiers, likelier the more worth it the target is.</summary>
    protected bool VehicleRule()
    {
        var t = target;
        if (t == null || !SecondPassed()) return false;
        if (t.category > Tank.CATEGORY_TANK) return false;
        return Roll() < 0.4f + 0.2f * t.category - 0.2f * Health(t);
    }
}
