/*
 * Places controls on a headless canvas and compares their screenRect with rectangles worked out by
 * hand. Each test takes its own UIFixture, whose default 1334 x 750 window gives a canvas scale of
 * 1, so canvas units and pixels agree until a test resizes the window. Anchors and positions count
 * upwards from the bottom left, while screenRect counts down from the top left, so a positive y
 * position lowers the expected y. Tests of layout groups and of the pass counters run a frame
 * after each change, because those results are read once the frame has done its pass.
 */
using System.Numerics;
using TankLanes.Engine.Rendering;
using TankLanes.Engine.UI;
using Xunit;

namespace TankLanes.Engine.Tests.UI;

public class LayoutTests
{
    /// <summary>
    /// Compares field by field with a tolerance of 0.01 pixel, since scaled positions pick up float
    /// rounding.
    /// </summary>
    private static void Near(RectF expected, RectF actual)
    {
        Assert.Equal(expected.x, actual.x, 0.01f);
        Assert.Equal(expected.y, actual.y, 0.01f);
        Assert.Equal(expected.width, actual.width, 0.01f);
        Assert.Equal(expected.height, actual.height, 0.01f);
    }

    /// <summary>
    /// The sizes are 1334 x 750 times 1, 2 and 0.5, so width and height ask for the same scale and
    /// one factor k fits both axes.
    /// </summary>
    public static TheoryData<int, int, float> Windows => new()
    {
        { 1334, 750, 1f },
        { 2668, 1500, 2f },
        { 667, 375, 0.5f },
    };

    [Theory]
    [MemberData(nameof(Windows))]
    public void corners_and_centre_scale_with_a_window_of_the_reference_shape(int w, int h, float k)
    {
        using var f = new UIFixture(w, h);
        // The expected left edge, w - 110k, is the 10 of margin plus the 100 of width, so the
        // pivot has to sit at the anchor: the position moves the control's own top right corner.
        var topRight = f.Rect("tr", new Vector2(1, 1), new Vector2(-10, -10), new Vector2(100, 50));
        var centre = f.Rect("c", new Vector2(0.5f, 0.5f), new Vector2(0, 168), new Vector2(200, 44));
        var stretched = f.Rect("s", Vector2.Zero, Vector2.Zero, Vector2.Zero);
        // The expected rectangle shows the order of the insets: left 20, bottom 30, right 40, top
        // 50. That leaves w - 60k across and h - 80k down.
        stretched.Stretch(20, 30, 40, 50);
        Near(new RectF(w - 110 * k, 10 * k, 100 * k, 50 * k), topRight.screenRect);
        Near(new RectF(w / 2f - 100 * k, h / 2f - (168 + 22) * k, 200 * k, 44 * k), centre.screenRect);
        Near(new RectF(20 * k, 50 * k, w - 60 * k, h - 80 * k), stretched.screenRect);
    }

    /// <summary>
    /// Expand takes the smaller of the two ratios: 1000 x 750 gives min(1000/1334, 750/750) =
    /// 0.7496. The match case expects the geometric mean, the square root of 2000/1334 times 1,
    /// which is 1.2244.
    /// </summary>
    [Theory]
    [InlineData(CanvasScaleMode.Expand, 2000, 750, 1f)]
    [InlineData(CanvasScaleMode.Expand, 1000, 750, 0.7496252f)]
    [InlineData(CanvasScaleMode.Expand, 2668, 2000, 2f)]
    [InlineData(CanvasScaleMode.MatchWidthOrHeight, 2000, 750, 1.2244388f)]
    public void a_resized_window_keeps_edge_anchored_controls_at_the_edges(CanvasScaleMode mode, int w, int h, float k)
    {
        using var f = new UIFixture();
        f.Canvas.scaleMode = mode;
        var stick = f.Rect("stick", new Vector2(0, 0), new Vector2(230, 220), new Vector2(200, 200), null);
        // With the pivot in the middle, (230, 220) is the stick's centre, which is why the centre
        // is what gets compared after the resize.
        stick.pivot = new Vector2(0.5f, 0.5f);
        var fire = f.Rect("fire", new Vector2(1, 0), new Vector2(-40, 40), new Vector2(160, 160));
        Near(new RectF(1334 - 200, 750 - 200, 160, 160), fire.screenRect);

        f.Screen.Resize(w, h);
        f.Frame();
        Assert.Equal(k, f.Canvas.scaleFactor, 1e-5f);
        Near(new RectF(w - 200 * k, h - 200 * k, 160 * k, 160 * k), fire.screenRect);
        Assert.Equal(230 * k, stick.screenRect.center.X, 0.01f);
        Assert.Equal(h - 220 * k, stick.screenRect.center.Y, 0.01f);
        // The whole reference rectangle is on the screen when expanding.
        if (mode == CanvasScaleMode.Expand) Assert.True(f.Canvas.canvasSize.X >= 1334 - 1e-3f && f.Canvas.canvasSize.Y >= 750 - 1e-3f);
    }

    [Fact]
    public void scale_of_a_parent_scales_children_about_its_pivot_and_moves_follow_the_local_position()
    {
        using var f = new UIFixture();
        var panel = f.Rect("panel", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400, 200));
        var child = f.Rect("child", new Vector2(0, 1), new Vector2(50, -50), new Vector2(100, 100), panel);
        Near(new RectF(667 - 200 + 50, 375 - 100 + 50, 100, 100), child.screenRect);
        // Children shrink towards the panel's centre at (667, 375): its half width drops from 200
        // to 100 and the child's 50 offset to 25, so the child's left edge is 667 - 100 + 25. No
        // frame runs in between, so reading screenRect must already reflect the change.
        panel.transform.localScale = new Vector3(0.5f, 0.5f, 1);
        Near(new RectF(667 - 100 + 25, 375 - 50 + 25, 50, 50), child.screenRect);
        panel.transform.localPosition = new Vector3(100, 0, 0);
        Near(new RectF(667 + 25, 375 - 50 + 25, 50, 50), child.screenRect);
    }

    [Fact]
    public void a_pass_works_out_again_only_the_rectangles_under_a_change()
    {
        using var f = new UIFixture();
        var a = f.Rect("a", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(100, 100));
        var a1 = f.Rect("a1", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(10, 10), a);
        var b = f.Rect("b", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(100, 100));
        f.Frame();
        // The counters are compared with their own starting values. They act as a count of
        // recalculations for each rectangle, not as a frame number: at the end a has gained 2 and
        // b only 1 over the same frames.
        int ra = a.resolvedFrame, ra1 = a1.resolvedFrame, rb = b.resolvedFrame;
        f.Frame();
        Assert.Equal((ra, ra1, rb), (a.resolvedFrame, a1.resolvedFrame, b.resolvedFrame));
        // The child a1 is worked out again although none of its own values changed, because it
        // hangs from a; the sibling b must stay untouched.
        a.sizeDelta = new Vector2(120, 100);
        f.Frame();
        Assert.Equal((ra + 1, ra1 + 1, rb), (a.resolvedFrame, a1.resolvedFrame, b.resolvedFrame));
        // A new window size changes the canvas that all three hang from, so each counter goes up
        // by one.
        f.Screen.Resize(1000, 600);
        f.Frame();
        Assert.Equal((ra + 2, ra1 + 2, rb + 1), (a.resolvedFrame, a1.resolvedFrame, b.resolvedFrame));
    }

    [Fact]
    public void vertical_and_grid_groups_place_shown_children_and_a_fitter_grows_the_content()
    {
        using var f = new UIFixture();
        var list = f.Rect("list", new Vector2(0.5f, 1), Vector2.Zero, new Vector2(300, 10));
        list.pivot = new Vector2(0.5f, 1);
        var v = list.gameObject.AddComponent<VerticalLayoutGroup>();
        v.spacing = 4;
        v.padding = new RectOffset(10, 10, 6, 6);
        // The list starts 10 high and the fitter replaces that with the padding, the shown rows
        // and the gaps between them.
        list.gameObject.AddComponent<ContentSizeFitter>().verticalFit = FitMode.PreferredSize;
        var rows = new List<RectTransform>();
        for (var i = 0; i < 3; i++) rows.Add(f.Rect("row" + i, default, default, new Vector2(50, 40), list));
        // A hidden row takes neither height nor spacing: the third row starts at 6 + 40 + 4 = 50.
        // Rows are also widened from 50 to 280, the 300 of the list less 10 of padding on each
        // side.
        rows[1].gameObject.SetActive(false);
        f.Frame();
        Near(new RectF(667 - 150, 0, 300, 6 + 40 + 4 + 40 + 6), list.screenRect);
        Near(new RectF(667 - 140, 6, 280, 40), rows[0].screenRect);
        Near(new RectF(667 - 140, 50, 280, 40), rows[2].screenRect);

        // A layout element asks for its own height; one that ignores layout keeps its place.
        rows[0].gameObject.AddComponent<LayoutElement>().preferredHeight = 70;
        // This child adds nothing to the height, which stays 6 + 70 + 4 + 40 + 6 = 126, and it
        // sits 200 below the list's centre even after the list has grown.
        var free = f.Rect("free", new Vector2(0.5f, 0.5f), new Vector2(0, -200), new Vector2(30, 30), list);
        free.gameObject.AddComponent<LayoutElement>().ignoreLayout = true;
        f.Frame();
        Near(new RectF(667 - 140, 6, 280, 70), rows[0].screenRect);
        Near(new RectF(667 - 140, 80, 280, 40), rows[2].screenRect);
        Assert.Equal(6 + 70 + 4 + 40 + 6, list.screenRect.height, 0.01f);
        Assert.Equal(free.screenRect.center.Y, list.screenRect.center.Y + 200, 0.01f);

        var row = f.Rect("row", new Vector2(0, 0), Vector2.Zero, new Vector2(400, 32));
        row.pivot = Vector2.Zero;
        var h = row.gameObject.AddComponent<HorizontalLayoutGroup>();
        h.spacing = 2;
        // Three icons of 32 with two gaps of 2 take 100 of the 400 units, so right alignment
        // starts the first at 300 and the last at 368.
        h.childAlignment = TextAnchor.MiddleRight;
        var icons = new List<RectTransform>();
        for (var i = 0; i < 3; i++) icons.Add(f.Rect("Buff_" + i, default, default, new Vector2(32, 32), row));
        f.Frame();
        Near(new RectF(400 - 32, 750 - 32, 32, 32), icons[2].screenRect);
        Near(new RectF(400 - 3 * 32 - 4, 750 - 32, 32, 32), icons[0].screenRect);

        var grid = f.Rect("grid", new Vector2(0, 0), Vector2.Zero, new Vector2(330, 400));
        grid.pivot = Vector2.Zero;
        var g = grid.gameObject.AddComponent<GridLayoutGroup>();
        g.cellSize = new Vector2(100, 50);
        g.spacing = new Vector2(10, 10);
        var cells = new List<RectTransform>();
        for (var i = 0; i < 7; i++) cells.Add(f.Rect("cell" + i, default, default, default, grid));
        f.Frame();
        // Three columns need 3 * 100 + 2 * 10 = 320, which fits 330, while four would need 430.
        // The grid's top is at 750 - 400 = 350, and each row starts 50 + 10 = 60 further down, so
        // seven cells end on a third row at 470.
        Assert.Equal(3, g.Columns(330, 7));
        Near(new RectF(220, 350, 100, 50), cells[2].screenRect);
        Near(new RectF(0, 410, 100, 50), cells[3].screenRect);
        Near(new RectF(0, 470, 100, 50), cells[6].screenRect);
    }
}
