/*
 * Paints the stat pictures for the ui sheet and lends its shield to the skill buttons. All yields
 * records whose painters UiArt runs later, in parallel, each on its own canvas. Heart, Shield and
 * Flame take a centre and a scale and can be drawn anywhere, while Reload, Speed and Ricochet use
 * fixed coordinates. Outlines are flat lists of x, y pairs round the centre, which UiShapes.Poly
 * scales and moves into place, with y growing downwards.
 */
using System.Numerics;
using TankLanes.Engine.Rendering;
using TankLanes.Game.Content.Art.Raster;

namespace TankLanes.Game.Content.Art.Ui;

/// <summary>
/// The six stat icons of the garage and upgrades: hit points (heart), armour (shield), damage (flame),
/// reload (a shell sliding into the breech), speed (a wheel with speed lines), ricochet (an arrow glancing off a plate).
/// </summary>
internal static class StatIcons
{
    /// <summary>
    /// Only the canvas size: the painters' coordinates are written for 48 and do not scale with it.
    /// </summary>
    public const int Size = 48;

    public static IEnumerable<UiSprite> All()
    {
        yield return new UiSprite("icon_shengming", Size, Size, c => Heart(c, new Vector2(24, 25), 1f, Tone.Hex(0xE0483A)));
        yield return new UiSprite("icon_fyl", Size, Size, c => Shield(c, new Vector2(24, 24), 1f, Tone.Hex(0x6E9CC8)));
        yield return new UiSprite("icon_hl", Size, Size, c => Flame(c, new Vector2(24, 26), 1f));
        yield return new UiSprite("icon_zhuangtian", Size, Size, Reload);
        yield return new UiSprite("icon_jdx", Size, Size, Speed);
        yield return new UiSprite("icon_tiaodan", Size, Size, Ricochet);
    }

    public static void Heart(Canvas c, Vector2 o, float k, Color col)
    {
        Vector2[] Shape(float grow) => UiShapes.Poly(o, k, Heart(grow));
        c.Fill(Shape(2.2f), Tone.Shade(col, 0.45f));
        c.Fill(Shape(0), col);
        c.Ellipse(o + new Vector2(-8, -8) * k, 4.5f * k, 3f * k, Tone.Alpha(Color.white, 0.55f));
    }

    /// <summary>
    /// Returns 40 points of the classic heart curve as 80 numbers. A positive grow enlarges the
    /// whole outline, which Heart uses for the dark edge behind the fill.
    /// </summary>
    private static float[] Heart(float grow)
    {
        var list = new List<float>();
        for (var i = 0; i < 40; i++)
        {
            var t = i * MathF.Tau / 40;
            var x = 16 * MathF.Pow(MathF.Sin(t), 3);
            // Negated because the curve is defined with y upwards; the point of the heart (t = π)
            // becomes +17, at the bottom.
            var y = -(13 * MathF.Cos(t) - 5 * MathF.Cos(2 * t) - 2 * MathF.Cos(3 * t) - MathF.Cos(4 * t));
            // A grow of 2.2 gives about 1.31 against 1.15 for 0. The lower point is then 17 × 1.31
            // - 1 ≈ 21 below the centre, still inside the icon at centre y 25.
            var s = (1 + grow / 16f) * 1.15f;
            list.Add(x * s);
            list.Add(y * s - 1);
        }
        return list.ToArray();
    }

    public static void Shield(Canvas c, Vector2 o, float k, Color col)
    {
        float[] pts = { 0, -20, 17, -14, 16, 2, 0, 20, -16, 2, -17, -14 };
        c.Fill(UiShapes.Poly(o, k * 1.12f, pts), Tone.Shade(col, 0.42f));
        c.Fill(UiShapes.Poly(o, k, pts), col);
        // The right half alone, from the top point to the bottom one, darkened to suggest a ridge;
        // the small light shield that follows covers the middle of both halves.
        c.Fill(UiShapes.Poly(o, k, 0, -20, 17, -14, 16, 2, 0, 20), Tone.Shade(col, 0.8f));
        c.Fill(UiShapes.Poly(o, k * 0.55f, pts), Tone.Shade(col, 1.25f));
    }

    public static void Flame(Canvas c, Vector2 o, float k)
    {
        float[] outer = { 0, -22, 9, -8, 14, 4, 11, 14, 0, 19, -11, 14, -14, 4, -9, -6, -5, 0, -4, -12 };
        float[] inner = { 0, -8, 6, 2, 7, 10, 0, 15, -7, 10, -6, 2 };
        c.Fill(UiShapes.Poly(o, k * 1.1f, outer), Tone.Hex(0x8A2A14));
        c.Fill(UiShapes.Poly(o, k, outer), Tone.Hex(0xF06A22));
        // The offset is multiplied by k like the shape, so the inner flames keep their place at
        // other scales.
        c.Fill(UiShapes.Poly(o + new Vector2(0, 2) * k, k, inner), Tone.Hex(0xFFC93C));
        c.Fill(UiShapes.Poly(o + new Vector2(0, 7) * k, k * 0.5f, inner), Tone.Hex(0xFFF4C2));
    }

    private static void Reload(Canvas c)
    {
        // The breech block, and a shell sliding into it from the right.
        c.Fill(UiShapes.RoundRect(4, 14, 16, 22, 3), Tone.Hex(0x3C4030));
        c.Fill(UiShapes.RoundRect(5.5f, 15.5f, 13, 19, 2), Tone.Hex(0x747A62));
        c.Ellipse(new Vector2(12, 25), 4, 4, Tone.Hex(0x2A2C22));
        AmmoIcons.Shell(c, new Vector2(36, 25), 0.75f, MathF.PI, Tone.Hex(0xC89A4A), Tone.Hex(0xB8B8AA), 0);
        c.Fill(new[] { new Vector2(22, 8), new Vector2(30, 4), new Vector2(30, 12) }, UiShapes.Gold);
        // Ends at 29, one pixel inside the arrowhead's base at 30, so that the two join without a
        // gap.
        Brush.Stroke(c, new Vector2(42, 8), new Vector2(29, 8), 3, 3, UiShapes.Gold);
    }

    private static void Speed(Canvas c)
    {
        // The wheel is painted after the speed lines and hides their right ends: at y 26 the line
        // runs to 22 while the tyre begins at 12.
        var o = new Vector2(28, 26);
        foreach (var (y, len) in new[] { (16f, 14f), (26f, 18f), (36f, 12f) })
            Brush.Stroke(c, new Vector2(4, y), new Vector2(4 + len, y), 3, 3, Tone.Alpha(UiShapes.Cream, 0.9f));
        c.Ellipse(o, 16, 16, Tone.Hex(0x22251C));
        c.Ellipse(o, 13, 13, Tone.Hex(0x50544A));
        c.Ellipse(o, 7, 7, Tone.Hex(0xA8AA98));
        for (var i = 0; i < 6; i++)
        {
            var a = i * MathF.Tau / 6;
            // Radius 10 puts the bolts midway between the hub's edge at 7 and the disc's at 13.
            c.Ellipse(o + new Vector2(MathF.Cos(a), MathF.Sin(a)) * 10, 1.6f, 1.6f, Tone.Hex(0x8A8C7E));
        }
        c.Ellipse(o, 2.5f, 2.5f, Tone.Hex(0x3A3C32));
    }

    private static void Ricochet(Canvas c)
    {
        // An armour plate seen edge-on, an arrow striking it and glancing away upwards.
        c.Fill(UiShapes.Poly(Vector2.Zero, 1, 6, 40, 44, 30, 44, 36, 6, 46), Tone.Hex(0x3A4050));
        // Shares its upper edge with the darker shape but is 3 pixels thinner, which leaves a dark
        // strip below as the plate's underside.
        c.Fill(UiShapes.Poly(Vector2.Zero, 1, 6, 40, 44, 30, 44, 33, 6, 43), Tone.Hex(0x8CA0B4));
        Brush.Stroke(c, new Vector2(4, 12), new Vector2(22, 33), 4, 4, UiShapes.Gold);
        Brush.Stroke(c, new Vector2(22, 33), new Vector2(36, 12), 4, 4, UiShapes.Gold);
        c.Fill(new[] { new Vector2(42, 4), new Vector2(40, 18), new Vector2(30, 10) }, UiShapes.Gold);
        // Painted last, over the point (22, 33) where the two strokes meet, so the spark hides the
        // joint.
        Brush.Star(c, new Vector2(22, 33), 4, 6, 2, 0.4f, Tone.Hex(0xFFF4C2));
    }
}
