/*
 * Draws one animation frame of a shell striking armour, as a burst or as sparks glancing aside.
 * Both methods turn the frame index into a progress t and derive sizes, positions and opacity from
 * it, so nothing is kept between calls. Scatter comes from a generator reseeded on each call with
 * a seed that ignores the frame.
 */
using System.Numerics;
using TankLanes.Engine.Core;
using TankLanes.Game.Content.Art.Raster;

namespace TankLanes.Game.Content.Effects;

/// <summary>
/// Metal on metal: the "hit" flashes (a white star with sparks sprayed back and a wisp of smoke) and the
/// "nobreak" ricochet (a small flash and a fan of sparks glancing off to one side).
/// </summary>
internal static class SparkPainter
{
    private const float Tilt = 0.70710677f;

    public static void Hit(Canvas c, Vector2 o, float r, int variant, int frame, int count)
    {
        // For frames 0 to count - 1, t stays strictly inside 0..1: with a count of 8 it runs from
        // 0.03 to 0.91.
        var t = (frame + 0.25f) / count;
        var rnd = new GameRandom(0x417 + variant * 31);
        var points = 4 + variant;
        // Drawn before the conditional smoke draws, so the star holds the same angle in every
        // frame of a variant.
        var turn = rnd.Range(0f, 1f);
        if (t > 0.25f)
        {
            var k = (t - 0.25f) / 0.75f;
            for (var i = 0; i < 2 + variant; i++)
            {
                var a = rnd.Range(-2.4f, -0.7f);
                var pos = o + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r * (0.2f + 0.5f * k) * rnd.Range(0.6f, 1f);
                Brush.Puff(c, pos, r * (0.18f + 0.22f * k), Tone.Alpha(FirePalette.Smoke, 0.75f * (1 - k)), 1f);
            }
        }
        if (t < 0.5f)
        {
            var k = t / 0.5f;
            Brush.Glow(c, o, r * (0.8f + 0.4f * k), Tone.Alpha(FirePalette.Yellow, 0.7f * (1 - k)), 0.2f);
            // Both stars share points and turn, so the smaller pale one sits inside the orange one
            // as a rim; the + 1 stops the inner radius reaching zero.
            Brush.Star(c, o, points, r * (0.95f - 0.5f * k), r * 0.22f * (1 - k) + 1, turn, Tone.Alpha(FirePalette.Orange, 1 - k * 0.5f));
            Brush.Star(c, o, points, r * (0.7f - 0.4f * k), r * 0.16f * (1 - k) + 1, turn, Tone.Alpha(FirePalette.Core, 1 - k * 0.3f));
            Brush.Disc(c, o, r * 0.22f * (1 - k), FirePalette.Core);
        }
        var sparks = 6 + variant * 2;
        if (t < 0.75f)
        {
            var k = t / 0.75f;
            for (var i = 0; i < sparks; i++)
            {
                var a = rnd.Range(0f, MathF.Tau);
                var sp = rnd.Range(0.7f, 1.2f);
                var dir = new Vector2(MathF.Cos(a), MathF.Sin(a) * Tilt);
                // The k * k term pulls sparks down the screen increasingly late in their flight,
                // like gravity.
                var head = o + dir * r * (0.25f + sp * k) + new Vector2(0, 0.35f * r * k * k);
                var tail = head - dir * r * 0.3f * (1 - k);
                Brush.Stroke(c, tail, head, 0.5f, 1.8f * (1 - k) + 0.5f, Tone.Alpha(FirePalette.Spark, 1 - k));
            }
        }
    }

    public static void Ricochet(Canvas c, Vector2 o, float r, int frame, int count)
    {
        var t = (frame + 0.25f) / count;
        var rnd = new GameRandom(0x71C0);
        if (t < 0.4f)
        {
            var k = t / 0.4f;
            Brush.Glow(c, o, r * (0.55f + 0.2f * k), Tone.Alpha(FirePalette.Yellow, 0.65f * (1 - k)), 0.25f);
            Brush.Star(c, o, 4, r * (0.5f - 0.25f * k), r * 0.1f + 0.5f, 0.4f, Tone.Alpha(FirePalette.Core, 1 - k * 0.4f));
        }
        var k2 = t;
        // The draws here never depend on the frame, so each spark keeps its angle and speed
        // throughout.
        for (var i = 0; i < 6; i++)
        {
            // Sparks glance off up and to the right, in a fan of about 50 degrees.
            var a = -0.35f - rnd.Range(0f, 0.9f);
            var sp = rnd.Range(0.7f, 1.2f);
            var dir = new Vector2(MathF.Cos(a), MathF.Sin(a));
            var head = o + dir * r * (0.15f + sp * 0.85f * k2);
            // With sp at 1 the streak shrinks from 0.55 r at k2 = 0 towards 0.165 r at k2 = 1.
            var tail = head - dir * r * (0.35f + 0.2f * sp) * (1 - k2 * 0.7f);
            Brush.Stroke(c, tail, head, 0.4f, 1.6f * (1 - k2) + 0.5f, Tone.Alpha(FirePalette.Spark, 1 - k2 * k2 * 0.75f));
        }
    }
}
