/*
 * Checks which renderers a camera draws and in what order, and how a whole frame is put together.
 * World sprites sort by sortingOrder, then from high y to low y, then by the order they joined;
 * screen drawables follow by screenOrder. Some tests ask Scenery.DrawOrder for names, while others
 * call RenderSystem.Render with a RecordingRenderer and read its calls.
 */
using System.Numerics;
using TankLanes.Engine.Core;
using TankLanes.Engine.Rendering;
using Xunit;

namespace TankLanes.Engine.Tests.Rendering;

public class RenderOrderTests
{
    [Fact]
    public void sorting_order_wins_then_lower_on_screen_is_drawn_later()
    {
        using var rt = new GameRuntime(new TestPlatform());
        var cam = Scenery.Camera(rt, new Vector2(10, 10));
        // The sprites join in neither the expected order nor its reverse, so joining order cannot
        // pass by chance. The three bodies share order 1 and sort by y 12, 10, 8; the crater is
        // lowest at y 7 but its order 2 puts it after them.
        Scenery.Sprite(rt, "turretHigh", new Vector2(10, 12), order: 11);
        Scenery.Sprite(rt, "bodyLow", new Vector2(10, 8), order: 1);
        Scenery.Sprite(rt, "bodyHigh", new Vector2(11, 12), order: 1);
        Scenery.Sprite(rt, "crater", new Vector2(10, 7), order: 2);
        Scenery.Sprite(rt, "bodyMid", new Vector2(9, 10), order: 1);

        Assert.Equal(new[] { "bodyHigh", "bodyMid", "bodyLow", "crater", "turretHigh" }, Scenery.DrawOrder(rt, cam));
    }

    [Fact]
    public void ties_keep_the_order_renderers_joined_in_every_frame()
    {
        using var rt = new GameRuntime(new TestPlatform());
        var cam = Scenery.Camera(rt, Vector2.Zero);
        // Forty equal keys can expose an unstable sort. The library's List.Sort handles short
        // lists by insertion, which happens to keep ties, so a handful of sprites would prove
        // little.
        var names = Enumerable.Range(0, 40).Select(i => "s" + i).ToArray();
        foreach (var n in names) Scenery.Sprite(rt, n, new Vector2(0.5f, 0.5f), order: 3);

        for (var frame = 0; frame < 3; frame++)
        {
            rt.Frame(0.02f);
            Assert.Equal(names, Scenery.DrawOrder(rt, cam));
        }
    }

    [Fact]
    public void moving_a_unit_below_another_brings_it_in_front()
    {
        using var rt = new GameRuntime(new TestPlatform());
        var cam = Scenery.Camera(rt, Vector2.Zero);
        var a = Scenery.Sprite(rt, "a", new Vector2(0, -1), order: 1);
        Scenery.Sprite(rt, "b", new Vector2(0, 0), order: 1);
        Assert.Equal(new[] { "b", "a" }, Scenery.DrawOrder(rt, cam));

        // No frame runs between the move and the next query, so the order must come from current
        // positions and not from an earlier sort.
        a.transform.position = new Vector3(0, 1, 0);
        Assert.Equal(new[] { "a", "b" }, Scenery.DrawOrder(rt, cam));
    }

    [Fact]
    public void hidden_disabled_destroyed_and_empty_renderers_are_not_drawn()
    {
        using var rt = new GameRuntime(new TestPlatform());
        var cam = Scenery.Camera(rt, Vector2.Zero);
        var parent = new GameObject("parent", rt);
        var child = Scenery.Sprite(rt, "child", Vector2.Zero);
        child.transform.SetParent(parent.transform);
        var disabled = Scenery.Sprite(rt, "disabled", Vector2.Zero);
        var destroyed = Scenery.Sprite(rt, "destroyed", Vector2.Zero);
        var empty = Scenery.Sprite(rt, "empty", Vector2.Zero);
        var invisible = Scenery.Sprite(rt, "invisible", Vector2.Zero);
        Scenery.Sprite(rt, "shown", Vector2.Zero);

        // Five separate reasons to be left out: an inactive parent, a disabled renderer, a
        // destroyed object, no sprite, and a fully transparent colour.
        parent.SetActive(false);
        disabled.enabled = false;
        rt.Destroy(destroyed.gameObject);
        empty.sprite = null;
        invisible.color = Color.white.WithAlpha(0);
        rt.Frame(0.02f);
        Assert.Equal(new[] { "shown" }, Scenery.DrawOrder(rt, cam));

        parent.SetActive(true);
        disabled.enabled = true;
        // Sorting by name makes this a check of who is drawn, not of order. Two renderers return
        // once switched on again; the other three still have their reason to stay out.
        Assert.Equal(new[] { "child", "disabled", "shown" }, Scenery.DrawOrder(rt, cam).OrderBy(n => n));
    }

    [Theory]
    [InlineData(0f, 0f, true)]        // centre of the view
    [InlineData(7.6f, 0f, true)]      // past the right edge (x 7.11) but the sprite still reaches into view
    [InlineData(8.8f, 0f, false)]     // wholly right of the view
    [InlineData(0f, -5.5f, false)]    // wholly below it
    [InlineData(-7.2f, 4.2f, true)]   // a corner overlapping the top left
    public void only_what_reaches_into_the_view_is_drawn(float x, float y, bool drawn)
    {
        using var rt = new GameRuntime(new TestPlatform());
        var cam = Scenery.Camera(rt, Vector2.Zero, size: 4f);
        // The sprite is one unit square, so it reaches 0.5 from its centre. At x 7.6 its left edge
        // is 7.1, just inside 7.11; at y -5.5 its top is -5, below the view's edge at -4.
        Scenery.Sprite(rt, "s", new Vector2(x, y));
        Assert.Equal(drawn, Scenery.DrawOrder(rt, cam).Count == 1);
    }

    [Fact]
    public void a_frame_clears_to_the_camera_colour_draws_the_world_then_the_screen_layer_in_order()
    {
        var rec = new RecordingRenderer();
        using var rt = new GameRuntime(new TestPlatform(rec));
        var cam = Scenery.Camera(rt, Vector2.Zero);
        cam.backgroundColor = Color.red;
        Scenery.Sprite(rt, "front", new Vector2(0, -1), order: 5);
        Scenery.Sprite(rt, "back", new Vector2(0, 1), order: 5);
        var system = RenderSystem.Of(rt);
        var hidden = new Overlay("hidden", 0) { visible = false };
        // Added out of order on purpose: -3 must come before 10, and the two at 10 must keep the
        // order in which they were added.
        system.AddScreenDrawable(new Overlay("late", 10));
        system.AddScreenDrawable(new Overlay("early", -3));
        system.AddScreenDrawable(hidden);
        system.AddScreenDrawable(new Overlay("late2", 10));

        system.Render(rec);

        Assert.Equal(Color.red, rec.Cleared);
        Assert.Equal(new[] { "begin", "texture:back", "texture:front", "text:early", "text:late", "text:late2", "end" }, rec.Calls);
        // Counts the world sprites alone; the three overlays drawn are not included.
        Assert.Equal(2, system.lastDrawnCount);

        system.RemoveScreenDrawable(hidden);
        // Made visible after its removal, so its absence from the next render can only be due to
        // the removal. The recorder starts afresh on each render, so old entries cannot interfere.
        hidden.visible = true;
        system.Render(rec);
        Assert.DoesNotContain("text:hidden", rec.Calls);
    }

    [Fact]
    public void without_a_camera_only_the_screen_layer_is_drawn()
    {
        var rec = new RecordingRenderer();
        using var rt = new GameRuntime(new TestPlatform(rec));
        // This sprite would be in view of a camera at the origin, so its absence below comes from
        // there being no camera.
        Scenery.Sprite(rt, "world", Vector2.Zero);
        var system = RenderSystem.Of(rt);
        system.AddScreenDrawable(new Overlay("ui", 0));
        system.Render(rec);
        Assert.Equal(new[] { "begin", "text:ui", "end" }, rec.Calls);
        // With no camera to supply a background colour, the system's own clearColor is used.
        Assert.Equal(system.clearColor, rec.Cleared);
    }

    [Fact]
    public void the_camera_tagged_main_draws_even_when_another_came_first()
    {
        using var rt = new GameRuntime(new TestPlatform());
        // Created first and left without the main tag, so picking simply the first camera would
        // fail the next checks.
        var other = new GameObject("minimap", rt).AddComponent<Camera>();
        var main = Scenery.Camera(rt, Vector2.Zero);
        Assert.Same(main, RenderSystem.Of(rt).mainCamera);
        Assert.Same(main, Camera.main);
        main.enabled = false;
        // A disabled camera does not count even with the tag, and the untagged one takes over.
        Assert.Same(other, Camera.main);
    }

    /// <summary>
    /// Draws its label as text, so the recorder shows it as "text:" plus the label and a test can
    /// read both presence and order from Calls.
    /// </summary>
    private sealed class Overlay : IScreenDrawable
    {
        private readonly string label;
        public Overlay(string label, int order) { this.label = label; screenOrder = order; }
        public bool visible { get; set; } = true;
        public int screenOrder { get; }
        public bool screenVisible => visible;
        public void DrawScreen(Engine.Platform.IRenderer renderer) => renderer.DrawText(label, Vector2.Zero, 10, Color.white);
    }
}
