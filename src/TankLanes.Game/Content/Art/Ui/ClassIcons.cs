/*
 * Supplies the unit class signs and nation emblems as sprites whose lambdas draw them with
 * strokes, ellipses and filled shapes. Glyph holds the one definition of each class sign; All
 * reuses it at scale 0.78 on a gold badge and at 0.5 for the green and red overlays, so an edit
 * there changes all three. Flag lays a common frame and field, then an emblem chosen by nation
 * number. In both, the order of painting makes the outlines and holes, since later shapes cover
 * earlier ones.
 */
using System.Numerics;
using TankLanes.Engine.Rendering;
using TankLanes.Game.Content.Art.Raster;

namespace TankLanes.Game.Content.Art.Ui;

/// <summary>
/// The class signs by unit type (1 light, 2 medium, 3 heavy: one to three chevrons; 4 tank destroyer: a
/// gun in a wedge; 5 self-propelled gun: a high arc; 6 soldier: a wheel; 7 tower; 8 fortress): as gold
/// badges "typeIcon" + type, and as small overlay signs "icon"/"iconR" + (type − 1) in green and red.
/// And the nation emblems "flag1"–"flag3", our own designs in each nation's colours.
/// </summary>
internal static class ClassIcons
{
    /// <summary>
    /// Upper bound of the loop in All. Raising it without adding a case to Glyph gives the new type
    /// the fortress sign, which is the default there.
    /// </summary>
    public const int Types = 8;

    public static IEnumerable<UiSprite> All()
    {
        for (var t = 1; t <= Types; t++)
        {
            // The lambdas need their own copy, because a for loop has one variable for all its
            // rounds. After the loop t is 9, so lambdas run later would all draw the default sign.
            var type = t;
            yield return new UiSprite("typeIcon" + type, 40, 40, c =>
            {
                UiShapes.Badge(c, 40, UiShapes.Gold);
                Glyph(c, type, new Vector2(20, 20), 0.78f, UiShapes.Gold);
            });
            // Overlay names count from 0 while types count from 1: type 1 is "icon0" and type 8 is
            // "icon7".
            yield return new UiSprite("icon" + (type - 1), 24, 24, c => Glyph(c, type, new Vector2(12, 12), 0.5f, UiShapes.Friend));
            yield return new UiSprite("iconR" + (type - 1), 24, 24, c => Glyph(c, type, new Vector2(12, 12), 0.5f, UiShapes.Foe));
        }
        yield return new UiSprite("flag1", 72, 48, c => Flag(c, Tone.Hex(0x7E8084), Tone.Hex(0xC2A44A), 1));
        yield return new UiSprite("flag2", 72, 48, c => Flag(c, Tone.Hex(0x4E6B3A), Tone.Hex(0xE8DDB0), 2));
        yield return new UiSprite("flag3", 72, 48, c => Flag(c, Tone.Hex(0x5C5A36), Tone.Hex(0xF2EBD3), 3));
    }

    /// <summary>The sign of a type, drawn on a 40-pixel grid scaled by <paramref name="k"/>, with a dark outline.</summary>
    public static void Glyph(Canvas c, int type, Vector2 o, float k, Color col)
    {
        var ink = UiShapes.Ink;
        void Line(float x0, float y0, float x1, float y1, float w)
        {
            var a = o + new Vector2(x0, y0) * k;
            var b = o + new Vector2(x1, y1) * k;
            // The ink stroke is 3 * k wider than the coloured one. The added 1 does not scale,
            // which keeps small signs readable: at k = 0.5 a width of 6 gives 5.5 for ink and 4
            // for colour.
            Brush.Stroke(c, a, b, (w + 3) * k + 1, (w + 3) * k + 1, ink);
        }
        void Fill(float x0, float y0, float x1, float y1, float w)
        {
            var a = o + new Vector2(x0, y0) * k;
            var b = o + new Vector2(x1, y1) * k;
            Brush.Stroke(c, a, b, w * k + 1, w * k + 1, col);
        }
        // Lays down the ink of all lines before any colour. Going line by line, the outline of a
        // later stroke would cut across the colour of an earlier one where they join.
        void Both(params (float, float, float, float, float)[] lines)
        {
            foreach (var l in lines) Line(l.Item1, l.Item2, l.Item3, l.Item4, l.Item5);
            foreach (var l in lines) Fill(l.Item1, l.Item2, l.Item3, l.Item4, l.Item5);
        }
        switch (type)
        {
            case 1 or 2 or 3:
                var n = type;
                var lines = new List<(float, float, float, float, float)>();
                for (var i = 0; i < n; i++)
                {
                    // Spreads the chevrons 10 apart about the centre: one has its feet at y = 4,
                    // three at −6, 4 and 14. The 4 offsets most of half the 9-unit rise, so the
                    // stack's middle stays at −0.5 for any count.
                    var y = (i - (n - 1) / 2f) * 10 + 4;
                    lines.Add((-13, y, 0, y - 9, 6));
                    lines.Add((0, y - 9, 13, y, 6));
                }
                Both(lines.ToArray());
                break;
            case 4:
                Both((-14, -10, -14, 10, 6), (-14, -10, 2, 0, 6), (-14, 10, 2, 0, 6), (2, 0, 16, 0, 5));
                break;
            case 5:
                Both((-15, 12, -9, -2, 5), (-9, -2, 0, -10, 5), (0, -10, 9, -2, 5), (9, -2, 15, 12, 5));
                // The shell at the end of the arc comes after Both, so its disc covers the last
                // stroke's end.
                c.Ellipse(o + new Vector2(15, 12) * k, 4.5f * k + 1, 4.5f * k + 1, ink);
                c.Ellipse(o + new Vector2(15, 12) * k, 3f * k + 0.5f, 3f * k + 0.5f, col);
                break;
            case 6:
                // Discs go from largest to smallest, alternating ink and colour, so what stays
                // visible is a tyre, a dark ring and a hub.
                c.Ellipse(o, 15 * k + 1.5f, 15 * k + 1.5f, ink);
                c.Ellipse(o, 13 * k, 13 * k, col);
                c.Ellipse(o, 8 * k, 8 * k, ink);
                c.Ellipse(o, 4.5f * k, 4.5f * k, col);
                break;
            case 7:
                Both((-15, 12, 15, 12, 6), (-11, 12, -11, 0, 6), (11, 12, 11, 0, 6), (-11, 0, 11, 0, 6), (0, 0, 0, -9, 5), (0, -9, 14, -13, 4));
                break;
            // Takes type 8 and also any number without a case above.
            default:
                Both((-15, 13, 15, 13, 6), (-13, 13, -13, -7, 6), (13, 13, 13, -7, 6), (-5, 13, -5, -1, 5), (5, 13, 5, -1, 5),
                    (-15, -10, -11, -10, 5), (11, -10, 15, -10, 5), (-5, -4, 5, -4, 5));
                break;
        }
    }

    private static void Flag(Canvas c, Color field, Color mark, int nation)
    {
        c.Fill(UiShapes.RoundRect(0.5f, 0.5f, 71, 47, 5), UiShapes.Ink);
        c.Fill(UiShapes.RoundRect(2, 2, 68, 44, 4), field);
        var o = new Vector2(36, 24);
        switch (nation)
        {
            case 1:
                c.Fill(new[] { new Vector2(2, 34), new Vector2(48, 2), new Vector2(62, 2), new Vector2(16, 46), new Vector2(2, 46) }, Tone.Alpha(mark, 0.9f));
                for (var i = 0; i < 8; i++)
                {
                    var a = i * MathF.Tau / 8;
                    var d = new Vector2(MathF.Cos(a), MathF.Sin(a));
                    // The teeth start at radius 8, under the disc of radius 11 drawn next, so they
                    // join it without a gap and stick out by 3.
                    Brush.Stroke(c, o + d * 8, o + d * 14, 6, 5, UiShapes.Ink);
                }
                c.Ellipse(o, 11, 11, UiShapes.Ink);
                // Painted in the field colour to look like a hole through the cog.
                c.Ellipse(o, 5, 5, field);
                break;
            case 2:
                foreach (var s in new[] { -1f, 1f })
                    for (var i = 0; i < 6; i++)
                    {
                        // π/2 points down the screen, so s = −1 and 1 grow two mirrored branches
                        // up from the bottom. They run from 0.5 to 2.6 radians off it, leaving the
                        // wreath open at the foot and the top.
                        var a = MathF.PI / 2 + s * (0.5f + i * 0.42f);
                        var p = o + new Vector2(MathF.Cos(a), MathF.Sin(a)) * 15;
                        c.Ellipse(p, 4, 2.4f, mark);
                    }
                c.Ellipse(o, 6.5f, 6.5f, UiShapes.Ink);
                c.Ellipse(o, 5, 5, UiShapes.Gold);
                break;
            default:
                Brush.Ring(c, o, 15, 3, mark);
                // Each dy is the height of a chevron's feet, with its tip 7 higher, so the two lie
                // 9 apart inside the ring.
                foreach (var dy in new[] { -3f, 6f })
                {
                    Brush.Stroke(c, o + new Vector2(-10, dy), o + new Vector2(0, dy - 7), 3.5f, 3.5f, mark);
                    Brush.Stroke(c, o + new Vector2(0, dy - 7), o + new Vector2(10, dy), 3.5f, 3.5f, mark);
                }
                break;
        }
        // Comes last so that the faint sheen lies over the emblem as well as the field.
        c.Fill(UiShapes.RoundRect(3, 3, 66, 12, 3), Tone.Alpha(Color.white, 0.1f));
    }
}
