using TankLanes.Game.Battle.Units;

namespace TankLanes.Game.Battle.Buffs;

/// <summary>
/// Several things lock a unit's tracks or gun at once (a stun, broken tracks, the cannon skill's set-up).
/// When one of them lets go, the lock stays for as long as another still holds it, so a short stun that
/// ends during broken tracks does not set the unit driving again. The locks are replicated, so only the
/// host writes them; a client's buffs leave them to what the host sends.
/// </summary>
public static class TrackLock
{
    /// <summary>True while a stun or broken tracks hold the unit's tracks.</summary>
    public static bool HeldByBuff(Tank unit)
    {
        foreach (var b in unit.buffList)
            if (b is VertigoBuff or CrawlerBreakBuff) return true;
        return false;
    }

    /// <summary>Re-derives both locks from what still holds them after one holder has ended.</summary>
    public static void Release(Tank unit)
    {
        var tracks = false;
        var turret = false;
        foreach (var b in unit.buffList)
        {
            if (b is VertigoBuff) { tracks = true; turret = true; }
            else if (b is CrawlerBreakBuff) tracks = true;
        }
        if (unit.holdsCannonLock) tracks = true;
        if (!unit.writesState) return;
        unit.isPalsy = tracks;
        unit.isTurretPalsy = turret;
    }
}
