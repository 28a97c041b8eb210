using TankLanes.Game.Battle.Units;

namespace TankLanes.Game.Battle.Skills;

/// <summary>Armour-piercing high-explosive: the special shell breaks the tracks of the tank it hits.</summary>
public sealed class APHESkill : AmmoSkill
{
    public APHESkill(Tank owner) : base(owner, "icon_danyao02") { }
    public override string shellTemplate => TankWeapons.APHETemplate;
    public override bool WhetherToUse() => VehicleRule();
}
