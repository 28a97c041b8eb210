using System.Numerics;
using TankLanes.Engine.Rendering;
using TankLanes.Game.Content.Art.Raster;

namespace TankLanes.Game.Content.Art.Ui;

/// <summary>
/// The mini-map's markers, seen from straight above: the local tank in white, tanks and small units in
/// the side's green or red, towers and fortresses as their own shapes (grey for a dead tower), and the red slot.
/// </summary>
internal static class MapMarkers
{
    public static IEnumerable<UiSprite> All()
    {
        // The red side's room place: a deep red plate with a warm rim, stretched by its 16-pixel corners.
        yield return new UiSprite("pic_hong", 48, 48, c =>
        {
            var face = Tone.Shade(UiShapes.Warn, 0.42f);
            c.Fill(UiShapes.RoundRect(1, 1, 46, 46, 9), Tone.Shade(face, 0.5f));
            c.Fill(UiShapes.RoundRect(2, 2, 44, 44, 8), Tone.Shade(face, 1.35f));
            c.Fill(UiShapes.RoundRect(2, 4, 44, 42, 8), Tone.Shade(face, 0.75f));
            c.Fill(UiShapes.RoundRect(2, 4, 44, 40, 8), face);
            c.Fill(UiShapes.RoundRect(4, 40, 40, 2, 1), Tone.Alpha(UiShapes.Warn, 0.6f));
        }, false, 16);
        yield return new UiSprite("pic_baitank", 26, 26, c => Tank(c, 26, Color.white));
        yield return new UiSprite("pic_lvtank2", 22, 22, c => Tank(c, 22, UiShapes.Friend));
        yield return new UiSprite("pic_hongtank2", 22, 22, c => Tank(c, 22, UiShapes.Foe));
        yield return new UiSprite("pic_lvtank", 14, 14, c => Small(c, UiShapes.Friend));
        yield return new UiSprite("pic_hongtank", 14, 14, c => Small(c, UiShapes.Foe));
        yield return new UiSprite("pic_jidilv", 32, 32, c => Keep(c, UiShapes.Friend));
        yield return new UiSprite("pic_jidihong", 32, 32, c => Keep(c, UiShapes.Foe));
        yield return new UiSprite("pic_diaobaolv", 22, 22, c => Tower(c, UiShapes.Friend));
        yield return new UiSprite("pic_diaobaohong", 22, 22, c => Tower(c, UiShapes.Foe));
        yield return new UiSprite("pic_diaobaohui", 22, 22, c => Tower(c, Tone.Hex(0x8A8A84)));
    }

    /// <summary>A tank from above pointing up: two tracks, the hull between them, turret and gun.</summary>
    private static void Tank(Canvas c, int s, Color col)
    {
        var k = s / 22f;
        var dark = Tone.Shade(col, 0.42f);
        c.Fill(UiShapes.RoundRect(3 * k, 5 * k, 16 * k, 16 * k, 2.5f * k), dark);
        c.Fill(UiShapes.RoundRect(4.2f * k, 6.2f * k, 3.2f * k, 13.6f * k, 1.2f * k), Tone.Shade(col, 0.7f));
        c.Fill(UiShapes.RoundRect(14.6f * k, 6.2f * k, 3.2f * k, 13.6f * k, 1.2f * k), Tone.Shade(col, 0.7f));
        c.Fill(UiShapes.RoundRect(7.8f * k, 6.2f * k, 6.4f * k, 13.6f * k, 1 * k), col);
        c.Fill(UiShapes.RoundRect(9.9f * k, 0.5f * k, 2.2f * k, 10 * k, 1 * k), dark);
        c.Ellipse(new Vector2(11 * k, 13 * k), 4f * k, 4f * k, dark);
        c.Ellipse(new Vector2(11 * k, 13 * k), 2.8f * k, 2.8f * k, Tone.Shade(col, 1.25f));
    }

    private static void Small(Canvas c, Color col)
    {
        c.Ellipse(new Vector2(7, 7), 6, 6, Tone.Shade(col, 0.45f));
        c.Ellipse(new Vector2(7, 7), 4.5f, 4.5f, col);
        c.Ellipse(new Vector2(6, 6), 1.8f, 1.5f, Tone.Shade(col, 1.4f));
    }

    /// <summary>A round bunker from above: a thick ring wall, the cupola and its gun.</summary>
    private static void Tower(Canvas c, Color col)
    {
        var o = new Vector2(11, 12);
        c.Ellipse(o, 9.5f, 9.5f, Tone.Shade(col, 0.42f));
        c.Ellipse(o, 8f, 8f, Tone.Shade(col, 0.85f));
        c.Ellipse(o, 5f, 5f, Tone.Shade(col, 0.42f));
        c.Ellipse(o, 3.6f, 3.6f, Tone.Shade(col, 1.2f));
        c.Fill(UiShapes.RoundRect(10, 0.5f, 2.2f, 8, 1), Tone.Shade(col, 0.42f));
    }

    private static void Keep(Canvas c, Color col)
    {
        var o = new Vector2(16, 16);
        Span<Vector2> oct = stackalloc Vector2[8];
        for (var i = 0; i < 8; i++)
        {
            var a = MathF.PI / 8 + i * MathF.PI / 4;
            oct[i] = o + new Vector2(MathF.Cos(a), MathF.Sin(a)) * 15;
        }
        c.Fill(oct, Tone.Shade(col, 0.45f));
        for (var i = 0; i < 8; i++) oct[i] = o + (oct[i] - o) * 0.83f;
        c.Fill(oct, Tone.Shade(col, 0.9f));
        foreach (var d in new[] { new Vector2(-9, -9), new Vector2(9, -9), new Vector2(-9, 9), new Vector2(9, 9) })
        {
            c.Ellipse(o + d, 4, 4, Tone.Shade(col, 0.45f));
            c.Ellipse(o + d, 2.8f, 2.8f, Tone.Shade(col, 1.2f));
        }
        c.Fill(UiShapes.RoundRect(11, 11, 10, 10, 2), Tone.Shade(col, 0.5f));
        c.Fill(UiShapes.RoundRect(12.5f, 12.5f, 7, 7, 1.5f), Tone.Shade(col, 1.3f));
    }
}
