/*
 * Reads a sprite's pixels straight from its texture's image and reduces them to numbers that tests
 * can compare. The per-sprite methods walk the sprite's rect row by row and differ in what they
 * collect: extents, a count, a brightness sum or a hue histogram. DominantHue passes its pixels
 * through Hue, and HueDistance compares two such hues around the colour circle. Bounds does for a
 * polygon what OpaqueBounds does for a picture, so a drawing can be checked against an outline. No
 * state is kept between calls.
 */
using System.Numerics;
using TankLanes.Engine.Rendering;

namespace TankLanes.Game.Tests.Art;

/// <summary>What a sprite shows, measured from its pixels: opaque bounds around the pivot, hues, brightness.</summary>
internal static class SpritePixels
{
    /// <summary>World-unit bounds (x right, y up, relative to the pivot) of the pixels above an alpha threshold.</summary>
    public static (float minX, float maxX, float minY, float maxY)? OpaqueBounds(Sprite s, byte alpha = 8)
    {
        var img = s.texture.Image;
        var r = s.rect;
        int x0 = int.MaxValue, x1 = -1, y0 = int.MaxValue, y1 = -1;
        for (var y = 0; y < (int)r.height; y++)
            for (var x = 0; x < (int)r.width; x++)
            {
                // Four bytes per pixel with alpha last; the rect's origin is added because the
                // sprite may lie anywhere in a shared texture.
                var a = img.Pixels[(((int)r.y + y) * img.Width + (int)r.x + x) * 4 + 3];
                if (a <= alpha) continue;
                x0 = Math.Min(x0, x); x1 = Math.Max(x1, x);
                y0 = Math.Min(y0, y); y1 = Math.Max(y1, y);
            }
        // x1 still holds its start value only when no pixel passed the threshold, so an empty
        // sprite gives null instead of bounds made from int.MaxValue.
        if (x1 < 0) return null;
        var px = s.pivot.X * r.width;
        // Image rows count downwards while the pivot is measured from the bottom, so it is
        // flipped: height 10 and pivot 0.3 put the pivot 7 rows below the top.
        var py = (1 - s.pivot.Y) * r.height;
        var ppu = s.pixelsPerUnit;
        // The +1 takes the far edge of the last pixel, not its near one: a single pixel at x 4
        // with px 0 and 100 pixels per unit spans 0.04 to 0.05.
        return ((x0 - px) / ppu, (x1 + 1 - px) / ppu, (py - (y1 + 1)) / ppu, (py - y0) / ppu);
    }

    public static int OpaqueCount(Sprite s, byte alpha = 8)
    {
        var img = s.texture.Image;
        var r = s.rect;
        var n = 0;
        for (var y = 0; y < (int)r.height; y++)
            for (var x = 0; x < (int)r.width; x++)
                if (img.Pixels[(((int)r.y + y) * img.Width + (int)r.x + x) * 4 + 3] > alpha) n++;
        return n;
    }

    /// <summary>Mean brightness (0..1) of the opaque pixels.</summary>
    public static float MeanLuminance(Sprite s)
    {
        var img = s.texture.Image;
        var r = s.rect;
        double sum = 0;
        var n = 0;
        for (var y = 0; y < (int)r.height; y++)
            for (var x = 0; x < (int)r.width; x++)
            {
                var i = (((int)r.y + y) * img.Width + (int)r.x + x) * 4;
                if (img.Pixels[i + 3] < 200) continue;
                sum += (img.Pixels[i] * 0.3 + img.Pixels[i + 1] * 0.59 + img.Pixels[i + 2] * 0.11) / 255.0;
                n++;
            }
        return n == 0 ? 0 : (float)(sum / n);
    }

    /// <summary>
    /// The hue (degrees) that carries the most colour in the sprite: a histogram of 10° bins over the
    /// opaque pixels, each weighted by its saturation, so greys count for nothing.
    /// </summary>
    public static float DominantHue(Sprite s)
    {
        var bins = new double[36];
        var img = s.texture.Image;
        var r = s.rect;
        for (var y = 0; y < (int)r.height; y++)
            for (var x = 0; x < (int)r.width; x++)
            {
                var i = (((int)r.y + y) * img.Width + (int)r.x + x) * 4;
                if (img.Pixels[i + 3] < 200) continue;
                var (h, sat) = Hue(img.Pixels[i], img.Pixels[i + 1], img.Pixels[i + 2]);
                bins[(int)(h / 10) % 36] += sat;
            }
        var best = 0;
        for (var k = 1; k < 36; k++) if (bins[k] > bins[best]) best = k;
        // Answers the middle of the winning bin, so bin 12 (120 to 130) gives 125. Ties go to the
        // lower bin, and a sprite with no saturated opaque pixel gives 5.
        return best * 10 + 5;
    }

    public static (float hue, float saturation) Hue(byte rb, byte gb, byte bb)
    {
        float r = rb / 255f, g = gb / 255f, b = bb / 255f;
        var max = MathF.Max(r, MathF.Max(g, b));
        var min = MathF.Min(r, MathF.Min(g, b));
        var d = max - min;
        // Greys have no hue; leaving here also keeps the divisions by d and max away from zero.
        if (d < 1e-4f) return (0, 0);
        float h;
        // With red on top the sixth can be negative, which the later +360 lifts back: (255, 0, 51)
        // gives -12, then 348.
        if (max == r) h = 60 * (((g - b) / d) % 6);
        else if (max == g) h = 60 * ((b - r) / d + 2);
        else h = 60 * ((r - g) / d + 4);
        if (h < 0) h += 360;
        return (h, d / max);
    }

    public static float HueDistance(float a, float b)
    {
        // Takes the short way round: 350 and 10 differ by 340, which becomes 20.
        var d = MathF.Abs(a - b) % 360;
        return d > 180 ? 360 - d : d;
    }

    /// <summary>Bounds of a polygon.</summary>
    public static (float minX, float maxX, float minY, float maxY) Bounds(IEnumerable<Vector2> pts) =>
        (pts.Min(p => p.X), pts.Max(p => p.X), pts.Min(p => p.Y), pts.Max(p => p.Y));
}
