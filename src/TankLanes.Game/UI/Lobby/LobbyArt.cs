using System.Numerics;
using TankLanes.Engine.Core;
using TankLanes.Engine.Rendering;
using TankLanes.Game.UI.Skin;

namespace TankLanes.Game.UI.Lobby;

/// <summary>
/// The small pictures of the lobby and the room, painted in code at twice the reference size: the arrow
/// that marks this device's own place, the tab icons of the LAN (two linked screens) and of the internet
/// (a globe), and the players and signal marks of a room entry.
/// </summary>
public static class LobbyArt
{
    public const string SheetPath = "ui/lobby";
    public const string Arrow = "arrow", Lan = "lan", Globe = "globe", Players = "players", Signal = "signal";

    private const int Size = 64;

    public static Sprite? Get(GameRuntime rt, string name)
    {
        if (!rt.Resources.Contains(SheetPath)) rt.Resources.RegisterLazy(SheetPath, () => Build());
        return rt.Resources.LoadSheet(SheetPath)?.Find(name);
    }

    public static SpriteSheet Build()
    {
        var names = new[] { Arrow, Lan, Globe, Players, Signal };
        var tex = new Texture2D(SheetPath, Size * names.Length, Size, Paint);
        var sprites = names.Select((n, i) => new Sprite(n, tex, new RectF(i * Size, 0, Size, Size), new Vector2(0.5f, 0.5f))).ToList();
        return new SpriteSheet(SheetPath, sprites);
    }

    private static PixelImage Paint()
    {
        var img = new PixelImage(Size * 5, Size);
        var p = new SkinPainter(img);
        var ink = UISkin.Outline;

        // The own-place arrow: a gold wedge pointing right with a dark rim.
        p.Triangle(new Vector2(10, 8), new Vector2(10, 56), new Vector2(58, 32), ink);
        p.Triangle(new Vector2(15, 16), new Vector2(15, 48), new Vector2(50, 32), UISkin.Gold);
        p.Triangle(new Vector2(15, 16), new Vector2(15, 30), new Vector2(40, 27), UISkin.GoldLight);

        // LAN: two screens on stands joined by a cable.
        var o = Size;
        foreach (var x in new[] { o + 4, o + 34 })
        {
            p.Plate(new RectF(x, 10, 26, 20), 3, UISkin.Cream, Color.white, Color.FromBytes(0xA8, 0xA0, 0x88), ink, 2);
            p.Plate(new RectF(x + 4, 14, 18, 12), 2, Color.FromBytes(0x3A, 0x5A, 0x6E), Color.FromBytes(0x5A, 0x7E, 0x92), Color.FromBytes(0x22, 0x36, 0x42), ink, 1);
            p.Stroke(new Vector2(x + 13, 31), new Vector2(x + 13, 40), 4, UISkin.Cream);
        }
        p.Stroke(new Vector2(o + 17, 44), new Vector2(o + 47, 44), 4, UISkin.Gold);
        p.Disc(new Vector2(o + 32, 44), 5, UISkin.Gold);

        // Internet: a globe with its meridian and parallels.
        o = Size * 2;
        var g = new Vector2(o + 32, 32);
        p.Disc(g, 25, ink);
        p.Disc(g, 22, Color.FromBytes(0x3A, 0x6E, 0x8E));
        p.Ring(g, 22, 3, UISkin.Cream);
        p.Stroke(g - new Vector2(21, 0), g + new Vector2(21, 0), 3, UISkin.Cream);
        p.Stroke(g - new Vector2(17, 11), g + new Vector2(17, -11), 2.5f, UISkin.Cream);
        p.Stroke(g - new Vector2(17, -11), g + new Vector2(17, 11), 2.5f, UISkin.Cream);
        p.Ring(g, 10, 2.5f, UISkin.Cream);

        // Players: two heads and shoulders.
        o = Size * 3;
        foreach (var (x, shade) in new[] { (o + 22, 0.8f), (o + 40, 1f) })
        {
            var col = Color.Lerp(UISkin.OliveLight, UISkin.Cream, shade);
            p.Disc(new Vector2(x, 22), 9, col);
            p.Plate(new RectF(x - 14, 34, 28, 22), 10, col, Color.white, Color.Lerp(col, ink, 0.4f), ink, 2);
        }

        // Signal: four bars rising to the right.
        o = Size * 4;
        for (var i = 0; i < 4; i++)
        {
            var h = 12 + i * 11;
            p.Plate(new RectF(o + 8 + i * 13, 56 - h, 9, h), 2, UISkin.Cream, Color.white, Color.FromBytes(0xA8, 0xA0, 0x88), ink, 1);
        }
        return img;
    }
}
