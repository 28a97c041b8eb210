using System.Numerics;
using TankLanes.Engine.Rendering;
using TankLanes.Game.Content.Art.Raster;

namespace TankLanes.Game.Content.Art.Ui;

/// <summary>Coins (gold, silver, a heap of silver), the gold and silver price plates, and the orange and grey join buttons.</summary>
internal static class MoneyArt
{
    private static readonly Color GoldCoin = Tone.Hex(0xF0BE3C);
    private static readonly Color Silver = Tone.Hex(0xC9D0D6);

    public static IEnumerable<UiSprite> All()
    {
        yield return new UiSprite("icon_jinbiu", 48, 48, c => Coin(c, new Vector2(24, 24), 21, GoldCoin, true));
        yield return new UiSprite("icon_yinbi", 48, 48, c => Coin(c, new Vector2(24, 24), 21, Silver, false));
        yield return new UiSprite("icon_yinbida", 112, 96, c =>
        {
            // A heap: coins lying flat at the back, standing ones in front.
            foreach (var (x, y) in new[] { (30f, 64f), (56f, 70f), (82f, 64f), (44f, 54f), (70f, 54f) })
                FlatCoin(c, new Vector2(x, y), 22, Silver);
            Coin(c, new Vector2(40, 44), 22, Silver, false);
            Coin(c, new Vector2(70, 40), 24, Silver, false);
        });
        // The closing false keeps UiArt from adding its ink rim to the finished picture.
        yield return new UiSprite("btn_yanfa", 176, 56, c => PricePlate(c, 176, 56, UiShapes.Gold), false);
        yield return new UiSprite("btn_yanfa02", 176, 56, c => PricePlate(c, 176, 56, Tone.Hex(0xAEB7BF)), false);
        yield return new UiSprite("icon_chengsexiao", 104, 48, c => JoinButton(c, Tone.Hex(0xE8892E), UiShapes.Cream), false);
        yield return new UiSprite("icon_huisexiao", 104, 48, c => JoinButton(c, Tone.Hex(0x7A7C78), Tone.Hex(0xC4C4BE)), false);
    }

    /// <summary>A coin face-on: milled rim, raised face and an embossed mark (a star-like burst for gold, a ring for silver).</summary>
    public static void Coin(Canvas c, Vector2 o, float r, Color col, bool gold)
    {
        c.Ellipse(o + new Vector2(0, 1.5f), r, r, Tone.Shade(col, 0.45f));
        c.Ellipse(o, r, r, Tone.Shade(col, 0.7f));
        // Two pixels smaller than the disc beneath, which leaves that darker disc showing as the
        // rim.
        c.Ellipse(o, r - 2, r - 2, col);
        c.Ellipse(o, r * 0.72f, r * 0.72f, Tone.Shade(col, 0.82f));
        // Moved down 0.8 inside the recess, so the dark edge shows mainly along the top: at r = 21
        // about 1.6 pixels there and almost none at the bottom.
        c.Ellipse(o + new Vector2(0, 0.8f), r * 0.68f, r * 0.68f, Tone.Shade(col, 1.08f));
        if (gold) Brush.Star(c, o, 5, r * 0.45f, r * 0.2f, -MathF.PI / 2, Tone.Shade(col, 0.72f));
        else Brush.Ring(c, o, r * 0.42f, r * 0.14f, Tone.Shade(col, 0.72f));
        c.Ellipse(o + new Vector2(-r * 0.35f, -r * 0.42f), r * 0.3f, r * 0.16f, Tone.Alpha(Color.white, 0.6f));
    }

    private static void FlatCoin(Canvas c, Vector2 o, float r, Color col)
    {
        c.Ellipse(o + new Vector2(0, 3), r, r * 0.4f, Tone.Shade(col, 0.45f));
        c.Ellipse(o, r, r * 0.4f, Tone.Shade(col, 0.85f));
        c.Ellipse(o, r * 0.7f, r * 0.26f, Tone.Shade(col, 1.1f));
    }

    private static void PricePlate(Canvas c, int w, int h, Color col)
    {
        UiShapes.Plate(c, 0, 0, w, h, 10, col);
        // The height loses 18 rather than 16, so the well lies 8 from the top and 10 from the
        // bottom: on a plate 56 high it covers y 8 to 46.
        c.Fill(UiShapes.RoundRect(8, 8, w - 16, h - 18, 7), Tone.Alpha(Tone.Shade(col, 0.6f), 0.35f));
    }

    private static void JoinButton(Canvas c, Color col, Color glyph)
    {
        UiShapes.Plate(c, 0, 0, 104, 48, 10, col);
        // The arrow sits at the left, leaving the plate's right part for the button's word.
        var o = new Vector2(24, 23);
        c.Fill(new[] { o + new Vector2(-9, -11), o + new Vector2(11, 0), o + new Vector2(-9, 11) }, Tone.Shade(col, 0.45f));
        c.Fill(new[] { o + new Vector2(-8, -9), o + new Vector2(8, 0), o + new Vector2(-8, 9) }, glyph);
    }
}
