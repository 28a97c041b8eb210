using System.Numerics;
using TankLanes.Engine.Core;
using TankLanes.Engine.Rendering;

namespace TankLanes.Game.UI.Skin;

/// <summary>
/// The one look of every window: the colours of the screens and the pictures of panels, buttons,
/// bubbles, toggles, bars and masks, painted in code into one texture (so a screen batches into few
/// draw calls) at twice the reference resolution. Images using them set their pixels-per-unit
/// multiplier to <see cref="Density"/>.
/// </summary>
public static class UISkin
{
    public const string SheetPath = "uiskin";
    public const float Density = 2f;

    public static readonly Color Olive = Color.FromBytes(0x2E, 0x3A, 0x24);
    public static readonly Color OliveLight = Color.FromBytes(0x55, 0x68, 0x3E);
    public static readonly Color OliveDark = Color.FromBytes(0x1A, 0x22, 0x14);
    public static readonly Color Outline = Color.FromBytes(0x10, 0x15, 0x0C);
    public static readonly Color Plate = Color.FromBytes(0x4C, 0x5E, 0x36);
    public static readonly Color Gold = Color.FromBytes(0xE8, 0xB6, 0x4A);
    public static readonly Color GoldLight = Color.FromBytes(0xF8, 0xDC, 0x8E);
    public static readonly Color GoldDark = Color.FromBytes(0x9E, 0x74, 0x22);
    public static readonly Color Cream = Color.FromBytes(0xF2, 0xEB, 0xD3);
    public static readonly Color Red = Color.FromBytes(0xD9, 0x50, 0x3F);
    public static readonly Color Ink = Color.FromBytes(0x2A, 0x22, 0x10);
    public static readonly Color TextShadow = new(0, 0, 0, 0.55f);

    /// <summary>Text sizes at the reference resolution.</summary>
    public const float TitleSize = 36, BodySize = 22, SmallSize = 16;

    public const string Panel = "panel", PanelShadow = "panelShadow", Inset = "inset", Button = "button", ButtonGold = "buttonGold",
        ButtonDark = "buttonDark", Bubble = "bubble", ToggleBox = "toggleBox", Check = "check", Disc = "disc", Ring = "ring",
        Bar = "bar", BarBack = "barBack", ArrowDown = "arrowDown", Close = "close", CoinGold = "coinGold", CoinSilver = "coinSilver",
        Ads = "ads", Tab = "tab", TabOn = "tabOn", Shade = "shade";

    /// <summary>Registers the sheet with a runtime's resources (built the first time it is asked for).</summary>
    public static void Register(GameRuntime rt) => rt.Resources.RegisterLazy(SheetPath, () => Build());

    /// <summary>A picture of the skin by name; null when the runtime has no skin registered.</summary>
    public static Sprite? Get(GameRuntime rt, string name) =>
        rt.Resources.Contains(SheetPath) ? rt.Resources.LoadSheet(SheetPath)?.Find(name) : null;

    /// <summary>Width and height of the sheet's texture in pixels.</summary>
    public const int SheetSize = 512;

    /// <summary>The sheet: its sprites at once, its pixels painted when the texture is first read.</summary>
    public static SpriteSheet Build()
    {
        var tex = new Texture2D(SheetPath, SheetSize, SheetSize, Paint);
        var list = new List<Sprite>();
        Lay(new SkinPainter(null), (name, r, border) => list.Add(new Sprite(name, tex, r, new Vector2(0.5f, 0.5f)) { border = new Vector4(border) }));
        return new SpriteSheet(SheetPath, list);
    }

    private static PixelImage Paint()
    {
        var img = new PixelImage(SheetSize, SheetSize);
        Lay(new SkinPainter(img), (_, _, _) => { });
        return img;
    }

    /// <summary>Paints every picture with <paramref name="p"/> and names each one's rectangle and border through <paramref name="add"/>.</summary>
    private static void Lay(SkinPainter p, Action<string, RectF, float> add)
    {
        // Row 1: the big plates (64 x 64, corners of 16 pixels = 8 reference units).
        var r = new RectF(0, 0, 64, 64);
        p.Plate(r, 16, Olive, OliveLight, OliveDark, Outline, 4, 0.92f);
        add(Panel, r, 24);
        r = new RectF(64, 0, 64, 64);
        p.Plate(r, 16, Plate, Color.FromBytes(0x7C, 0x90, 0x5A), Color.FromBytes(0x26, 0x30, 0x1A), Outline);
        add(Button, r, 24);
        r = new RectF(128, 0, 64, 64);
        p.Plate(r, 16, Gold, GoldLight, GoldDark, Color.FromBytes(0x4A, 0x34, 0x0C));
        add(ButtonGold, r, 24);
        r = new RectF(192, 0, 64, 64);
        p.Plate(r, 16, Color.FromBytes(0x34, 0x40, 0x2A), Color.FromBytes(0x52, 0x60, 0x40), OliveDark, Outline);
        add(ButtonDark, r, 24);
        r = new RectF(256, 0, 64, 64);
        p.Plate(r, 12, OliveDark, Color.FromBytes(0x12, 0x18, 0x0E), Color.FromBytes(0x3A, 0x46, 0x2C), Color.FromBytes(0x0C, 0x10, 0x08), 3, 0.88f);
        add(Inset, r, 24);
        r = new RectF(320, 0, 96, 96);
        p.Shadow(r, 24, 20, 0.55f);
        add(PanelShadow, r, 44);
        r = new RectF(416, 0, 64, 64);
        for (var y = 0; y < 64; y++) for (var x = 0; x < 64; x++) p.Set(416 + x, y, Color.white);
        add(Shade, new RectF(424, 8, 48, 48), 0);

        // Row 2: the bubble (a pill 44 units high), tabs, the toggle box and its check.
        r = new RectF(0, 96, 104, 88);
        p.Plate(r, 44, Color.FromBytes(0x1C, 0x24, 0x16), Color.FromBytes(0x3E, 0x4C, 0x2E), Color.FromBytes(0x0E, 0x12, 0x0A), GoldDark, 3, 0.94f);
        add(Bubble, r, 44);
        r = new RectF(104, 96, 64, 64);
        p.Plate(r, 14, Color.FromBytes(0x2A, 0x34, 0x20), Color.FromBytes(0x44, 0x52, 0x34), OliveDark, Outline, 3, 0.95f);
        add(Tab, r, 24);
        r = new RectF(168, 96, 64, 64);
        p.Plate(r, 14, Color.FromBytes(0x5A, 0x6C, 0x3C), Color.FromBytes(0x86, 0x9A, 0x60), Color.FromBytes(0x2A, 0x34, 0x1C), GoldDark, 3);
        for (var y = 52; y < 58; y++) for (var x = 180; x < 220; x++) p.Blend(x, 96 + y - 52 + 2, Gold, 1);
        add(TabOn, r, 24);
        r = new RectF(232, 96, 56, 56);
        p.Plate(r, 10, OliveDark, Color.FromBytes(0x0E, 0x12, 0x0A), Color.FromBytes(0x46, 0x54, 0x36), Color.FromBytes(0x6A, 0x7A, 0x50), 3);
        add(ToggleBox, r, 0);
        p.Stroke(new Vector2(300, 124), new Vector2(312, 138), 8, Gold);
        p.Stroke(new Vector2(312, 138), new Vector2(334, 108), 8, Gold);
        add(Check, new RectF(288, 96, 56, 56), 0);
        p.Triangle(new Vector2(352, 108), new Vector2(384, 108), new Vector2(368, 128), Cream);
        add(ArrowDown, new RectF(344, 96, 48, 48), 0);
        p.Disc(new Vector2(420, 124), 22, Color.FromBytes(0x1A, 0x22, 0x14, 0xF0));
        p.Ring(new Vector2(420, 124), 22, 3, Color.FromBytes(0x6A, 0x7A, 0x50));
        p.Stroke(new Vector2(411, 115), new Vector2(429, 133), 5, Cream);
        p.Stroke(new Vector2(429, 115), new Vector2(411, 133), 5, Cream);
        add(Close, new RectF(396, 100, 48, 48), 0);

        // Row 3: discs and rings for round buttons and radial masks, bars, coins, the advertisement mark.
        p.Disc(new Vector2(64, 256), 62, Color.white);
        add(Disc, new RectF(0, 192, 128, 128), 0);
        p.Ring(new Vector2(192, 256), 62, 8, Color.white);
        add(Ring, new RectF(128, 192, 128, 128), 0);
        r = new RectF(256, 192, 48, 24);
        p.Plate(r, 12, Color.white, Color.white, Color.FromBytes(0xC8, 0xC8, 0xC8), Color.FromBytes(0xB0, 0xB0, 0xB0), 3);
        add(Bar, r, 12);
        r = new RectF(256, 224, 48, 24);
        p.Plate(r, 12, Color.FromBytes(0x10, 0x14, 0x0C), Color.FromBytes(0x08, 0x0A, 0x06), Color.FromBytes(0x2E, 0x36, 0x24), Color.FromBytes(0x06, 0x08, 0x04), 3, 0.85f);
        add(BarBack, r, 12);
        Coin(p, new Vector2(336, 216), Gold, GoldLight, GoldDark);
        add(CoinGold, new RectF(312, 192, 48, 48), 0);
        Coin(p, new Vector2(384, 216), Color.FromBytes(0xC8, 0xCC, 0xD0), Color.white, Color.FromBytes(0x70, 0x76, 0x7C));
        add(CoinSilver, new RectF(360, 192, 48, 48), 0);
        r = new RectF(412, 200, 44, 32);
        p.Plate(r, 8, Color.FromBytes(0x3A, 0x2A, 0x10), Color.FromBytes(0x5A, 0x46, 0x22), Color.FromBytes(0x20, 0x16, 0x08), Color.FromBytes(0x20, 0x16, 0x08), 2);
        p.Triangle(new Vector2(428, 208), new Vector2(428, 224), new Vector2(442, 216), Gold);
        add(Ads, r, 0);
    }

    private static void Coin(SkinPainter p, Vector2 c, Color body, Color light, Color dark)
    {
        p.Disc(c, 21, dark);
        p.Disc(c + new Vector2(0, -1), 18, body);
        p.Ring(c + new Vector2(0, -1), 13, 2.5f, dark);
        p.Disc(c + new Vector2(-6, -8), 4, light.WithAlpha(0.8f));
    }
}
