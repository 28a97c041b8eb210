using System.Numerics;
using TankLanes.Engine.Rendering;
using TankLanes.Game.Content.Art.Raster;

namespace TankLanes.Game.Content.Effects;

/// <summary>
/// The rocket in 16 ground directions (index k points k × 22.5° counter-clockwise from +x, as seen on the
/// tilted ground) and 7 frames of a flickering exhaust; and the land mine, a squat disc with a pressure cap.
/// </summary>
internal static class RocketPainter
{
    private const float Tilt = 0.70710677f;
    public const int Directions = 16, Frames = 7, Size = 72;

    private static readonly Color Body = Tone.Hex(0x7D8466);
    private static readonly Color Nose = Tone.Hex(0xB64A34);
    private static readonly Color Fin = Tone.Hex(0x4F5540);

    public static void Rocket(Canvas c, int index)
    {
        var dir = index / Frames;
        var frame = index % Frames;
        var a = dir * MathF.Tau / Directions;
        // Ground direction as the screen shows it (y down), foreshortened by the tilt.
        var d = new Vector2(MathF.Cos(a), -MathF.Sin(a) * Tilt);
        var o = new Vector2(Size / 2f, Size / 2f);
        var len = 34f * d.Length();
        var u = Vector2.Normalize(d);
        var side = new Vector2(-u.Y, u.X);
        var nose = o + u * (len * 0.5f);
        var tail = o - u * (len * 0.5f);
        // Exhaust: flicker by frame.
        var flick = 0.75f + 0.25f * MathF.Sin(frame * 2.1f) + 0.1f * (frame % 2);
        var flameEnd = tail - u * (16 * flick + 6);
        Brush.Glow(c, tail - u * 6, 12 * flick, Tone.Alpha(FirePalette.Yellow, 0.5f), 0.2f);
        Brush.Stroke(c, flameEnd, tail, 1f, 9f, Tone.Alpha(FirePalette.Orange, 0.95f));
        Brush.Stroke(c, tail - u * (10 * flick + 3), tail, 0.8f, 5f, FirePalette.Core);
        // Fins, body, nose, one light along the upper side.
        Span<Vector2> f = stackalloc Vector2[3];
        foreach (var s in new[] { 1f, -1f })
        {
            f[0] = tail + u * 8;
            f[1] = tail + side * (7 * s) - u * 2;
            f[2] = tail - u * 1;
            c.Fill(f, Fin);
        }
        Brush.Stroke(c, tail, nose - u * 4, 7f, 7f, Body);
        Brush.Stroke(c, nose - u * 6, nose + u * 1.5f, 7f, 2f, Nose);
        var up = side.Y < 0 ? side : -side;
        Brush.Stroke(c, tail + up * 1.6f + u * 2, nose - u * 6 + up * 1.6f, 1.6f, 1.6f, Tone.Alpha(Tone.Shade(Body, 1.5f), 0.9f));
        c.InkRim(0.35f);
    }

    public const int MineWidth = 44, MineHeight = 34;

    public static void Mine(Canvas c)
    {
        var o = new Vector2(MineWidth / 2f, MineHeight / 2f + 3);
        var metal = Tone.Hex(0x9A9A88);
        Brush.Glow(c, o + new Vector2(1, 3), 21, Tone.Alpha(Color.black, 0.35f), 0.5f, Tilt);
        // The side of the disc, then its top face raised by its height on screen.
        c.Ellipse(o, 17, 17 * Tilt, Tone.Shade(metal, 0.55f));
        c.Ellipse(o - new Vector2(0, 4), 17, 17 * Tilt, metal);
        Brush.Ring(c, o - new Vector2(0, 4), 17, 2, Tone.Shade(metal, 0.75f), Tilt);
        c.Ellipse(o - new Vector2(0, 6), 7, 7 * Tilt, Tone.Shade(metal, 0.7f));
        c.Ellipse(o - new Vector2(0, 8), 6, 6 * Tilt, Tone.Shade(metal, 1.25f));
        c.Ellipse(o - new Vector2(3, 10), 6, 2.2f, Tone.Alpha(Color.white, 0.5f));
        foreach (var k in new[] { -1f, 1f })
            c.Ellipse(o + new Vector2(11 * k, -4), 1.6f, 1.2f, Tone.Shade(metal, 0.5f));
        c.InkRim(0.4f);
    }
}
