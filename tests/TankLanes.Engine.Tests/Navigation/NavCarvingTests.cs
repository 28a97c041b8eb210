/*
 * Checks how obstacles cut their footprint out of the navigation grid while they stand and give
 * the ground back when they move, stop carving or are destroyed. Most tests put a carver into a
 * field from NavAgentTests.World, then ask for a path directly or watch an agent replan.
 * WallWithGap makes the result clear-cut: its gap is the one way across, so blocking it turns a
 * complete path into a partial one. The last test bakes a grid from colliders instead.
 */
using System.Numerics;
using TankLanes.Engine.Core;
using TankLanes.Engine.Navigation;
using TankLanes.Engine.Physics;
using TankLanes.Engine.Tests.Support;
using Xunit;

namespace TankLanes.Engine.Tests.Navigation;

public class NavCarvingTests
{
    private const float Dt = TestRuntime.Step;

    // A wall across the field with a 2-unit gap from y = 20 to 22.
    private static void WallWithGap(NavField f) => f.Box(20.5f, 10f, 1, 20f).Box(20.5f, 31.5f, 1, 19f);

    /// <summary>
    /// Size is set before carving is switched on, so the footprint is cut at its final size. It
    /// counts at once, without a frame in between.
    /// </summary>
    private static NavObstacle Standing(GameRuntime rt, Vector2 at, Vector2 size)
    {
        var go = new GameObject("standing", rt);
        go.transform.position = new Vector3(at, 0);
        var obs = go.AddComponent<NavObstacle>();
        obs.size = size;
        obs.carving = true;
        return obs;
    }

    [Fact]
    public void a_standing_unit_blocks_the_gap_until_its_carving_stops()
    {
        var (rt, _) = NavAgentTests.World(WallWithGap);
        using (rt)
        {
            // The footprint covers y 20.5 to 21.5 and leaves 0.5 on either side, too little for an
            // agent of radius 0.4, which needs 0.8.
            var blocker = Standing(rt, new Vector2(20.5f, 21f), new Vector2(1, 1));
            Assert.True(blocker.isCarved);
            var path = new NavPath();
            Assert.Equal(NavPathStatus.Partial, rt.Navigation.CalculatePath(new Vector3(10, 21, 0), new Vector3(30, 21, 0), 0.4f, path));
            blocker.carving = false;
            Assert.False(blocker.isCarved);
            Assert.Equal(NavPathStatus.Complete, rt.Navigation.CalculatePath(new Vector3(10, 21, 0), new Vector3(30, 21, 0), 0.4f, path));
            // The straight way is 20 long, so this proves that the path runs through the reopened
            // gap without a detour.
            Assert.True(path.Length < 20.5f);
            blocker.carving = true;
            // Carving is on again at this point, so the destroyed object itself has to take its
            // footprint off the grid.
            rt.Destroy(blocker.gameObject);
            rt.Frame(Dt);
            Assert.Equal(0, rt.Navigation.grid!.CarveCount);
        }
    }

    [Fact]
    public void a_small_footprint_leaves_room_for_a_small_agent_only()
    {
        var (rt, _) = NavAgentTests.World(WallWithGap);
        using (rt)
        {
            // The footprint covers y 20.6 to 21.2 of the gap (20 to 22): 0.8 stays open above it, 0.6 below.
            Standing(rt, new Vector2(20.5f, 20.9f), new Vector2(0.6f, 0.6f));
            var path = new NavPath();
            // Radius 0.3 needs 0.6 and passes through the 0.8 above the footprint; radius 0.45
            // needs 0.9 and fits on neither side.
            Assert.Equal(NavPathStatus.Complete, rt.Navigation.CalculatePath(new Vector3(10, 21, 0), new Vector3(30, 21, 0), 0.3f, path));
            Assert.Equal(NavPathStatus.Partial, rt.Navigation.CalculatePath(new Vector3(10, 21, 0), new Vector3(30, 21, 0), 0.45f, path));
        }
    }

    [Fact]
    public void an_agent_is_never_blocked_by_its_own_footprint()
    {
        var (rt, _) = NavAgentTests.World(WallWithGap);
        using (rt)
        {
            var agent = NavAgentTests.Agent(rt, "unit", new Vector2(20.5f, 21f));
            var own = agent.gameObject.AddComponent<NavObstacle>();
            own.size = new Vector2(1, 1);
            own.carving = true;
            agent.SetDestination(new Vector3(30, 21, 0));
            rt.Frame(Dt);
            Assert.Equal(NavPathStatus.Complete, agent.pathStatus);
            // Two corners are just start and goal: the agent drives straight out of a footprint
            // that would close the gap to others.
            Assert.Equal(2, agent.corners.Count);
        }
    }

    [Fact]
    public void a_unit_that_stops_in_the_way_makes_a_moving_agent_go_round_it()
    {
        var (rt, _) = NavAgentTests.World();
        using (rt)
        {
            var agent = NavAgentTests.Agent(rt, "unit", new Vector2(5, 20.5f));
            agent.SetDestination(new Vector3(35, 20.5f, 0));
            rt.Frame(Dt);
            Assert.Equal(2, agent.corners.Count);
            // No new order follows. The changed grid alone must make the agent ask again within
            // the next frame.
            Standing(rt, new Vector2(20, 20.5f), new Vector2(2, 2));
            rt.Frame(Dt);
            Assert.True(agent.corners.Count > 2, "the agent asked again and goes round");
            var closest = float.MaxValue;
            rt.FramesUntil(() =>
            {
                closest = MathF.Min(closest, Vector2.Distance(agent.transform.position2D, new Vector2(20, 20.5f)));
                return !agent.hasPath;
            });
            // Half the obstacle (1) plus the agent's radius (0.5), less the grid's half diagonal
            // and a margin of 0.1.
            Assert.True(closest > 1f + 0.5f - NavField.HalfDiagonal - 0.1f, $"came within {closest}");
        }
    }

    [Fact]
    public void a_carving_obstacle_that_drives_lifts_its_footprint_and_carves_again_once_it_stands()
    {
        var (rt, _) = NavAgentTests.World();
        using (rt)
        {
            var obs = Standing(rt, new Vector2(10, 10), new Vector2(1, 1));
            var grid = rt.Navigation.grid!;
            Assert.False(grid.IsWalkable(new Vector2(10, 10), 0.3f));
            // Ten steps of 0.05 take the obstacle from x = 10 to 10.5. Its footprint must be
            // lifted while it drives, not dragged along.
            for (var i = 0; i < 10; i++)
            {
                obs.transform.position += new Vector3(0.05f, 0, 0);
                rt.Frame(Dt);
            }
            Assert.False(obs.isCarved);
            Assert.True(grid.IsWalkable(new Vector2(10, 10), 0.3f));
            // After 20 frames at rest it is still not carved, after 26 it is: standing still has
            // to last a while before it counts.
            rt.Frames(20);
            Assert.False(obs.isCarved);
            rt.Frames(6);
            Assert.True(obs.isCarved);
            Assert.False(grid.IsWalkable(new Vector2(10.5f, 10), 0.3f));
            // The new footprint starts at x = 10, so a radius of 0.3 fits at 9.4. The old one
            // started at 9.5 and would have blocked this point.
            Assert.True(grid.IsWalkable(new Vector2(9.4f, 10), 0.3f));
        }
    }

    [Fact]
    public void the_move_order_of_a_standing_unit_reaches_its_destination()
    {
        // Standing: agent off, carving on. Moving: carving off, and 0.1 s later the agent comes on,
        // takes up the unit's position at once and gets its destination. Stopping reverses it.
        var (rt, _) = NavAgentTests.World(f => f.Box(20.5f, 20.5f, 6, 6));
        using (rt)
        {
            var agent = NavAgentTests.Agent(rt, "unit", new Vector2(10, 20.5f));
            var obs = agent.gameObject.AddComponent<NavObstacle>();
            obs.size = new Vector2(0.5f, 0.5f);
            agent.enabled = false;
            obs.carving = true;
            var other = NavAgentTests.Agent(rt, "other", new Vector2(10, 17f));
            var probe = new NavPath();
            // The goal lies under the standing unit's footprint, so others get only a partial path
            // to it.
            Assert.Equal(NavPathStatus.Partial, rt.Navigation.CalculatePath(new Vector3(5, 20.5f, 0), new Vector3(10, 20.5f, 0), 0.5f, probe));
            obs.carving = false;
            rt.Frames(5);
            agent.enabled = true;
            agent.velocity = new Vector3(1, 0, 0);
            // ResetPath and Warp both drop the path, so the destination has to come after them.
            agent.ResetPath();
            agent.Warp(agent.transform.position);
            agent.SetDestination(new Vector3(31, 20.5f, 0));
            rt.FramesUntil(() => !agent.hasPath);
            Assert.True(Vector2.Distance(agent.transform.position2D, new Vector2(31, 20.5f)) < 1e-3f);
            agent.ResetPath();
            agent.enabled = false;
            obs.carving = true;
            // The unit now stands on this goal with carving on, so the other agent can no longer
            // reach it.
            other.SetDestination(new Vector3(31, 20.5f, 0));
            rt.Frame(Dt);
            Assert.Equal(NavPathStatus.Partial, other.pathStatus);
        }
    }

    [Fact]
    public void baking_turns_static_colliders_into_obstacles_and_leaves_carvers_and_bodies_out()
    {
        using var rt = TestRuntime.Create();
        void Box(string name, Vector2 at, RigidbodyType2D? body = null, bool carves = false)
        {
            var go = new GameObject(name, rt);
            go.transform.position = new Vector3(at, 0);
            go.AddComponent<BoxCollider2D>().size = new Vector2(2, 2);
            if (body.HasValue) go.AddComponent<Rigidbody2D>().bodyType = body.Value;
            if (carves) go.AddComponent<NavObstacle>().size = new Vector2(2, 2);
        }
        Box("cover", new Vector2(10, 10));
        // Like fortress it has a static body; the NavObstacle alone keeps it out of the bake.
        Box("tower", new Vector2(20, 10), RigidbodyType2D.Static, carves: true);
        Box("tank", new Vector2(30, 10), RigidbodyType2D.Dynamic);
        Box("fortress", new Vector2(10, 30), RigidbodyType2D.Static);
        var grid = rt.Navigation.Bake(Vector2.Zero, new Vector2(41, 41), 0.25f);
        // 41 units in cells of 0.25 make 164 columns.
        Assert.Equal(164, grid.Width);
        Assert.False(grid.IsWalkable(new Vector2(10, 10), 0.2f));
        Assert.False(grid.IsWalkable(new Vector2(10, 30), 0.2f));
        Assert.True(grid.IsWalkable(new Vector2(20, 10), 0.2f));
        Assert.True(grid.IsWalkable(new Vector2(30, 10), 0.2f));
        Assert.Equal(0f, grid.Clearance(new Vector2(10.9f, 10)));
        // The box ends at x = 11. The point 11.1 falls in the cell from 11 to 11.25, whose centre
        // at 11.125 is 0.125 from that face, so clearance is measured per cell and not from the
        // exact point.
        Assert.Equal(0.125f, grid.Clearance(new Vector2(11.1f, 10)), 1e-4f);
    }
}
