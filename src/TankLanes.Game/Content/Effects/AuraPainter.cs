/*
 * Draws single animation frames procedurally: a caller hands in a canvas and a time value, and one
 * method paints one effect in layers, later layers over earlier ones. Nothing is kept between
 * calls, so a frame depends only on its arguments and the constants here. The shared anchor O and
 * the factor Tilt keep the ground rings of the different effects aligned. SpeedUp, Refill and
 * Repair reseed their random numbers with a constant on every call, so the scatter repeats from
 * frame to frame and only the phase moves it.
 */
using System.Numerics;
using TankLanes.Engine.Core;
using TankLanes.Engine.Rendering;
using TankLanes.Game.Content.Art.Raster;

namespace TankLanes.Game.Content.Effects;

/// <summary>
/// The rings and glows of skills and buffs around a unit, centred on the unit's position: "shield" (a blue
/// dome), "speedUp" (streaks and chevrons running round), "refill" (yellow sparks rising), "repair" (green
/// pluses rising) and "relife" (a column of light rising from a ring). Looping states take a phase in 0..1
/// and draw the same picture at 0 and 1, so they cycle without a jump.
/// </summary>
internal static class AuraPainter
{
    /// <summary>
    /// The cosine of 45 degrees: vertical offsets are scaled by it so that a circle on the ground
    /// looks seen at a slant. A radius of 62 reaches about 44 pixels up and down.
    /// </summary>
    private const float Tilt = 0.70710677f;
    public const int Size = 176;
    /// <summary>
    /// Y grows downwards, so the anchor (88, 98) sits 10 pixels below the middle and leaves more
    /// room for what rises.
    /// </summary>
    private static readonly Vector2 O = new(Size / 2f, Size / 2f + 10);

    private static readonly Color ShieldBlue = Tone.Hex(0x5CB8FF);
    private static readonly Color ShieldLight = Tone.Hex(0xD8F0FF);
    private static readonly Color Speed = Tone.Hex(0xBFF3FF);
    private static readonly Color Gold = Tone.Hex(0xFFD24A);
    private static readonly Color Green = Tone.Hex(0x5FE06A);
    private static readonly Color GreenDark = Tone.Hex(0x1F7A32);
    private static readonly Color Holy = Tone.Hex(0xFFF3C0);

    public static void Shield(Canvas c, float phase)
    {
        // Runs 1, 0, 1 over phases 0, 0.5 and 1, so brightness meets itself where the loop closes.
        var pulse = 0.5f + 0.5f * MathF.Cos(phase * MathF.Tau);
        var r = 66f;
        var centre = O - new Vector2(0, 14);
        Brush.Glow(c, O, r * 1.05f, Tone.Alpha(ShieldBlue, 0.25f), 0.6f, Tilt);
        Brush.Disc(c, centre, r, Tone.Alpha(ShieldBlue, 0.07f));
        // Brighter towards the rim, as a glass bubble looks.
        Brush.Ring(c, centre, r, 16, Tone.Alpha(ShieldBlue, 0.14f + 0.06f * pulse));
        Brush.Ring(c, centre, r, 8, Tone.Alpha(ShieldBlue, 0.2f));
        Brush.Ring(c, centre, r, 3.5f, Tone.Alpha(ShieldBlue, 0.85f));
        Brush.Ring(c, centre, r - 3.5f, 2f, Tone.Alpha(ShieldLight, 0.5f + 0.3f * pulse));
        Brush.Ring(c, O, r * 1.02f, 3f, Tone.Alpha(ShieldLight, 0.7f), Tilt);
        // A band of light sweeps round the dome.
        var a = phase * MathF.Tau;
        for (var i = 0; i < 3; i++)
        {
            var t = a + i * MathF.Tau / 3;
            var p = centre + new Vector2(MathF.Cos(t) * r * 0.7f, MathF.Sin(t) * r * 0.35f - r * 0.2f);
            // The sine makes a glow brightest on the lower, near side of its path and dark on the
            // upper, far side.
            Brush.Glow(c, p, 16, Tone.Alpha(ShieldLight, 0.45f * (0.5f + 0.5f * MathF.Sin(t))), 0.2f);
        }
        c.Ellipse(centre + new Vector2(-r * 0.35f, -r * 0.5f), r * 0.3f, r * 0.14f, Tone.Alpha(Color.white, 0.45f));
    }

    public static void SpeedUp(Canvas c, float phase)
    {
        var rnd = new GameRandom(0x5BEE);
        for (var i = 0; i < 10; i++)
        {
            // Phase adds exactly one turn over the loop, which brings each streak back to its
            // starting angle.
            var a0 = rnd.Range(0f, MathF.Tau) + phase * MathF.Tau;
            var rr = rnd.Range(52f, 76f);
            var lift = rnd.Range(-28f, 10f);
            var len = rnd.Range(0.5f, 0.9f);
            // A streak is an arc of the tilted ring, thick at its head.
            Vector2 At(float t) => O + new Vector2(MathF.Cos(t) * rr, MathF.Sin(t) * rr * Tilt + lift);
            var steps = 6;
            for (var s = 0; s < steps; s++)
            {
                // Segments run backwards from the head at a0, thinning and fading as s grows: the
                // first is 3.5 wide at its front with alpha 0.85, the last ends 0.3 wide with
                // alpha about 0.14.
                var t0 = a0 - len * s / steps;
                var t1 = a0 - len * (s + 1) / steps;
                var w0 = 3.2f * (1 - s / (float)steps);
                var w1 = 3.2f * (1 - (s + 1) / (float)steps);
                Brush.Stroke(c, At(t1), At(t0), w1 + 0.3f, w0 + 0.3f, Tone.Alpha(Speed, 0.85f * (1 - s / (float)steps)));
            }
        }
        Span<Vector2> chevron = stackalloc Vector2[6];
        for (var i = 0; i < 3; i++)
        {
            var t = phase * MathF.Tau + i * MathF.Tau / 3;
            var p = O + new Vector2(MathF.Cos(t) * 64, MathF.Sin(t) * 64 * Tilt);
            // The derivative of the ellipse position gives the direction of travel. Its length
            // varies between Tilt and 1, so it is normalized before the chevron is measured along
            // it.
            var along = new Vector2(-MathF.Sin(t), MathF.Cos(t) * Tilt);
            along = Vector2.Normalize(along);
            var side = new Vector2(-along.Y, along.X);
            chevron[0] = p + along * 9;
            chevron[1] = p - along * 5 + side * 9;
            chevron[2] = p - along * 1 + side * 9;
            chevron[3] = p + along * 3;
            chevron[4] = p - along * 1 - side * 9;
            chevron[5] = p - along * 5 - side * 9;
            c.Fill(chevron, Tone.Alpha(Speed, 0.95f));
        }
    }

    public static void Refill(Canvas c, float phase)
    {
        Brush.Ring(c, O, 62, 3, Tone.Alpha(Gold, 0.45f), Tilt);
        var rnd = new GameRandom(0x2EF1);
        for (var i = 0; i < 12; i++)
        {
            var a = rnd.Range(0f, MathF.Tau);
            // Sparks are staggered by a twelfth of the loop. For i = 11 at phase 0.25 the sum
            // 1.167 wraps to 0.167, where fade is 0.5. The jump from top back to bottom is unseen
            // because fade is zero at both ends.
            var life = (phase + i / 12f) % 1f;
            var rr = rnd.Range(30f, 64f);
            var p = O + new Vector2(MathF.Cos(a + life * 1.5f) * rr, MathF.Sin(a + life * 1.5f) * rr * Tilt - life * 70);
            var fade = MathF.Sin(life * MathF.PI);
            var s = 4 + 4 * fade;
            Brush.Glow(c, p, s * 2.2f, Tone.Alpha(Gold, 0.35f * fade), 0.2f);
            Brush.Star(c, p, 4, s, s * 0.3f, 0.3f * i, Tone.Alpha(Gold, fade));
            Brush.Disc(c, p, s * 0.35f, Tone.Alpha(Color.white, fade));
        }
    }

    public static void Repair(Canvas c, float phase)
    {
        var pulse = 0.5f + 0.5f * MathF.Cos(phase * MathF.Tau);
        Brush.Glow(c, O, 72, Tone.Alpha(Green, 0.22f + 0.12f * pulse), 0.55f, Tilt);
        Brush.Ring(c, O, 66, 3, Tone.Alpha(Green, 0.7f), Tilt);
        var rnd = new GameRandom(0x2E9A);
        for (var i = 0; i < 6; i++)
        {
            var life = (phase + i / 6f) % 1f;
            var x = rnd.Range(-48f, 48f);
            // Both random draws happen for every plus in the same order; making one conditional
            // would shift the positions of all later pluses.
            var p = O + new Vector2(x, rnd.Range(-6f, 14f) - life * 80);
            var fade = MathF.Sin(life * MathF.PI);
            var arm = 7f + 3 * fade;
            // The dark plus is 2 pixels longer in the arm and goes first, leaving an outline
            // around the green one.
            Plus(c, p, arm + 2, Tone.Alpha(GreenDark, fade));
            Plus(c, p, arm, Tone.Alpha(Green, fade));
            Plus(c, p - new Vector2(0.8f, 0.8f), arm * 0.45f, Tone.Alpha(Tone.Shade(Green, 1.5f), fade));
        }
    }

    private static void Plus(Canvas c, Vector2 p, float arm, Color col)
    {
        var w = arm * 0.38f;
        Span<Vector2> h = stackalloc Vector2[] { p + new Vector2(-arm, -w), p + new Vector2(arm, -w), p + new Vector2(arm, w), p + new Vector2(-arm, w) };
        Span<Vector2> v = stackalloc Vector2[] { p + new Vector2(-w, -arm), p + new Vector2(w, -arm), p + new Vector2(w, arm), p + new Vector2(-w, arm) };
        c.Fill(h, col);
        c.Fill(v, col);
    }

    /// <summary>"relife": a ring opens on the ground, a column of light rises out of it and fades; t runs 0..1 once.</summary>
    public static void Relife(Canvas c, float t)
    {
        // Stages overlap: the ring is open at 0.3, the column is full at 0.45 and fading starts at
        // 0.7. At t = 0.15 the ring radius is 46, the column 50 high and its half width 15.
        var open = MathF.Min(1, t / 0.3f);
        var fade = t < 0.7f ? 1f : MathF.Max(0, 1 - (t - 0.7f) / 0.3f);
        Brush.Glow(c, O, 40 + 40 * open, Tone.Alpha(Holy, 0.5f * fade), 0.4f, Tilt);
        Brush.Ring(c, O, 20 + 52 * open, 3.5f, Tone.Alpha(Gold, 0.9f * fade), Tilt);
        var height = 150 * MathF.Min(1, t / 0.45f);
        var half = 30 * open;
        for (var y = 0; y < (int)height; y++)
        {
            // Measured against the full height of 150, not the current one, so a row keeps its
            // brightness while the column grows past it.
            var k = y / 150f;
            var a = 0.55f * fade * (1 - k) * (1 - k);
            var row = (int)(O.Y - y);
            for (var x = (int)(O.X - half); x <= (int)(O.X + half); x++)
            {
                // Distance of the pixel's centre from the axis, as a share of the half width; the
                // floor of 1 keeps the divisor from nearing zero while the column is still a
                // sliver.
                var d = MathF.Abs(x + 0.5f - O.X) / MathF.Max(1, half);
                c.Blend(x, row, Holy, a * (1 - d * d));
            }
        }
        var rnd = new GameRandom(0x2E1F);
        for (var i = 0; i < 14; i++)
        {
            var start = rnd.Range(0f, 0.5f);
            // A spark starts in the first half and lives for half the run, so its life is over by
            // t = 1.
            var life = (t - start) / 0.5f;
            if (life <= 0 || life >= 1) continue;
            var p = O + new Vector2(rnd.Range(-40f, 40f), rnd.Range(-4f, 10f) - life * 110);
            var s = 3.5f * MathF.Sin(life * MathF.PI) + 1;
            Brush.Star(c, p, 4, s * 1.8f, s * 0.5f, 0.4f, Tone.Alpha(Holy, MathF.Sin(life * MathF.PI) * fade));
        }
    }
}
