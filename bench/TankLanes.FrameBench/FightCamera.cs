using System.Numerics;
using TankLanes.Engine.Core;
using TankLanes.Engine.Rendering;
using TankLanes.Game.Battle.Units;

namespace TankLanes.FrameBench;

/// <summary>
/// Keeps the battle's camera on the fight: every so often it follows the living unit that stands closest
/// to a living enemy, so the timed frames draw the fighting (shots, blasts, health bars) rather than a quiet base.
/// </summary>
public sealed class FightCamera
{
    private readonly GameRuntime rt;
    private readonly List<Tank> tanks = new();
    private double nextPick;

    public FightCamera(GameRuntime rt) { this.rt = rt; }

    public void Update(double wallSeconds)
    {
        if (wallSeconds < nextPick) return;
        nextPick = wallSeconds + 1.0;
        var follow = rt.FindObjectOfType<FollowCamera>();
        if (follow == null) return;
        tanks.Clear();
        rt.FindObjectsOfType(tanks);
        Tank? best = null;
        var bestDistance = float.MaxValue;
        foreach (var a in tanks)
        {
            if (a.isDead) continue;
            foreach (var b in tanks)
            {
                if (b.isDead || b.isEnemy == a.isEnemy) continue;
                var d = Vector2.DistanceSquared(a.transform.position2D, b.transform.position2D);
                if (d >= bestDistance) continue;
                bestDistance = d;
                best = a;
            }
        }
        if (best != null && follow.target != best.transform) follow.target = best.transform;
    }
}
