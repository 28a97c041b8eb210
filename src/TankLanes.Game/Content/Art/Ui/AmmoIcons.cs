/*
 * Supplies the ammunition sprites as names, sizes and drawing lambdas, with the vector work inside
 * the lambdas. The plain shell icons and the round skill buttons share Shell, which places one set
 * of local coordinates by centre, scale and angle, so a change to a shell's outline shows in both
 * sets. The fire support icon draws the same button base and then Howitzer. Shapes are painted
 * back to front: a dark ink shape first, then a slightly smaller coloured one whose uncovered
 * margin becomes the outline.
 */
using System.Numerics;
using TankLanes.Engine.Rendering;
using TankLanes.Game.Content.Art.Raster;

namespace TankLanes.Game.Content.Art.Ui;

/// <summary>
/// The ammunition pictures: the four shells HE, APHE, HEAT and APCR ("icon_pao01"–"04"), the three special
/// shells as round skill buttons ("icon_danyao01" HEAT, "02" APHE, "03" APCR), and fire support
/// ("icon_huolizhiyuan", a howitzer firing high).
/// </summary>
internal static class AmmoIcons
{
    private static readonly Color Brass = Tone.Hex(0xC89A4A);
    private static readonly Color Olive = Tone.Hex(0x6F7A4A);
    private static readonly Color Steel = Tone.Hex(0xA9B0B4);
    /// <summary>
    /// Kept lighter than the 0x1E1F1A ink used in Shell, so the outline still shows around a black
    /// head.
    /// </summary>
    private static readonly Color Black = Tone.Hex(0x3A3C38);

    public static IEnumerable<UiSprite> All()
    {
        // Turning by −π/2 sends local +x up the screen: the nose at x = 24 lands at y = 34 − 24 =
        // 10 and the rim at x = −26 lands at y = 60, inside the 64-pixel canvas.
        yield return new UiSprite("icon_pao01", 64, 64, c => Shell(c, new Vector2(32, 34), 1f, -MathF.PI / 2, Brass, Olive, 1));
        yield return new UiSprite("icon_pao02", 64, 64, c => Shell(c, new Vector2(32, 34), 1f, -MathF.PI / 2, Brass, Black, 2));
        yield return new UiSprite("icon_pao03", 64, 64, c => Shell(c, new Vector2(32, 34), 1f, -MathF.PI / 2, Brass, Olive, 3));
        yield return new UiSprite("icon_pao04", 64, 64, c => Shell(c, new Vector2(32, 34), 1f, -MathF.PI / 2, Brass, Steel, 4));
        // The number in the name is not the kind: 01, 02 and 03 map to kinds 3, 2 and 4, with the
        // same head colours as the matching plain icons.
        yield return SkillButton("icon_danyao01", 3, Olive);
        yield return SkillButton("icon_danyao02", 2, Black);
        yield return SkillButton("icon_danyao03", 4, Steel);
        yield return new UiSprite("icon_huolizhiyuan", 96, 96, c =>
        {
            UiShapes.RoundButton(c, new Vector2(48, 48), 46, UiShapes.Panel, UiShapes.Gold);
            Howitzer(c);
        });
    }

    private static UiSprite SkillButton(string name, int kind, Color head) => new(name, 96, 96, c =>
    {
        UiShapes.RoundButton(c, new Vector2(48, 48), 46, UiShapes.Panel, UiShapes.Gold);
        Shell(c, new Vector2(48, 49), 1.15f, -MathF.PI / 4, Brass, head, kind);
    });

    /// <summary>
    /// A round along <paramref name="angle"/> (radians, screen, 0 pointing right): brass case behind, the
    /// projectile in front. Kind 1 HE (round nose, red band), 2 APHE (pointed cap, yellow band), 3 HEAT
    /// (flat nose, blue band), 4 APCR (a slim dart in its sabot, white band); 0 a plain round.
    /// </summary>
    public static void Shell(Canvas c, Vector2 o, float k, float angle, Color caseColor, Color head, int kind)
    {
        // The order matters: rotation and scale act about the local origin, and the translation
        // then moves that origin to o. Translating first would swing the shell around the canvas
        // corner.
        var rot = Matrix3x2.CreateRotation(angle) * Matrix3x2.CreateScale(k) * Matrix3x2.CreateTranslation(o);
        // Reads the numbers as x, y pairs in local units, x along the shell and y across it, so
        // they must come in even count.
        Vector2[] P(params float[] xy)
        {
            var pts = new Vector2[xy.Length / 2];
            for (var i = 0; i < pts.Length; i++) pts[i] = Vector2.Transform(new Vector2(xy[2 * i], xy[2 * i + 1]), rot);
            return pts;
        }
        var ink = Tone.Hex(0x1E1F1A);
        // Case with its rim, outline first.
        c.Fill(P(-24, -8.5f, -2, -8.5f, -2, 8.5f, -24, 8.5f), ink);
        c.Fill(P(-23, -7, -3, -7, -3, 7, -23, 7), caseColor);
        c.Fill(P(-23, -7, -3, -7, -3, -3, -23, -3), Tone.Shade(caseColor, 1.3f));
        // Painted after the case, because it overlaps the case's rear end and stands out past it
        // on both sides (9.5 against 8.5).
        c.Fill(P(-26, -9.5f, -22, -9.5f, -22, 9.5f, -26, 9.5f), Tone.Shade(caseColor, 0.6f));
        // Kinds without a band colour of their own take the head colour.
        var band = kind switch { 1 => UiShapes.Warn, 2 => Tone.Hex(0xF4CF3E), 3 => Tone.Hex(0x4FA8F0), 4 => UiShapes.Cream, _ => head };
        switch (kind)
        {
            case 4:
                c.Fill(P(-3, -7.5f, 6, -7.5f, 6, 7.5f, -3, 7.5f), ink);
                c.Fill(P(-2, -6.5f, 5, -6.5f, 5, 6.5f, -2, 6.5f), Tone.Shade(head, 0.8f));
                c.Fill(P(4, -3.5f, 20, -2.5f, 27, 0, 20, 2.5f, 4, 3.5f), ink);
                c.Fill(P(5, -2.5f, 20, -1.6f, 25.5f, 0, 20, 1.6f, 5, 2.5f), head);
                c.Fill(P(1, -6.5f, 3, -6.5f, 3, 6.5f, 1, 6.5f), band);
                // Leaves before the shared highlight and band below: they are 6.5 high and the
                // highlight runs to x = 12, which would paint beside the slim dart.
                return;
            case 3:
                c.Fill(P(-3, -7.5f, 14, -7.5f, 22, -4, 22, 4, 14, 7.5f, -3, 7.5f), ink);
                c.Fill(P(-2, -6.5f, 14, -6.5f, 21, -3, 21, 3, 14, 6.5f, -2, 6.5f), head);
                break;
            case 2:
                c.Fill(P(-3, -7.5f, 12, -7.5f, 26, 0, 12, 7.5f, -3, 7.5f), ink);
                c.Fill(P(-2, -6.5f, 12, -6.5f, 24.5f, 0, 12, 6.5f, -2, 6.5f), head);
                // The cap's base lies on the body's slanted edge: at x = 13 the half-height is 6.5
                // − 6.5 / 12.5 = 5.98, hence the 6.
                c.Fill(P(13, -6, 24.5f, 0, 13, 6), Tone.Shade(head, 1.5f));
                break;
            default:
                c.Fill(P(-3, -7.5f, 10, -7.5f, 18, -5.5f, 23, -2, 24, 0, 23, 2, 18, 5.5f, 10, 7.5f, -3, 7.5f), ink);
                c.Fill(P(-2, -6.5f, 10, -6.5f, 17.5f, -4.8f, 22, -1.6f, 22.8f, 0, 22, 1.6f, 17.5f, 4.8f, 10, 6.5f, -2, 6.5f), head);
                break;
        }
        // Negative local y turns to the left at −π/2 and to the upper left at −π/4, so the light
        // seems to come from the same side in both sets.
        c.Fill(P(-2, -6.5f, 12, -6.5f, 12, -2.8f, -2, -2.8f), Tone.Alpha(Color.white, 0.22f));
        c.Fill(P(2, -6.5f, 5, -6.5f, 5, 6.5f, 2, 6.5f), band);
    }

    private static void Howitzer(Canvas c)
    {
        var ink = Tone.Hex(0x1E1F1A);
        // Trail and wheel, barrel raised high, and the shell's arc.
        Brush.Stroke(c, new Vector2(26, 72), new Vector2(58, 62), 8, 8, ink);
        Brush.Stroke(c, new Vector2(26, 72), new Vector2(58, 62), 5, 5, Olive);
        Brush.Stroke(c, new Vector2(44, 62), new Vector2(68, 30), 10, 7, ink);
        Brush.Stroke(c, new Vector2(44, 62), new Vector2(68, 30), 7, 4.5f, Tone.Shade(Olive, 1.15f));
        c.Ellipse(new Vector2(48, 66), 11, 11, ink);
        c.Ellipse(new Vector2(48, 66), 8.5f, 8.5f, Tone.Hex(0x4A4E3C));
        c.Ellipse(new Vector2(48, 66), 3, 3, Tone.Hex(0xA8AA98));
        // Five dots with t from 0 to 1 rise and then fall: y runs 24, 22.5, 23, 25.5, 30 while x
        // goes from 72 to 82.
        for (var i = 0; i < 5; i++)
        {
            var t = i / 4f;
            var p = new Vector2(72 + 10 * t, 24 - 10 * t + 16 * t * t);
            c.Ellipse(p, 1.8f, 1.8f, Tone.Alpha(UiShapes.Cream, 0.9f));
        }
        // Sits just past the barrel's end at (68, 30) and is painted last, so the flash lies over
        // the muzzle.
        Brush.Star(c, new Vector2(70, 28), 6, 8, 3, 0.3f, Tone.Hex(0xFFC93C));
    }
}
