/*
 * Shortens the turret's reload time at the start and writes the saved time back at the end, doing
 * nothing without an owner or turret.
 */
namespace TankLanes.Game.Battle.Buffs;

/// <summary>Faster reloading for a while: the gun's reload time drops to 60 %.</summary>
public sealed class QuickReloadBuff : Buff
{
    public float oldValue;

    public QuickReloadBuff()
    {
        id = 9;
        duration = 10;
    }

    public override void OnBuffStart()
    {
        base.OnBuffStart();
        var turret = owner?.turret;
        if (turret == null) return;
        // Saved before scaling: a reload time of 5 drops to 3, and the end restores exactly 5
        // without dividing.
        oldValue = turret.fireCD;
        turret.fireCD *= 0.6f;
        owner!.ShowSkillEffect("refill", 6, 0);
    }

    public override void OnBuffEnd()
    {
        var turret = owner?.turret;
        if (turret == null) return;
        turret.fireCD = oldValue;
        owner!.HideSkillEffect("refill");
    }
}
