/*
 * Draws known scenes into the one real window held by WindowFixture and checks what comes out:
 * single pixels, amounts of lit text, measured sizes. A drawing test hands a callback to Frame,
 * which moves it to the window thread, wraps it in one complete frame, saves a screenshot and
 * returns a lookup by x and y that stays usable after the frame is over. Tests that need several
 * frames, or the platform itself, call window.Run directly. The window is shared by the whole
 * class, so a test that changes its size must change it back.
 */
using System.Numerics;
using TankLanes.Engine.Rendering;
using Xunit;
using Rl = Raylib_cs;
using RlApi = Raylib_cs.Raylib;

namespace TankLanes.Engine.Raylib.Tests;

/// <summary>Draws into a real window on a private X display and reads the pixels back from a screenshot.</summary>
public sealed class WindowRenderTests : IClassFixture<WindowFixture>, IDisposable
{
    private static readonly Color Background = new(0.1f, 0.1f, 0.1f);
    private readonly WindowFixture window;
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so the random name gives each test
    /// its own folder while the window stays shared.
    /// </summary>
    private readonly string dir = Path.Combine(Path.GetTempPath(), "tanklanes-window-" + Guid.NewGuid().ToString("N"));

    public WindowRenderTests(WindowFixture window) { this.window = window; }

    public void Dispose()
    {
        // A test that takes no screenshot leaves no folder behind, and Directory.Delete throws on
        // a missing one.
        if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
    }

    /// <summary>Draws one frame and answers its screenshot's pixels.</summary>
    private Func<int, int, Rl.Color> Frame(Action<Engine.Platform.IRenderer> draw) => window.Run(() => FrameOnWindowThread(draw));

    /// <summary>
    /// Must be entered through window.Run, because the platform and its drawing context belong to
    /// that thread. An assertion that fails in here still reaches the test, since Run catches it
    /// and throws it again on the calling thread.
    /// </summary>
    private Func<int, int, Rl.Color> FrameOnWindowThread(Action<Engine.Platform.IRenderer> draw)
    {
        var p = window.Platform;
        p.BeginFrame();
        p.Renderer.BeginDraw(Background);
        draw(p.Renderer);
        p.Renderer.EndDraw();
        var file = Path.Combine(dir, "shots", Guid.NewGuid().ToString("N") + ".png");
        Assert.True(p.Renderer.SaveScreenshot(file));
        p.EndFrame();
        // Read only after EndFrame: a screenshot asked for outside BeginDraw and EndDraw need not
        // be on disk before the frame has been presented.
        var image = RlApi.LoadImage(file);
        Assert.Equal(WindowFixture.Width, image.Width);
        // The pixels go row by row into a managed array, so the native image can be freed here and
        // the returned lookup touches no window state. In a 320 wide image, pixel (30, 30) is
        // entry 30 * 320 + 30 = 9630.
        var copy = new Rl.Color[image.Width * image.Height];
        for (var y = 0; y < image.Height; y++)
            for (var x = 0; x < image.Width; x++)
                copy[y * image.Width + x] = RlApi.GetImageColor(image, x, y);
        var w = image.Width;
        RlApi.UnloadImage(image);
        return (x, y) => copy[y * w + x];
    }

    /// <summary>
    /// Allows 3 steps of 255 per channel, because a float colour seldom falls on a whole byte: 0.1
    /// is 25.5 and may come back as 25 or 26. Alpha is not compared.
    /// </summary>
    private static void AssertNear(Color expected, Rl.Color actual)
    {
        Assert.InRange(Math.Abs(expected.R8 - actual.R), 0, 3);
        Assert.InRange(Math.Abs(expected.G8 - actual.G), 0, 3);
        Assert.InRange(Math.Abs(expected.B8 - actual.B), 0, 3);
    }

    /// <summary>
    /// Each call builds its own image, so a test can repaint the result without changing another
    /// test's texture.
    /// </summary>
    private static Texture2D Solid(string name, Color c, int size = 16)
    {
        var img = new PixelImage(size, size);
        for (var y = 0; y < size; y++) for (var x = 0; x < size; x++) img.SetPixel(x, y, c);
        return new Texture2D(name, img);
    }

    /// <summary>
    /// Fullscreen comes first and windowed last, so the shared window ends at 320 x 200, the width
    /// that FrameOnWindowThread asserts for other tests.
    /// </summary>
    [WindowFact]
    public void the_window_goes_to_the_whole_screen_and_back_to_its_own_size()
    {
        var sizes = window.Run(() =>
        {
            var p = window.Platform;
            var seen = new List<(bool, int, int)>();
            foreach (var whole in new[] { true, false })
            {
                p.Window.SetFullscreen(whole);
                // The new size arrives with the next frames' events.
                for (var i = 0; i < 5; i++) { p.BeginFrame(); p.Renderer.BeginDraw(Background); p.Renderer.EndDraw(); p.EndFrame(); }
                seen.Add((p.Window.IsFullscreen, p.Renderer.ScreenWidth, p.Renderer.ScreenHeight));
            }
            return seen;
        });
        // The private display is 800 x 600.
        Assert.Equal(new[] { (true, 800, 600), (false, WindowFixture.Width, WindowFixture.Height) }, sizes);
    }

    [WindowFact]
    public void shapes_and_textures_land_where_they_were_drawn()
    {
        var tex = Solid("blue", Color.blue);
        // The squares cover x 10 to 50, 100 to 140 and 200 to 240, and the first three probes are
        // their centres. The tint multiplies per channel: blue (0, 0, 1) times red (1, 0, 0)
        // leaves 0 everywhere. The last probe lies where nothing was drawn.
        var px = Frame(r =>
        {
            r.DrawRectangle(new RectF(10, 10, 40, 40), Color.red);
            r.DrawTexture(tex, new RectF(0, 0, 16, 16), new RectF(100, 10, 40, 40), Vector2.Zero, 0f, Color.white);
            r.DrawTexture(tex, new RectF(0, 0, 16, 16), new RectF(200, 60, 40, 40), Vector2.Zero, 0f, new Color(1, 0, 0, 1));
        });
        AssertNear(Color.red, px(30, 30));
        AssertNear(Color.blue, px(120, 30));
        AssertNear(Color.black, px(220, 80));      // blue tinted red is black
        AssertNear(Background, px(5, 150));
    }

    /// <summary>
    /// Three masks cut the same red texture: the left half of an image, that image turned, and a
    /// radial fill with no image. Each is probed both inside and outside its covered part.
    /// </summary>
    [WindowFact]
    public void masked_textures_show_only_where_the_mask_covers()
    {
        var red = Solid("red", Color.red);
        var half = new PixelImage(16, 16);
        // Only columns 0 to 7 of 16 are painted, so on the square from x 10 to 70 the mask covers
        // up to x 40: 25 is shown and 55 is cut.
        for (var y = 0; y < 16; y++) for (var x = 0; x < 8; x++) half.SetPixel(x, y, Color.white);
        var halfTex = new Texture2D("half", half);
        var src = new RectF(0, 0, 16, 16);
        var first = new RectF(10, 10, 60, 60);
        // Drawn with origin (30, 30), half its size, so (120, 40) is the centre and not the
        // corner: the square spans x 90 to 150 and y 10 to 70. After the turn the covered half is
        // y 10 to 40.
        var turned = new RectF(120, 40, 60, 60);
        var round = new RectF(170, 10, 60, 60);
        var cut = new MaskShape(halfTex, src, MaskShape.Placement(first, Vector2.Zero, 0, false, false), 0.5f, false);
        // Turned a quarter clockwise about its centre: the solid left half now covers the top.
        var turnedCut = new MaskShape(halfTex, src, MaskShape.Placement(turned, new Vector2(30, 30), 90, false, false), 0.5f, false);
        // The centre is (200, 40), and a quarter fill leaves only the upper right part, x 200 to
        // 230 and y 10 to 40. The probes at (185, 25) and (215, 55) sit in the two neighbouring
        // quarters.
        var radial = new MaskShape(null, default, MaskShape.Placement(round, Vector2.Zero, 0, false, false), 0.5f, false, MaskFill.Radial360, 0.25f);
        var px = Frame(r =>
        {
            r.DrawTextureMasked(red, src, first, Vector2.Zero, 0, Color.white, cut);
            r.DrawTextureMasked(red, src, turned, new Vector2(30, 30), 90, Color.white, turnedCut);
            r.DrawTextureMasked(red, src, round, Vector2.Zero, 0, Color.white, radial);
            r.DrawTexture(red, src, new RectF(250, 10, 20, 20), Vector2.Zero, 0, Color.white);
        });
        AssertNear(Color.red, px(25, 40));
        AssertNear(Background, px(55, 40));
        AssertNear(Color.red, px(120, 20));
        AssertNear(Background, px(120, 55));
        AssertNear(Color.red, px(215, 25));      // first quarter clockwise from twelve o'clock
        AssertNear(Background, px(185, 25));
        AssertNear(Background, px(215, 55));
        AssertNear(Color.red, px(260, 20));      // plain drawing after a masked one is not cut
        // The mask's own hit test must agree with the pixels at the same two points.
        Assert.True(cut.Covers(new Vector2(25, 40)) && !cut.Covers(new Vector2(55, 40)));
    }

    /// <summary>
    /// The first frame puts the blue image on the graphics side, so the second can show green only
    /// if the repainted pixels were sent again after MarkChanged.
    /// </summary>
    [WindowFact]
    public void a_changed_image_is_uploaded_again()
    {
        var tex = Solid("swatch", Color.blue);
        var first = Frame(r => r.DrawTexture(tex, new RectF(0, 0, 16, 16), new RectF(0, 0, 50, 50), Vector2.Zero, 0f, Color.white));
        AssertNear(Color.blue, first(25, 25));

        for (var y = 0; y < 16; y++) for (var x = 0; x < 16; x++) tex.Image.SetPixel(x, y, Color.green);
        tex.MarkChanged();
        var second = Frame(r => r.DrawTexture(tex, new RectF(0, 0, 16, 16), new RectF(0, 0, 50, 50), Vector2.Zero, 0f, Color.white));
        AssertNear(Color.green, second(25, 25));
        // Releasing goes through Run like other renderer calls, and must also clear the handle
        // kept on the texture.
        window.Run(() => window.Platform.Renderer.Release(tex));
        Assert.Null(tex.NativeHandle);
    }

    [WindowFact]
    public void textured_triangles_keep_their_texture_after_other_drawing_in_either_winding()
    {
        var blue = Solid("blue-tris", Color.blue);
        var green = Solid("green-tris", Color.green);
        // Left half of the texture clear, right half green: the triangles must sample it, not a plain colour.
        for (var y = 0; y < 16; y++) for (var x = 0; x < 8; x++) green.Image.SetPixel(x, y, Color.clear);
        var px = Frame(r =>
        {
            // Another texture is drawn just before, so triangles that sampled a left-over texture
            // would come out blue.
            r.DrawTexture(blue, new RectF(0, 0, 16, 16), new RectF(0, 0, 20, 20), Vector2.Zero, 0f, Color.white);
            // Two triangles share the diagonal of the square from (40, 10) to (120, 90). With y
            // pointing down, the first runs clockwise and the second counterclockwise.
            var pts = new[] { new Vector2(40, 10), new Vector2(120, 10), new Vector2(120, 90), new Vector2(40, 10), new Vector2(40, 90), new Vector2(120, 90) };
            // Across the square u is (x - 40) / 80: x = 110 gives 0.875, texel column 14, which is
            // green, while x = 50 gives 0.125, column 2, which was cleared.
            var uvs = new[] { new Vector2(0, 0), new Vector2(1, 0), new Vector2(1, 1), new Vector2(0, 0), new Vector2(0, 1), new Vector2(1, 1) };
            r.DrawTexturedTriangles(green, pts, uvs, Color.white);
        });
        AssertNear(Color.blue, px(10, 10));
        AssertNear(Color.green, px(110, 60));   // right half, both triangles
        AssertNear(Color.green, px(100, 20));
        AssertNear(Background, px(50, 70));     // left half is clear
    }

    [WindowFact]
    public void polygons_fill_in_either_winding_and_clips_cut_drawing()
    {
        var px = Frame(r =>
        {
            // The first square lists its corners clockwise on screen and the second
            // counterclockwise; both must be filled.
            r.DrawPolygon(new[] { new Vector2(10, 10), new Vector2(60, 10), new Vector2(60, 60), new Vector2(10, 60) }, Color.red);
            r.DrawPolygon(new[] { new Vector2(80, 10), new Vector2(80, 60), new Vector2(130, 60), new Vector2(130, 10) }, Color.green);
            // The clip spans x 150 to 170 and y 10 to 30. The blue rectangle is larger, so (200,
            // 60) lies inside it but outside the clip and must keep the background.
            r.BeginClip(new RectF(150, 10, 20, 20));
            r.DrawRectangle(new RectF(140, 0, 100, 100), Color.blue);
            r.EndClip();
        });
        AssertNear(Color.red, px(35, 35));
        AssertNear(Color.green, px(105, 35));
        AssertNear(Color.blue, px(160, 20));
        AssertNear(Background, px(200, 60));
    }

    /// <summary>
    /// The fixture preloads these two Chinese characters, so the first frame is expected to show
    /// them. Pixels are counted because glyph edges are blended; the background's red of about 25
    /// is far below the limit of 180.
    /// </summary>
    [WindowFact]
    public void chinese_and_latin_text_is_drawn_with_the_shipped_font()
    {
        const string text = "坦克 Tank";
        var px = Frame(r => r.DrawText(text, new Vector2(10, 100), 32, Color.white));
        var lit = 0;
        for (var y = 100; y < 140; y++)
            for (var x = 10; x < 50; x++) // the first two characters only
                if (px(x, y).R > 180) lit++;
        Assert.True(lit > 60, $"only {lit} bright pixels where the Chinese characters should be");
        Assert.True(window.Run(() => window.Platform.Font.HasFontFile && window.Platform.Font.Covers(text, 32)));
    }

    [WindowFact]
    public void characters_met_for_the_first_time_appear_from_the_next_frame()
    {
        const string text = "战线";
        // These characters are not among the preloaded texts. This frame only makes the font meet
        // them, so its pixels are ignored and the next frame is judged.
        Frame(r => r.DrawText(text, new Vector2(10, 10), 48, Color.white));
        var px = Frame(r => r.DrawText(text, new Vector2(10, 10), 48, Color.white));
        Assert.True(window.Run(() => window.Platform.Font.Covers(text, 48)));
        var lit = 0;
        for (var y = 10; y < 60; y++) for (var x = 10; x < 100; x++) if (px(x, y).R > 180) lit++;
        Assert.True(lit > 80, $"only {lit} bright pixels where the text should be");
    }

    [WindowFact]
    public void a_screenshot_asked_for_outside_drawing_shows_the_frame_being_drawn()
    {
        var file = Path.Combine(dir, "queued", "frame.png");
        var (queued, existedBeforePresent) = window.Run(() =>
        {
            var p = window.Platform;
            p.BeginFrame();
            // The request comes before BeginDraw, so it can only be queued: true means accepted,
            // and the file must still be missing after EndDraw and present after EndFrame.
            var ok = p.Renderer.SaveScreenshot(file);   // as a game callback in the middle of a frame would
            p.Renderer.BeginDraw(Background);
            p.Renderer.DrawRectangle(new RectF(0, 0, 60, 60), Color.green);
            p.Renderer.EndDraw();
            var before = File.Exists(file);
            p.EndFrame();
            return (ok, before);
        });
        Assert.True(queued);
        Assert.False(existedBeforePresent);
        // LoadImage decodes into ordinary memory and needs no drawing context, so it can run on
        // the test thread. The image is native memory, hence the release in finally.
        var image = RlApi.LoadImage(file);
        try { AssertNear(Color.green, RlApi.GetImageColor(image, 30, 30)); }
        finally { RlApi.UnloadImage(image); }
    }

    [WindowFact]
    public void text_measures_grow_with_size_and_lines()
    {
        var (one, big, lines, lanes) = window.Run(() =>
        {
            var r = window.Platform.Renderer;
            return (r.MeasureText("Tank", 20), r.MeasureText("Tank", 40), r.MeasureText("Tank\nLanes", 20), r.MeasureText("Lanes", 20));
        });
        // Doubling the size should about double the width; 1.8 leaves room for rounding of glyph
        // widths.
        Assert.True(one.X > 20 && big.X > one.X * 1.8f);
        Assert.Equal(20f, one.Y, 3);
        // A further line adds 1.2 times the size: 20 + 24 = 44. The width is that of the widest
        // line, so it cannot be less than "Lanes" alone.
        Assert.Equal(20f + 20f * 1.2f, lines.Y, 3);
        Assert.True(lines.X >= lanes.X - 0.01f);
    }

    [WindowFact]
    public void the_window_reports_its_size_and_no_close_request()
    {
        // The values are read together on the window thread and carried out as a tuple, so the
        // assertions run on the test thread.
        var (w, h, close, headless, touches) = window.Run(() =>
        {
            var p = window.Platform;
            p.BeginFrame();
            return (p.Renderer.ScreenWidth, p.Renderer.ScreenHeight, p.ShouldClose, p.IsHeadless, p.Input.Touches.Count);
        });
        Assert.Equal(WindowFixture.Width, w);
        Assert.Equal(WindowFixture.Height, h);
        Assert.False(close);
        Assert.False(headless);
        Assert.Equal(0, touches);
    }
}
