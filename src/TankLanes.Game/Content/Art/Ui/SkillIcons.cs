/*
 * Supplies the skill and buff pictures of the ui sheet as records that hold a name, a size and a
 * painter. All passes a glyph method to Button, which wraps it so that the round face is painted
 * first and the glyph on top; the two buff icons skip Button and paint their own dark backing.
 * UiArt calls the painters later and in parallel, one canvas each, so they may share only
 * read-only values such as O. The shield and the shells are borrowed from StatIcons and AmmoIcons,
 * so a change to those shows here too.
 */
using System.Numerics;
using TankLanes.Engine.Rendering;
using TankLanes.Game.Content.Art.Raster;

namespace TankLanes.Game.Content.Art.Ui;

/// <summary>
/// The skill buttons, each a round gold-rimmed button with its sign: repair (wrench), armour (shield),
/// artillery (crosshair with falling shells), camouflage (leaf), smoke (cloud), speed (chevrons), mines,
/// quick reload (shell in a turning arrow) and rocket; and the buff icons "buff1" (broken track) and
/// "buff2" (stunned: circling stars).
/// </summary>
internal static class SkillIcons
{
    /// <summary>
    /// Centre of the 96 × 96 button canvas. The buff icons are 32 × 32, where this point lies
    /// outside the picture, so they use their own coordinates.
    /// </summary>
    private static readonly Vector2 O = new(48, 48);

    public static IEnumerable<UiSprite> All()
    {
        yield return Button("skill_weixiu", Wrench);
        yield return Button("skill_hujia", c =>
        {
            StatIcons.Shield(c, O, 1.55f, Tone.Hex(0x6E9CC8));
            Plus(c, O + new Vector2(0, 1), 9, UiShapes.Cream);
        });
        yield return Button("skill_huoli", Artillery);
        yield return Button("skill_yinbi", Leaf);
        yield return Button("skill_yanwu", Cloud);
        yield return Button("skill_tisu", Chevrons);
        yield return Button("skill_bulei", Mine);
        yield return Button("skill_zhuangtian", QuickReload);
        yield return Button("skill_feidan", Rocket);
        yield return new UiSprite("buff1", 32, 32, BrokenTrack);
        yield return new UiSprite("buff2", 32, 32, Stunned);
    }

    /// <summary>
    /// The radius of 46 round (48, 48) leaves a margin of 2 pixels on each side. The glyph is not
    /// clipped to the face, so it has to stay inside by its own coordinates.
    /// </summary>
    private static UiSprite Button(string name, Action<Canvas> glyph) => new(name, 96, 96, c =>
    {
        UiShapes.RoundButton(c, O, 46, UiShapes.Panel, UiShapes.Gold);
        glyph(c);
    });

    private static void Plus(Canvas c, Vector2 p, float arm, Color col)
    {
        Brush.Stroke(c, p - new Vector2(arm, 0), p + new Vector2(arm, 0), arm * 0.6f, arm * 0.6f, col);
        Brush.Stroke(c, p - new Vector2(0, arm), p + new Vector2(0, arm), arm * 0.6f, arm * 0.6f, col);
    }

    /// <summary>
    /// The jaw is not a hole: it is a patch in the panel colour that Button gives the face, so the
    /// two colours must stay the same. It has to follow the head's ellipses, or they would cover
    /// it.
    /// </summary>
    private static void Wrench(Canvas c)
    {
        var ink = UiShapes.Ink;
        var steel = Tone.Hex(0xC8CDD0);
        var a = new Vector2(32, 64);
        var b = new Vector2(60, 36);
        Brush.Stroke(c, a, b, 13, 13, ink);
        Brush.Stroke(c, a, b, 9, 9, steel);
        c.Ellipse(b + new Vector2(3, -3), 15, 15, ink);
        c.Ellipse(b + new Vector2(3, -3), 12, 12, steel);
        // The jaw's opening.
        c.Fill(new[] { b + new Vector2(2, -22), b + new Vector2(18, -6), b + new Vector2(10, 0), b + new Vector2(-2, -12) }, UiShapes.Panel);
        c.Ellipse(a, 8.5f, 8.5f, ink);
        c.Ellipse(a, 6, 6, steel);
        c.Ellipse(a, 2.5f, 2.5f, ink);
        Brush.Stroke(c, a + new Vector2(2, -5), b + new Vector2(-3, -2), 2, 2, Tone.Alpha(Color.white, 0.6f));
    }

    private static void Artillery(Canvas c)
    {
        var red = UiShapes.Warn;
        Brush.Ring(c, O + new Vector2(0, 6), 24, 4, red);
        // The four ticks run from 14 to 32 out from the ring's centre, 6 below O, and so cross the
        // ring at radius 24.
        Brush.Stroke(c, O + new Vector2(-32, 6), O + new Vector2(-14, 6), 4, 4, red);
        Brush.Stroke(c, O + new Vector2(14, 6), O + new Vector2(32, 6), 4, 4, red);
        Brush.Stroke(c, O + new Vector2(0, -26), O + new Vector2(0, -8), 4, 4, red);
        Brush.Stroke(c, O + new Vector2(0, 20), O + new Vector2(0, 38), 4, 4, red);
        foreach (var (x, y) in new[] { (-16f, -20f), (2f, -28f), (18f, -16f) })
            AmmoIcons.Shell(c, O + new Vector2(x, y), 0.45f, MathF.PI / 2 + 0.35f, Tone.Hex(0x6F7A4A), Tone.Hex(0x6F7A4A), 0);
    }

    /// <summary>
    /// Both edges follow the diagonal from (-22, 22) to (22, -22) and are pushed sideways by a
    /// sine, which is zero at the tips and greatest, 15 on each axis, halfway.
    /// </summary>
    private static void Leaf(Canvas c)
    {
        var green = Tone.Hex(0x6FB04A);
        var pts = new List<Vector2>();
        for (var i = 0; i <= 20; i++)
        {
            var t = i / 20f;
            pts.Add(O + new Vector2(-22 + 44 * t, 22 - 44 * t) + new Vector2(-1, -1) * (MathF.Sin(MathF.PI * t) * 15));
        }
        // Runs back from 19 to 1 because the first edge already holds both tips; the outline comes
        // to 21 + 19 = 40 points.
        for (var i = 19; i > 0; i--)
        {
            var t = i / 20f;
            pts.Add(O + new Vector2(-22 + 44 * t, 22 - 44 * t) + new Vector2(1, 1) * (MathF.Sin(MathF.PI * t) * 15));
        }
        var leaf = pts.ToArray();
        var grown = leaf.Select(p => O + (p - O) * 1.08f).ToArray();
        c.Fill(grown, UiShapes.Ink);
        c.Fill(leaf, green);
        // The first 21 points are the upper left edge, and closing the polygon cuts straight along
        // the middle, so only that half is lightened. The 21 must follow the step count of the
        // first loop.
        c.Fill(leaf.Take(21).Append(O + new Vector2(22, -22)).ToArray(), Tone.Shade(green, 1.25f));
        // Starts beyond the lower tip, which makes the stalk, and stops short of the upper one.
        Brush.Stroke(c, O + new Vector2(-28, 28), O + new Vector2(16, -16), 3.5f, 2, Tone.Shade(green, 0.5f));
    }

    private static void Cloud(Canvas c)
    {
        var grey = Tone.Hex(0xB8B8B0);
        (float x, float y, float r)[] puffs = { (-16, 8, 13), (0, -2, 17), (17, 6, 13), (6, 12, 12), (-6, 12, 12) };
        // All the ink goes down before any grey. In a single loop the outline of one puff would
        // cut across its neighbour; this way it shows only round the whole cloud.
        foreach (var (x, y, r) in puffs) c.Ellipse(O + new Vector2(x, y), r + 2.5f, r + 2.5f, UiShapes.Ink);
        foreach (var (x, y, r) in puffs) c.Ellipse(O + new Vector2(x, y), r, r, grey);
        c.Ellipse(O + new Vector2(-4, -8), 9, 6, Tone.Shade(grey, 1.35f));
    }

    private static void Chevrons(Canvas c)
    {
        var cyan = Tone.Hex(0x7FE0F0);
        for (var i = 0; i < 3; i++)
        {
            // Left edges fall at -20, -5 and 10, while the opacity below rises through 0.55, 0.75
            // and 0.95, so the chevrons grow stronger to the right.
            var x = -20 + i * 15;
            var pts = UiShapes.Poly(O, 1, x, -20, x + 14, 0, x, 20, x - 8, 20, x + 6, 0, x - 8, -20);
            c.Fill(pts.Select(p => p + new Vector2(1.5f, 1.5f)).ToArray(), UiShapes.Ink);
            c.Fill(pts, Tone.Alpha(cyan, 0.55f + 0.2f * i));
        }
    }

    private static void Mine(Canvas c)
    {
        var metal = Tone.Hex(0x8A8E78);
        var o = O + new Vector2(0, 6);
        for (var i = 0; i < 8; i++)
        {
            var a = i * MathF.Tau / 8;
            // The 0.7 flattens the circle of spikes to suit the flat body; sideways they reach 30,
            // past the body's 24.
            Brush.Stroke(c, o, o + new Vector2(MathF.Cos(a), MathF.Sin(a) * 0.7f) * 30, 5, 3, UiShapes.Ink);
        }
        c.Ellipse(o + new Vector2(0, 4), 24, 14, UiShapes.Ink);
        // Showing 3 pixels below the top face, this darker ellipse reads as the mine's side.
        c.Ellipse(o + new Vector2(0, 3), 22, 12, Tone.Shade(metal, 0.6f));
        c.Ellipse(o, 22, 12, metal);
        c.Ellipse(o - new Vector2(0, 3), 8, 5, UiShapes.Warn);
        c.Ellipse(o - new Vector2(2, 5), 3, 1.6f, Tone.Alpha(Color.white, 0.6f));
    }

    private static void QuickReload(Canvas c)
    {
        var gold = UiShapes.Gold;
        // A turning arrow round an upright shell.
        var pts = new List<Vector2>();
        // The outer edge sweeps 279° clockwise on screen, since y grows downwards, from -63° to
        // 216°.
        for (var i = 0; i <= 24; i++)
        {
            var a = -MathF.PI * 0.35f + i * MathF.PI * 1.55f / 24;
            pts.Add(O + new Vector2(MathF.Cos(a), MathF.Sin(a)) * 33);
        }
        // The inner edge is walked backwards so that the outline closes into a band and does not
        // cross itself.
        for (var i = 24; i >= 0; i--)
        {
            var a = -MathF.PI * 0.35f + i * MathF.PI * 1.55f / 24;
            pts.Add(O + new Vector2(MathF.Cos(a), MathF.Sin(a)) * 26);
        }
        c.Fill(pts.ToArray(), gold);
        // Despite its name this is the angle where the loops start; the arrowhead sits there at
        // radius 29.5, the middle of the band between 26 and 33.
        var end = -MathF.PI * 0.35f;
        var tip = O + new Vector2(MathF.Cos(end), MathF.Sin(end)) * 29.5f;
        c.Fill(new[] { tip + new Vector2(-9, -4), tip + new Vector2(9, -9), tip + new Vector2(4, 9) }, gold);
        AmmoIcons.Shell(c, O + new Vector2(0, 2), 0.9f, -MathF.PI / 2, Tone.Hex(0xC89A4A), Tone.Hex(0x6F7A4A), 1);
    }

    private static void Rocket(Canvas c)
    {
        var o = O;
        // Up and to the right. Everything else is placed along dir and side, so turning the rocket
        // means changing only this vector.
        var dir = Vector2.Normalize(new Vector2(1, -1));
        var side = new Vector2(-dir.Y, dir.X);
        var tail = o - dir * 24;
        var nose = o + dir * 26;
        Brush.Stroke(c, tail - dir * 16, tail, 2, 12, Tone.Hex(0xF57A22));
        Brush.Stroke(c, tail - dir * 9, tail, 1.5f, 6, Tone.Hex(0xFFF4C2));
        // The sign mirrors the fin to the other side; the body, painted afterwards, covers the
        // fins' inner parts.
        foreach (var s in new[] { 1f, -1f })
            c.Fill(new[] { tail + dir * 14, tail + side * 14 * s - dir * 2, tail + dir * 2 }, UiShapes.Ink);
        Brush.Stroke(c, tail, nose - dir * 8, 14, 14, UiShapes.Ink);
        Brush.Stroke(c, tail, nose - dir * 8, 10, 10, Tone.Hex(0x8A9270));
        // Begins 4 pixels before the body's end at nose - dir * 8, so no gap shows between them.
        Brush.Stroke(c, nose - dir * 12, nose, 11, 2, UiShapes.Warn);
        Brush.Stroke(c, tail + side * 2.5f + dir * 2, nose - dir * 10 + side * 2.5f, 2, 2, Tone.Alpha(Color.white, 0.5f));
    }

    private static void BrokenTrack(Canvas c)
    {
        var steel = Tone.Hex(0x6A6E62);
        c.Fill(UiShapes.RoundRect(0.5f, 0.5f, 31, 31, 7), Tone.Alpha(UiShapes.Ink, 0.85f));
        // Two ends of a track, links drawn, the break between them with a red flash.
        foreach (var (x0, x1, y0) in new[] { (3f, 13f, 13f), (19f, 29f, 15f) })
        {
            c.Fill(UiShapes.RoundRect(x0, y0, x1 - x0, 8, 2), Tone.Shade(steel, 0.5f));
            // A step of 3.2 with links 2.2 wide leaves gaps of 1. From x0 = 3 the links start at
            // 4, 7.2 and 10.4, and the bound stops a fourth from running past the end.
            for (var x = x0 + 1; x < x1 - 1; x += 3.2f)
                c.Fill(UiShapes.RoundRect(x, y0 + 1, 2.2f, 6, 0.8f), steel);
        }
        c.Fill(new[] { new Vector2(16, 5), new Vector2(19, 12), new Vector2(14, 16), new Vector2(18, 27), new Vector2(12, 16), new Vector2(16, 12) }, UiShapes.Warn);
    }

    private static void Stunned(Canvas c)
    {
        c.Fill(UiShapes.RoundRect(0.5f, 0.5f, 31, 31, 7), Tone.Alpha(UiShapes.Ink, 0.85f));
        var o = new Vector2(16, 17);
        // The squash of 0.45 gives a half-height of 4.95, which matches the 5 used for the stars
        // below; change both together or the stars leave their orbit.
        Brush.Ring(c, o, 11, 1.6f, Tone.Alpha(UiShapes.Cream, 0.7f), 0.45f);
        for (var i = 0; i < 3; i++)
        {
            var a = i * MathF.Tau / 3 + 0.5f;
            var p = o + new Vector2(MathF.Cos(a) * 11, MathF.Sin(a) * 5);
            Brush.Star(c, p, 5, 5.5f, 2.3f, -MathF.PI / 2, Tone.Hex(0xFFD24A));
        }
    }
}
