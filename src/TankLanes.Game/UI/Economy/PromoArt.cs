using System.Numerics;
using TankLanes.Engine.Core;
using TankLanes.Engine.Rendering;
using TankLanes.Game.Content.Art.Raster;

namespace TankLanes.Game.UI.Economy;

/// <summary>
/// The pictures of the games our shop promotes (textures "more/" + a goods entry's icon), painted on first
/// use in the same flat, inked style as the rest of the interface. An icon we have no painting for gets a
/// plain plate with the first letter, so a new goods row never shows an empty frame.
/// </summary>
public static class PromoArt
{
    public const string Prefix = "more/";
    public const int Width = 480, Height = 220;

    /// <summary>The promotion picture of <paramref name="icon"/>, registered and painted on first use.</summary>
    public static Texture2D Get(GameRuntime rt, string? icon)
    {
        var path = Prefix + (icon ?? "");
        if (!rt.Resources.Contains(path)) rt.Resources.RegisterLazy(path, () => Build(path, icon ?? ""));
        return rt.Resources.Load<Texture2D>(path) ?? Build(path, icon ?? "");
    }

    public static Texture2D Build(string path, string icon)
    {
        var c = new Canvas(Width, Height);
        switch (icon)
        {
            case "skylanes": SkyLanes(c); break;
            case "harborcommand": Harbor(c); break;
            case "railsprint": Rail(c); break;
            default: Plain(c, icon); break;
        }
        Frame(c);
        return new Texture2D(path, c.ToImage());
    }

    private static void Sky(Canvas c, Color top, Color bottom, float until)
    {
        var rows = (int)(Height * until);
        for (var y = 0; y < rows; y++)
        {
            var col = Tone.Mix(top, bottom, y / (float)rows);
            c.Fill(new[] { new Vector2(0, y), new Vector2(Width, y), new Vector2(Width, y + 1), new Vector2(0, y + 1) }, col);
        }
    }

    private static void Rect(Canvas c, float x, float y, float w, float h, Color col) =>
        c.Fill(new[] { new Vector2(x, y), new Vector2(x + w, y), new Vector2(x + w, y + h), new Vector2(x, y + h) }, col);

    /// <summary>Three lanes of cloud with small planes flying along them at dusk.</summary>
    private static void SkyLanes(Canvas c)
    {
        Sky(c, Tone.Hex(0x2F4F6E), Tone.Hex(0xE9A35B), 1f);
        Brush.Glow(c, new Vector2(380, 178), 60, Tone.Hex(0xFFE2A0, 0.8f), 0.3f);
        // Three long bands of soft cloud: the lanes the convoys fly.
        for (var lane = 0; lane < 3; lane++)
        {
            var y = 58 + lane * 52f;
            for (var x = -30f; x < Width + 60; x += 38)
            {
                var wobble = MathF.Sin(x * 0.045f + lane * 1.7f);
                Brush.Glow(c, new Vector2(x + lane * 23, y + wobble * 5), 46 + wobble * 10, Tone.Hex(0xF8F1E2, 0.28f), 0.2f, 0.32f);
            }
            for (var x = 0f; x < Width; x += 12)
                Brush.Glow(c, new Vector2(x, y + 14), 10, Tone.Hex(0xFFFFFF, 0.08f), 0f, 0.25f);
        }
        foreach (var (x, y, s) in new[] { (110f, 52f, 1f), (250f, 104f, 1.2f), (360f, 150f, 0.9f), (60f, 150f, 0.8f) })
            Plane(c, new Vector2(x, y), s);
    }

    private static void Plane(Canvas c, Vector2 o, float s)
    {
        var body = Tone.Hex(0x3B4A3A);
        c.Fill(new[] { o + new Vector2(-26, -3) * s, o + new Vector2(24, -4) * s, o + new Vector2(30, 0) * s, o + new Vector2(24, 4) * s, o + new Vector2(-26, 3) * s }, body);
        c.Fill(new[] { o + new Vector2(-4, -3) * s, o + new Vector2(6, -3) * s, o + new Vector2(-2, -22) * s, o + new Vector2(-10, -22) * s }, Tone.Shade(body, 1.2f));
        c.Fill(new[] { o + new Vector2(-4, 3) * s, o + new Vector2(6, 3) * s, o + new Vector2(-2, 22) * s, o + new Vector2(-10, 22) * s }, Tone.Shade(body, 0.85f));
        c.Fill(new[] { o + new Vector2(-26, -2) * s, o + new Vector2(-18, -2) * s, o + new Vector2(-24, -11) * s, o + new Vector2(-30, -11) * s }, body);
        Brush.Disc(c, o + new Vector2(14, -1) * s, 3 * s, Tone.Hex(0xBFE3F0));
    }

    /// <summary>A harbour at noon: water, a quay with cranes and containers, a ship coming in.</summary>
    private static void Harbor(Canvas c)
    {
        Sky(c, Tone.Hex(0x7FB6D8), Tone.Hex(0xD8ECF2), 0.55f);
        Rect(c, 0, Height * 0.55f, Width, Height * 0.45f, Tone.Hex(0x2D6C8C));
        for (var i = 0; i < 14; i++)
            Rect(c, 20 + i * 37 % Width, 140 + i * 13 % 70, 26, 2, Tone.Hex(0xBFE0EC, 0.5f));
        Rect(c, 0, 104, 230, 30, Tone.Hex(0x8C8A80));
        Rect(c, 0, 130, 230, 6, Tone.Hex(0x5E5C55));
        var containers = new[] { 0xC8553D, 0x3D7BC8, 0xE0B040, 0x4E9A57, 0xC8553D, 0x7D5BA6 };
        for (var i = 0; i < containers.Length; i++)
            Rect(c, 12 + (i % 3) * 44, 80 - (i / 3) * 20, 40, 19, Tone.Hex((uint)containers[i]));
        foreach (var x in new[] { 160f, 205f })
        {
            var steel = Tone.Hex(0xE2A032);
            Rect(c, x, 30, 6, 76, steel);
            Rect(c, x - 30, 30, 60, 5, steel);
            Brush.Stroke(c, new Vector2(x - 24, 35), new Vector2(x - 24, 62), 1.2f, 1.2f, Tone.Hex(0x333333));
            Rect(c, x - 30, 62, 14, 9, Tone.Hex(0x3D7BC8));
        }
        // The ship.
        var hull = Tone.Hex(0x39424A);
        c.Fill(new[] { new Vector2(270, 132), new Vector2(450, 132), new Vector2(470, 118), new Vector2(440, 158), new Vector2(290, 158) }, hull);
        Rect(c, 290, 128, 150, 4, Tone.Hex(0xB8433A));
        Rect(c, 400, 92, 34, 36, Tone.Hex(0xE8E4D8));
        Rect(c, 404, 98, 26, 6, Tone.Hex(0x2D6C8C));
        Rect(c, 412, 74, 10, 18, Tone.Hex(0xB8433A));
        for (var i = 0; i < 4; i++) Rect(c, 300 + i * 24, 110, 22, 18, Tone.Hex((uint)containers[i + 1]));
    }

    /// <summary>A train racing over a bridge through hills, the track still being laid ahead of it.</summary>
    private static void Rail(Canvas c)
    {
        Sky(c, Tone.Hex(0xF2C46B), Tone.Hex(0xF6E7C1), 0.7f);
        c.Fill(new[] { new Vector2(0, 120), new Vector2(90, 70), new Vector2(170, 115), new Vector2(260, 60), new Vector2(360, 110), new Vector2(480, 75), new Vector2(480, 220), new Vector2(0, 220) }, Tone.Hex(0x7E9A52));
        Rect(c, 0, 150, Width, 70, Tone.Hex(0x5F7A3E));
        // Sleepers, then rails that stop short of the right edge: the player lays the rest.
        for (var x = 0f; x < 400; x += 14) Rect(c, x, 160, 8, 14, Tone.Hex(0x6B4A2E));
        for (var x = 408f; x < 470; x += 22) Rect(c, x, 172, 10, 6, Tone.Hex(0x6B4A2E, 0.7f));
        Rect(c, 0, 161, 396, 3, Tone.Hex(0x9AA0A6));
        Rect(c, 0, 170, 396, 3, Tone.Hex(0x9AA0A6));
        var red = Tone.Hex(0xB8433A);
        Rect(c, 60, 122, 90, 36, red);
        Rect(c, 150, 108, 46, 50, Tone.Hex(0x39424A));
        Rect(c, 158, 114, 28, 14, Tone.Hex(0xF6E7C1));
        Rect(c, 78, 104, 14, 18, Tone.Hex(0x39424A));
        Rect(c, 10, 128, 46, 30, Tone.Hex(0x3D7BC8));
        foreach (var x in new[] { 22f, 44f, 80f, 110f, 140f, 176f })
            Brush.Disc(c, new Vector2(x, 160), 9, Tone.Hex(0x222222));
        for (var i = 0; i < 4; i++) Brush.Puff(c, new Vector2(86 - i * 22, 92 - i * 10), 10 + i * 3, Tone.Hex(0xEEEEEE, 0.7f - i * 0.12f));
    }

    private static void Plain(Canvas c, string icon)
    {
        Sky(c, Tone.Hex(0x4A5C38), Tone.Hex(0x1E2616), 1f);
        Brush.Ring(c, new Vector2(Width / 2f, Height / 2f), 60, 6, Tone.Hex(0xE8C25A));
    }

    private static void Frame(Canvas c)
    {
        var ink = Tone.Hex(0x1A1E14);
        Rect(c, 0, 0, Width, 3, ink);
        Rect(c, 0, Height - 3, Width, 3, ink);
        Rect(c, 0, 0, 3, Height, ink);
        Rect(c, Width - 3, 0, 3, Height, ink);
    }
}
