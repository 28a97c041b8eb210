/*
 * Checks what the UI draws, how it batches, lays out text and finds what lies under the pointer,
 * without opening a window. A test builds controls on a UIFixture, which owns the runtime and a
 * 1334 x 750 screen, then calls Draw and reads the calls the RecordingRenderer kept. Counters on
 * the canvas and the UI give the batch numbers of the last draw, so they are read after it. Text
 * tests skip drawing and read the layout directly, since sizes and lines are worked out on demand.
 */
using System.Numerics;
using TankLanes.Engine.Core;
using TankLanes.Engine.Rendering;
using TankLanes.Engine.Tests.Rendering;
using TankLanes.Engine.UI;
using Xunit;

namespace TankLanes.Engine.Tests.UI;

public class DrawingTests
{
    /// <summary>
    /// Used as an anchor at the middle of the parent: a 400 x 200 box with a zero offset starts at
    /// ((1334 - 400) / 2, (750 - 200) / 2) = (467, 275).
    /// </summary>
    private static readonly Vector2 Mid = new(0.5f, 0.5f);

    /// <summary>
    /// Renders once into a fresh recorder, bypassing the platform's own renderer, so a second call
    /// in the same test does not mix its calls with those of the first.
    /// </summary>
    private static RecordingRenderer Draw(UIFixture f)
    {
        var r = new RecordingRenderer();
        RenderSystem.Of(f.Runtime).Render(r);
        return r;
    }

    /// <summary>
    /// The sprite is 100 wide and the bar 200, so source numbers double on screen. Origin 1 fills
    /// from the right: a quarter full cuts the source at 100 - 25 = 75, which lands at 150 with a
    /// width of 50. Fills of 1.5 and -1 are clamped to 1 and 0.
    /// </summary>
    [Theory]
    [InlineData(0, 0.25f, 0f, 25f)]
    [InlineData(1, 0.25f, 75f, 25f)]
    [InlineData(0, 1.5f, 0f, 100f)]
    [InlineData(0, -1f, 0f, 0f)]
    public void a_horizontal_bar_shows_the_filled_part_of_its_sprite(int origin, float fill, float expectedX, float expectedWidth)
    {
        using var f = new UIFixture();
        var bar = f.Image("lifeBarSkin", new Vector2(0, 1), Vector2.Zero, new Vector2(200, 20));
        bar.sprite = UIFixture.SpriteOf("pic_jindulv", 100, 10);
        bar.type = ImageType.Filled;
        bar.fillOrigin = origin;
        bar.fillAmount = fill;
        Assert.InRange(bar.fillAmount, 0, 1);
        var r = Draw(f);
        // An empty bar must send no texture call at all, not one of zero width, so there is no
        // call left to measure.
        if (expectedWidth == 0)
        {
            Assert.Empty(r.Textures);
            return;
        }
        var call = Assert.Single(r.Textures);
        Assert.Equal(expectedX, call.source.x, 3);
        Assert.Equal(expectedWidth, call.source.width, 3);
        Assert.Equal(expectedX * 2, call.destination.x, 3);
        Assert.Equal(expectedWidth * 2, call.destination.width, 3);
    }

    /// <summary>
    /// The sweep starts at the middle of a side, so it passes corners at 0.125, 0.375, 0.625 and
    /// 0.875 of a turn, and a new triangle starts after each corner passed. A fill of 0.3 passes
    /// one corner and needs 2; 0.9 passes all four and needs 5. Exactly 0.125 ends on the corner
    /// and still needs 1.
    /// </summary>
    [Theory]
    [InlineData(0.1f, 1)]
    [InlineData(0.125f, 1)]
    [InlineData(0.3f, 2)]
    [InlineData(0.5f, 3)]
    [InlineData(0.9f, 5)]
    public void a_radial_mask_draws_one_triangle_per_side_it_sweeps(float fill, int triangles)
    {
        using var f = new UIFixture();
        var mask = f.Image("cdMask", Mid, Vector2.Zero, new Vector2(100, 100));
        mask.type = ImageType.Filled;
        mask.fillMethod = FillMethod.Radial360;
        mask.fillAmount = fill;
        var r = Draw(f);
        // The mask has no sprite, so its triangles are drawn with the plain ui/white texture.
        Assert.Contains($"triangles:ui/white:{triangles}", r.Calls);
    }

    /// <summary>
    /// Borders of 16 cut the sprite into nine patches, recorded row by row from the top left, so
    /// index 0 is a corner and index 4 the middle. The middle starts 16 in from the panel's corner
    /// at (467, 275) and spans 400 - 32 = 368 by 200 - 32 = 168.
    /// </summary>
    [Fact]
    public void a_sliced_panel_keeps_its_corners_and_stretches_its_middle()
    {
        using var f = new UIFixture();
        var panel = f.Image("panel", Mid, Vector2.Zero, new Vector2(400, 200));
        panel.sprite = UIFixture.SpriteOf("panel", 48, 48, new Vector4(16, 16, 16, 16));
        panel.type = ImageType.Sliced;
        var r = Draw(f);
        Assert.Equal(9, r.Textures.Count);
        var corner = r.Textures[0];
        Assert.Equal(new RectF(0, 0, 16, 16), corner.source);
        Assert.Equal(new RectF(467, 275, 16, 16), corner.destination);
        var middle = r.Textures[4];
        Assert.Equal(new RectF(483, 291, 368, 168), middle.destination);
    }

    [Fact]
    public void a_screen_of_buttons_with_labels_draws_in_two_batches()
    {
        using var f = new UIFixture();
        var sheet = UIFixture.SpriteOf("btn", 32, 32, new Vector4(8, 8, 8, 8));
        for (var i = 0; i < 40; i++)
        {
            // Eight columns 130 apart and five rows 110 apart leave gaps of 10 and 20 around the
            // 120 x 90 plates. As no button overlaps another, the plates can be drawn together
            // before all the labels.
            var b = f.Button("b" + i, new Vector2(-500 + i % 8 * 130, -250 + i / 8 * 110), new Vector2(120, 90), () => { });
            var img = b.GetComponent<Image>()!;
            img.sprite = sheet;
            var label = f.Rect("t", Mid, Vector2.Zero, new Vector2(120, 40), b).gameObject.AddComponent<Text>();
            label.text = "Button " + i;
        }
        var r = Draw(f);
        // 40 plates and 40 labels make 80 commands, which merge into one batch for the shared
        // sheet and one for the text.
        Assert.Equal(80, f.Canvas.lastCommands);
        Assert.Equal(2, f.Canvas.lastBatches);
        // Labels still come after the plates they sit on.
        Assert.True(r.Calls.IndexOf("texture:btn") < r.Calls.FindIndex(c => c.StartsWith("text:")));
    }

    [Fact]
    public void overlapping_pictures_keep_their_order_when_batching()
    {
        using var f = new UIFixture();
        var a = UIFixture.SpriteOf("a", 8, 8);
        var b = UIFixture.SpriteOf("b", 8, 8);
        f.Image("1", Mid, Vector2.Zero, new Vector2(100, 100)).sprite = a;
        f.Image("2", Mid, Vector2.Zero, new Vector2(100, 100)).sprite = b;
        // This picture shares a texture with the first, but cannot join it: the second lies
        // between them and would end up on top.
        f.Image("3", Mid, Vector2.Zero, new Vector2(100, 100)).sprite = a;
        // Standing 400 to the side, this one touches none of the others, so it may move ahead of
        // the third and join the second. That gives a, b, b, a instead of a, b, a, b.
        f.Image("4", Mid, new Vector2(400, 0), new Vector2(100, 100)).sprite = b;
        var r = Draw(f);
        Assert.Equal(new[] { "texture:a", "texture:b", "texture:b", "texture:a" }, r.Calls.Where(c => c.StartsWith("texture")).ToArray());
    }

    [Fact]
    public void a_canvas_inside_another_is_drawn_and_hit_once_in_its_own_order()
    {
        using var f = new UIFixture();
        var inner = f.Rect("popup", Mid, Vector2.Zero, new Vector2(200, 200));
        var c = inner.gameObject.AddComponent<Canvas>();
        c.sortingOrder = 5;
        var img = f.Image("icon", Mid, Vector2.Zero, new Vector2(50, 50), inner);
        img.sprite = UIFixture.SpriteOf("icon", 8, 8);
        // Covers the icon's 50 x 50 completely and is added later, so only the inner canvas's
        // sorting order can put the icon in front.
        var over = f.Image("over", Mid, Vector2.Zero, new Vector2(100, 100));
        var r = Draw(f);
        // The inner canvas also sits in the outer one's tree; a second call here would mean both
        // had drawn the icon.
        Assert.Single(r.Calls, "texture:icon");
        Assert.Same(img, f.UI.Raycast(new Vector2(667, 375)));
        // The point (667, 375) is the screen's middle, inside both pictures. Below zero, the inner
        // canvas falls behind the outer one, and the hit changes without another draw.
        c.sortingOrder = -5;
        Assert.Same(over, f.UI.Raycast(new Vector2(667, 375)));
    }

    /// <summary>
    /// The box is 260 wide. The 23 characters of the second text take 23 * 0.55 * 20 = 253 at size
    /// 20 and 265.65 at 21, so 20 wins. The 34 of the third take 261.8 even at 14, slightly too
    /// wide, but the size stops at minFontSize. "OK" would fit far larger and stops at maxFontSize.
    /// </summary>
    [Theory]
    [InlineData("OK", 40)]
    [InlineData("Can't connect to server", 20)]
    [InlineData("The track is broken and can't move", 14)]
    public void best_fit_picks_the_largest_size_that_fits_the_width(string text, float expected)
    {
        using var f = new UIFixture();
        var t = f.Rect("infoTxt", Mid, Vector2.Zero, new Vector2(260, 50)).gameObject.AddComponent<Text>();
        t.text = text;
        t.wrap = false;
        t.bestFit = true;
        t.minFontSize = 14;
        t.maxFontSize = 40;
        // The headless font is 0.55 of the size per Latin character wide, and a full size per Chinese one.
        Assert.Equal(expected, t.resolvedFontSize);
    }

    [Fact]
    public void wrapping_breaks_at_spaces_and_between_chinese_characters_and_fitting_the_width_measures_at_once()
    {
        using var f = new UIFixture();
        // Room for exactly 12 Latin characters at the text's default size of 22. "one two three"
        // has 13, so the line breaks before "three", and the space at the break is dropped.
        var t = f.Rect("descTxt", Mid, Vector2.Zero, new Vector2(22 * 0.55f * 12, 200)).gameObject.AddComponent<Text>();
        t.text = "one two three four five";
        Assert.Equal(new[] { "one two", "three four", "five" }, t.laidOutLines);
        // A Chinese character takes a full size of width, a Latin sign 0.55 of it.
        t.rectTransform.sizeDelta = new Vector2(22 * 10, 200);
        // Nine full-width characters and one Latin sign take 9.55 sizes, which fits in 10.
        t.text = "履带断了，无法移动!";
        Assert.Equal(new[] { "履带断了，无法移动!" }, t.laidOutLines);
        // With four sizes a line breaks after every fourth full-width character, even when the
        // next line then starts with a comma.
        t.rectTransform.sizeDelta = new Vector2(22 * 4, 200);
        Assert.Equal(new[] { "履带断了", "，无法移", "动!" }, t.laidOutLines);
        t.text = "Earn rewards";
        // Twelve characters take 145.2, rounded up to 146 so that the text still fits. The call
        // both returns the width and stores it in the rectangle, with no frame in between.
        Assert.Equal(MathF.Ceiling(12 * 22 * 0.55f), t.FitWidthToContent());
        Assert.Equal(MathF.Ceiling(12 * 22 * 0.55f), t.rectTransform.size.X);
    }

    [Fact]
    public void a_world_canvas_follows_its_unit_through_the_camera_and_batches_with_the_others()
    {
        using var f = new UIFixture();
        var camGo = new GameObject("Main Camera", f.Runtime) { tag = Camera.MainCameraTag };
        var cam = camGo.AddComponent<Camera>();
        cam.orthographicSize = 3.75f;
        var units = new List<GameObject>();
        for (var i = 0; i < 10; i++)
        {
            var unit = new GameObject("unit" + i, f.Runtime);
            // Units stand one world unit apart and their bars are 0.8 wide, so neither bars nor
            // names overlap their neighbours and can batch across canvases.
            unit.transform.position = new Vector3(i - 5, 0, 0);
            var hud = new GameObject("HUD", f.Runtime);
            hud.transform.SetParent(unit.transform, false);
            hud.AddComponent<RectTransform>().sizeDelta = new Vector2(100, 40);
            var c = hud.AddComponent<Canvas>();
            c.renderMode = CanvasRenderMode.WorldSpace;
            c.worldOffset = new Vector2(0, 0.6f);
            var bar = f.Image("barSkin", Mid, Vector2.Zero, new Vector2(80, 8), c);
            bar.type = ImageType.Filled;
            var name = f.Rect("nameTxt", Mid, new Vector2(0, 16), new Vector2(100, 20), c).gameObject.AddComponent<Text>();
            name.text = "T-34";
            units.Add(unit);
        }
        var r = Draw(f);
        var ui = f.UI;
        // One batch holds the ten bars and the other the ten names.
        Assert.Equal(2, ui.lastWorldBatches);
        var rect = UIQuery.Find(f.Runtime, "unit0/HUD/barSkin")!.GetComponent<RectTransform>()!.screenRect;
        var at = cam.WorldToScreenPoint(new Vector2(-5, 0.6f));
        Assert.Equal(at.X, rect.center.X, 2);
        Assert.Equal(at.Y, rect.center.Y, 2);
        // The rectangle is read again only after another Draw. The expected point is the new
        // position plus the canvas offset: 1 + 0.6 = 1.6.
        units[0].transform.position = new Vector3(-4.5f, 1, 0);
        Draw(f);
        rect = UIQuery.Find(f.Runtime, "unit0/HUD/barSkin")!.GetComponent<RectTransform>()!.screenRect;
        at = cam.WorldToScreenPoint(new Vector2(-4.5f, 1.6f));
        Assert.Equal(at.X, rect.center.X, 2);
        Assert.Equal(at.Y, rect.center.Y, 2);
        // A hundred canvas units make one world unit, so the bar's width on screen follows the
        // camera's scale.
        Assert.Equal(80 * cam.pixelsPerUnit / 100, rect.width, 2);

        // Overlays do not take the pointer unless asked to.
        f.Platform.ScriptedInput.MousePosition = rect.center;
        Assert.False(f.UI.IsPointerOverControl());
        units[0].transform.Find("HUD")!.gameObject.GetComponent<Canvas>()!.raycastable = true;
        Assert.True(f.UI.IsPointerOverControl());
    }

    [Fact]
    public void the_tree_dump_lists_paths_kinds_texts_visibility_rectangles_and_fills()
    {
        using var f = new UIFixture();
        var panel = f.Image("connectPanel", Mid, Vector2.Zero, new Vector2(400, 200));
        var info = f.Rect("infoTxt", Mid, Vector2.Zero, new Vector2(300, 40), panel).gameObject.AddComponent<Text>();
        info.text = "Can't connect to server";
        var bar = f.Image("lifeBar", new Vector2(0, 1), Vector2.Zero, new Vector2(200, 20));
        bar.type = ImageType.Filled;
        bar.fillAmount = 0.5f;
        var hidden = f.Image("wifiImg", Mid, Vector2.Zero, new Vector2(10, 10));
        f.Image("under", Mid, Vector2.Zero, new Vector2(10, 10), hidden);
        hidden.gameObject.SetActive(false);
        var json = System.Text.Json.JsonDocument.Parse(UITreeWriter.Write(f.Runtime));
        // Paths serve as keys here, and ToDictionary throws on a duplicate, so the dump must give
        // these nodes distinct paths.
        var nodes = json.RootElement.GetProperty("nodes").EnumerateArray().ToDictionary(n => n.GetProperty("path").GetString()!);
        Assert.Equal("Text", nodes["Screen/connectPanel/infoTxt"].GetProperty("kind").GetString());
        Assert.Equal("Can't connect to server", nodes["Screen/connectPanel/infoTxt"].GetProperty("text").GetString());
        Assert.Equal(0.5, nodes["Screen/lifeBar"].GetProperty("fill").GetDouble());
        Assert.Equal(new[] { 0.0, 0, 200, 20 }, nodes["Screen/lifeBar"].GetProperty("rect").EnumerateArray().Select(e => e.GetDouble()).ToArray());
        // A hidden control keeps its own node, marked as not visible, but the dump does not go
        // down into its children.
        Assert.False(nodes["Screen/wifiImg"].GetProperty("visible").GetBoolean());
        Assert.False(nodes.ContainsKey("Screen/wifiImg/under"));
    }
}
