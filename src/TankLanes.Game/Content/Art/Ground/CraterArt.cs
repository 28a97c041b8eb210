/*
 * Draws the battle damage in code instead of loading images: the crater sheet, the scorch sprite
 * and the burnt overlay, which GroundArt registers for building on first use. Craters and the
 * scorch are layered from translucent shapes on a Canvas, with Blob giving the ragged outlines and
 * Frame sizing the pictures; the overlay skips the canvas and writes its bytes straight into an
 * image. Each picture takes its random numbers from a generator with a fixed seed, in sequence, so
 * adding or reordering a draw changes what is drawn after it.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using TankLanes.Engine.Core;
using TankLanes.Engine.Rendering;
using TankLanes.Game.Content.Art.Raster;
using TankLanes.Game.Content.Art.Units;

namespace TankLanes.Game.Content.Art.Ground;

/// <summary>
/// Marks left on the ground and on wrecks: the crater sheet (entries 0–5 large, 6–9 small), the scorch
/// mark under a destroyed unit and the burnt overlay that wrecks show inside their outline.
/// </summary>
public static class CraterArt
{
    /// <summary>
    /// Vertical squash of shapes lying on the ground: a circle 100 pixels wide is drawn about 71
    /// high.
    /// </summary>
    private const float Tilt = 0.70710677f;
    private const float Ppu = 100f;
    public const int CraterCount = 10;
    public const int LargeCraters = 6;

    public static SpriteSheet BuildCraters()
    {
        var sizes = new List<(int w, int h)>();
        var radii = new float[CraterCount];
        for (var k = 0; k < CraterCount; k++)
        {
            // Radii in world units: the large craters cycle through 0.42, 0.46 and 0.50, the small
            // ones alternate between 0.20 and 0.23.
            radii[k] = k < LargeCraters ? 0.42f + 0.04f * (k % 3) : 0.2f + 0.03f * (k % 2);
            // The factor 1.35 leaves room for the widest blob, which reaches 1.3 radii.
            var (w, h) = Frame(radii[k] * 1.35f);
            sizes.Add((w, h));
        }
        var (aw, ah, at) = AtlasPacker.Pack(sizes);
        var atlas = new PixelImage(aw, ah);
        // One canvas serves all craters, so it takes the largest width and the largest height;
        // each crater is drawn in its top left corner.
        var canvas = new Canvas(sizes.Max(s => s.w), sizes.Max(s => s.h));
        var texture = new Texture2D("effects/crater", atlas);
        var sprites = new List<Sprite>();
        for (var k = 0; k < CraterCount; k++)
        {
            var (w, h) = sizes[k];
            // Without this the previous crater would show through, as drawing blends over what is
            // there.
            canvas.Clear(0, 0, canvas.Width, canvas.Height);
            canvas.SetClip(0, 0, w, h);
            // A generator per crater keeps the shapes independent: more draws in one do not
            // disturb the next.
            Crater(canvas, new Vector2(w / 2f, h / 2f), radii[k] * Ppu, new GameRandom(0xC4A7 + k * 97));
            canvas.CopyTo(atlas, 0, 0, w, h, at[k].x, at[k].y);
            sprites.Add(new Sprite("crater" + k, texture, new RectF(at[k].x, at[k].y, w, h), new Vector2(0.5f, 0.5f), Ppu));
        }
        return new SpriteSheet("effects/crater", sprites);
    }

    /// <summary>
    /// Pixel size of a tilted disc plus two spare pixels per side. A radius of 0.567 gives 113.4,
    /// so 118 wide, and 80.2, so 85 high.
    /// </summary>
    private static (int w, int h) Frame(float radius) =>
        ((int)MathF.Ceiling(radius * 2 * Ppu) + 4, (int)MathF.Ceiling(radius * 2 * Tilt * Ppu) + 4);

    private static void Crater(Canvas c, Vector2 o, float r, GameRandom rnd)
    {
        // From wide and faint to narrow and dark; each layer covers the middle of the one before,
        // so the order makes the depth.
        Blob(c, o, r * 1.3f, rnd, 14, 0.22f, new Color(0.45f, 0.36f, 0.24f, 0.35f));
        Blob(c, o, r * 1.05f, rnd, 12, 0.15f, new Color(0.22f, 0.17f, 0.12f, 0.55f));
        Blob(c, o + new Vector2(0, r * 0.05f * Tilt), r * 0.72f, rnd, 10, 0.1f, new Color(0.12f, 0.09f, 0.07f, 0.8f));
        // The lit far slope of the pit and a few clods thrown out.
        c.Ellipse(o + new Vector2(r * 0.12f, -r * 0.3f * Tilt), r * 0.42f, r * 0.2f, new Color(0.42f, 0.33f, 0.22f, 0.45f));
        for (var i = 0; i < 7; i++)
        {
            // Clods land between 1 and 1.3 radii out; the extra pixel on their radii keeps them
            // visible on small craters.
            var a = rnd.Range(0f, MathF.Tau);
            var d = rnd.Range(1.0f, 1.3f) * r;
            c.Ellipse(o + new Vector2(MathF.Cos(a) * d, MathF.Sin(a) * d * Tilt), r * 0.07f + 1, r * 0.05f + 1, new Color(0.3f, 0.24f, 0.16f, 0.7f));
        }
    }

    /// <summary>A ragged, tilted blob: an ellipse whose radius wobbles by up to the given share.</summary>
    private static void Blob(Canvas c, Vector2 o, float r, GameRandom rnd, int n, float wobble, Color color)
    {
        var pts = new Vector2[n * 2];
        for (var i = 0; i < pts.Length; i++)
        {
            var t = i * MathF.Tau / pts.Length;
            // The wobble only pulls points inwards, so r stays the outer limit that the frames
            // rely on: 0.22 gives 78% to 100% of it.
            var k = 1 - rnd.Range(0f, wobble);
            pts[i] = o + new Vector2(MathF.Cos(t) * r * k, MathF.Sin(t) * r * k * Tilt);
        }
        c.Fill(pts, color);
    }

    /// <summary>The scorch mark ("effects/decal1") left under a destroyed unit: soot with radial streaks.</summary>
    public static Sprite BuildScorch()
    {
        const float r = 0.8f;
        // The longest streak reaches 1.05 radii, so 1.1 keeps its tip inside the picture.
        var (w, h) = Frame(r * 1.1f);
        var canvas = new Canvas(w, h);
        var o = new Vector2(w / 2f, h / 2f);
        var rnd = new GameRandom(0x5C02);
        var rp = r * Ppu;
        for (var i = 0; i < 16; i++)
        {
            // Streaks sit about 0.39 radians apart and shift by at most 0.15 each, so neighbours
            // cannot swap places.
            var a = i * MathF.Tau / 16 + rnd.Range(-0.15f, 0.15f);
            var len = rp * rnd.Range(0.75f, 1.05f);
            var side = new Vector2(-MathF.Sin(a), MathF.Cos(a) * Tilt) * rp * 0.16f;
            var tip = o + new Vector2(MathF.Cos(a) * len, MathF.Sin(a) * len * Tilt);
            c(canvas, new[] { o + side, tip, o - side }, new Color(0.08f, 0.06f, 0.05f, 0.22f));
        }
        // These two blobs come last to cover the broad bases of the streaks, leaving the tips to
        // stick out.
        Blob(canvas, o, rp * 0.62f, rnd, 12, 0.18f, new Color(0.07f, 0.05f, 0.04f, 0.45f));
        Blob(canvas, o, rp * 0.4f, rnd, 10, 0.15f, new Color(0.05f, 0.04f, 0.03f, 0.5f));
        var texture = new Texture2D("effects/decal1", canvas.ToImage());
        return Sprite.Whole("decal1", texture, Ppu);

        static void c(Canvas cv, Vector2[] p, Color col) => cv.Fill(p, col);
    }

    /// <summary>
    /// The burnt look a wrecked unit shows inside its own outline ("effects/breakage", 256 × 256,
    /// centred): soot, scorched metal and a few glowing embers, thin enough for the hull to show through.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static Texture2D BuildBreakage()
    {
        const int size = 256;
        var image = new PixelImage(size, size);
        var px = image.Pixels;
        for (var y = 0; y < size; y++)
            for (var x = 0; x < size; x++)
            {
                var n = Hash.Fractal(x / 24f, y / 24f, 32, 0xB4EA);
                var fine = Hash.Lattice(x, y, 0xB4EB);
                var soot = 0.06f + 0.16f * n + 0.04f * fine;
                // Rust starts where the noise passes 0.62 and is full at 0.82; it lifts red more
                // than green.
                var rust = Math.Clamp((n - 0.62f) * 5f, 0, 1);
                var r = soot + rust * 0.22f;
                var g = soot + rust * 0.08f;
                var b = soot * 0.9f;
                var a = 0.38f + 0.34f * n;
                var o = (y * size + x) * 4;
                // Clamped before the cast, since a byte cannot hold a value above 255.
                px[o] = (byte)(Math.Clamp(r, 0, 1) * 255);
                px[o + 1] = (byte)(Math.Clamp(g, 0, 1) * 255);
                px[o + 2] = (byte)(Math.Clamp(b, 0, 1) * 255);
                px[o + 3] = (byte)(Math.Clamp(a, 0, 1) * 255);
            }
        // Embers: small round glows, hot in the middle, scattered over the soot.
        var rnd = new GameRandom(0xE3B);
        for (var i = 0; i < 46; i++)
        {
            var cx = rnd.Range(8f, size - 8f);
            var cy = rnd.Range(8f, size - 8f);
            var rad = rnd.Range(1.6f, 3.2f);
            for (var y = (int)(cy - 3 * rad); y <= (int)(cy + 3 * rad); y++)
                for (var x = (int)(cx - 3 * rad); x <= (int)(cx + 3 * rad); x++)
                {
                    var d = MathF.Sqrt((x + 0.5f - cx) * (x + 0.5f - cx) + (y + 0.5f - cy) * (y + 0.5f - cy)) / rad;
                    if (d >= 3f) continue;
                    // Full strength within one radius, then a halo from 0.6 down to nothing at
                    // three radii; at two radii it is 0.5² × 0.6 = 0.15.
                    var glow = d < 1f ? 1f : MathF.Pow(1f - (d - 1f) / 2f, 2) * 0.6f;
                    image.BlendPixel(x, y, new Color(1f, d < 0.6f ? 0.85f : 0.5f, d < 0.6f ? 0.45f : 0.12f, glow));
                }
        }
        return new Texture2D("effects/breakage", image);
    }
}
