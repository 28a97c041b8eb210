using System.Numerics;
using TankLanes.Game.Battle.AI;
using TankLanes.Game.Battle.Units;

namespace TankLanes.Game.Battle.Skills;

/// <summary>Calls an artillery barrage on the gun's target (or ahead of the gun without one); the AI calls it on crowds.</summary>
public sealed class ArtillerySupportSkill : RuleClock
{
    public ArtillerySupportSkill(Tank owner) : base(owner)
    {
        icon = "skill_huoli";
        cdTime = 28;
    }

    public override void OnSkillStart()
    {
        var t = target;
        var turretDir = owner.turret?.dir ?? owner.dir;
        var pos = t != null ? t.transform.position : owner.transform.position + 8 * turretDir;
        owner.SubmitArtillery(pos, 1);
        owner.PlaySound("flame", false);
    }

    public override bool WhetherToUse()
    {
        var t = target;
        if (t == null || !SecondPassed()) return false;
        var n = EnemiesNear(t.transform.position2D, 3f);
        if (n > 2) return true;
        var health = t.hp == 0 ? 0f : t.curHp / (float)t.hp;
        return Roll() < 0.2f * n + 0.5f - 0.2f * health;
    }

    /// <summary>Live units of the other side within <paramref name="range"/> of a point.</summary>
    private int EnemiesNear(Vector2 point, float range)
    {
        var n = 0;
        foreach (var u in AIUnits.Units(owner.runtime))
        {
            if (u.isDead || u.isEnemy == owner.isEnemy) continue;
            if (Vector2.Distance(u.transform.position2D, point) <= range) n++;
        }
        return n;
    }
}
