using System.Numerics;
using TankLanes.Game.Battle.AI;
using TankLanes.Game.Battle.Units;

namespace TankLanes.Game.Battle.Skills;

/// <summary>Lays a mine beside or behind the unit, wherever there is room; the AI lays one a few seconds after it is ready.</summary>
public sealed class LayMineSkill : DecisionTimer
{
    public LayMineSkill(Tank owner) : base(owner)
    {
        icon = "skill_bulei";
        cdTime = 18;
    }

    public override void OnSkillStart()
    {
        cdTotal = 0;
        if (MinePlace(out var pos)) owner.PlaySound("flame", false);
        owner.SubmitGenerateMine(pos);
    }

    /// <summary>
    /// Tries the right side, the lower right corner, below the unit and the unit's own spot, in that order,
    /// for a point no mobile unit covers; false (and the unit's own spot) when all four are taken.
    /// </summary>
    public bool MinePlace(out Vector3 pos)
    {
        var p = owner.transform.position;
        var ext = owner.polygon != null ? owner.polygon.bounds.extents : Vector2.Zero;
        Span<Vector3> spots = stackalloc Vector3[]
        {
            p + new Vector3(ext.X + 0.2f, 0, 0),
            p + new Vector3(ext.X + 0.2f, -(ext.Y + 0.12f), 0),
            p + new Vector3(0, -(ext.Y + 0.12f), 0),
            p,
        };
        var physics = owner.runtime.Physics;
        foreach (var s in spots)
        {
            if (physics.OverlapPoint(new Vector2(s.X, s.Y), 1 << Tank.UNIT_LAYER) != null) continue;
            pos = s;
            return true;
        }
        pos = p;
        return false;
    }

    public override bool WhetherToUse()
    {
        if (!bDecided)
        {
            Decide((owner.state is MoveState ? 5 : 3) + 2 * Roll());
            return false;
        }
        endure -= StepTime;
        return WaitOver();
    }
}
