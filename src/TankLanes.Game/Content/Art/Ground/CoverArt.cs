/*
 * Models battlefield cover from simple solids and renders it to sprites. Build checks the
 * footprint, turns it into half-extents hx and hy on the ground, seeds a random generator and lays
 * a shadow; one shape method then adds its solids to the same Model, and ModelSprite.Render makes
 * the picture last. Shape methods size their parts mainly as fractions of hx and hy, so a cover
 * scales with its footprint. Those that take the generator draw from it in sequence, so adding or
 * moving a draw alters whatever is drawn after it.
 */
using System.Globalization;
using System.Numerics;
using TankLanes.Engine.Core;
using TankLanes.Engine.Rendering;
using TankLanes.Game.Content.Art.Raster;
using TankLanes.Game.Content.Art.Units;

namespace TankLanes.Game.Content.Art.Ground;

/// <summary>
/// Cover objects near the lanes: rocks, tree clumps, ruined walls, sandbag rings and crate stacks. Each is
/// drawn for a footprint of w × h world units on the screen plane (the box its collider uses), so that its
/// foot covers exactly that box; taller parts (tree tops, wall tops) rise above it.
/// </summary>
public static class CoverArt
{
    /// <summary>
    /// Cosine of 45 degrees, the foreshortening of ground depth on the screen plane.
    /// </summary>
    private const float Tilt = 0.70710677f;

    /// <summary>
    /// A new kind also needs a case in Build and in DefaultSize; without them it is drawn as a rock
    /// with a 1 by 1 footprint.
    /// </summary>
    public static readonly IReadOnlyList<string> Kinds = new[] { "rock", "trees", "ruin", "sandbags", "crates" };

    /// <summary>Default footprints (world units) for the plain "map/" + kind sprites.</summary>
    public static (float w, float h) DefaultSize(string kind) => kind switch
    {
        "rock" => (1.0f, 0.8f),
        "trees" => (1.6f, 1.4f),
        "ruin" => (2.0f, 0.6f),
        "sandbags" => (1.2f, 1.2f),
        _ => (1.0f, 1.0f),
    };

    /// <summary>Resource path of a cover drawn for one footprint: "map/rock@1.2x1".</summary>
    public static string PathFor(string kind, float w, float h) =>
        "map/" + kind + "@" + w.ToString("0.##", CultureInfo.InvariantCulture) + "x" + h.ToString("0.##", CultureInfo.InvariantCulture);

    /// <summary>Draws a cover sprite; unknown kinds come out as rocks.</summary>
    public static Sprite Build(string name, string kind, float w, float h)
    {
        // Written as a negated "all in range" test so that NaN, which fails every comparison, is
        // refused as well.
        if (!(w > 0.05f && h > 0.05f && w < 50 && h < 50)) throw new ArgumentOutOfRangeException(nameof(w), $"cover size {w} x {h} out of range");
        var hx = w / 2;
        // Dividing by Tilt lengthens the ground depth so that it shows as h once foreshortened: h
        // = 0.8 gives hy of about 0.566, not 0.4.
        var hy = h / 2 / Tilt;
        // The seed depends on kind and footprint but not on name, so the same request repeats its
        // shape while another size gets a different one.
        var rnd = new GameRandom(Hash.Of(kind) ^ (int)(w * 1000) * 31 ^ (int)(h * 1000));
        var m = new Model();
        // The faint shadow fills the whole footprint, so the blocked area shows even where the
        // shape above it leaves gaps.
        m.Flat(TankTurret.Ellipse(hx, hy, 20), 0, new Color(0, 0, 0, 0.16f), 0);
        switch (kind)
        {
            case "trees": Trees(m, rnd, hx, hy); break;
            case "ruin": Ruin(m, rnd, hx, hy); break;
            case "sandbags": Sandbags(m, hx, hy); break;
            case "crates": Crates(m, rnd, hx, hy); break;
            default: Rocks(m, rnd, hx, hy); break;
        }
        return ModelSprite.Render(name, m);
    }

    private static void Rocks(Model m, GameRandom rnd, float hx, float hy)
    {
        var stone = Tone.Hex(0x8E887B);
        // One main boulder and two lower ones at its front corners. Offset plus radius stays
        // inside the footprint: the second reaches 0.55 + 0.38 = 0.93 of hx, the third 0.6 + 0.3 =
        // 0.9.
        Boulder(m, rnd, Vector2.Zero, hx * 0.78f, hy * 0.78f, MathF.Min(hx, hy) * 0.95f, stone, 1);
        Boulder(m, rnd, new Vector2(hx * 0.55f, -hy * 0.45f), hx * 0.38f, hy * 0.38f, MathF.Min(hx, hy) * 0.45f, Tone.Shade(stone, 0.92f), 2);
        Boulder(m, rnd, new Vector2(-hx * 0.6f, -hy * 0.35f), hx * 0.3f, hy * 0.32f, MathF.Min(hx, hy) * 0.35f, Tone.Shade(stone, 1.05f), 2);
    }

    private static void Boulder(Model m, GameRandom rnd, Vector2 c, float rx, float ry, float h, Color color, int layer)
    {
        const int n = 9;
        var rings = new List<Vector3[]>();
        var radii = new float[n];
        // One radius factor per corner, shared by all four rings, so a bulge runs up the whole
        // boulder instead of twisting from ring to ring. Factors stop at 1, which keeps the
        // outline within rx and ry.
        for (var i = 0; i < n; i++) radii[i] = rnd.Range(0.82f, 1.0f);
        foreach (var (k, z) in new[] { (1.0f, 0f), (0.92f, 0.45f), (0.62f, 0.85f), (0.3f, 1f) })
        {
            var ring = new Vector3[n];
            for (var i = 0; i < n; i++)
            {
                var t = i * MathF.Tau / n;
                ring[i] = new Vector3(c.X + MathF.Cos(t) * rx * radii[i] * k, c.Y + MathF.Sin(t) * ry * radii[i] * k, z * h);
            }
            rings.Add(ring);
        }
        var part = m.Loft(rings, color, null, Tone.Shade(color, 1.05f), layer);
        // Moss and lichen on the top.
        m.PaintEllipse(part, c + new Vector2(-rx * 0.1f, ry * 0.1f), rx * 0.28f, ry * 0.28f, h, Tone.Alpha(Tone.Hex(0x6F8A45), 0.7f), 10);
    }

    private static void Trees(Model m, GameRandom rnd, float hx, float hy)
    {
        var spots = new[] { new Vector2(-0.4f, 0.3f), new Vector2(0.35f, 0.35f), new Vector2(0f, -0.3f), new Vector2(0.5f, -0.35f) };
        // The default 1.6 by 1.4 footprint gives 0.8 × 0.99 = 0.79 and so three trees; 2 by 1.4
        // gives 0.99 and uses the fourth spot.
        var count = hx * hy > 0.8f ? 4 : 3;
        for (var k = 0; k < count; k++)
        {
            var p = new Vector2(spots[k].X * hx, spots[k].Y * hy);
            var r = MathF.Min(hx, hy) * rnd.Range(0.42f, 0.55f);
            var trunkH = r * 1.1f;
            m.Cylinder(new Vector3(p, 0), new Vector3(p, trunkH), r * 0.14f, 6, Tone.Hex(0x6B4A2B), null, Tone.Hex(0x5A3E24), 1);
            var leaf = Tone.Mix(Tone.Hex(0x3F7A2E), Tone.Hex(0x5C9438), rnd.Range(0f, 1f));
            // The crown starts at three quarters of the trunk height, so it hides the trunk's end:
            // in units of r it spans 0.825 to 1.925 while the trunk stops at 1.1. The smaller dome
            // below starts at 1.625, inside this one, leaving no gap.
            var crown = m.Dome(p, r, r, trunkH * 0.75f, r * 1.1f, 12, Tone.Shade(leaf, 0.9f), leaf, 2);
            m.PaintEllipse(crown, p + new Vector2(-r * 0.25f, r * 0.2f), r * 0.32f, r * 0.32f, trunkH * 0.75f + r * 1.1f, Tone.Alpha(Tone.Shade(leaf, 1.3f), 0.8f), 10);
            var top = m.Dome(p + new Vector2(-r * 0.1f, r * 0.1f), r * 0.62f, r * 0.62f, trunkH * 0.75f + r * 0.8f, r * 0.65f, 10, leaf, Tone.Shade(leaf, 1.15f), 3);
            top.depthBias = -r;
        }
    }

    private static void Ruin(Model m, GameRandom rnd, float hx, float hy)
    {
        var brick = Tone.Hex(0x9C7E68);
        // Compares ground extents, not w and h: a 1 by 0.8 ruin has hx 0.5 and hy 0.566, so its
        // wall runs in depth.
        var alongX = hx >= hy;
        var len = alongX ? hx : hy;
        var thick = MathF.Min(alongX ? hy : hx, 0.16f);
        // Start and end of each wall piece as fractions of len; the spaces between them are the
        // breaches, here −0.25 to −0.05 and 0.55 to 0.7.
        var pieces = new[] { (-0.95f, -0.25f), (-0.05f, 0.55f), (0.7f, 0.95f) };
        var height = MathF.Min(0.7f, len * 0.55f);
        foreach (var (u0, u1) in pieces)
        {
            var a = u0 * len;
            var b = u1 * len;
            var quad = alongX ? Model.Rect(a, b, -thick, thick) : Model.Rect(-thick, thick, a, b);
            var bottom = StructureKit.Ring(quad, 0);
            // The broken top edge varies between 45% and 100% of height, which differs for each
            // piece because the generator moves on.
            var top = StructureKit.Jagged(quad, rnd, height * 0.45f, height);
            var wall = m.Loft(new[] { bottom, top }, brick, null, Tone.Shade(brick, 1.1f), 1);
            // Four dark mortar lines at fifths of the wall, each 0.024 of its height thick.
            for (var row = 1; row < 5; row++)
                StructureKit.Bands(m, wall, bottom, top, row / 5f - 0.012f, row / 5f + 0.012f, Tone.Alpha(Tone.Shade(brick, 0.7f), 0.5f));
            StructureKit.Bands(m, wall, bottom, top, 0.2f, 0.5f, Tone.Alpha(Tone.Hex(0xC9BBA5), 0.55f), 0.1f, 0.45f);
        }
        // The last argument, hy / hx, fits the round scatter to the footprint's proportions. Stone
        // size shrinks with small covers and is capped at 0.12.
        StructureKit.Rubble(m, rnd, Vector2.Zero, 0, hx * 0.85f, 7, MathF.Min(MathF.Min(hx, hy) * 0.35f + 0.04f, 0.12f), brick, 2, hy / hx);
    }

    private static void Sandbags(Model m, float hx, float hy)
    {
        var sand = Tone.Hex(0xB8A57A);
        const int bags = 14;
        for (var row = 0; row < 2; row++)
            for (var i = 0; i < bags; i++)
            {
                // The upper row is shifted by half a bag, so its bags sit over the joints of the
                // lower one.
                var t = (i + (row == 1 ? 0.5f : 0)) * MathF.Tau / bags + 0.3f;
                // Leave the back of the ring open.
                if (MathF.Sin(t) > 0.85f) continue;
                var c = new Vector2(MathF.Cos(t) * hx * 0.78f, MathF.Sin(t) * hy * 0.78f);
                var bag = new Model();
                var bl = hx * 0.2f;
                var bw = MathF.Min(hx, hy) * 0.13f;
                var bh = bw * 0.9f;
                bag.Box(-bl, bl, -bw, bw, 0, bh, Tone.Shade(sand, 0.92f + 0.08f * (i % 3) / 2f), Tone.Shade(sand, 1.05f), 0,
                    front: bh * 0.4f, back: bh * 0.4f, left: bh * 0.45f, right: bh * 0.45f);
                // The extra quarter turn lays each bag's long side along the ring. Rows rise by
                // 0.92 of a bag's height, so the upper one sinks slightly into the lower.
                m.AddTurned(bag, t + MathF.PI / 2, new Vector3(c, row * bh * 0.92f), 1 + row);
            }
    }

    private static void Crates(Model m, GameRandom rnd, float hx, float hy)
    {
        var wood = Tone.Hex(0xA9783F);
        var s = MathF.Min(hx, hy) * 0.55f;
        var spots = new[] { new Vector3(-hx * 0.4f, hy * 0.3f, 0), new Vector3(hx * 0.35f, hy * 0.25f, 0), new Vector3(0, -hy * 0.35f, 0), new Vector3(-hx * 0.35f, hy * 0.25f, s * 1.4f) };
        for (var k = 0; k < spots.Length; k++)
        {
            var crate = new Model();
            // Half the crate's side. For a 1 by 1 footprint s is 0.275, so e falls between about
            // 0.18 and 0.22.
            var e = s * rnd.Range(0.65f, 0.8f);
            var box = crate.Box(-e, e, -e, e, 0, e * 1.4f, Tone.Shade(wood, rnd.Range(0.9f, 1.05f)), Tone.Shade(wood, 1.1f), 0);
            var zTop = e * 1.4f;
            // A dark strip across the lid, painted in the crate's own coordinates before AddTurned
            // so that it turns with the box.
            crate.Paint(box, new[] { new Vector3(-e, -e * 0.08f, zTop), new Vector3(e, -e * 0.08f, zTop), new Vector3(e, e * 0.08f, zTop), new Vector3(-e, e * 0.08f, zTop) },
                Vector3.UnitZ, Tone.Alpha(Tone.Shade(wood, 0.6f), 0.7f));
            // The fourth crate, the raised one, goes one layer above the three on the ground.
            m.AddTurned(crate, rnd.Range(-0.3f, 0.3f), spots[k], 1 + (k == 3 ? 1 : 0));
        }
    }
}
