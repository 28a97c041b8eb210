namespace TankLanes.Game.Battle.Buffs;

/// <summary>Stunned by a special HEAT hit: the unit can neither drive nor aim for a moment.</summary>
public sealed class VertigoBuff : Buff
{
    public VertigoBuff()
    {
        id = 1;
        icon = "buff2";
        duration = 3;
    }

    public override void OnBuffStart()
    {
        base.OnBuffStart();
        if (owner == null) return;
        if (owner.writesState)
        {
            owner.isPalsy = true;
            owner.isTurretPalsy = true;
        }
        owner.StopMove();
    }

    public override void OnBuffEnd()
    {
        if (owner == null) return;
        TrackLock.Release(owner);
    }
}
