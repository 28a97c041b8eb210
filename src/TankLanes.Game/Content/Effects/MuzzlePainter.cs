/*
 * Paints the muzzle flash from the frame number alone. Paint lays the smoke down first, then
 * stacks flame layers over it from dark ink to pale core, each built from Tongue outlines that
 * share one growth factor. At 8 frames the flame shows in frames 0 to 4 and the smoke from frame 2
 * on.
 */
using System.Numerics;
using TankLanes.Engine.Rendering;
using TankLanes.Game.Content.Art.Raster;

namespace TankLanes.Game.Content.Effects;

/// <summary>
/// The muzzle flash "fire", pointing along +x from the muzzle at the left edge: a three-tongued flame that
/// snaps out and collapses, leaving a grey puff that drifts forward.
/// </summary>
internal static class MuzzlePainter
{
    public const int Width = 112, Height = 64;
    /// <summary>
    /// The 6 matches the x of the flame's origin in Paint; change both together or the flash leaves
    /// the muzzle.
    /// </summary>
    public static readonly Vector2 Pivot = new(6f / Width, 0.5f);

    public static void Paint(Canvas c, int frame, int count)
    {
        var t = frame / (float)count;
        var o = new Vector2(6, Height / 2f);
        if (t > 0.2f)
        {
            var k = (t - 0.2f) / 0.8f;
            var e = 1 - (1 - k) * (1 - k);
            Brush.Puff(c, o + new Vector2(28 + 34 * e, -6 * e), 7 + 9 * e, Tone.Alpha(FirePalette.Smoke, 0.7f * (1 - k)), 1.2f);
            Brush.Puff(c, o + new Vector2(16 + 22 * e, 5 * e), 5 + 7 * e, Tone.Alpha(FirePalette.Smoke, 0.6f * (1 - k)), 1.2f);
        }
        if (t > 0.55f) return;
        var f = t / 0.55f;
        // Grows from 0.65 to 1 in the first fifth of the flame's life, then shrinks to 0.15.
        var grow = f < 0.2f ? 0.65f + f / 0.2f * 0.35f : 1f - (f - 0.2f) / 0.8f * 0.85f;
        var len = 92 * grow;
        Brush.Glow(c, o + new Vector2(len * 0.35f, 0), len * 0.45f, Tone.Alpha(FirePalette.Yellow, 0.45f * (1 - f)), 0.2f, 0.6f);
        // The ink tongues are slightly longer and wider than the orange ones drawn over them,
        // which leaves a dark outline.
        var ink = Tone.Shade(FirePalette.Ember, 0.9f);
        Tongue(c, o, len + 3, 15 * grow, 0, ink);
        Tongue(c, o, len * 0.36f + 2, 7.5f * grow, -0.8f, ink);
        Tongue(c, o, len * 0.36f + 2, 7.5f * grow, 0.8f, ink);
        Tongue(c, o, len, 13 * grow, 0, FirePalette.Orange);
        Tongue(c, o, len * 0.36f, 6 * grow, -0.8f, FirePalette.Orange);
        Tongue(c, o, len * 0.36f, 6 * grow, 0.8f, FirePalette.Orange);
        Tongue(c, o, len * 0.8f, 8.5f * grow, 0, FirePalette.Yellow);
        Tongue(c, o, len * 0.24f, 3.5f * grow, -0.8f, FirePalette.Yellow);
        Tongue(c, o, len * 0.24f, 3.5f * grow, 0.8f, FirePalette.Yellow);
        Tongue(c, o, len * 0.5f, 4.5f * grow, 0, FirePalette.Core);
        Brush.Disc(c, o + new Vector2(4, 0), 5 * grow, FirePalette.Core);
    }

    /// <summary>A flame tongue from the muzzle: swelling to its widest at about two thirds of its length, then to a point.</summary>
    private static void Tongue(Canvas c, Vector2 o, float len, float half, float angle, Color col)
    {
        if (len < 2) return;
        const int n = 10;
        // One closed outline: indices 0 to 10 run up one side to the tip, 20 down to 11 hold the
        // other side, and the tip is stored once.
        Span<Vector2> p = stackalloc Vector2[2 * n + 1];
        var dir = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
        var side = new Vector2(-dir.Y, dir.X);
        for (var i = 0; i <= n; i++)
        {
            var s = i / (float)n;
            // The power 1.5 moves the widest point to s = 0.63; the second term keeps the root 2.5
            // pixels wide to each side and vanishes at the tip.
            var w = half * MathF.Sin(MathF.PI * MathF.Pow(s, 1.5f)) + 2.5f * (1 - s) * (1 - s);
            var at = o + dir * (len * s);
            p[i] = at + side * w;
            if (i < n) p[2 * n - i] = at - side * w;
        }
        c.Fill(p, col);
    }
}
