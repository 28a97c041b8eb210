/*
 * Drives path-following agents over a grid and checks their paths, movement and number of
 * searches. World builds a runtime and hands it a grid with the obstacles already in it; Agent
 * adds a unit without a body, which moves by its transform. SetDestination only files a request,
 * and a following frame answers it, so the tests step the runtime between an order and the checks
 * on its path. The later tests read the navigation counters pathQueries and pathsKept to tell a
 * new search from a path that was kept. The caller disposes the runtime.
 */
using System.Numerics;
using TankLanes.Engine.Core;
using TankLanes.Engine.Navigation;
using TankLanes.Engine.Physics;
using TankLanes.Engine.Tests.Support;
using Xunit;

namespace TankLanes.Engine.Tests.Navigation;

public class NavAgentTests
{
    private const float Dt = TestRuntime.Step;

    /// <summary>
    /// Obstacles are put into the field before its grid is given to the navigation, so the first
    /// search already sees them. Without obstacles the grid is open ground.
    /// </summary>
    internal static (GameRuntime rt, NavField field) World(Action<NavField>? obstacles = null)
    {
        var rt = TestRuntime.Create();
        var field = new NavField();
        obstacles?.Invoke(field);
        rt.Navigation.SetGrid(field.Grid);
        return (rt, field);
    }

    internal static NavAgent Agent(GameRuntime rt, string name, Vector2 at, float speed = 3f, float radius = 0.5f)
    {
        var go = new GameObject(name, rt);
        go.transform.position = new Vector3(at, 0);
        var agent = go.AddComponent<NavAgent>();
        agent.speed = speed;
        agent.radius = radius;
        return agent;
    }

    private static Vector2 At(Component c) => c.transform.position2D;

    /// <summary>
    /// The straight line from x 10 to 31 runs through the box, which covers 17.5 to 23.5 in both
    /// directions, so the agent has to go round. The last case has zero acceleration, which means
    /// full speed at once and not standing still.
    /// </summary>
    [Theory]
    [InlineData(3f, 0.5f, 8f)]
    [InlineData(1.5f, 0.8f, 8f)]
    [InlineData(5f, 0.3f, 0f)]
    public void an_agent_drives_round_an_obstacle_at_its_speed_and_arrives(float speed, float radius, float acceleration)
    {
        var (rt, field) = World(f => f.Box(20.5f, 20.5f, 6, 6));
        using (rt)
        {
            var agent = Agent(rt, "unit", new Vector2(10, 20.5f), speed, radius);
            agent.acceleration = acceleration;
            Assert.True(agent.SetDestination(new Vector3(31, 20.5f, 0)));
            // The order is only queued here. The path is searched in the next frame, which turns
            // pathPending off and hasPath on.
            Assert.True(agent.pathPending);
            Assert.False(agent.hasPath);
            rt.Frame(Dt);
            Assert.False(agent.pathPending);
            Assert.True(agent.hasPath);
            Assert.Equal(NavPathStatus.Complete, agent.pathStatus);
            // Read while the path is new, as it shrinks while the agent drives. It is the
            // yardstick for the frame count below.
            var length = agent.remainingDistance;
            var nearest = float.MaxValue;
            var fastest = 0f;
            // The condition also takes the samples: it is evaluated as the frames run, so the
            // smallest clearance and highest speed cover the whole drive. Arrival shows as hasPath
            // turning false.
            var frames = rt.FramesUntil(() =>
            {
                nearest = MathF.Min(nearest, field.DistanceToObstacles(At(agent)));
                fastest = MathF.Max(fastest, agent.velocity.Length());
                return !agent.hasPath;
            });
            Assert.Equal(31f, At(agent).X, 1e-3f);
            Assert.Equal(20.5f, At(agent).Y, 1e-3f);
            Assert.Equal(Vector3.Zero, agent.velocity);
            Assert.True(fastest <= speed + 1e-4f);
            // The clearance may fall short of the radius by HalfDiagonal, as the grid knows
            // obstacles only by cells, and by the distance driven in one step.
            Assert.True(nearest >= MathF.Max(radius, NavField.HalfDiagonal) - NavField.HalfDiagonal - speed * Dt, $"came within {nearest}");
            var ideal = length / speed / Dt;
            // The agent cannot be quicker than the path length at full speed. The 30 percent and
            // 60 frames on top leave room for speeding up and slowing down: 24 units at speed 3
            // and 0.02 s a step are 400 frames, so up to 580 would pass.
            Assert.InRange(frames, ideal, ideal * 1.3f + 60);
        }
    }

    /// <summary>
    /// The wall is a collider only and is not in the grid, so the path leads straight through it
    /// and physics alone holds the agent back.
    /// </summary>
    [Fact]
    public void an_agent_with_a_body_moves_through_the_physics_and_a_wall_stops_it()
    {
        var (rt, _) = World();
        using (rt)
        {
            var wall = new GameObject("wall", rt);
            wall.transform.position = new Vector3(15, 10, 0);
            wall.AddComponent<BoxCollider2D>().size = new Vector2(1, 6);
            var agent = Agent(rt, "unit", new Vector2(10, 10));
            agent.gameObject.AddComponent<BoxCollider2D>();
            agent.gameObject.AddComponent<Rigidbody2D>().freezeRotation = true;
            agent.SetDestination(new Vector3(20, 10, 0));
            rt.Frames(200);
            Assert.True(agent.hasPath, "the grid knows nothing of the wall, so the agent keeps trying");
            // The wall's left face is at 15 - 0.5 = 14.5 and the unit's box reaches 0.5 from its
            // centre, so it comes to rest near 14. Driving freely for 200 frames it would have
            // been past the wall.
            Assert.InRange(At(agent).X, 13.9f, 14.05f);
        }
    }

    /// <summary>
    /// The agent has already moved without a body, so it must notice one that is added later. If it
    /// went on using only the transform, Warp would leave the body behind at the old place.
    /// </summary>
    [Fact]
    public void a_body_added_to_an_agent_that_already_drove_is_the_one_it_warps()
    {
        var (rt, _) = World();
        using (rt)
        {
            var agent = Agent(rt, "unit", new Vector2(10, 10));
            agent.SetDestination(new Vector3(20, 10, 0));
            rt.Frames(10);
            Assert.True(At(agent).X > 10f, "it drives by its transform while it has no body");
            agent.gameObject.AddComponent<BoxCollider2D>();
            var body = agent.gameObject.AddComponent<Rigidbody2D>();
            rt.Frame(Dt);
            Assert.True(agent.Warp(new Vector3(5, 5, 0)));
            // Checked without a frame in between: Warp sets body and transform at once.
            Assert.Equal(new Vector2(5, 5), body.position);
            Assert.Equal(new Vector2(5, 5), At(agent));
        }
    }

    /// <summary>
    /// With updatePosition off the agent still plans and reports a desired velocity, but leaves the
    /// transform to the caller.
    /// </summary>
    [Fact]
    public void without_position_updates_the_game_drives_by_desired_velocity()
    {
        var (rt, _) = World(f => f.Box(20.5f, 20.5f, 6, 6));
        using (rt)
        {
            var agent = Agent(rt, "unit", new Vector2(10, 20.5f));
            agent.updatePosition = false;
            agent.acceleration = 0f;
            agent.SetDestination(new Vector3(31, 20.5f, 0));
            rt.Frame(Dt);
            var start = At(agent);
            rt.Frame(Dt);
            Assert.Equal(start, At(agent));
            var corner = agent.steeringTarget;
            var wanted = agent.desiredVelocity;
            Assert.Equal(3f, wanted.Length(), 1e-3f);
            // A dot product of unit vectors above 0.999 allows about 2.5 degrees between the
            // desired velocity and the direction to the next corner.
            Assert.True(Vector3.Dot(Vector3.Normalize(wanted), Vector3.Normalize(corner - new Vector3(start, 0))) > 0.999f);
            rt.FramesUntil(() =>
            {
                // The test plays the game's part and moves the transform itself. The agent has to
                // follow its progress from that position, or hasPath would never turn false and
                // the loop would run into its limit.
                agent.transform.position += agent.desiredVelocity * Dt;
                return !agent.hasPath;
            }, limit: 2000);
            Assert.True(Vector2.Distance(At(agent), new Vector2(31, 20.5f)) < 0.1f);
        }
    }

    [Fact]
    public void reset_disable_and_warp_drop_the_path()
    {
        var (rt, _) = World();
        using (rt)
        {
            var agent = Agent(rt, "unit", new Vector2(5, 5));
            agent.SetDestination(new Vector3(30, 30, 0));
            rt.Frames(3);
            Assert.True(agent.hasPath);
            // Takes effect at once, with no frame needed. The frames that follow show that the
            // agent also stays where it is.
            agent.ResetPath();
            Assert.False(agent.hasPath);
            Assert.False(agent.pathPending);
            var here = At(agent);
            rt.Frames(3);
            Assert.Equal(here, At(agent));
            agent.enabled = false;
            // A disabled agent refuses the order through its result and queues nothing, so no path
            // turns up in later frames either.
            Assert.False(agent.SetDestination(new Vector3(30, 30, 0)));
            rt.Frames(2);
            Assert.False(agent.hasPath);
            Assert.False(agent.pathPending);
            agent.enabled = true;
            agent.SetDestination(new Vector3(30, 30, 0));
            rt.Frames(2);
            Assert.True(agent.Warp(new Vector3(12, 3, 0)));
            Assert.Equal(new Vector2(12, 3), At(agent));
            Assert.False(agent.hasPath);
            // The result tells whether the place was accepted: (12, 3) was, while this point close
            // to x = 0 is refused.
            Assert.False(agent.Warp(new Vector3(0.1f, 3, 0)));
        }
    }

    [Fact]
    public void an_unreachable_destination_brings_the_agent_to_the_nearest_reachable_point()
    {
        var (rt, _) = World(f => f.Box(30, 30, 6, 6));
        using (rt)
        {
            var agent = Agent(rt, "unit", new Vector2(5, 5));
            agent.SetDestination(new Vector3(30, 30, 0));
            rt.Frame(Dt);
            Assert.Equal(NavPathStatus.Partial, agent.pathStatus);
            rt.FramesUntil(() => !agent.hasPath);
            var end = At(agent);
            // The box reaches 3 from its centre and the agent's radius adds 0.5, so beside a face
            // the nearest place is 3.5 away. The range leaves some room for the grid's cells.
            Assert.InRange(Vector2.Distance(end, new Vector2(30, 30)), 3.4f, 4.4f);
            // The status outlives the path: after arrival hasPath is false, but Partial still
            // tells that the goal itself was not reached.
            Assert.Equal(NavPathStatus.Partial, agent.pathStatus);
        }
    }

    [Fact]
    public void path_requests_beyond_the_budget_wait_for_the_next_step()
    {
        var (rt, _) = World();
        using (rt)
        {
            rt.Navigation.maxPathsPerStep = 32;
            var agents = Enumerable.Range(0, 40).Select(i => Agent(rt, "a" + i, new Vector2(2 + i * 0.9f, 3))).ToList();
            foreach (var a in agents) a.SetDestination(new Vector3(a.transform.position.X, 35, 0));
            rt.Frame(Dt);
            // 40 requests against a budget of 32 leave 8 waiting. They are served in the order
            // they were made, so the first 32 agents have their paths.
            Assert.Equal(8, agents.Count(a => a.pathPending));
            Assert.True(agents.Take(32).All(a => a.hasPath));
            rt.Frame(Dt);
            Assert.All(agents, a => Assert.False(a.pathPending));
            // Waiting costs no extra search: the runtime is new, so 40 means one query for each
            // agent.
            Assert.Equal(40, rt.Navigation.pathQueries);
        }
    }

    [Fact]
    public void ordering_the_same_destination_again_keeps_the_path_and_a_new_one_asks_anew()
    {
        var (rt, _) = World(f => f.Box(20.5f, 20.5f, 6, 6));
        using (rt)
        {
            var agent = Agent(rt, "unit", new Vector2(10, 20.5f));
            agent.SetDestination(new Vector3(31, 20.5f, 0));
            rt.Frames(10);
            var asked = rt.Navigation.pathQueries;
            agent.SetDestination(new Vector3(31, 20.5f, 0));
            // A complete path to the same goal answers the order on the spot, so nothing is
            // queued. A goal in another place goes pending until the next frame.
            Assert.False(agent.pathPending);
            rt.Frame(Dt);
            Assert.Equal(asked, rt.Navigation.pathQueries);
            agent.SetDestination(new Vector3(31, 25f, 0));
            Assert.True(agent.pathPending);
            rt.Frame(Dt);
            Assert.Equal(asked + 1, rt.Navigation.pathQueries);
            Assert.Equal(new Vector3(31, 25f, 0), agent.destination);
        }
    }

    [Fact]
    public void a_complete_path_stands_for_a_goal_moved_within_its_cell_and_for_footprints_off_its_way()
    {
        var (rt, field) = World(f => f.Box(20.5f, 20.5f, 6, 6));
        using (rt)
        {
            var grid = field.Grid;
            var agent = Agent(rt, "unit", new Vector2(10, 20.5f));
            // A cell index counts row by row, so the remainder by Width is the column and the
            // quotient is the row. Starting from the cell's centre leaves up to half a cell of
            // room on each side.
            var goal = grid.CellCenter(grid.CellIndex(new Vector2(31, 20.5f)) % grid.Width, grid.CellIndex(new Vector2(31, 20.5f)) / grid.Width);
            agent.SetDestination(new Vector3(goal, 0));
            rt.Frames(10);
            var asked = rt.Navigation.pathQueries;

            // Within the goal's cell: the path stands and now ends at the new goal.
            var moved = goal + new Vector2(grid.CellSize * 0.3f, -grid.CellSize * 0.2f);
            agent.SetDestination(new Vector3(moved, 0));
            Assert.False(agent.pathPending);
            Assert.Equal(moved, agent.corners[^1]);
            Assert.Equal(new Vector3(moved, 0), agent.destination);

            // A footprint carved far from the rest of the path: it still stands.
            grid.AddCarve(new NavBox(new Vector2(35, 5), new Vector2(0.5f, 0.5f), 0f));
            agent.SetDestination(new Vector3(moved, 0));
            Assert.False(agent.pathPending);
            rt.Frame(Dt);
            Assert.Equal(asked, rt.Navigation.pathQueries);
            // One kept for the goal moved within its cell, one for the order repeated after the
            // far carve.
            Assert.Equal(2, rt.Navigation.pathsKept);

            // One across the way ahead: searched again.
            var ahead = (agent.transform.position2D + new Vector2(agent.steeringTarget.X, agent.steeringTarget.Y)) * 0.5f;
            grid.AddCarve(new NavBox(ahead, new Vector2(0.6f, 0.6f), 0f));
            agent.SetDestination(new Vector3(moved, 0));
            Assert.True(agent.pathPending);
            rt.Frame(Dt);
            Assert.Equal(asked + 1, rt.Navigation.pathQueries);
        }
    }

    [Fact]
    public void asking_again_from_where_the_path_starts_on_an_unchanged_grid_keeps_it_without_a_search()
    {
        // The goal lies in a walled room: the path is partial, so the same order asks again each time.
        var (rt, field) = World(f => f.Box(30, 27, 8, 1).Box(30, 35, 8, 1).Box(26.5f, 31, 1, 9).Box(33.5f, 31, 1, 9));
        using (rt)
        {
            var agent = Agent(rt, "stuck", new Vector2(5, 5));
            // Holds the agent at the point where its path starts. Once it had driven off, the
            // repeated order would be asked from another place.
            agent.isStopped = true;
            agent.SetDestination(new Vector3(30, 31, 0));
            rt.Frame(Dt);
            Assert.Equal(NavPathStatus.Partial, agent.pathStatus);
            // A copy, so the later comparison is with the corners as they are now.
            var corners = agent.corners.ToArray();
            var asked = rt.Navigation.pathQueries;
            for (var i = 0; i < 3; i++)
            {
                agent.SetDestination(new Vector3(30, 31, 0));
                // Unlike a complete path, a partial one does not answer the order on the spot. The
                // request goes pending, and the next step finds start, goal, radius and grid
                // unchanged and keeps the path, which raises pathsKept and not pathQueries.
                Assert.True(agent.pathPending);
                rt.Frame(Dt);
                Assert.False(agent.pathPending);
            }
            Assert.Equal(asked, rt.Navigation.pathQueries);
            Assert.Equal(3, rt.Navigation.pathsKept);
            Assert.Equal(corners, agent.corners);
            Assert.True(agent.hasPath);

            // A footprint carved anywhere, another radius, or another goal: searched again.
            var id = field.Grid.AddCarve(new NavBox(new Vector2(35, 5), new Vector2(0.5f, 0.5f), 0f));
            agent.SetDestination(new Vector3(30, 31, 0));
            rt.Frame(Dt);
            Assert.Equal(asked + 1, rt.Navigation.pathQueries);
            agent.radius = 0.6f;
            // No new order is given here: the changed radius alone makes the agent search again.
            rt.Frame(Dt);
            Assert.Equal(asked + 2, rt.Navigation.pathQueries);
            agent.SetDestination(new Vector3(30, 32, 0));
            rt.Frame(Dt);
            Assert.Equal(asked + 3, rt.Navigation.pathQueries);
            Assert.Equal(3, rt.Navigation.pathsKept);
            field.Grid.RemoveCarve(id);
        }
    }

    [Fact]
    public void without_a_grid_an_agent_gets_no_path()
    {
        using var rt = TestRuntime.Create();
        var agent = Agent(rt, "unit", new Vector2(5, 5));
        agent.SetDestination(new Vector3(10, 10, 0));
        rt.Frames(3);
        Assert.False(agent.hasPath);
        // The request is answered and not left waiting: no grid gives the status Invalid, and the
        // agent does not move.
        Assert.Equal(NavPathStatus.Invalid, agent.pathStatus);
        Assert.Equal(new Vector2(5, 5), At(agent));
    }
}
