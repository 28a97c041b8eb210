using System.Numerics;
using System.Runtime.CompilerServices;
using TankLanes.Engine.Rendering;
using TankLanes.Game.Content.Art.Raster;

namespace TankLanes.Game.Content.Art.Ground;

/// <summary>
/// The battlefield floor as one picture: grass with patches of dry earth, dirt roads along the lanes with
/// wheel ruts, dirt yards at the bases and stone walls on the border, drawn as seen at the 45° tilt.
/// Positions are world units; one texture pixel is 1 / <see cref="PixelsPerUnit"/> of a unit.
/// </summary>
internal static class GroundPainter
{
    public const float PixelsPerUnit = 32f;
    private const float RoadHalf = 0.8f;
    private const float WallHeight = 0.5f;
    private const float Tilt = 0.70710677f;

    // Colours as (r, g, b) vectors: the floor is worked out per pixel, so it stays in plain vector math.
    private static readonly Vector3 GrassA = Rgb(0x6E9442);
    private static readonly Vector3 GrassB = Rgb(0x86A54E);
    private static readonly Vector3 Earth = Rgb(0xA08A5C);
    private static readonly Vector3 Dirt = Rgb(0xB59A6A);
    private static readonly Vector3 Rut = Rgb(0x8C7450);
    private static readonly Vector3 StoneTop = Rgb(0xB9B3A4);
    private static readonly Vector3 StoneFace = Rgb(0x8F887A);
    private static readonly Vector3 Mortar = Rgb(0x6E685C);

    private static Vector3 Rgb(uint hex) => new(((hex >> 16) & 0xFF) / 255f, ((hex >> 8) & 0xFF) / 255f, (hex & 0xFF) / 255f);

    /// <summary>Paints the field of the given size with walls of the given thickness; margin is the rim shown outside.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static Texture2D Paint(float size, float wallThickness, float margin, int seed)
    {
        var extent = size + 2 * margin;
        var px = (int)MathF.Ceiling(extent * PixelsPerUnit);
        var image = new PixelImage(px, px);
        var field = new CoarseField(px, -margin, size + margin, seed);
        var data = image.Pixels;
        // Rows are independent: they are painted side by side on the thread pool.
        Parallel.For(0, px, y => PaintRow(data, px, y, size, wallThickness, margin, field, seed));
        return new Texture2D("map/ground", image);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void PaintRow(byte[] data, int px, int y, float size, float wallThickness, float margin, CoarseField field, int seed)
    {
        Span<float> v = stackalloc float[CoarseField.Channels];
        var wy = size + margin - (y + 0.5f) / PixelsPerUnit;
        for (var x = 0; x < px; x++)
        {
            var wx = -margin + (x + 0.5f) / PixelsPerUnit;
            field.Sample(x, y, v);
            var c = Floor(v, Hash.Lattice(x, y, seed) - 0.5f);
            // Only the pixels near the border can show a wall.
            if (MathF.Min(MathF.Min(wx, size - wx), MathF.Min(wy, size - wy)) < wallThickness + 0.5f)
                c = Walls(c, wx, wy, size, wallThickness);
            c = Vector3.Clamp(c * 255f + new Vector3(0.5f), Vector3.Zero, new Vector3(255f));
            var o = (y * px + x) * 4;
            data[o] = (byte)c.X; data[o + 1] = (byte)c.Y; data[o + 2] = (byte)c.Z; data[o + 3] = 255;
        }
    }

    /// <summary>
    /// The floor's slowly changing values, worked out every fourth pixel and blended in between: grass
    /// tone, dry patches, grass clumps, distance to the nearest road (lanes and yards) and the offset
    /// across the nearest lane (for the ruts).
    /// </summary>
    private sealed class CoarseField
    {
        public const int Channels = 5;
        private const int Step = 4;
        private readonly float[] values;
        private readonly int n;

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public CoarseField(int px, float left, float top, int seed)
        {
            n = px / Step + 2;
            values = new float[n * n * Channels];
            var segs = Segments();
            Parallel.For(0, n, j => Row(j, left, top, seed, segs));
        }

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        private void Row(int j, float left, float top, int seed, (Vector2 a, Vector2 b)[] segs)
        {
            for (var i = 0; i < n; i++)
            {
                var wx = left + (i * Step + 0.5f) / PixelsPerUnit;
                var wy = top - (j * Step + 0.5f) / PixelsPerUnit;
                var o = (j * n + i) * Channels;
                values[o] = Hash.Fractal(wx / 5f, wy / 5f * 1.4f, 64, seed);
                values[o + 1] = Hash.Fractal(wx / 2.6f + 31, wy / 2.6f * 1.4f, 64, seed + 7);
                values[o + 2] = Hash.Noise(wx * 2.4f, wy * 2.4f * 1.4f, 256, seed + 5);
                var (dist, off) = Road(new Vector2(wx, wy), segs);
                values[o + 3] = dist + (values[o + 1] - 0.5f) * 0.5f;
                values[o + 4] = off;
            }
        }

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public void Sample(int x, int y, Span<float> into)
        {
            var fx = x / (float)Step;
            var fy = y / (float)Step;
            var i = Math.Min((int)fx, n - 2);
            var j = Math.Min((int)fy, n - 2);
            var tx = fx - i;
            var ty = fy - j;
            var a = (j * n + i) * Channels;
            var b = a + Channels;
            var c = a + n * Channels;
            var d = c + Channels;
            for (var k = 0; k < Channels; k++)
            {
                var top = values[a + k] + (values[b + k] - values[a + k]) * tx;
                var bottom = values[c + k] + (values[d + k] - values[c + k]) * tx;
                into[k] = top + (bottom - top) * ty;
            }
        }

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        private static (float dist, float off) Road(Vector2 p, (Vector2 a, Vector2 b)[] segs)
        {
            var best = float.MaxValue;
            var off = 0f;
            foreach (var (a, b) in segs)
            {
                var ab = b - a;
                var t = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0, 1);
                var q = a + ab * t;
                var d2 = Vector2.DistanceSquared(p, q);
                if (d2 >= best) continue;
                best = d2;
                var nrm = Vector2.Normalize(new Vector2(-ab.Y, ab.X));
                off = Vector2.Dot(p - q, nrm);
            }
            var dist = MathF.Sqrt(best);
            foreach (var (center, radius) in Yards)
            {
                // A yard counts as road within its radius; scaled so its soft edge matches the lanes'.
                var yd = (Vector2.Distance(p, center) - radius) * 0.5f + RoadHalf;
                if (yd < dist) { dist = yd; off = 9; }
            }
            return (dist, off);
        }
    }

    private static readonly (Vector2 center, float radius)[] Yards = Lanes.Yards.ToArray();

    private static (Vector2 a, Vector2 b)[] Segments()
    {
        var list = new List<(Vector2, Vector2)>();
        foreach (var lane in Lanes.Paths)
            for (var i = 0; i + 1 < lane.Length; i++) list.Add((lane[i], lane[i + 1]));
        return list.ToArray();
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static Vector3 Floor(ReadOnlySpan<float> v, float grain)
    {
        var tone = v[0];
        var patch = v[1];
        var clump = v[2];
        var c = Vector3.Lerp(GrassA, GrassB, Math.Clamp((tone - 0.3f) * 2.2f, 0, 1));
        // Dry earth where the second field runs high, grass clumps in between.
        var dry = Math.Clamp((patch - 0.62f) * 5f, 0, 1);
        c = Vector3.Lerp(c, Earth, dry * 0.8f);
        c *= 0.94f + 0.12f * clump;
        var road = Math.Clamp((RoadHalf - v[3]) / 0.3f, 0, 1);
        if (road > 0)
        {
            var dirt = Vector3.Lerp(Dirt, Earth, Math.Clamp(tone, 0, 1) * 0.5f);
            // Two soft wheel tracks either side of the middle (wide enough to stay soft when magnified).
            var rut = MathF.Abs(MathF.Abs(v[4]) - 0.34f);
            if (rut < 0.16f) dirt = Vector3.Lerp(dirt, Rut, (1 - rut / 0.16f) * 0.38f);
            c = Vector3.Lerp(c, dirt, road);
        }
        return c * (1f + grain * 0.05f);
    }

    /// <summary>
    /// Border walls, seen from the south at the tilt: every wall shows its top raised by its height, and
    /// the walls that face the camera show their front below it.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static Vector3 Walls(Vector3 c, float wx, float wy, float size, float thickness)
    {
        var t = thickness / 2;
        var raise = WallHeight * Tilt;
        // Soft shade on the ground along the inside of the walls.
        var inner = MathF.Min(MathF.Min(wx - t, size - t - wx), MathF.Min(wy - t, size - t - wy));
        if (inner > 0 && inner < 0.45f) c *= 0.78f + 0.22f * inner / 0.45f;
        // Far wall (y = size): its face looks into the field. Side walls: tops only. Near wall last.
        c = Wall(c, wx, wy, -t, size + t, size - t, size + t, raise, true);
        c = Wall(c, wx, wy, -t, t, -t, size + t, raise, false);
        c = Wall(c, wx, wy, size - t, size + t, -t, size + t, raise, false);
        c = Wall(c, wx, wy, -t, size + t, -t, t, raise, true);
        return c;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static Vector3 Wall(Vector3 c, float wx, float wy, float x0, float x1, float y0, float y1, float raise, bool face)
    {
        if (wx < x0 || wx > x1) return c;
        if (wy >= y0 + raise && wy <= y1 + raise)
        {
            // Top: large flat slabs.
            var u = (wx - x0) / 0.9f;
            var v = (wy - y0 - raise) / 0.5f;
            var edge = MathF.Min(MathF.Abs(u - MathF.Round(u)), MathF.Abs(v - MathF.Round(v)));
            var slab = StoneTop * (0.94f + 0.1f * Hash.Lattice((int)MathF.Floor(u), (int)MathF.Floor(v), 11));
            return edge < 0.035f ? Vector3.Lerp(slab, Mortar, 0.6f) : slab;
        }
        if (face && wy >= y0 && wy < y0 + raise)
        {
            // Front: courses of stone blocks, darker towards the ground.
            var h = (wy - y0) / raise;
            var row = (int)MathF.Floor(h * 3);
            var u = (wx - x0) / 0.45f + (row % 2) * 0.5f;
            var mortar = MathF.Abs(h * 3 - MathF.Round(h * 3)) < 0.08f || MathF.Abs(u - MathF.Round(u)) < 0.05f;
            var block = StoneFace * (0.75f + 0.25f * h + 0.08f * Hash.Lattice((int)MathF.Floor(u), row, 13));
            return mortar ? Vector3.Lerp(block, Mortar, 0.7f) : block;
        }
        return c;
    }
}
