using System.Numerics;
using TankLanes.Engine.Diagnostics;
using TankLanes.Engine.Physics;
using TankLanes.Game.Battle.AI;
using TankLanes.Net.Objects;

namespace TankLanes.Game.Battle.Units;

/// <summary>
/// The body of a unit: which of the 36 directions it shows, how it turns, drives and follows paths, and
/// the contact rule that stops a path-follower running into another one. It works on the unit's own
/// fields (dir, oldIdx, nav2d...), which stay on <see cref="Tank"/> where the rest of the battle reads them.
/// </summary>
public sealed class TankBody
{
    /// <summary>Linear drag while the tracks push, and while they brake.</summary>
    public const float DriveDrag = 2f, BrakeDrag = 4f;

    private readonly Tank unit;

    public TankBody(Tank unit)
    {
        this.unit = unit;
    }

    // ---- directions ----

    public void SetOrientation(Vector3 vec, bool bSync)
    {
        unit.dir = vec;
        unit.virtualDir = TankDirections.GroundDir(vec, out var index);
        if (bSync && index != unit.oldIdx) unit.SubmitHullDirection(index);
        SetOrientationIndex(index, false);
    }

    public void SetOrientationIndex(int index, bool updateDir)
    {
        var sprites = unit.sprites;
        if (index == unit.oldIdx || sprites == null) return;
        unit.oldIdx = index;
        if (unit.spriteR != null && index < sprites.Length) unit.spriteR.sprite = sprites[index];
        var outlines = unit.pointsArr;
        if (outlines != null && outlines.Length > 0)
            unit.polygon?.SetPath(outlines[Math.Min(index, outlines.Length - 1)]);
        var turret = unit.turret;
        if (turret != null)
        {
            turret.transform.localPosition = TankDirections.Body(index, turret.basePos);
            if (turret.isFixed) turret.SetOrientationIndex(index);
        }
        if (updateDir) unit.dir = TankDirections.ScreenDir(index);
        var trails = unit.trailArr;
        if (trails[0] != null) trails[0]!.transform.localPosition = TankDirections.Body(index, unit.leftTrailPos);
        if (trails[1] != null) trails[1]!.transform.localPosition = TankDirections.Body(index, unit.rightTrailPos);
    }

    public void RotateTank(float ang)
    {
        var c = MathF.Cos(ang);
        var s = MathF.Sin(ang);
        var v = unit.virtualDir;
        unit.virtualDir = new Vector3(v.X * c - v.Y * s, v.X * s + v.Y * c, 0);
        var t = TankDirections.Tilt(unit.virtualDir);
        unit.dir = new Vector3(t.X, t.Y, 0);
        var index = TankDirections.GetOrientationIndex(unit.dir);
        SetOrientationIndex(index, false);
        unit.SubmitHullDirection(index);
    }

    // ---- motion ----

    /// <summary>One physics step of driving: the path agent's heading, the hand turn, and the push or brake.</summary>
    public void Step()
    {
        var nav = unit.nav2d;
        if (nav != null && nav.agentEnabled && nav.hasPath)
        {
            SetOrientation(new Vector3(nav.velocity, 0), false);
            unit.SubmitHullDirection(unit.oldIdx);
        }
        if (unit.turn != 0) RotateTank(unit.rotateRev * unit.turn);
        var rigid = unit.rigid;
        if (rigid == null) return;
        if (unit.front == 0)
        {
            rigid.drag = BrakeDrag;
            return;
        }
        rigid.drag = DriveDrag;
        rigid.AddForce(unit.front * unit.power * TankDirections.PushDir(unit.oldIdx));
    }

    public void MoveRigid(Vector3 force, bool bForce, bool bFront)
    {
        if (!unit.isServer) { Log.Warn($"MoveRigid on '{unit.name}' ignored: no server is active here"); return; }
        var rigid = unit.rigid;
        if (rigid == null) return;
        if (bForce)
        {
            rigid.AddForce(new Vector2(force.X, force.Y));
            return;
        }
        var a = MathF.Atan2(force.Y, force.X);
        var s = bFront ? unit.speed : -0.5f * unit.speed;
        rigid.MovePosition(rigid.position + new Vector2(MathF.Cos(a), MathF.Sin(a)) * s / 50f);
    }

    public void MoveTo(Vector3 endPos)
    {
        var nav = unit.nav2d;
        if (unit.isPalsy || unit.isTransition || nav == null || !unit.isAI || !unit.isServer) return;
        var obstacle = unit.navobs;
        if (obstacle != null && obstacle.carving)
        {
            RestartFromStand(obstacle, nav, endPos);
            return;
        }
        nav.agentEnabled = true;
        nav.SetDestination(new Vector2(endPos.X, endPos.Y));
    }

    /// <summary>
    /// A standing unit carves its own footprint out of the grid; it stops carving and waits a moment for
    /// the grid to open before it asks for a path out of it. (Its own method: the timer's closure is then
    /// made only here, not on every call of <see cref="MoveTo"/>.)
    /// </summary>
    private void RestartFromStand(UnitNav obstacle, UnitNav nav, Vector3 endPos)
    {
        obstacle.carving = false;
        unit.Invoke("MoveToRestart", () =>
        {
            if (unit.isDead) return;
            if (obstacle.carving) { MoveTo(endPos); return; }
            nav.agentEnabled = true;
            nav.velocity = new Vector2(unit.dir.X, unit.dir.Y);
            nav.ResetPath();
            nav.Warp(unit.transform.position2D);
            nav.SetDestination(new Vector2(endPos.X, endPos.Y));
        }, 0.1f);
    }

    public void StopMove()
    {
        var nav = unit.nav2d;
        if (nav != null)
        {
            if (nav.agentEnabled) nav.ResetPath();
            nav.agentEnabled = false;
        }
        if (unit.navobs != null) unit.navobs.carving = true;
    }

    public void PlaceAt(Vector2 pos)
    {
        var nt = unit.GetComponent<NetworkTransform>();
        if (nt != null) nt.Teleport(new Vector3(pos, unit.transform.position.Z));
        else unit.transform.position2D = pos;
        var rigid = unit.rigid;
        if (rigid != null)
        {
            rigid.position = pos;
            rigid.velocity = Vector2.Zero;
        }
        unit.nav2d?.Warp(pos);
    }

    public void SetPath(IReadOnlyList<Vector2> points)
    {
        if (unit.state is IPathFollower follower)
            foreach (var p in points) follower.AddPathPoint(p);
        else if (points.Count > 0) MoveTo(new Vector3(points[0], 0));
    }

    /// <summary>Host: a path-following unit that runs into another path-follower ahead of it stops.</summary>
    public void OnCollisionEnter2D(Collision2D collision)
    {
        var nav = unit.nav2d;
        if (!unit.isServer || nav == null || !nav.agentEnabled) return;
        var other = collision.gameObject.GetComponent<Tank>();
        if (other == null || other.category > Tank.CATEGORY_TANK || other.nav2d == null || !other.nav2d.agentEnabled) return;
        if (unit.polygon == null) return;
        var n = unit.polygon.Cast(new Vector2(unit.dir.X, unit.dir.Y), unit.results, 1f);
        if (n > 0) StopMove();
    }
}
