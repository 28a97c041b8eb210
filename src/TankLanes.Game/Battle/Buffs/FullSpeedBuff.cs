/*
 * Raises drive force and path speed together, then hands the force back through PowerStack so that
 * an overlapping power buff keeps its effect.
 */
namespace TankLanes.Game.Battle.Buffs;

/// <summary>A burst of speed: half again the drive force and path speed for a few seconds.</summary>
public sealed class FullSpeedBuff : Buff, IPowerBuff
{
    public int oldValue;
    public float oldSpeed;

    public FullSpeedBuff()
    {
        id = 7;
        duration = 5;
    }

    /// <summary>
    /// Writable because PowerStack.End rewrites it on buffs still running when another one ends.
    /// </summary>
    public int rememberedPower { get => oldValue; set => oldValue = value; }
    public long startOrder { get; private set; }
    /// <summary>
    /// Rounds down, so start order can matter: a force of 3 gives 4 here and then 2 when halved,
    /// but halved first it gives 1 and stays 1.
    /// </summary>
    public int ApplyPower(int power) => (int)MathF.Floor(power * 1.5f);

    public override void OnBuffStart()
    {
        base.OnBuffStart();
        if (owner == null) return;
        startOrder = PowerStack.NextOrder();
        oldValue = owner.power;
        oldSpeed = owner.speed;
        owner.power = ApplyPower(owner.power);
        if (owner.nav2d != null) owner.nav2d.speed = owner.speed * 1.5f;
        owner.ShowSkillEffect("speedUp", 6, 0);
    }

    public override void OnBuffEnd()
    {
        if (owner == null) return;
        PowerStack.End(owner, this);
        if (owner.nav2d != null) owner.nav2d.speed = oldSpeed;
        owner.HideSkillEffect("speedUp");
    }
}
