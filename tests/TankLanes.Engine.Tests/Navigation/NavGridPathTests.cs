/*
 * Checks path finding on the quarter-unit grid of NavField: which status a search returns, where
 * the path ends, how long it is and how far it keeps from obstacles. Each test builds its own
 * field, asks for a path and compares the result with distances worked out from the raw outlines
 * or by hand. Cells are 0.25 wide with centres at odd eighths, so expected values carry a slack of
 * about one cell. The randomised tests use fixed seeds and also count how many useful cases they
 * met, so they can't pass on skipped ones.
 */
using System.Numerics;
using TankLanes.Engine.Core;
using TankLanes.Engine.Navigation;
using Xunit;

namespace TankLanes.Engine.Tests.Navigation;

public class NavGridPathTests
{
    public static TheoryData<string, float> ObstacleShapes() => new()
    {
        { "box", 0.3f }, { "box", 0.6f }, { "box", 1.2f },
        { "turned box", 0.5f }, { "cup", 0.5f }, { "wall with a gap", 0.4f },
    };

    /// <summary>
    /// Each shape stands across the straight line from (8, 20.5) to (33, 20.7) that the theory
    /// below walks, except that the gapped wall leaves an opening on it. An unknown name falls
    /// through to that wall.
    /// </summary>
    private static NavField Field(string shape)
    {
        var f = new NavField();
        switch (shape)
        {
            case "box": f.Box(20.5f, 20.5f, 6, 6); break;
            case "turned box": f.Box(20.5f, 20.5f, 6, 3, 30f); break;
            case "cup":
                // Open to the right: the agent coming from the left has to go round it.
                f.Polygon(new Vector2(17, 16), new Vector2(24, 16), new Vector2(24, 17), new Vector2(18, 17), new Vector2(18, 24), new Vector2(24, 24), new Vector2(24, 25), new Vector2(17, 25));
                break;
            default:
                // The lower piece covers y 0 to 20 and the upper one 22 to 41, which leaves a gap
                // 2 wide.
                f.Box(20.5f, 10f, 1, 20f).Box(20.5f, 31.5f, 1, 19f);
                break;
        }
        return f;
    }

    [Fact]
    public void a_path_to_the_point_it_starts_from_is_that_point_alone()
    {
        var f = new NavField();
        // This point lies on a cell edge, not on a centre, so the check also shows that the path
        // keeps the caller's exact point rather than a snapped one.
        var at = new Vector2(8.25f, 20.25f);
        var path = f.Path(at, at, 0.4f, out var status);
        Assert.Equal(NavPathStatus.Complete, status);
        Assert.Equal(new[] { at }, path.Corners.ToArray());
    }

    [Theory]
    [MemberData(nameof(ObstacleShapes))]
    public void a_path_goes_round_the_obstacle_in_few_straight_runs_keeping_its_distance(string shape, float radius)
    {
        var f = Field(shape);
        var from = new Vector2(8, 20.5f);
        var to = new Vector2(33, 20.7f);
        var path = f.Path(from, to, radius, out var status);
        Assert.Equal(NavPathStatus.Complete, status);
        // The ends must be the exact points asked for, although the search itself works on cells.
        Assert.Equal(from, path.Corners[0]);
        Assert.Equal(to, path.Corners[^1]);
        Assert.InRange(path.Corners.Count, 2, 6);
        // The radius is held at cell centres, and a point of a cell lies up to HalfDiagonal, about
        // 0.177, from its centre, so a run may come that much nearer. With radius 0.5 the least
        // clearance accepted is about 0.322. The maximum keeps the bound from dropping below zero,
        // apart from the rounding slack, for tiny radii.
        var threshold = MathF.Max(radius, NavField.HalfDiagonal);
        Assert.True(f.Clearance(path) >= threshold - NavField.HalfDiagonal - 1e-3f, $"clearance {f.Clearance(path)}");
        // The ends are about 25 apart, so a detour may take up to about 50.
        Assert.True(path.Length < 2f * Vector2.Distance(from, to));
    }

    // Clearance is measured at cell centres: a gap of width w centred on a cell edge admits radii up
    // to w/2 - 1/8 on quarter-unit cells (the centres nearest its middle lie 1/8 off it).
    [Theory]
    [InlineData(1.0f, 0.2f, true)]
    [InlineData(1.0f, 0.37f, true)]
    [InlineData(1.0f, 0.4f, false)]
    [InlineData(1.0f, 0.55f, false)]
    [InlineData(2.0f, 0.85f, true)]
    [InlineData(2.0f, 0.9f, false)]
    [InlineData(4.0f, 1.8f, true)]
    [InlineData(4.0f, 2.1f, false)]
    public void a_large_radius_is_refused_through_a_narrow_gap(float gap, float radius, bool passes)
    {
        // A wall across the whole field with one gap centred on y = 20.5.
        var f = new NavField().Box(20.5f, (20.5f - gap / 2) / 2, 1, 20.5f - gap / 2).Box(20.5f, 41 - (20.5f - gap / 2) / 2, 1, 20.5f - gap / 2);
        // With gap 1 the two pieces cover y 0 to 20 and 21 to 41. The limit is then 1/2 - 1/8 =
        // 0.375, so radius 0.37 passes and 0.4 does not.
        var path = f.Path(new Vector2(10, 20.5f), new Vector2(30, 20.5f), radius, out var status);
        if (passes)
        {
            Assert.Equal(NavPathStatus.Complete, status);
            // The ends are 20 apart; the spare 0.5 covers the small sidestep to a row of cell
            // centres near the middle of the gap.
            Assert.True(path.Length < 20.5f, $"length {path.Length}");
        }
        else
        {
            // The wall spans the whole field and fills x 20 to 21, so with the gap closed to this
            // radius there is no other way across.
            Assert.Equal(NavPathStatus.Partial, status);
            // It gets as far as the mouth of the gap and no further.
            Assert.True(path.End!.Value.X < 20f, $"ends at {path.End}");
            Assert.True(f.Grid.IsWalkable(path.End.Value, radius));
        }
    }

    [Fact]
    public void random_paths_never_cross_obstacles_and_stay_short()
    {
        var f = new NavField()
            .Box(12, 12, 3, 5).Box(28, 14, 6, 2, 20f).Box(20.5f, 20.5f, 4, 4, 45f).Box(14, 29, 5, 3).Box(29, 28, 2, 7)
            .Polygon(new Vector2(6, 34), new Vector2(10, 34), new Vector2(10, 35), new Vector2(7, 35), new Vector2(7, 38), new Vector2(6, 38));
        // The fixed seed repeats the same 200 draws in each run, so the path number in a failure
        // message can be found again.
        var rng = new GameRandom(7);
        var checkedPaths = 0;
        for (var i = 0; i < 200; i++)
        {
            var radius = rng.Range(0.2f, 0.9f);
            var from = new Vector2(rng.Range(1f, 40f), rng.Range(1f, 40f));
            var to = new Vector2(rng.Range(1f, 40f), rng.Range(1f, 40f));
            // Ends too near an obstacle or the edge are skipped, because a path starts at the
            // exact point given and would fail the clearance check there through no error of the
            // search. The extra 0.3 is more than HalfDiagonal.
            if (f.DistanceToObstacles(from) < radius + 0.3f || f.DistanceToObstacles(to) < radius + 0.3f) continue;
            var path = f.Path(from, to, radius, out var status);
            // Partial is accepted, since a large radius can close the ways between obstacles; the
            // length limit below therefore applies to complete paths only.
            Assert.NotEqual(NavPathStatus.Invalid, status);
            var threshold = MathF.Max(radius, NavField.HalfDiagonal);
            Assert.True(f.Clearance(path) >= threshold - NavField.HalfDiagonal - 1e-3f, $"path {i} from {from} to {to} r {radius}");
            Assert.True(path.Corners.Count <= 8, $"path {i} has {path.Corners.Count} corners");
            // The constant 4 leaves room for detours between close ends: points 2 apart may be
            // joined by a path of up to 7.2.
            if (status == NavPathStatus.Complete) Assert.True(path.Length <= 1.6f * Vector2.Distance(from, to) + 4f, $"path {i} length {path.Length}");
            checkedPaths++;
        }
        // Without this count the test would also pass if nearly every draw were skipped.
        Assert.True(checkedPaths > 100);
    }

    // On open ground the cell path costs the octile distance: a diagonal step is sqrt(2), a straight one 1.
    [Theory]
    [InlineData(12, 0)]
    [InlineData(0, -9)]
    [InlineData(10, 10)]
    [InlineData(-7, 7)]
    [InlineData(12, 5)]
    [InlineData(-3, -11)]
    public void the_search_costs_a_diagonal_step_the_square_root_of_two(int dx, int dy)
    {
        var f = new NavField();
        // Starting and ending on cell centres makes the cost depend on whole steps alone. The
        // field is 164 cells wide, so from cell 80 the offsets stay far from its edges.
        var from = f.Grid.CellCenter(80, 80);
        var to = f.Grid.CellCenter(80 + dx, 80 + dy);
        f.Path(from, to, 0.3f, out var status);
        Assert.Equal(NavPathStatus.Complete, status);
        var (longSide, shortSide) = (Math.Max(Math.Abs(dx), Math.Abs(dy)), Math.Min(Math.Abs(dx), Math.Abs(dy)));
        // The cost is counted in cells, not field units: for (12, 5) it is 7 straight steps and 5
        // diagonal ones, 7 + 5 × 1.414 = 14.07. Signs don't matter, so (-7, 7) costs 7 × 1.414 =
        // 9.9.
        Assert.Equal(longSide - shortSide + shortSide * MathF.Sqrt(2f), f.Grid.Finder.LastCost, 1e-3f);
    }

    // A goal cut off by carved footprints alone: the search may stop once no reachable cell can come
    // nearer to the goal, and must end exactly as searching the whole field does.
    [Fact]
    public void a_search_that_stops_early_ends_with_the_path_of_the_whole_search()
    {
        var f = new NavField().Box(12, 12, 3, 5).Box(28, 14, 6, 2, 20f).Box(14, 29, 5, 3);
        var grid = f.Grid;
        var rng = new GameRandom(11);
        var early = new NavPath();
        var whole = new NavPath();
        var partial = 0;
        for (var i = 0; i < 60; i++)
        {
            var goal = new Vector2(rng.Range(6f, 35f), rng.Range(6f, 35f));
            // Holds the ids of this round's footprints, so they can be taken out again before the
            // next round.
            var ring = new List<int>();
            // Footprints in a ring round the goal (sometimes with a gap), a few more anywhere.
            var gap = rng.Range(0, 3) == 0 ? rng.Range(0, 12) : -1;
            for (var k = 0; k < 12; k++)
            {
                // A gap of -1 matches no k and leaves the ring whole. Neighbouring centres stand
                // about 1.14 apart on the ring, and 2.2 apart across a left-out one.
                if (k == gap) continue;
                var a = k * MathF.PI / 6f;
                ring.Add(grid.AddCarve(new NavBox(goal + 2.2f * new Vector2(MathF.Cos(a), MathF.Sin(a)), new Vector2(0.7f, 0.7f), a)));
            }
            for (var k = 0; k < 6; k++)
                ring.Add(grid.AddCarve(new NavBox(new Vector2(rng.Range(2f, 39f), rng.Range(2f, 39f)), new Vector2(0.5f, 0.5f), 0f)));
            var from = new Vector2(rng.Range(1f, 40f), rng.Range(1f, 40f));
            var radius = rng.Range(0.2f, 0.6f);
            // Both searches run on the same grid with the same footprints, and only this switch
            // differs between them, so any difference in status or corners comes from stopping
            // early.
            grid.Finder.StopsEarly = false;
            var wholeStatus = grid.FindPath(from, goal, radius, whole);
            grid.Finder.StopsEarly = true;
            var earlyStatus = grid.FindPath(from, goal, radius, early);
            Assert.Equal(wholeStatus, earlyStatus);
            Assert.Equal(whole.Corners, early.Corners);
            if (earlyStatus == NavPathStatus.Partial) partial++;
            // The footprints must go before the next goal is drawn; otherwise they would pile up
            // and shut off more of the field in each round.
            foreach (var id in ring) grid.RemoveCarve(id);
        }
        // These two counts show that the comparison met cut-off goals and searches that really
        // stopped early, not just open ones where the switch makes no difference.
        Assert.True(partial > 20, $"only {partial} goals were cut off");
        Assert.True(grid.Finder.EarlyStops > 20, $"only {grid.Finder.EarlyStops} searches stopped early");
    }

    [Fact]
    public void a_straight_run_has_only_its_two_ends()
    {
        var f = new NavField();
        var path = f.Path(new Vector2(3, 3), new Vector2(38, 30), 0.5f, out var status);
        Assert.Equal(NavPathStatus.Complete, status);
        // The ground is empty, so any third corner would be a leftover of the cell path that
        // straightening should have removed. LineOfSight must agree that the direct run is open at
        // this radius.
        Assert.Equal(2, path.Corners.Count);
        Assert.True(f.Grid.LineOfSight(new Vector2(3, 3), new Vector2(38, 30), 0.5f));
    }

    [Theory]
    [InlineData(20.5f, 20.5f, 0.5f)]
    [InlineData(19f, 21f, 0.5f)]
    [InlineData(20.5f, 20.5f, 1f)]
    public void a_goal_inside_an_obstacle_ends_at_the_nearest_open_point(float gx, float gy, float radius)
    {
        var f = new NavField().Box(20.5f, 20.5f, 6, 6);
        var goal = new Vector2(gx, gy);
        var path = f.Path(new Vector2(5, 5), goal, radius, out var status);
        Assert.Equal(NavPathStatus.Partial, status);
        var end = path.End!.Value;
        Assert.True(f.Grid.IsWalkable(end, radius));
        // The nearest open ground lies just outside the obstacle grown by the radius.
        var best = 3f - MathF.Max(MathF.Abs(gx - 20.5f), MathF.Abs(gy - 20.5f)) + radius;
        // For the goal (19, 21) and radius 0.5 the larger offset from the middle is 1.5, so best
        // is 3 - 1.5 + 0.5 = 2. The end may then lie 1.99 to 2.375 away, the upper slack being one
        // and a half cells.
        Assert.InRange(Vector2.Distance(end, goal), best - 0.01f, best + NavField.Cell * 1.5f);
    }

    [Fact]
    public void a_goal_in_a_walled_off_room_ends_outside_its_wall()
    {
        // The four walls overlap at their corners and close a room with outer faces at x 26 and
        // 34, y 26.5 and 35.5. The goal in its middle is on open ground but can't be reached.
        var f = new NavField().Box(30, 27, 8, 1).Box(30, 35, 8, 1).Box(26.5f, 31, 1, 9).Box(33.5f, 31, 1, 9);
        var path = f.Path(new Vector2(5, 5), new Vector2(30, 31), 0.5f, out var status);
        Assert.Equal(NavPathStatus.Partial, status);
        var end = path.End!.Value;
        Assert.True(end.Y < 27 || end.Y > 35 || end.X < 26 || end.X > 34, $"ends at {end}");
        // The nearest outer face is 4 from the goal; adding the radius gives 4.5, the least
        // distance at which the agent can stand outside.
        Assert.InRange(Vector2.Distance(end, new Vector2(30, 31)), 4.5f, 5.5f);
    }

    [Fact]
    public void a_start_on_closed_ground_leaves_by_the_nearest_open_cell()
    {
        var f = new NavField().Box(20.5f, 20.5f, 6, 6);
        // The box's right face is at x = 23.5, so this start is 0.2 inside it.
        var from = new Vector2(23.3f, 20.5f);
        var path = f.Path(from, new Vector2(30, 20.5f), 0.5f, out var status);
        Assert.Equal(NavPathStatus.Complete, status);
        Assert.Equal(from, path.Corners[0]);
        Assert.True(f.Grid.IsWalkable(path.Corners[1], 0.5f));
        // Open ground begins at 23.5 + 0.5 = 24, and the first cell centre past that is 24.125.
        // The closed start stays as corner 0, and the path is still Complete.
        Assert.InRange(path.Corners[1].X, 24f, 24.25f);
    }

    [Fact]
    public void clearance_and_walkability_read_the_exact_distance_field()
    {
        var f = new NavField().Box(20.5f, 20.5f, 6, 6);
        Assert.Equal(0f, f.Grid.Clearance(new Vector2(20.5f, 20.5f)));
        // The value is read at the cell's centre, not at the point: x = 24.6 lies in the cell
        // centred on 24.625, which is 1.125 from the face at 23.5. In the same way 0.1 reads as
        // 0.125 from the field's edge.
        Assert.Equal(1.125f, f.Grid.Clearance(new Vector2(24.6f, 20.6f)), 1e-4f);
        Assert.Equal(0.125f, f.Grid.Clearance(new Vector2(0.1f, 20.6f)), 1e-4f);
        Assert.True(f.Grid.IsWalkable(new Vector2(24.6f, 20.6f), 1.1f));
        Assert.False(f.Grid.IsWalkable(new Vector2(24.6f, 20.6f), 1.2f));
        Assert.False(f.Grid.IsWalkable(new Vector2(-1, 5), 0.1f));
        Assert.True(f.Grid.SamplePosition(new Vector2(21, 20.5f), 0.5f, 4f, out var open));
        Assert.InRange(open.X, 24f, 24.2f);
        // The nearest open centre is 3.125 away, so a reach of 4 finds it and a reach of 1 does
        // not.
        Assert.False(f.Grid.SamplePosition(new Vector2(21, 20.5f), 0.5f, 1f, out _));
        // A radius beyond what the grid supports is an error of the caller and throws, instead of
        // answering false as a point outside the field does.
        Assert.Throws<ArgumentOutOfRangeException>(() => f.Grid.IsWalkable(new Vector2(5, 5), 3.5f));
    }
}
