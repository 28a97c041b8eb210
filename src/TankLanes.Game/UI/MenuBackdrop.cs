/*
 * Paints the menu backdrop in code and hands it out as a texture. Get registers a lazy loader
 * under one path, and the loader's Build passes Paint to the texture as its painter. Paint colours
 * a W by H field through Ground, blurs it, then tints and shades it into the image. Ground layers
 * grass, earth, lanes and cover from Noise, Hash and the distance to the lanes. Nothing is random:
 * the hash depends only on cell and seed, so each painting gives the same picture.
 */
using System.Numerics;
using TankLanes.Engine.Rendering;
using TankLanes.Game.UI.Skin;

namespace TankLanes.Game.UI;

/// <summary>
/// The menus' background picture: the battlefield seen from far off (grass and earth, the three dirt
/// lanes between the corner keeps, clumps of trees and rocks), blurred and darkened so the windows over
/// it stay easy to read, and darker towards the corners.
/// </summary>
public static class MenuBackdrop
{
    public const string TexturePath = "ui/menuBackdrop";

    private const int W = 320, H = 180;

    private static readonly Vector3 GrassA = Rgb(0x6E9442), GrassB = Rgb(0x86A54E), Earth = Rgb(0xA08A5C), Dirt = Rgb(0xB59A6A),
        Rut = Rgb(0x8C7450), Trees = Rgb(0x3E5A2A), Rock = Rgb(0x8F887A);

    // The lanes in picture coordinates (0..1): the middle one from keep to keep, the two others round the edges.
    private static readonly Vector2[][] LanePaths =
    {
        new[] { new Vector2(0.08f, 0.9f), new Vector2(0.92f, 0.1f) },
        new[] { new Vector2(0.08f, 0.9f), new Vector2(0.1f, 0.14f), new Vector2(0.92f, 0.1f) },
        new[] { new Vector2(0.08f, 0.9f), new Vector2(0.9f, 0.88f), new Vector2(0.92f, 0.1f) },
    };

    public static Texture2D Build() => new(TexturePath, W, H, Paint);

    private static PixelImage Paint()
    {
        var field = new Vector3[W * H];
        for (var y = 0; y < H; y++)
            for (var x = 0; x < W; x++)
                field[y * W + x] = Ground(new Vector2((x + 0.5f) / W, (y + 0.5f) / H), x, y);
        // Seen through a haze: blurred twice, so the field reads as a place, not as detail.
        field = Blur(Blur(field, 2), 2);
        var img = new PixelImage(W, H);
        var tint = Rgb(0x2E3A24);
        for (var y = 0; y < H; y++)
            for (var x = 0; x < W; x++)
            {
                var dx = (x - W / 2f) / (W / 2f);
                var dy = (y - H * 0.4f) / H;
                // The shading is centred on row 72, not the middle row. At x = 0, row 0 gives 1 -
                // 0.5 * (1 + 0.256) = 0.372, while row 179 gives about 0.217 and is held at 0.35.
                var vignette = Math.Clamp(1f - 0.5f * (dx * dx + 1.6f * dy * dy), 0.35f, 1f);
                var c = Vector3.Lerp(field[y * W + x] * 0.62f, tint, 0.25f) * vignette;
                img.SetPixel(x, y, new Color(c.X, c.Y, c.Z));
            }
        return img;
    }

    private static Vector3 Ground(Vector2 p, int x, int y)
    {
        // The weights add up to 1, so n stays in 0..1 and the blend stays between the two grasses.
        // Each layer has its own seed so that their shapes don't coincide.
        var n = Noise(p * 9f, 1) * 0.65f + Noise(p * 23f, 2) * 0.35f;
        var c = Vector3.Lerp(GrassA, GrassB, n);
        var patch = Noise(p * 5f, 3);
        if (patch > 0.68f) c = Vector3.Lerp(c, Earth, Math.Clamp((patch - 0.68f) * 5f, 0, 0.8f));
        var road = float.MaxValue;
        // Scaling x by W/H measures distance in picture heights on both axes, so a lane is equally
        // wide in every direction; 0.035 is 6.3 pixels.
        foreach (var path in LanePaths)
            for (var i = 0; i + 1 < path.Length; i++) road = MathF.Min(road, Distance(p * new Vector2(W / (float)H, 1), path[i] * new Vector2(W / (float)H, 1), path[i + 1] * new Vector2(W / (float)H, 1)));
        // Distance has no side, so the narrow band makes a rut on both sides of the centre line.
        // Beyond the dirt, earth fades out: 0.7 at 0.035, about 0.47 at 0.04, nothing at 0.05.
        if (road < 0.035f) c = Vector3.Lerp(Dirt, Rut, road is > 0.012f and < 0.018f ? 0.8f : Noise(p * 40f, 4) * 0.3f);
        else if (road < 0.05f) c = Vector3.Lerp(c, Earth, (0.05f - road) / 0.015f * 0.7f);
        else
        {
            // Cover near the lanes: tree clumps and a few rocks.
            var clump = Noise(p * 14f, 5);
            // Trees win over rocks. The integer division by 9 gives a whole 9 by 9 pixel block one
            // hash, so a rock is a block, not a speck.
            if (clump > 0.74f && road < 0.16f) c = Vector3.Lerp(c, Trees, Math.Clamp((clump - 0.74f) * 8f, 0, 1));
            else if (Hash(x / 9, y / 9, 6) > 0.985f && road < 0.12f) c = Rock;
        }
        return c;
    }

    private static float Distance(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        // The clamp keeps the nearest point on the segment, so lanes end rounded. The ends a and b
        // must differ, since a zero length would divide zero by zero.
        var t = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0, 1);
        return Vector2.Distance(p, a + ab * t);
    }

    private static Vector3[] Blur(Vector3[] src, int r)
    {
        var tmp = new Vector3[src.Length];
        var dst = new Vector3[src.Length];
        for (var y = 0; y < H; y++)
            for (var x = 0; x < W; x++)
            {
                var sum = Vector3.Zero;
                // Rows first, then columns of that result: 10 reads a pixel instead of 25 at
                // radius 2. Clamping repeats the border pixel, so the divisor holds at the edges
                // too.
                for (var k = -r; k <= r; k++) sum += src[y * W + Math.Clamp(x + k, 0, W - 1)];
                tmp[y * W + x] = sum / (2 * r + 1);
            }
        for (var y = 0; y < H; y++)
            for (var x = 0; x < W; x++)
            {
                var sum = Vector3.Zero;
                for (var k = -r; k <= r; k++) sum += tmp[Math.Clamp(y + k, 0, H - 1) * W + x];
                dst[y * W + x] = sum / (2 * r + 1);
            }
        return dst;
    }

    /// <summary>Smooth value noise in 0..1.</summary>
    private static float Noise(Vector2 p, int seed)
    {
        var x0 = (int)MathF.Floor(p.X);
        var y0 = (int)MathF.Floor(p.Y);
        var fx = p.X - x0;
        var fy = p.Y - y0;
        // Eases the fraction (0.25 becomes about 0.156) so the slope is zero at cell borders and
        // no grid shows.
        fx = fx * fx * (3 - 2 * fx);
        fy = fy * fy * (3 - 2 * fy);
        var a = Hash(x0, y0, seed);
        var b = Hash(x0 + 1, y0, seed);
        var c = Hash(x0, y0 + 1, seed);
        var d = Hash(x0 + 1, y0 + 1, seed);
        return a + (b - a) * fx + (c - a) * fy + (a - b - c + d) * fx * fy;
    }

    private static float Hash(int x, int y, int seed)
    {
        unchecked
        {
            // Overflow is intended here: the products wrap and mix the bits. The low 24 bits
            // divided by their maximum give 0..1, both ends included.
            var h = (uint)(x * 374761393 + y * 668265263 + seed * 982451653);
            h = (h ^ (h >> 13)) * 1274126177u;
            h ^= h >> 16;
            return (h & 0xFFFFFF) / (float)0xFFFFFF;
        }
    }

    private static Vector3 Rgb(uint hex) => new(((hex >> 16) & 0xFF) / 255f, ((hex >> 8) & 0xFF) / 255f, (hex & 0xFF) / 255f);

    public static Texture2D Get(Engine.Core.GameRuntime rt)
    {
        if (!rt.Resources.Contains(TexturePath)) rt.Resources.RegisterLazy(TexturePath, () => Build());
        return rt.Resources.Load<Texture2D>(TexturePath) ?? Build();
    }

    internal static readonly Color TitleColor = UISkin.Cream;
}
