using TankLanes.Game.Battle.Units;

namespace TankLanes.Game.Battle.Skills;

/// <summary>Shaped-charge ammunition: the special shell stuns the unit it hits.</summary>
public sealed class HEATSkill : AmmoSkill
{
    public HEATSkill(Tank owner) : base(owner, "icon_danyao01") { }
    public override string shellTemplate => TankWeapons.HEATTemplate;
    public override bool WhetherToUse() => VehicleRule();
}
