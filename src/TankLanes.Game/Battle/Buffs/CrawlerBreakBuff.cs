namespace TankLanes.Game.Battle.Buffs;

/// <summary>Tracks shot off by a special APHE hit: the unit stops and cannot drive, though its gun still turns.</summary>
public sealed class CrawlerBreakBuff : Buff
{
    public CrawlerBreakBuff()
    {
        id = 3;
        icon = "buff1";
        duration = 4;
    }

    public override void OnBuffStart()
    {
        base.OnBuffStart();
        if (owner == null) return;
        if (owner.writesState) owner.isPalsy = true;
        owner.front = 0;
        owner.StopMove();
    }

    public override void OnBuffEnd()
    {
        if (owner == null) return;
        TrackLock.Release(owner);
    }
}
