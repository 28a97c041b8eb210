using System.Numerics;
using TankLanes.Engine.Rendering;
using TankLanes.Game.Content.Art.Raster;

namespace TankLanes.Game.Content.Art.Ui;

/// <summary>
/// The result screen's pictures: the window frames "pic_kuang_01" (victory, gold), "pic_kuang_02" (defeat)
/// and "pic_kuang_03" (draw), each a panel with a coloured head band, and the banners "pic_shengli"
/// ("VICTORY"), "pic_shibai" ("DEFEAT") and "pic_pingju" ("DRAW"), ribbons with folded ends and stencilled words.
/// </summary>
internal static class ResultArt
{
    private static readonly Color DefeatRed = Tone.Hex(0x9C3A2C);
    private static readonly Color DrawSteel = Tone.Hex(0x52677A);
    private static readonly Color VictoryGold = Tone.Hex(0xC8932E);

    public static IEnumerable<UiSprite> All()
    {
        yield return new UiSprite("pic_kuang_01", 560, 340, c => Frame(c, 560, 340, VictoryGold), false);
        yield return new UiSprite("pic_shengli", 440, 120, c => Banner(c, 440, 120, VictoryGold, "VICTORY"), false);
        yield return new UiSprite("pic_kuang_02", 560, 340, c => Frame(c, 560, 340, DefeatRed), false);
        yield return new UiSprite("pic_kuang_03", 560, 340, c => Frame(c, 560, 340, DrawSteel), false);
        yield return new UiSprite("pic_shibai", 440, 120, c => Banner(c, 440, 120, DefeatRed, "DEFEAT"), false);
        yield return new UiSprite("pic_pingju", 440, 120, c => Banner(c, 440, 120, DrawSteel, "DRAW"), false);
    }

    private static void Frame(Canvas c, int w, int h, Color band)
    {
        c.Fill(UiShapes.RoundRect(0, 0, w, h, 12), Tone.Alpha(UiShapes.Ink, 0.95f));
        c.Fill(UiShapes.RoundRect(2, 2, w - 4, h - 4, 10), Tone.Alpha(Tone.Shade(UiShapes.Panel, 1.45f), 0.92f));
        c.Fill(UiShapes.RoundRect(2, 4, w - 4, h - 8, 10), Tone.Alpha(Tone.Shade(UiShapes.Panel, 0.7f), 0.92f));
        c.Fill(UiShapes.RoundRect(2, 4, w - 4, h - 10, 10), Tone.Alpha(UiShapes.Panel, 0.92f));
        // Head band in the outcome's colour, with rivets.
        c.Fill(UiShapes.RoundRect(10, 10, w - 20, 54, 8), Tone.Shade(band, 0.55f));
        c.Fill(UiShapes.RoundRect(11, 11, w - 22, 50, 7), band);
        c.Fill(UiShapes.RoundRect(14, 13, w - 28, 18, 6), Tone.Alpha(Color.white, 0.1f));
        foreach (var x in new[] { 22f, w - 22f })
            foreach (var y in new[] { 22f, 52f })
            {
                c.Ellipse(new Vector2(x, y), 3.2f, 3.2f, Tone.Shade(band, 0.5f));
                c.Ellipse(new Vector2(x - 0.6f, y - 0.6f), 2, 2, Tone.Shade(band, 1.4f));
            }
        // A thin gold rule under the band and a darker well for the rewards.
        c.Fill(UiShapes.RoundRect(24, 72, w - 48, 2, 1), Tone.Alpha(UiShapes.Gold, 0.7f));
        c.Fill(UiShapes.RoundRect(24, h - 110, w - 48, 86, 8), Tone.Alpha(UiShapes.Ink, 0.35f));
    }

    private static void Banner(Canvas c, int w, int h, Color col, string word)
    {
        var mid = h / 2f;
        var dark = Tone.Shade(col, 0.5f);
        // Swallow-tailed ends behind the ribbon, each with the small fold where it turns back.
        foreach (var mirror in new[] { false, true })
        {
            Vector2 P(float x, float y) => new(mirror ? w - x : x, y);
            c.Fill(new[] { P(66, mid - 24), P(2, mid - 24), P(24, mid + 4), P(2, mid + 32), P(66, mid + 32) }, dark);
            c.Fill(new[] { P(40, mid + 24), P(66, mid + 24), P(66, mid + 32) }, Tone.Shade(col, 0.3f));
        }
        c.Fill(UiShapes.RoundRect(40, mid - 40, w - 80, 64, 6), Tone.Shade(col, 0.45f));
        c.Fill(UiShapes.RoundRect(42, mid - 38, w - 84, 60, 5), col);
        c.Fill(UiShapes.RoundRect(46, mid - 35, w - 92, 16, 5), Tone.Alpha(Color.white, 0.14f));
        c.Fill(UiShapes.RoundRect(42, mid + 14, w - 84, 8, 3), Tone.Shade(col, 0.8f));
        c.Fill(UiShapes.RoundRect(50, mid - 33, w - 100, 2, 1), Tone.Alpha(UiShapes.Gold, 0.8f));
        c.Fill(UiShapes.RoundRect(50, mid + 17, w - 100, 2, 1), Tone.Alpha(UiShapes.Gold, 0.8f));
        StencilFont.Draw(c, word, new Vector2(w / 2f, mid - 8), 40, UiShapes.Cream, Tone.Alpha(UiShapes.Ink, 0.6f));
    }
}
