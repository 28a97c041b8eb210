using TankLanes.Game.Battle.Buffs;
using TankLanes.Game.Battle.Units;

namespace TankLanes.Game.Battle.Skills;

/// <summary>
/// Siege mode: after three seconds of setting up, the tracks lock until the player switches it off; the
/// lock lets go when the skill ends, unless broken tracks or a stun still hold the unit.
/// </summary>
public sealed class CannonSkill : Skill
{
    /// <summary>True from the skill's start until its end: the lock is this skill's.</summary>
    public bool isLocking { get; private set; }

    /// <summary>The lock is held while the skill is on; a revival switches skills off and so frees it.</summary>
    public bool holdsLock => isLocking && isSelect;

    public CannonSkill(Tank owner) : base(owner)
    {
        icon = "icon_huolizhiyuan";
        cdTime = 10;
        frontTime = 3;
        endTime = 3;
    }

    public override void OnSkillStart()
    {
        isLocking = true;
        owner.CmdHullPalsy(true);
    }

    public override void OnSkillEnd()
    {
        base.OnSkillEnd();
        if (!isLocking) return;
        isLocking = false;
        if (!TrackLock.HeldByBuff(owner)) owner.CmdHullPalsy(false);
    }
}
