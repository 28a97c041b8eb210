using System.Numerics;
using TankLanes.Engine.Physics;
using TankLanes.Game.Battle.Units;

namespace TankLanes.Game.Battle.Skills;

/// <summary>Fires a homing rocket at the gun's target; the AI finishes off weak targets at once when nothing is in between.</summary>
public sealed class RocketSkill : DecisionTimer
{
    private readonly List<RaycastHit2D> hits = new();

    public RocketSkill(Tank owner) : base(owner)
    {
        icon = "skill_feidan";
        cdTime = 20;
        needEnemy = true;
    }

    public override void OnSkillStart()
    {
        cdTotal = 0;
        var t = target;
        if (t == null) return;
        owner.SubmitGenerateRocket(t);
        owner.PlaySound("rocket", false);
    }

    public override bool WhetherToUse()
    {
        var t = target;
        if (t == null) return false;
        if (bDecided) endure -= StepTime;
        if (WallBetween(t)) return false;
        if (t.curHp < 100 * owner.level) return true;
        if (!bDecided)
        {
            var wait = 3 + 2 * Roll();
            if (t.category == Tank.CATEGORY_TANK) wait -= 1;
            if (owner.hp > 0 && owner.curHp / (float)owner.hp < 0.3f) wait -= 0.6f;
            if (t.curHp > owner.curHp) wait -= 0.8f;
            Decide(wait);
        }
        return WaitOver();
    }

    /// <summary>True when a static body (wall, cover, structure) other than the two units lies on the line.</summary>
    private bool WallBetween(Tank t)
    {
        hits.Clear();
        var from = owner.transform.position2D;
        var to = t.transform.position2D;
        if (from == to) return false;
        owner.runtime.Physics.CircleCastSegment(from, to, 0.03f, hits);
        foreach (var h in hits)
        {
            var c = h.collider;
            if (c == null || c.bodyType != RigidbodyType2D.Static) continue;
            if (c.gameObject == owner.gameObject || c.gameObject == t.gameObject) continue;
            return true;
        }
        return false;
    }
}
