using System.Numerics;
using TankLanes.Game.Battle.Units;

namespace TankLanes.Game.Battle.AI;

/// <summary>
/// A soldier walks its lane's waypoints; with a target it keeps moving sideways: it stops, turns in place
/// toward a point beside the target, drives there once the turn is done, and starts over a few ticks later.
/// </summary>
public sealed class SoldierState : State, IPathFollower
{
    /// <summary>Switch to the next waypoint once this close (on the ground) to the current one.</summary>
    public const float WaypointReach = 1.2f;

    /// <summary>How far to the side of the target a flank point lies.</summary>
    public const float FlankOffset = 3f;

    /// <summary>Ticks a flank manoeuvre lasts besides the turn; the drive starts once fewer are left.</summary>
    public const float FlankTicks = 5f;

    /// <summary>Physics steps per second, at which the body turns by its turning rate.</summary>
    public const float StepsPerSecond = 50f;

    public int asleep;
    public float t1;
    public readonly Queue<Vector2> path = new();
    public Vector3 atkPos;

    private readonly Action endTurn;

    public SoldierState(Tank owner) : base(owner)
    {
        endTurn = () => owner.turn = 0;
    }

    private Tank unit => owner!;

    public void AddPathPoint(Vector2 pos)
    {
        if (destPos == Vector3.Zero) destPos = new Vector3(pos, 0);
        else path.Enqueue(pos);
    }

    public override void OnUpdate()
    {
        asleep--;
        var target = unit.turret?.target;
        var nav = unit.nav2d;
        if (target != null)
        {
            if (asleep < 0) StartFlank(target);
            else if (t1 > asleep && nav != null && !nav.agentEnabled) unit.MoveTo(atkPos);
            return;
        }
        if (nav != null && nav.hasPath) return;
        var here = unit.transform.position2D;
        if (path.Count > 0 && Vector2.Distance(here, new Vector2(destPos.X, destPos.Y)) < WaypointReach)
            destPos = new Vector3(path.Dequeue(), 0);
        unit.MoveTo(destPos);
    }

    private void StartFlank(Tank target)
    {
        unit.StopMove();
        var o = unit.transform.position2D;
        var v = target.transform.position2D - o;
        var side = unit.runtime.Random.value < 0.5f ? new Vector2(v.Y, -v.X) : new Vector2(-v.Y, v.X);
        atkPos = new Vector3(target.transform.position2D + FlankOffset * AIUnits.Unit(side), 0);
        t1 = FlankTicks;
        var w = new Vector3(atkPos.X - o.X, atkPos.Y - o.Y, 0);
        var dir = unit.dir;
        var f = AIUnits.Angle(w, dir);
        unit.turn = w.X * dir.Y - w.Y * dir.X > 0 ? -1 : 1;
        var turning = unit.rotateRev > 0 ? f / unit.rotateRev / StepsPerSecond : 0f;
        unit.runtime.Tweens.DelayedCall(turning, endTurn, unit);
        asleep = (int)MathF.Ceiling(turning + t1);
    }
}
