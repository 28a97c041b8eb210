using System.Numerics;
using TankLanes.Engine.Core;
using TankLanes.Engine.Navigation;
using TankLanes.Engine.Physics;
using TankLanes.Engine.Tests.Support;
using Xunit;

namespace TankLanes.Engine.Tests.Navigation;

/// <summary>
/// Bodies, agents, obstacles, contact calls and collider casts together: two path-following units
/// drive at each other. On contact a unit whose agent is on, touching another whose agent is on,
/// casts its outline one unit ahead and, when that hits, stops: agent off, carving on. The first
/// contact call stops one; the other, told next, finds the first one's agent off and drives on,
/// round the now carved unit.
/// </summary>
public class HeadOnContactTests
{
    private sealed class StopOnContact : Component, ICollisionListener2D
    {
        private readonly RaycastHit2D[] results = new RaycastHit2D[2];
        public bool Stopped;

        public void OnCollisionEnter2D(Collision2D collision)
        {
            var me = GetComponent<NavAgent>()!;
            var other = collision.gameObject.GetComponent<NavAgent>();
            if (!me.enabled || other is not { enabled: true }) return;
            var ahead = me.steeringTarget - transform.position;
            var dir = ahead.Length() > 0 ? Vector3.Normalize(ahead) : Vector3.UnitX;
            if (GetComponent<PolygonCollider2D>()!.Cast(new Vector2(dir.X, dir.Y), results, 1f) == 0) return;
            me.ResetPath();
            me.enabled = false;
            GetComponent<NavObstacle>()!.carving = true;
            Stopped = true;
        }
    }

    private static (NavAgent agent, StopOnContact rule) Unit(GameRuntime rt, string name, Vector2 at)
    {
        var go = new GameObject(name, rt);
        go.transform.position = new Vector3(at, 0);
        go.AddComponent<PolygonCollider2D>().SetPath(Physics.PhysicsScene.TankOutline(0));
        var rb = go.AddComponent<Rigidbody2D>();
        rb.mass = 30000;
        rb.drag = 4;
        rb.freezeRotation = true;
        var agent = go.AddComponent<NavAgent>();
        agent.speed = 2.5f;
        agent.radius = 0.44f;
        go.AddComponent<NavObstacle>().size = new Vector2(0.44f, 0.44f);
        return (agent, go.AddComponent<StopOnContact>());
    }

    [Fact]
    public void of_two_units_meeting_head_on_one_stops_and_the_other_drives_round_it()
    {
        var (rt, _) = NavAgentTests.World();
        using (rt)
        {
            var (a, ruleA) = Unit(rt, "a", new Vector2(10, 20.5f));
            var (b, ruleB) = Unit(rt, "b", new Vector2(20, 20.5f));
            a.SetDestination(new Vector3(30, 20.5f, 0));
            b.SetDestination(new Vector3(2, 20.5f, 0));
            rt.FramesUntil(() => ruleA.Stopped || ruleB.Stopped, limit: 500);
            Assert.True(ruleA.Stopped ^ ruleB.Stopped);
            var (mover, target) = ruleA.Stopped ? (b, new Vector2(2, 20.5f)) : (a, new Vector2(30, 20.5f));
            var stopped = ruleA.Stopped ? a : b;
            Assert.True(mover.enabled);
            rt.FramesUntil(() => !mover.hasPath, limit: 2000);
            Assert.True(Vector2.Distance(mover.transform.position2D, target) < 0.05f);
            Assert.False(stopped.enabled);
            Assert.True(stopped.GetComponent<NavObstacle>()!.isCarved);
        }
    }
}
