/*
 * Checks how a sprite renderer's position, pivot, flips, scale, colour and turn become the
 * arguments of a texture draw. World sets up a runtime whose camera gives a round number of pixels
 * per unit, a test places a sprite and changes it, and one Render pass sends the result to the
 * recorder. The tests then read the single recorded texture call, so they expect exactly one draw
 * per pass. World y runs up and screen y down, which accounts for the reversed signs in the
 * expected values.
 */
using System.Numerics;
using TankLanes.Engine.Core;
using TankLanes.Engine.Rendering;
using Xunit;

namespace TankLanes.Engine.Tests.Rendering;

public class SpriteRendererTests
{
    // Camera over the origin, size 3.75 on 1334 × 750: exactly 100 screen pixels per world unit,
    // so the origin is at (667, 375).
    private static (GameRuntime rt, RecordingRenderer rec) World()
    {
        var rec = new RecordingRenderer();
        var rt = new GameRuntime(new TestPlatform(rec));
        Scenery.Camera(rt, Vector2.Zero, size: 3.75f);
        return (rt, rec);
    }

    /// <summary>
    /// Pivots count from the bottom left, origins from the top left. Pivot (0.2, 0.9) on 100 pixels
    /// gives x = 20 and y = (1 − 0.9) × 100 = 10; flipX turns the 20 into 100 − 20 = 80, and flipY
    /// turns the 10 into 90.
    /// </summary>
    [Theory]
    // pivot x, pivot y, flipX, flipY, expected origin (pixels from the destination's top left)
    [InlineData(0.5f, 0.5f, false, false, 50f, 50f)]
    [InlineData(0f, 0f, false, false, 0f, 100f)]    // bottom-left pivot
    [InlineData(0.2f, 0.9f, false, false, 20f, 10f)]
    [InlineData(0.2f, 0.9f, true, false, 80f, 10f)]  // mirrored: the pivot pixel moves to the other side
    [InlineData(0.2f, 0.9f, false, true, 20f, 90f)]
    public void the_pivot_sits_on_the_position_with_flips_mirroring_about_it(float px, float py, bool flipX, bool flipY, float ox, float oy)
    {
        var (rt, rec) = World();
        using var _ = rt;
        var s = Scenery.Sprite(rt, "s", new Vector2(1, 2), sprite: Scenery.Square("s", new Vector2(px, py)));
        s.flipX = flipX;
        s.flipY = flipY;
        RenderSystem.Of(rt).Render(rec);

        var call = Assert.Single(rec.Textures);
        // World (1, 2) lands at 667 + 100 = 767 and 375 − 200 = 175 whatever the pivot or flip.
        // The destination's x and y hold the pivot's place on screen, not the sprite's corner.
        Assert.Equal(767f, call.destination.x, 3);
        Assert.Equal(175f, call.destination.y, 3);
        Assert.Equal(100f, call.destination.width, 3);
        Assert.Equal(100f, call.destination.height, 3);
        Assert.Equal(ox, call.origin.X, 3);
        Assert.Equal(oy, call.origin.Y, 3);
        // A flip travels as a negative source size, while the destination size checked above stays
        // positive.
        Assert.Equal(flipX, call.source.width < 0);
        Assert.Equal(flipY, call.source.height < 0);
    }

    [Fact]
    public void size_follows_pixels_per_unit_and_scale_and_the_tint_is_the_colour()
    {
        var (rt, rec) = World();
        using var _ = rt;
        var sprite = new Sprite("wide", new Texture2D("wide", new PixelImage(200, 50)), new RectF(0, 0, 200, 50), new Vector2(0.5f, 0.5f), pixelsPerUnit: 50f);
        var s = Scenery.Sprite(rt, "wide", Vector2.Zero, sprite: sprite);
        s.transform.localScale = new Vector3(0.5f, 2f, 1f);
        s.color = new Color(1, 0, 0, 0.5f);
        RenderSystem.Of(rt).Render(rec);

        var call = Assert.Single(rec.Textures);
        Assert.Equal(200f, call.destination.width, 3);  // 200 px / 50 ppu = 4 units × 0.5 = 2 units
        Assert.Equal(200f, call.destination.height, 3); // 50 px / 50 ppu = 1 unit × 2
        Assert.Equal(new Color(1, 0, 0, 0.5f), call.tint);

        // Bounds are in world units, not pixels: 2 × 2 units around the origin, so they start at
        // (−1, −1).
        Assert.Equal(new RectF(-1f, -1f, 2f, 2f), s.bounds);
    }

    [Fact]
    public void a_turn_about_z_turns_the_sprite_counter_clockwise_on_screen()
    {
        var (rt, rec) = World();
        using var _ = rt;
        var s = Scenery.Sprite(rt, "rocket", Vector2.Zero);
        s.transform.SetRotation(30f);
        RenderSystem.Of(rt).Render(rec);
        // The transform counts counter-clockwise with y up, the draw call clockwise with y down,
        // so 30 degrees arrives as −30.
        Assert.Equal(-30f, Assert.Single(rec.Textures).rotation, 3);
    }

    [Fact]
    public void children_draw_at_their_world_position()
    {
        var (rt, rec) = World();
        using var _ = rt;
        var parent = new GameObject("tank", rt);
        parent.transform.position = new Vector3(2, 0, 0);
        var child = Scenery.Sprite(rt, "turret", Vector2.Zero);
        // The child keeps its local values on joining the parent. Its local (0, 1) then adds to
        // the parent's (2, 0) to give world (2, 1), which is pixel (667 + 200, 375 − 100).
        child.transform.SetParent(parent.transform, worldPositionStays: false);
        child.transform.localPosition = new Vector3(0, 1, 0);
        RenderSystem.Of(rt).Render(rec);
        var call = Assert.Single(rec.Textures);
        Assert.Equal(867f, call.destination.x, 3);
        Assert.Equal(275f, call.destination.y, 3);
    }
}
