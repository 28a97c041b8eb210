/*
 * Checks when a trail lays points, when it drops them and what it draws. Setup gives a trail with
 * a short life and a small minimum step; the tests then move its transform and run a frame, in
 * that order, since the frame is what lays and ages points. They read pointCount between frames,
 * and call Render where the recorded line calls matter. Points can go by age, by the capacity
 * limit, by Clear, or when the render system stops drawing frames.
 */
using System.Numerics;
using TankLanes.Engine.Core;
using TankLanes.Engine.Rendering;
using Xunit;

namespace TankLanes.Engine.Tests.Rendering;

public class TrailRendererTests
{
    private static (GameRuntime rt, TrailRenderer trail, RecordingRenderer rec) Setup()
    {
        var rec = new RecordingRenderer();
        var rt = new GameRuntime(new TestPlatform(rec));
        Scenery.Camera(rt, Vector2.Zero);
        var trail = new GameObject("trail1", rt).AddComponent<TrailRenderer>();
        trail.time = 0.5f;
        trail.minVertexDistance = 0.05f;
        return (rt, trail, rec);
    }

    [Fact]
    public void points_are_laid_while_moving_and_fade_out_after_their_time()
    {
        var (rt, trail, rec) = Setup();
        using var _ = rt;
        // Steps of 0.1 exceed the minimum distance of 0.05, so each frame lays a point, the first
        // one at the start position included. The run lasts 10 × 0.02 = 0.2 s, less than the 0.5 s
        // life, so none has aged out yet.
        for (var i = 0; i < 10; i++)
        {
            trail.transform.position = new Vector3(i * 0.1f, 0, 0);
            rt.Frame(0.02f);
        }
        Assert.Equal(10, trail.pointCount);
        RenderSystem.Of(rt).Render(rec);
        // There is one line call per point and not per gap, hence ten and not nine.
        Assert.Equal(10, rec.Calls.Count(c => c == "line"));

        // Standing still lays nothing new; after the trail's time everything has aged out.
        for (var i = 0; i < 30; i++) rt.Frame(0.02f);
        // Thirty frames of 0.02 s make 0.6 s, which outlasts the 0.5 s life of even the newest
        // point.
        Assert.Equal(0, trail.pointCount);
        RenderSystem.Of(rt).Render(rec);
        Assert.DoesNotContain("line", rec.Calls);
    }

    [Fact]
    public void not_emitting_lays_no_points_and_clear_forgets_them()
    {
        var (rt, trail, _) = Setup();
        using var ownedRuntime = rt;
        trail.emitting = false;
        for (var i = 0; i < 5; i++)
        {
            // A whole unit per frame is far beyond the minimum distance, so nothing but the
            // emitting switch can keep points from being laid.
            trail.transform.position = new Vector3(i, 0, 0);
            rt.Frame(0.02f);
        }
        Assert.Equal(0, trail.pointCount);

        trail.emitting = true;
        for (var i = 0; i < 5; i++)
        {
            trail.transform.position = new Vector3(i, 1, 0);
            rt.Frame(0.02f);
        }
        Assert.Equal(5, trail.pointCount);
        trail.Clear();
        Assert.Equal(0, trail.pointCount);
    }

    [Fact]
    public void a_long_trail_keeps_only_the_newest_points()
    {
        var (rt, trail, _) = Setup();
        using var ownedRuntime = rt;
        // At 0.02 s a frame, a point would need 5000 frames to age out, so in this test the
        // capacity is what drops points.
        trail.time = 100f;
        for (var i = 0; i < TrailRenderer.Capacity + 50; i++)
        {
            trail.transform.position = new Vector3(i * 0.1f, 0, 0);
            rt.Frame(0.02f);
        }
        Assert.Equal(TrailRenderer.Capacity, trail.pointCount);
        Assert.True(trail.TryGetWorldBounds(out var b));
        // The 50 oldest points, 0 to 49, are gone. The oldest one left is number 50 at x = 5, and
        // the bounds reach one startWidth further left.
        Assert.Equal(50 * 0.1f - trail.startWidth, b.x, 3);
    }

    [Fact]
    public void a_trail_nobody_draws_lays_no_points_and_lays_them_again_once_frames_are_drawn()
    {
        var (rt, trail, rec) = Setup();
        using var ownedRuntime = rt;
        for (var i = 0; i < 5; i++)
        {
            trail.transform.position = new Vector3(i * 0.1f, 0, 0);
            rt.Frame(0.02f);
        }
        Assert.Equal(5, trail.pointCount);
        // Switching drawing off empties the trail at once, before another frame has run.
        RenderSystem.Of(rt).drawsFrames = false;
        Assert.Equal(0, trail.pointCount);
        for (var i = 5; i < 10; i++)
        {
            trail.transform.position = new Vector3(i * 0.1f, 0, 0);
            rt.Frame(0.02f);
        }
        Assert.Equal(0, trail.pointCount);
        // A trail enabled while nothing draws stays quiet too.
        trail.enabled = false;
        trail.enabled = true;
        trail.transform.position = new Vector3(3, 0, 0);
        rt.Frame(0.02f);
        Assert.Equal(0, trail.pointCount);

        RenderSystem.Of(rt).drawsFrames = true;
        // The trail already stands at x = 3 when drawing resumes, yet the first frame lays a point
        // there, so three frames give three points.
        for (var i = 0; i < 3; i++)
        {
            trail.transform.position = new Vector3(3 + i * 0.1f, 0, 0);
            rt.Frame(0.02f);
        }
        Assert.Equal(3, trail.pointCount);
        RenderSystem.Of(rt).Render(rec);
        Assert.Equal(3, rec.Calls.Count(c => c == "line"));
    }
}
