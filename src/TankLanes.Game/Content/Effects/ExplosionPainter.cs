/*
 * Paints one explosion frame per call and keeps nothing between calls. Paint reseeds its generator
 * from the burst, rebuilds the same puff, spark and clod tables, then places them by the frame's
 * normalized time alone, so frames can be painted in any order. HeatOf gives each puff a
 * temperature that sets both its layer and, through FirePalette, its colour. Layers go down back
 * to front: ground ring, flash, clods, puffs, sparks.
 */
using System.Numerics;
using TankLanes.Engine.Core;
using TankLanes.Engine.Rendering;
using TankLanes.Game.Content.Art.Raster;

namespace TankLanes.Game.Content.Effects;

/// <summary>
/// Draws fire-ball frames: a cluster of puffs that swell out of a flash, burn from white through yellow and
/// orange to soot, and drift up as smoke; with sparks, clods of earth and a flattened shock ring on the
/// ground as the burst asks. Every frame of one burst uses the same puffs, so the frames run smoothly.
/// </summary>
internal static class ExplosionPainter
{
    private const float Tilt = 0.70710677f;

    private readonly record struct PuffSeed(float angle, float dist, float size, float delay, float bias, float drift);
    /// <summary>
    /// Speed counts in burst radii for both uses, but length does so only for sparks; a clod's
    /// length is in canvas pixels.
    /// </summary>
    private readonly record struct Line(float angle, float speed, float length);

    public static void Paint(Canvas c, Burst b, Vector2 o, int frame, int count)
    {
        // The quarter-frame offset keeps t strictly between 0 and 1: with 16 frames it runs from
        // 0.016 to 0.953.
        var t = (frame + 0.25f) / count;
        // The order of draws is part of the look: one more draw per puff would shift the values
        // that sparks and clods receive.
        var rnd = new GameRandom(b.seed);
        var puffs = new PuffSeed[b.puffs];
        // The square root spreads puffs evenly by area instead of crowding the middle. Puff 0 has
        // no delay, so even frame 0 shows fire.
        for (var i = 0; i < puffs.Length; i++)
            puffs[i] = new PuffSeed(rnd.Range(0f, MathF.Tau), MathF.Sqrt(rnd.Range(0.05f, 1f)) * b.spread, rnd.Range(0.32f, 0.55f),
                i == 0 ? 0 : rnd.Range(0f, 0.22f), rnd.Range(-0.12f, 0.12f), rnd.Range(-0.3f, 0.3f));
        var sparks = new Line[b.sparks];
        for (var i = 0; i < sparks.Length; i++) sparks[i] = new Line(rnd.Range(0f, MathF.Tau), rnd.Range(0.9f, 1.6f), rnd.Range(0.25f, 0.45f));
        var clods = new Line[b.clods];
        for (var i = 0; i < clods.Length; i++) clods[i] = new Line(rnd.Range(-2.6f, -0.5f), rnd.Range(0.8f, 1.5f), rnd.Range(2.5f, 4.5f));

        var r = b.radius;
        if (b.ring && t < 0.55f)
        {
            var k = t / 0.55f;
            // Eases out: at k = 0.5, e is 0.75 and the ring is already 1.29 r wide in radius.
            // Alpha falls to 0 as k nears 1, so the cut-off doesn't show.
            var e = 1 - (1 - k) * (1 - k);
            Brush.Ring(c, o, r * (0.35f + 1.25f * e), 2.5f + 3f * (1 - k), Tone.Alpha(FirePalette.Core, 0.55f * (1 - k)), Tilt);
            Brush.Glow(c, o, r * (0.5f + 1.2f * e), Tone.Alpha(FirePalette.Dirt, 0.35f * (1 - k)), 0.3f, Tilt);
        }
        if (b.flash && t < 0.3f)
        {
            var k = t / 0.3f;
            Brush.Glow(c, o, r * (0.9f + 0.7f * k), Tone.Alpha(FirePalette.Yellow, 0.75f * (1 - k)), 0.15f);
        }

        Span<Vector2> q = stackalloc Vector2[4];
        foreach (var cl in clods)
        {
            var vx = MathF.Cos(cl.angle) * cl.speed;
            var vy = MathF.Sin(cl.angle) * cl.speed * 1.6f;
            // Canvas y points down, so the negative launch angles throw clods up and the t² term
            // pulls them back: straight up at speed 1, one is level with its start again at t =
            // 0.67.
            var pos = o + new Vector2(vx * t, vy * t + 2.4f * t * t) * r;
            var fade = t < 0.75f ? 1f : MathF.Max(0, 1 - (t - 0.75f) / 0.25f);
            var s = cl.length * (1 - 0.3f * t);
            var turn = cl.angle * 3 + t * 9;
            for (var j = 0; j < 4; j++) q[j] = pos + new Vector2(MathF.Cos(turn + j * MathF.PI / 2), MathF.Sin(turn + j * MathF.PI / 2)) * s;
            c.Fill(q, Tone.Alpha(FirePalette.Dirt, fade));
        }

        // Cold puffs first, hot ones over them; every rim goes under every body, so the cluster has one
        // outline and no dark rings inside the fire.
        var drawn = new List<(Vector2 pos, float size, Color col)>(puffs.Length);
        var order = new (float heat, int i)[puffs.Length];
        for (var i = 0; i < puffs.Length; i++) order[i] = (HeatOf(puffs[i], b, t), i);
        Array.Sort(order, (x, y) => x.heat.CompareTo(y.heat));
        foreach (var (heat, i) in order)
        {
            var p = puffs[i];
            var local = (t - p.delay) / (1 - p.delay);
            if (local <= 0) continue;
            var e = 1 - MathF.Pow(1 - local, 3);
            var dir = new Vector2(MathF.Cos(p.angle), MathF.Sin(p.angle) * 0.8f);
            // Stays 0 until local passes burn; the 0.01 floor keeps the division finite when burn
            // is 1.
            var smoke = MathF.Max(0, local - b.burn) / MathF.Max(0.01f, 1 - b.burn);
            var pos = o + dir * (p.dist * r * (0.25f + 0.75f * e)) + new Vector2(p.drift * r * smoke, -b.rise * r * smoke * smoke - b.rise * 0.3f * r * local);
            var size = p.size * r * (0.45f + 0.55f * e) * (1 + 0.5f * smoke);
            var fade = local < 0.7f ? 1f : MathF.Max(0, 1 - (local - 0.7f) / 0.3f);
            var col = FirePalette.Heat(heat);
            if (heat < 0.2f) col = Tone.Mix(col, FirePalette.Smoke, smoke * 0.6f);
            drawn.Add((pos, size, col with { a = fade * (heat < 0.25f ? 0.85f : 1f) }));
        }
        var rim = 1.2f + r * 0.02f;
        foreach (var (pos, size, col) in drawn) Brush.Disc(c, pos, size + rim, Tone.Shade(col, 0.62f) with { a = col.a });
        foreach (var (pos, size, col) in drawn) Brush.Disc(c, pos, size, col);
        foreach (var (pos, size, col) in drawn)
            c.Ellipse(pos + new Vector2(-0.22f * size, -0.28f * size), size * 0.58f, size * 0.5f, Tone.Shade(col, 1.35f) with { a = col.a * 0.9f });

        if (t < 0.6f)
        {
            var k = t / 0.6f;
            foreach (var s in sparks)
            {
                var dir = new Vector2(MathF.Cos(s.angle), MathF.Sin(s.angle) * Tilt);
                var head = o + dir * r * (0.3f + s.speed * k);
                var tail = head - dir * r * s.length * (1 - k * 0.6f);
                Brush.Stroke(c, tail, head, 0.6f, 2.2f * (1 - k) + 0.6f, Tone.Alpha(FirePalette.Spark, 1 - k * k));
            }
        }
    }

    private static float HeatOf(PuffSeed p, Burst b, float t)
    {
        var local = Math.Clamp((t - p.delay) / (1 - p.delay), 0f, 1f);
        // Drops by 0.85 over the burn: a central puff without bias goes from 1.05 to 0.2, the
        // level under which Paint mixes in smoke. Results may leave 0..1, which FirePalette.Heat
        // clamps.
        return 1.05f - local / b.burn * 0.85f + p.bias - p.dist * 0.2f;
    }
}
