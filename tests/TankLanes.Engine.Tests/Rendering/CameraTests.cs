/*
 * Checks the camera's conversions between world, screen and viewport points, and how they follow
 * its size and the window. Tests place a camera through Scenery, convert a point with a known
 * answer and mostly convert it back, so both directions must agree. World and viewport y grow
 * upwards while screen y grows downwards from the top left.
 */
using System.Numerics;
using TankLanes.Engine.Core;
using TankLanes.Engine.Rendering;
using Xunit;

namespace TankLanes.Engine.Tests.Rendering;

public class CameraTests
{
    // A camera over (10, 5) with size 4 on 1334 × 750 shows 93.75 pixels per world unit.
    [Theory]
    [InlineData(10f, 5f, 667f, 375f)]
    [InlineData(11f, 5f, 760.75f, 375f)]
    [InlineData(10f, 6f, 667f, 281.25f)]
    [InlineData(10f, 1f, 667f, 750f)]
    [InlineData(2.885333f, 9f, 0f, 0f)]
    public void world_points_map_to_screen_pixels_from_the_top_left(float wx, float wy, float sx, float sy)
    {
        using var rt = new GameRuntime(new TestPlatform());
        var cam = Scenery.Camera(rt, new Vector2(10, 5), size: 4f);
        // 750 pixels over 2 × 4 units give 93.75 per unit. One unit up, y 6, therefore lands at
        // 375 - 93.75 = 281.25, and y 1 lies on the bottom edge at 750.
        var screen = cam.WorldToScreenPoint(new Vector3(wx, wy, 0));
        Assert.Equal(sx, screen.X, 2);
        Assert.Equal(sy, screen.Y, 2);
        var back = cam.ScreenToWorldPoint(screen);
        Assert.Equal(wx, back.X, 3);
        Assert.Equal(wy, back.Y, 3);
        // The camera stands at z -10, yet the point must come back on the z 0 plane.
        Assert.Equal(0f, back.Z);
    }

    [Theory]
    [InlineData(0f, 0f, 2.885333f, 1f)]
    [InlineData(1f, 1f, 17.114667f, 9f)]
    [InlineData(0.5f, 0.5f, 10f, 5f)]
    [InlineData(0.25f, 0.75f, 6.442667f, 7f)]
    public void viewport_points_run_from_bottom_left_to_top_right(float vx, float vy, float wx, float wy)
    {
        using var rt = new GameRuntime(new TestPlatform());
        var cam = Scenery.Camera(rt, new Vector2(10, 5), size: 4f);
        // The view is 8 high and 8 × 1334 / 750 = 14.229 wide, so viewport (0.25, 0.75) is x 2.885
        // + 3.557 = 6.443 and y 1 + 6 = 7.
        var w = cam.ViewportToWorldPoint(new Vector2(vx, vy));
        Assert.Equal(wx, w.X, 3);
        Assert.Equal(wy, w.Y, 3);
        var v = cam.WorldToViewportPoint(w);
        Assert.Equal(vx, v.X, 4);
        Assert.Equal(vy, v.Y, 4);
        var s = cam.ViewportToScreenPoint(v);
        Assert.Equal(vx, cam.ScreenToViewportPoint(s).X, 4);
        Assert.Equal(vy, cam.ScreenToViewportPoint(s).Y, 4);
    }

    [Fact]
    public void the_view_follows_size_and_window_shape()
    {
        var rec = new RecordingRenderer(1334, 750);
        using var rt = new GameRuntime(new TestPlatform(rec));
        var cam = Scenery.Camera(rt, Vector2.Zero, size: 4f);
        Assert.Equal(8f, cam.ViewportToWorldPoint(Vector2.One).Y - cam.ViewportToWorldPoint(Vector2.Zero).Y, 4);

        cam.orthographicSize = 6f;
        // The window changes after the camera was made, so the view has to use the current width.
        // Size 6 is half the height: 12 units over 750 pixels give 62.5 per unit, and a square
        // window is 12 wide too.
        rec.ScreenWidth = 750; // a window made narrow and tall
        var view = cam.worldViewRect;
        Assert.Equal(12f, view.height, 4);
        Assert.Equal(12f, view.width, 4);
        Assert.Equal(62.5f, cam.pixelsPerUnit, 3);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-3f)]
    [InlineData(float.NaN)]
    public void a_size_of_zero_or_less_is_kept_above_zero(float size)
    {
        using var rt = new GameRuntime(new TestPlatform());
        var cam = Scenery.Camera(rt, Vector2.Zero);
        cam.orthographicSize = size;
        // This also fails for NaN, as any comparison with NaN is false. A stored zero would make
        // the pixels per unit infinite and spoil the conversion below.
        Assert.True(cam.orthographicSize > 0);
        Assert.True(float.IsFinite(cam.ScreenToWorldPoint(new Vector2(5, 5)).X));
    }
}
