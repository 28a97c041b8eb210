using System.Numerics;
using TankLanes.Game.Battle.AI;

namespace TankLanes.Game.Battle.Units;

/// <summary>
/// A fallen soldier put away and taken up again (<see cref="SoldierPool"/>): what a wreck leaves behind is
/// cleared when it goes, and everything a new unit of the same row starts with is set again when it comes
/// back, so the second life plays as a freshly built soldier would.
/// </summary>
public partial class Tank
{
    /// <summary>How many times this object came back from the pool (0 for a unit as built); the census tells lives apart by it.</summary>
    public int reuseCount { get; private set; }

    /// <summary>The wreck leaves the field: its timers, sequences, buffs, skill pictures, path and gun's target go with it.</summary>
    internal void PutAway()
    {
        CancelInvoke();
        runtime.Tweens.Kill(gameObject);
        for (var i = buffList.Count - 1; i >= 0; i--)
            if (i < buffList.Count) RemoveBuff(buffList[i]);
        foreach (var fx in effectDict.Values)
            if (!fx.IsDestroyed) runtime.Destroy(fx);
        effectDict.Clear();
        StopMove();
        if (rigid != null)
        {
            rigid.velocity = Vector2.Zero;
            rigid.angularVelocity = 0f;
        }
        murderer = null;
        turret?.PutAway();
        hud?.ShowCrosshair(false);
    }

    /// <summary>The unit stands again as a new one of <paramref name="spawn"/> (same row): full hit points, no flags, idle, at its place and heading.</summary>
    internal void Rearm(in UnitSpawn spawn)
    {
        reuseCount++;
        isEnemy = spawn.isEnemy;
        isAI = spawn.isAI;
        hullIndex = spawn.hullIndex;
        turretIdx = 0;
        curHp = hp;
        isPalsy = false;
        isTurretPalsy = false;
        isHide = false;
        isDead = false;
        isControl = true;
        murderer = null;
        deadNum = 0;
        lineID = -1;
        turn = 0;
        front = 0;
        state = new State();
        dir = Vector3.UnitX;
        virtualDir = Vector3.UnitX;
        oldIdx = -1;
        PlaceAt(spawn.position);
        StopMove();
        SetOrientationIndex(hullIndex, isMobile);
        turret?.Rearm(spawn.isAI);
        UnitEffects.SetTrails(this, true);
        ShowBreakage(false);
        hud?.gameObject.SetActive(true);
        miniIcon?.SetActive(true);
        RefreshOverlay();
        hud?.SetHP(HpRatio(curHp));
    }
}
