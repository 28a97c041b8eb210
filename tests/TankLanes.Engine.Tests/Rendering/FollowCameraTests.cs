/*
 * Checks how a FollowCamera on its own object steers the main camera towards a target. Rig builds
 * the runtime, camera, follower and tank, and each frame then moves the camera by snapping, by
 * damping or within a confiner. The first frame puts the camera on the target whatever the
 * damping, so tests run one frame before they measure movement.
 */
using System.Numerics;
using TankLanes.Engine.Core;
using TankLanes.Engine.Rendering;
using Xunit;

namespace TankLanes.Engine.Tests.Rendering;

public class FollowCameraTests
{
    /// <summary>
    /// The camera starts at the origin and the tank at (20, 10), so a camera that does not move is
    /// noticed at once. The caller must dispose the runtime.
    /// </summary>
    private static (GameRuntime rt, Camera cam, FollowCamera vcam, GameObject tank) Rig(float damping)
    {
        var rt = new GameRuntime(new TestPlatform());
        var cam = Scenery.Camera(rt, Vector2.Zero);
        var vcam = new GameObject("CM vcam1", rt).AddComponent<FollowCamera>();
        vcam.damping = damping;
        var tank = new GameObject("tank", rt);
        tank.transform.position = new Vector3(20, 10, 0);
        vcam.target = tank.transform;
        return (rt, cam, vcam, tank);
    }

    [Fact]
    public void starts_on_the_target_and_without_damping_stays_on_it()
    {
        var (rt, cam, _, tank) = Rig(damping: 0f);
        using var ownedRuntime = rt;
        rt.Frame(0.02f);
        Assert.Equal(new Vector2(20, 10), cam.transform.position2D);
        // Following changes x and y but keeps the depth of -10 that Scenery gave the camera.
        Assert.Equal(-10f, cam.transform.position.Z);

        tank.transform.position = new Vector3(25, 12, 0);
        rt.Frame(0.02f);
        Assert.Equal(new Vector2(25, 12), cam.transform.position2D);
    }

    [Fact]
    public void with_damping_it_closes_the_gap_smoothly_without_overshooting()
    {
        var (rt, cam, _, tank) = Rig(damping: 0.2f);
        using var ownedRuntime = rt;
        rt.Frame(0.02f);
        tank.transform.position = new Vector3(30, 10, 0);

        var last = cam.transform.position2D.X;
        // A single frame as long as the damping time, giving 20 + 10 × 0.632 = 26.32.
        rt.Frame(0.2f);
        // One damping time closes 1 − 1/e of the 10 units.
        Assert.Equal(20f + 10f * (1 - MathF.Exp(-1)), cam.transform.position2D.X, 2);
        // A further 2 seconds are ten damping times, which leave about 3.68 × e^-10 = 0.0002
        // units, below the two decimals checked at the end.
        for (var i = 0; i < 100; i++)
        {
            rt.Frame(0.02f);
            var x = cam.transform.position2D.X;
            Assert.True(x >= last && x <= 30f);
            last = x;
        }
        Assert.Equal(30f, last, 2);
    }

    [Fact]
    public void a_stopped_clock_holds_the_camera()
    {
        var (rt, cam, _, tank) = Rig(damping: 0.2f);
        using var ownedRuntime = rt;
        rt.Frame(0.02f);
        // The clock stops only after the first frame, so the initial snap is over and any later
        // move would come from damping.
        rt.Time.timeScale = 0f;
        tank.transform.position = new Vector3(30, 10, 0);
        rt.Frame(0.1f);
        Assert.Equal(20f, cam.transform.position2D.X, 4);
    }

    [Fact]
    public void a_destroyed_target_leaves_the_camera_where_it_was()
    {
        var (rt, cam, vcam, tank) = Rig(damping: 0f);
        using var ownedRuntime = rt;
        rt.Frame(0.02f);
        rt.Destroy(tank);
        rt.Frame(0.02f);
        rt.Frame(0.02f);
        Assert.Equal(new Vector2(20, 10), cam.transform.position2D);
        // The reference outlives the destroyed tank, so a null check on it does not reveal that
        // the target is gone.
        Assert.NotNull(vcam.target);
    }

    [Fact]
    public void a_new_size_reaches_the_camera_at_once_so_the_view_can_be_measured_right_away()
    {
        var (rt, cam, vcam, _) = Rig(damping: 0f);
        using var ownedRuntime = rt;
        rt.Frame(0.02f);
        // The starting size is 5, so 5 - 1.5 = 3.5 lies within the clamp. No frame runs before the
        // checks, hence the setter itself must pass the size on.
        vcam.orthographicSize = Math.Clamp(vcam.orthographicSize - 1.5f, 3f, 5.6f);
        Assert.Equal(3.5f, cam.orthographicSize);
        var height = cam.ViewportToWorldPoint(Vector2.One).Y - cam.ViewportToWorldPoint(Vector2.Zero).Y;
        Assert.Equal(7f, height, 4);
    }

    [Theory]
    [InlineData(20f, 10f, 20f, 10f)]   // well inside: unchanged
    [InlineData(1f, 1f, 7.1146667f, 4f)] // a corner: the view stops at the walls
    [InlineData(40f, 20f, 33.885333f, 20f)]
    public void a_confiner_keeps_the_view_inside_the_battlefield(float tx, float ty, float cx, float cy)
    {
        var (rt, cam, vcam, tank) = Rig(damping: 0f);
        using var ownedRuntime = rt;
        vcam.orthographicSize = 4f;
        // At size 4 the view reaches 7.115 units sideways and 4 up and down, so the centre may
        // range over x 7.115 to 33.885 and y 4 to 37. A tank at (40, 20) is thus limited in x
        // alone.
        vcam.confiner = new RectF(0, 0, 41, 41);
        tank.transform.position = new Vector3(tx, ty, 0);
        rt.Frame(0.02f);
        Assert.Equal(cx, cam.transform.position2D.X, 3);
        Assert.Equal(cy, cam.transform.position2D.Y, 3);
    }
}
