/*
 * Renders small worlds into a recording renderer and checks from its captured calls and mask
 * shapes how a sprite mask cuts another sprite. World builds the runtime and camera, then a test
 * puts a mask on one object and points a second sprite renderer at it. Render turns that state
 * into recorded calls, and Covers on a recorded shape tells whether a screen point shows.
 * Properties have to be set before Render, because the assertions read what that pass recorded.
 * The last test needs no world: it calls the masked draw on a bare renderer through the interface.
 */
using System.Numerics;
using TankLanes.Engine.Core;
using TankLanes.Engine.Rendering;
using Xunit;

namespace TankLanes.Engine.Tests.Rendering;

public class SpriteMaskTests
{
    // 100 screen pixels per world unit, the origin at (667, 375), as in the sprite renderer tests.
    private static (GameRuntime rt, RecordingRenderer rec) World()
    {
        // The recorder is both the platform's renderer and the one handed to Render, so the tests
        // read the calls from this object.
        var rec = new RecordingRenderer();
        var rt = new GameRuntime(new TestPlatform(rec));
        Scenery.Camera(rt, Vector2.Zero, size: 3.75f);
        return (rt, rec);
    }

    /// <summary>A 100 × 100 body whose left half (as drawn unturned) is solid and right half clear.</summary>
    private static Sprite HalfSolid()
    {
        var img = new PixelImage(100, 100);
        // Columns 0 to 49 are painted over the full height. Columns 50 to 99 keep the image's
        // initial pixels, and the tests rely on those being clear.
        for (var y = 0; y < 100; y++) for (var x = 0; x < 50; x++) img.SetPixel(x, y, Color.white);
        // The centre pivot puts the unturned body on screen from (617, 325) to (717, 425), so x =
        // 640 falls in pixel column 23, which is solid, and x = 700 in column 83, which is clear.
        return new Sprite("half", new Texture2D("half", img), new RectF(0, 0, 100, 100), new Vector2(0.5f, 0.5f));
    }

    /// <summary>
    /// Builds the pair under test: a body that carries the mask and a larger overlay cut by it.
    /// Both sit at the origin, so the centre of any turn is (667, 375).
    /// </summary>
    private static (SpriteRenderer body, SpriteRenderer overlay) Wreck(GameRuntime rt, float turn, bool flipX, SpriteMaskInteraction how)
    {
        var body = Scenery.Sprite(rt, "body", Vector2.Zero, order: 5, sprite: HalfSolid());
        body.flipX = flipX;
        body.transform.SetRotation(turn);
        var mask = body.gameObject.AddComponent<SpriteMask>();
        // The mask gets no sprite of its own and takes its shape from the body's renderer. That is
        // why flips and turns carry over to it, and why clearing the body's sprite later leaves it
        // without a shape.
        mask.followRenderer = body;
        // The overlay reaches past the body on every side, so at the tested points the mask
        // decides and not the overlay's own edge. Its order 7 puts it after the body's 5.
        var overlay = Scenery.Sprite(rt, "overlay", Vector2.Zero, order: 7, sprite: Scenery.Square("soot", w: 200, h: 200));
        overlay.mask = mask;
        overlay.maskInteraction = how;
        return (body, overlay);
    }

    /// <summary>
    /// For the quarter turn, (667, 400) lies 25 pixels below the centre. Undoing the turn brings it
    /// to 25 pixels left of the centre, in the solid half, while (667, 350) comes back to the clear
    /// right half.
    /// </summary>
    [Theory]
    // body turn (degrees, counter-clockwise on the ground), mirrored, a screen point and whether the overlay shows there
    [InlineData(0f, false, 640f, 375f, true)]    // left of centre: the solid half
    [InlineData(0f, false, 700f, 375f, false)]   // right of centre: clear
    [InlineData(0f, false, 600f, 375f, false)]   // beyond the body's edge
    [InlineData(0f, true, 700f, 375f, true)]     // mirrored: the solid half is on the right
    [InlineData(90f, false, 667f, 400f, true)]   // turned a quarter left: the solid half points down the screen
    [InlineData(90f, false, 667f, 350f, false)]
    [InlineData(180f, false, 700f, 375f, true)]
    public void a_mask_following_a_body_cuts_the_overlay_to_the_bodys_solid_pixels(float turn, bool flipX, float sx, float sy, bool shown)
    {
        var (rt, rec) = World();
        using var _ = rt;
        Wreck(rt, turn, flipX, SpriteMaskInteraction.VisibleInsideMask);
        RenderSystem.Of(rt).Render(rec);

        // The body itself goes through the plain texture call; the overlay is the one masked draw,
        // so its shape is Masks[0].
        Assert.Equal(new[] { "begin", "texture:half", "masked:soot", "end" }, rec.Calls);
        Assert.Equal(shown, rec.Masks[0].Covers(new Vector2(sx, sy)));
    }

    [Fact]
    public void outside_masking_inverts_and_a_mask_without_a_shape_hides_inside_and_shows_outside()
    {
        var (rt, rec) = World();
        using var _ = rt;
        var (body, overlay) = Wreck(rt, 0, false, SpriteMaskInteraction.VisibleOutsideMask);
        RenderSystem.Of(rt).Render(rec);
        // The answers are the reverse of inside masking: the solid half at x = 640 now hides the
        // overlay and the clear half at x = 700 lets it show.
        Assert.False(rec.Masks[0].Covers(new Vector2(640, 375)));
        Assert.True(rec.Masks[0].Covers(new Vector2(700, 375)));

        // Without a sprite the body draws nothing and its mask has no shape. Outside masking then
        // has nothing to cut away, so the overlay goes through the plain call. The exact lists
        // from here on also need the recorder to start over with each pass.
        body.sprite = null;
        RenderSystem.Of(rt).Render(rec);
        Assert.Equal(new[] { "begin", "texture:soot", "end" }, rec.Calls);
        // Nothing can be inside a missing shape, so the overlay is left out altogether and no draw
        // call is made for it.
        overlay.maskInteraction = SpriteMaskInteraction.VisibleInsideMask;
        RenderSystem.Of(rt).Render(rec);
        Assert.Equal(new[] { "begin", "end" }, rec.Calls);
        // The overlay still refers to the mask, but with None the mask has no say.
        overlay.maskInteraction = SpriteMaskInteraction.None;
        RenderSystem.Of(rt).Render(rec);
        Assert.Equal(new[] { "begin", "texture:soot", "end" }, rec.Calls);
    }

    /// <summary>
    /// Radial cases measure the angle clockwise from twelve around (0.5, 0.5). The point (0.8, 0.3)
    /// is 0.3 right and 0.2 up, about 56 degrees, so it is within the 90 degrees of amount 0.25;
    /// (0.8, 0.7) is at about 124 degrees and falls outside. Vertical 0.3 fills from the bottom, so
    /// it covers v above 0.7.
    /// </summary>
    [Theory]
    // fill, amount, a point in the mask's unit square, covered
    [InlineData(MaskFill.Horizontal, 0.5f, 0.25f, 0.5f, true)]
    [InlineData(MaskFill.Horizontal, 0.5f, 0.75f, 0.5f, false)]
    [InlineData(MaskFill.Vertical, 0.3f, 0.5f, 0.9f, true)]   // v runs down: 0.9 is near the bottom
    [InlineData(MaskFill.Vertical, 0.3f, 0.5f, 0.5f, false)]
    [InlineData(MaskFill.Radial360, 0.25f, 0.8f, 0.3f, true)] // upper right: the first quarter clockwise from twelve
    [InlineData(MaskFill.Radial360, 0.25f, 0.8f, 0.7f, false)]
    [InlineData(MaskFill.Radial360, 0.25f, 0.2f, 0.3f, false)]
    [InlineData(MaskFill.Radial360, 1f, 0.2f, 0.3f, true)]
    [InlineData(MaskFill.Radial360, 0f, 0.8f, 0.3f, false)]
    public void fill_masks_cover_a_share_of_their_rectangle(MaskFill fill, float amount, float u, float v, bool covered)
    {
        var (rt, rec) = World();
        using var _ = rt;
        var go = new GameObject("bar", rt);
        var mask = go.AddComponent<SpriteMask>();
        // No renderer is followed here, so the shape comes from the mask's own sprite and the
        // transform of its object at the origin.
        mask.sprite = Scenery.Square("frame");
        // With alpha off, the expected answers depend on the fill and its amount, not on the
        // pixels of the frame.
        mask.useAlpha = false;
        mask.fill = fill;
        mask.fillAmount = amount;
        var r = Scenery.Sprite(rt, "cool", Vector2.Zero);
        r.mask = mask;
        r.maskInteraction = SpriteMaskInteraction.VisibleInsideMask;
        RenderSystem.Of(rt).Render(rec);

        // The 100 × 100 mask is centred on (667, 375): its top left is at (617, 325).
        Assert.Equal(covered, rec.Masks[0].Covers(new Vector2(617 + 100 * u, 325 + 100 * v)));
    }

    [Fact]
    public void a_renderer_without_a_masking_backend_still_draws_whole()
    {
        // The variable has the interface type because PlainRenderer does not define
        // DrawTextureMasked. C# reaches a default interface method through the interface, not
        // through the class.
        Platform.IRenderer plain = new PlainRenderer();
        var mask = new MaskShape(null, default, Matrix3x2.Identity, 0.5f, false);
        plain.DrawTextureMasked(new Texture2D("t", new PixelImage(1, 1)), default, default, Vector2.Zero, 0, Color.white, mask);
        Assert.Equal(1, ((PlainRenderer)plain).textures);
    }

    /// <summary>
    /// Leaves out the masked draw on purpose of the test above: defining it here would bypass the
    /// interface's default body, which is the code being checked.
    /// </summary>
    private sealed class PlainRenderer : Platform.IRenderer
    {
        /// <summary>
        /// Raised by DrawTexture alone, so a count of 1 shows that the masked call ended in exactly
        /// one plain draw.
        /// </summary>
        public int textures;
        public int ScreenWidth => 10;
        public int ScreenHeight => 10;
        public void BeginDraw(Color clearColor) { }
        public void EndDraw() { }
        public void DrawTexture(Texture2D texture, RectF source, RectF destination, Vector2 origin, float rotationDegrees, Color tint) => textures++;
        public void DrawTexturedTriangles(Texture2D texture, ReadOnlySpan<Vector2> positions, ReadOnlySpan<Vector2> uvs, Color tint) { }
        public void DrawRectangle(RectF rect, Color color) { }
        public void DrawRectangleLines(RectF rect, float thickness, Color color) { }
        public void DrawLine(Vector2 from, Vector2 to, float thickness, Color color) { }
        public void DrawCircle(Vector2 center, float radius, Color color) { }
        public void DrawPolygon(ReadOnlySpan<Vector2> points, Color color) { }
        public void DrawText(string text, Vector2 position, float fontSize, Color color) { }
        public Vector2 MeasureText(string text, float fontSize) => Vector2.Zero;
        public void BeginClip(RectF rect) { }
        public void EndClip() { }
        public bool SaveScreenshot(string path) => false;
        public void Release(Texture2D texture) { }
    }
}
