/*
 * Lays out and paints a fixed list of named pictures into one atlas texture, then hands them out
 * as sprites by name. Register must run first: it stores Build under the sheet path as a lazy
 * entry, and Get returns null until that entry exists. Build packs the sizes from Pictures, wraps
 * the painters in a callback that fills the texture's pixels, and creates one sprite for each
 * picture. The list index ties a picture's size, its painter, its place in the atlas and its
 * sprite together.
 */
using System.Numerics;
using TankLanes.Engine.Core;
using TankLanes.Engine.Rendering;
using TankLanes.Game.Content.Art.Raster;
using TankLanes.Game.Content.Art.Ui;
using TankLanes.Game.Content.Art.Units;

namespace TankLanes.Game.Content.Art.Progress;

/// <summary>
/// The pictures of the upgrade and research screens, in one sheet "ui/progress": the slot plate of an
/// upgrade button, the research node card with its gold edge for owned tanks, the dialog's header band,
/// the arrow at the end of a tree link and the "owned" stamp. Painted at twice the reference size.
/// </summary>
public static class ProgressArt
{
    public const string SheetPath = "ui/progress";
    /// <summary>
    /// The code below writes this factor as a literal 2 in Pictures and PaintSlot, so this value
    /// and those literals have to change together.
    /// </summary>
    public const float Density = 2f;

    public const string SlotPlate = "slotPlate", NodeCard = "nodeCard", NodeEdge = "nodeEdge", Band = "band", LinkArrow = "linkArrow",
        OwnedStamp = "ownedStamp", Glow = "glow", StatRow = "statRow", PageBack = "pageBack";

    /// <summary>Node cards and slot plates at the reference size (the sheet holds them at twice this).</summary>
    public static readonly Vector2 NodeSize = new(140, 104), SlotSize = new(176, 196);

    private static readonly Color Olive = Tone.Hex(0x2E3A24);
    private static readonly Color OliveLight = Tone.Hex(0x55683E);
    private static readonly Color Gold = Tone.Hex(0xE8B64A);
    private static readonly Color Ink = Tone.Hex(0x10150C);

    /// <summary>
    /// Sizes and border are in sheet pixels, and paint receives a blank canvas of exactly w by h
    /// with its own origin at 0, 0.
    /// </summary>
    private sealed record Pic(string name, int w, int h, float border, Action<Canvas> paint);

    private static IEnumerable<Pic> Pictures()
    {
        // Twice the reference size gives 352 by 392 pixels; PaintSlot works out the same two
        // numbers itself, so both places must agree.
        yield return new Pic(SlotPlate, (int)SlotSize.X * 2, (int)SlotSize.Y * 2, 0, PaintSlot);
        yield return new Pic(NodeCard, (int)NodeSize.X * 2, (int)NodeSize.Y * 2, 0, c => PaintCard(c, (int)NodeSize.X * 2, (int)NodeSize.Y * 2));
        yield return new Pic(NodeEdge, (int)NodeSize.X * 2, (int)NodeSize.Y * 2, 0, c => PaintEdge(c, (int)NodeSize.X * 2, (int)NodeSize.Y * 2));
        // A border of 30 on each side of 96 by 64 leaves a middle of 36 by 4 pixels.
        yield return new Pic(Band, 96, 64, 30, c => PaintBand(c, 96, 64));
        yield return new Pic(StatRow, 96, 48, 20, c => UiShapes.Plate(c, 0, 0, 96, 48, 12, Tone.Alpha(Tone.Hex(0x1A2214), 0.85f), 1.5f));
        yield return new Pic(PageBack, 96, 96, 36, c => PaintPage(c, 96, 96));
        yield return new Pic(LinkArrow, 32, 32, 0, c => c.Fill(new[] { new Vector2(4, 4), new Vector2(30, 16), new Vector2(4, 28) }, Color.white));
        yield return new Pic(OwnedStamp, 64, 64, 0, PaintStamp);
        yield return new Pic(Glow, 128, 128, 0, c => Brush.Glow(c, new Vector2(64, 64), 63, Color.white, 0.05f));
    }

    /// <summary>
    /// The Contains check lets this run more than once without registering the sheet again, and
    /// LifecycleArt makes the same check for its own path.
    /// </summary>
    public static void Register(GameRuntime rt)
    {
        if (!rt.Resources.Contains(SheetPath)) rt.Resources.RegisterLazy(SheetPath, Build);
        LifecycleArt.Register(rt);
    }

    public static Sprite? Get(GameRuntime rt, string name) =>
        rt.Resources.Contains(SheetPath) ? rt.Resources.LoadSheet(SheetPath)?.Find(name) : null;

    public static SpriteSheet Build()
    {
        // The sequence is turned into a list once, so packing, painting and the sprite loop all
        // see the same pictures in the same order.
        var list = Pictures().ToList();
        var (aw, ah, at) = AtlasPacker.Pack(list.Select(p => (p.w, p.h)).ToList());
        // Only the size is settled here; the painting waits in the callback, which keeps list and
        // at alive until it runs.
        var texture = new Texture2D(SheetPath, aw, ah, () =>
        {
            var atlas = new PixelImage(aw, ah);
            for (var i = 0; i < list.Count; i++)
            {
                // Each picture gets its own canvas, so its painter can draw from 0, 0 and nothing
                // that runs past its edge reaches a neighbour in the atlas.
                var canvas = new Canvas(list[i].w, list[i].h);
                list[i].paint(canvas);
                canvas.CopyTo(atlas, 0, 0, list[i].w, list[i].h, at[i].x, at[i].y);
            }
            return atlas;
        });
        var sprites = new List<Sprite>();
        // The rectangle repeats the position and size used by CopyTo above; if the two differed, a
        // sprite would show part of another picture. The single border value fills all four sides.
        for (var i = 0; i < list.Count; i++)
            sprites.Add(new Sprite(list[i].name, texture, new RectF(at[i].x, at[i].y, list[i].w, list[i].h), new Vector2(0.5f, 0.5f), 100f)
                { border = new Vector4(list[i].border) });
        return new SpriteSheet(SheetPath, sprites);
    }

    /// <summary>An upgrade slot: an olive plate with a gold rim and a dark round well for the slot's icon.</summary>
    private static void PaintSlot(Canvas c)
    {
        var w = (int)SlotSize.X * 2;
        var h = (int)SlotSize.Y * 2;
        // The gold plate is inset by 2 and the green one by 8, which leaves a rim 6 pixels wide.
        UiShapes.Plate(c, 2, 2, w - 4, h - 4, 26, Tone.Shade(Gold, 0.8f), 3);
        UiShapes.Plate(c, 8, 8, w - 16, h - 16, 22, Tone.Hex(0x3A4A2C), 4);
        var o = new Vector2(w / 2f, h * 0.4f);
        // The order builds the well from the bottom up: a shadow shifted down by 4, a gold disc of
        // radius 88, then a dark disc of radius 83 that leaves 5 pixels of gold showing.
        c.Ellipse(o + new Vector2(0, 4), 90, 90, Tone.Alpha(Ink, 0.5f));
        c.Ellipse(o, 88, 88, Tone.Shade(Gold, 0.55f));
        c.Ellipse(o, 83, 83, Tone.Hex(0x1A2214));
        c.Ellipse(o - new Vector2(0, 26), 62, 40, Tone.Alpha(Color.white, 0.06f));
        // The level ribbon along the bottom.
        c.Fill(UiShapes.RoundRect(26, h - 96, w - 52, 60, 14), Tone.Alpha(Ink, 0.55f));
        c.Fill(UiShapes.RoundRect(28, h - 94, w - 56, 26, 12), Tone.Alpha(Color.white, 0.05f));
    }

    /// <summary>A node card: like the garage's cards, a dark plate with a lighter band where the name goes.</summary>
    private static void PaintCard(Canvas c, int w, int h)
    {
        UiShapes.Plate(c, 2, 2, w - 4, h - 4, 18, Tone.Hex(0x34422A), 3);
        // With h = 208 this panel runs from y 10 to 152 and the name band from 156 to 198, so 4
        // pixels of plate show between them.
        c.Fill(UiShapes.RoundRect(10, 10, w - 20, h - 66, 12), Tone.Alpha(Tone.Hex(0x0C1008), 0.45f));
        c.Fill(UiShapes.RoundRect(10, 10, w - 20, (h - 66) * 0.45f, 12), Tone.Alpha(Color.white, 0.04f));
        c.Fill(UiShapes.RoundRect(10, h - 52, w - 20, 42, 10), Tone.Alpha(Tone.Hex(0x1A2214), 0.75f));
    }

    /// <summary>The gold edge laid over an owned node's card.</summary>
    private static void PaintEdge(Canvas c, int w, int h)
    {
        var outer = UiShapes.RoundRect(0, 0, w, h, 20);
        var inner = UiShapes.RoundRect(7, 7, w - 14, h - 14, 15);
        // The inner contour is reversed and joined to the outer one, so the fill leaves a hole and
        // the card beneath stays visible. The second argument of Fill gives the index at which
        // each contour ends.
        var pts = outer.Concat(inner.Reverse()).ToArray();
        c.Fill(pts, new[] { outer.Length, pts.Length }, Gold);
        // The highlight shares the inner contour but starts 3 pixels in, so it covers the inner 4
        // of the 7 gold pixels and must be filled after them.
        var inner2 = UiShapes.RoundRect(3, 3, w - 6, h - 6, 18);
        var pts2 = inner2.Concat(inner.Reverse()).ToArray();
        c.Fill(pts2, new[] { inner2.Length, pts2.Length }, Tone.Alpha(Tone.Hex(0xFFF0B0), 0.5f));
    }

    private static void PaintBand(Canvas c, int w, int h)
    {
        UiShapes.Plate(c, 0, 0, w, h, 16, Tone.Hex(0x46582F), 2.5f);
        c.Fill(UiShapes.RoundRect(6, h - 8, w - 12, 3, 1.5f), Tone.Alpha(Gold, 0.8f));
    }

    private static void PaintPage(Canvas c, int w, int h)
    {
        UiShapes.Plate(c, 0, 0, w, h, 18, Tone.Alpha(Tone.Hex(0x1E2818), 0.82f), 2.5f);
        // For 96 by 96 the dots fall at 16, 32, 48, 64 and 80 both ways, a grid of 5 by 5 that
        // keeps clear of the rim.
        for (var x = 16; x < w - 8; x += 16)
            for (var y = 16; y < h - 8; y += 16) c.Ellipse(new Vector2(x, y), 1.1f, 1.1f, Tone.Alpha(OliveLight, 0.35f));
    }

    /// <summary>The owned mark: a gold seal with a tick.</summary>
    private static void PaintStamp(Canvas c)
    {
        var o = new Vector2(32, 32);
        c.Ellipse(o + new Vector2(0, 2), 29, 29, Tone.Alpha(Ink, 0.6f));
        c.Ellipse(o, 28, 28, Tone.Shade(Gold, 0.6f));
        c.Ellipse(o, 25, 25, Gold);
        Brush.Ring(c, o, 20, 2, Tone.Shade(Gold, 0.65f));
        // Both dark strokes come before both light ones; finishing one arm at a time would lay the
        // second arm's dark end over the light joint at 29, 42. The widths 8 and 5 leave a dark
        // outline of 1.5 pixels on each side.
        Brush.Stroke(c, new Vector2(20, 33), new Vector2(29, 42), 8, 8, Tone.Shade(Gold, 0.35f));
        Brush.Stroke(c, new Vector2(29, 42), new Vector2(45, 22), 8, 8, Tone.Shade(Gold, 0.35f));
        Brush.Stroke(c, new Vector2(20, 33), new Vector2(29, 42), 5, 5, Tone.Hex(0xFFF6D8));
        Brush.Stroke(c, new Vector2(29, 42), new Vector2(45, 22), 5, 5, Tone.Hex(0xFFF6D8));
        c.Ellipse(o + new Vector2(-9, -12), 9, 5, Tone.Alpha(Color.white, 0.35f));
    }
}
