using System.Numerics;
using TankLanes.Engine.Core;
using TankLanes.Game.Battle.Units;

namespace TankLanes.Game.Battle.AI;

/// <summary>
/// The turret has a target: pull back when hurt or outmatched, stand when a fixed gun has its shot, slip
/// behind cover now and then, and otherwise drive past the target (thinking half as often while chasing).
/// </summary>
public sealed class CombatState : State
{
    /// <summary>How far beyond the target a chase aims.</summary>
    public const float ChaseOvershoot = 3f;

    /// <summary>How far behind cover a unit goes when the point behind it lies inside the cover.</summary>
    public const float CoverShift = 2f;

    public CombatState(Tank owner) : base(owner) { }

    private Tank unit => owner!;

    public override void OnUpdate()
    {
        var turret = unit.turret;
        var target = turret?.target;
        if (turret == null || target == null)
        {
            unit.ChangeState("AssistState");
            return;
        }
        var rt = unit.runtime;
        var units = AIUnits.Units(rt);
        if (CombatSense.BadlyHurt(unit) || CombatSense.UnderTowerAttack(unit, units) || CombatSense.EnemyStronger(unit, units))
        {
            if (unit.ChangeState("MoveState") is MoveState retreat) retreat.isForce = true;
            return;
        }
        if (turret.isFixed && turret.WhetherAttack())
        {
            unit.StopMove();
            return;
        }
        var cover = CombatSense.NearestCover(unit, AIUnits.Covers(rt), units);
        if (cover != null && TakeCover(turret, target, cover)) return;
        Chase(target);
    }

    /// <summary>
    /// Near cover, reloading and hurt make a unit likelier to hide: the nearer, the emptier the gun and the
    /// lower its health, the surer. Drives behind the cover, away from the target, and says whether it did.
    /// </summary>
    private bool TakeCover(Turret turret, Tank target, GameObject cover)
    {
        var here = unit.transform.position;
        var collider = AIUnits.ColliderOf(cover);
        var p = collider != null ? collider.ClosestPoint(new Vector2(here.X, here.Y)) : cover.transform.position2D;
        var d = Vector3.Distance(here, new Vector3(p, 0));
        var c = turret.fireCD > 0 ? turret.cdTotal / turret.fireCD : float.MaxValue;
        if (c > 1) c *= 2;
        var h = unit.hp == 0 ? 0 : unit.curHp / unit.hp;
        var r = unit.runtime.Random.value;
        if (!(d + c + h + 3 * r < 3)) return false;

        var a = Flat(cover.transform.position);
        var away = a - Flat(target.transform.position);
        var dest = a + away;
        if (collider != null && collider.OverlapPoint(new Vector2(dest.X, dest.Y)))
            dest = new Vector3(collider.ClosestPoint(new Vector2(dest.X, dest.Y)), 0) + CoverShift * AIUnits.Unit(away);
        destPos = dest;
        unit.MoveTo(dest);
        return true;
    }

    private void Chase(Tank target)
    {
        var o = Flat(unit.transform.position);
        var t = Flat(target.transform.position);
        var v = t - o;
        var nav = unit.nav2d;
        if (nav != null && nav.hasPath) v += new Vector3(nav.destination, 0) - o;
        var dest = t + ChaseOvershoot * AIUnits.Unit(v);
        destPos = dest;
        unit.MoveTo(dest);
        refreshRate = 2f;
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, v.Y, 0);
}
