/*
 * Supplies the shell template and the AI's arming odds; AmmoSkill does the rest.
 */
using TankLanes.Game.Battle.Units;

namespace TankLanes.Game.Battle.Skills;

/// <summary>Hard-core ammunition, the AI's choice against towers and worn-down targets.</summary>
public sealed class APCRSkill : AmmoSkill
{
    public APCRSkill(Tank owner) : base(owner, "icon_danyao03") { }
    public override string shellTemplate => TankWeapons.APCRTemplate;

    public override bool WhetherToUse()
    {
        var t = target;
        if (t == null || !SecondPassed()) return false;
        var b = t.category == Tank.CATEGORY_TOWER ? 0.6f : 0.4f;
        // Health is 1 only at full hit points, so a tower gives 0.4 when unhurt and 0.6 once
        // damaged, other targets 0.2 and 0.4.
        return Roll() < b - 0.2f * Health(t);
    }
}
