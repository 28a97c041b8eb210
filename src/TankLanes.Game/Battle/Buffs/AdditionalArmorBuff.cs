/*
 * Trades mobility for protection: the start saves the owner's values and scales them, and the end
 * writes armour and ricochet back directly. Drive force goes through PowerStack instead, since
 * another power buff may have changed it meanwhile.
 */
namespace TankLanes.Game.Battle.Buffs;

/// <summary>Extra armour: half again as much armour, a better chance to glance shots, at half speed and drive force.</summary>
public sealed class AdditionalArmorBuff : Buff, IPowerBuff
{
    public float oldValue;
    public float oldRicochet;
    public int oldPower;
    public float oldSpeed;

    public AdditionalArmorBuff()
    {
        id = 6;
        duration = 8;
    }

    public int rememberedPower { get => oldPower; set => oldPower = value; }
    public long startOrder { get; private set; }
    public int ApplyPower(int power) => power / 2;

    public override void OnBuffStart()
    {
        base.OnBuffStart();
        if (owner == null) return;
        // Taken only once an owner exists; PowerStack compares these numbers to find which running
        // buff saw the unit's own force.
        startOrder = PowerStack.NextOrder();
        oldValue = owner.armor;
        oldRicochet = owner.ricochet;
        oldPower = owner.power;
        oldSpeed = owner.speed;
        owner.armor *= 1.5f;
        owner.ricochet += 0.1f;
        // Integer division drops the remainder, so 101 becomes 50 and doubling could not recover
        // it.
        owner.power = ApplyPower(owner.power);
        if (owner.nav2d != null) owner.nav2d.speed = owner.speed * 0.5f;
        owner.ShowSkillEffect("shield", 6, 0);
    }

    public override void OnBuffEnd()
    {
        if (owner == null) return;
        owner.armor = oldValue;
        owner.ricochet = oldRicochet;
        PowerStack.End(owner, this);
        if (owner.nav2d != null) owner.nav2d.speed = oldSpeed;
        owner.HideSkillEffect("shield");
    }
}
