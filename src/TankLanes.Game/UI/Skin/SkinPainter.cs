using System.Numerics;
using TankLanes.Engine.Rendering;

namespace TankLanes.Game.UI.Skin;

/// <summary>
/// Paints the interface pictures into one image with soft (anti-aliased) edges: rounded plates with a
/// light bevel on top and a dark one below, discs, rings, check marks and arrows. Distances are in
/// pixels of the image, which is drawn at twice the reference resolution. A painter without an image
/// paints nothing: the sheet's layout runs through it to learn where the pictures go.
/// </summary>
internal sealed class SkinPainter
{
    private readonly PixelImage? image;

    public SkinPainter(PixelImage? image) { this.image = image; }

    /// <summary>Sets a pixel outright (no blending).</summary>
    public void Set(int x, int y, Color c) => image?.SetPixel(x, y, c);

    /// <summary>Signed distance from a rounded rectangle (negative inside).</summary>
    public static float RoundRect(Vector2 p, RectF r, float radius)
    {
        var c = r.center;
        var half = new Vector2(r.width / 2 - radius, r.height / 2 - radius);
        var q = Vector2.Abs(p - c) - half;
        var outside = Vector2.Max(q, Vector2.Zero).Length();
        return outside + MathF.Min(MathF.Max(q.X, q.Y), 0) - radius;
    }

    private static float Cover(float distance) => Math.Clamp(0.5f - distance, 0f, 1f);

    public void Blend(int x, int y, Color c, float coverage)
    {
        if (coverage <= 0 || image == null) return;
        image.BlendPixel(x, y, c.WithAlpha(c.a * Math.Clamp(coverage, 0, 1)));
    }

    /// <summary>
    /// A plate: dark outline, body with a slight top light, lighter bevel along the top and darker
    /// along the bottom, all following the rounded corners.
    /// </summary>
    public void Plate(RectF r, float radius, Color body, Color light, Color dark, Color outline, float bevel = 4, float opacity = 1)
    {
        if (image == null) return;
        var inner = new RectF(r.x + 2, r.y + 2, r.width - 4, r.height - 4);
        for (var y = (int)r.y; y < (int)MathF.Ceiling(r.yMax); y++)
        for (var x = (int)r.x; x < (int)MathF.Ceiling(r.xMax); x++)
        {
            var p = new Vector2(x + 0.5f, y + 0.5f);
            var outer = Cover(RoundRect(p, r, radius));
            if (outer <= 0) continue;
            var inside = Cover(RoundRect(p, inner, radius - 2));
            var t = (p.Y - r.y) / r.height;
            var fill = Color.Lerp(Color.Lerp(body, light, 0.18f), Color.Lerp(body, dark, 0.12f), t);
            var top = inside * (1 - Cover(RoundRect(p - new Vector2(0, bevel), inner, radius - 2)));
            var bottom = inside * (1 - Cover(RoundRect(p + new Vector2(0, bevel), inner, radius - 2)));
            var c = Color.Lerp(outline, fill, inside);
            c = Color.Lerp(c, light, top * 0.9f);
            c = Color.Lerp(c, dark, bottom * 0.9f);
            Blend(x, y, c with { a = opacity }, outer);
        }
    }

    /// <summary>A soft shadow: a rounded rectangle whose edge fades over <paramref name="blur"/> pixels.</summary>
    public void Shadow(RectF r, float radius, float blur, float opacity)
    {
        if (image == null) return;
        for (var y = (int)r.y; y < (int)MathF.Ceiling(r.yMax); y++)
        for (var x = (int)r.x; x < (int)MathF.Ceiling(r.xMax); x++)
        {
            var p = new Vector2(x + 0.5f, y + 0.5f);
            var inset = new RectF(r.x + blur, r.y + blur, r.width - 2 * blur, r.height - 2 * blur);
            var d = RoundRect(p, inset, radius);
            var a = Math.Clamp(1 - d / blur, 0, 1);
            Blend(x, y, new Color(0, 0, 0, opacity), a * a * (3 - 2 * a));
        }
    }

    public void Disc(Vector2 c, float radius, Color color)
    {
        if (image == null) return;
        for (var y = (int)(c.Y - radius - 1); y <= (int)(c.Y + radius + 1); y++)
        for (var x = (int)(c.X - radius - 1); x <= (int)(c.X + radius + 1); x++)
            Blend(x, y, color, Cover(Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), c) - radius));
    }

    public void Ring(Vector2 c, float radius, float thickness, Color color)
    {
        if (image == null) return;
        for (var y = (int)(c.Y - radius - 1); y <= (int)(c.Y + radius + 1); y++)
        for (var x = (int)(c.X - radius - 1); x <= (int)(c.X + radius + 1); x++)
        {
            var d = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), c);
            Blend(x, y, color, Cover(MathF.Abs(d - (radius - thickness / 2)) - thickness / 2));
        }
    }

    /// <summary>A thick stroke with round ends from a to b.</summary>
    public void Stroke(Vector2 a, Vector2 b, float width, Color color)
    {
        if (image == null) return;
        var x0 = (int)MathF.Min(a.X, b.X) - (int)width - 1;
        var x1 = (int)MathF.Max(a.X, b.X) + (int)width + 1;
        var y0 = (int)MathF.Min(a.Y, b.Y) - (int)width - 1;
        var y1 = (int)MathF.Max(a.Y, b.Y) + (int)width + 1;
        var ab = b - a;
        var len2 = MathF.Max(1e-4f, ab.LengthSquared());
        for (var y = y0; y <= y1; y++)
        for (var x = x0; x <= x1; x++)
        {
            var p = new Vector2(x + 0.5f, y + 0.5f);
            var t = Math.Clamp(Vector2.Dot(p - a, ab) / len2, 0, 1);
            Blend(x, y, color, Cover(Vector2.Distance(p, a + ab * t) - width / 2));
        }
    }

    /// <summary>A filled triangle with soft edges.</summary>
    public void Triangle(Vector2 a, Vector2 b, Vector2 c, Color color)
    {
        if (image == null) return;
        var x0 = (int)MathF.Min(a.X, MathF.Min(b.X, c.X)) - 1;
        var x1 = (int)MathF.Max(a.X, MathF.Max(b.X, c.X)) + 1;
        var y0 = (int)MathF.Min(a.Y, MathF.Min(b.Y, c.Y)) - 1;
        var y1 = (int)MathF.Max(a.Y, MathF.Max(b.Y, c.Y)) + 1;
        for (var y = y0; y <= y1; y++)
        for (var x = x0; x <= x1; x++)
        {
            var p = new Vector2(x + 0.5f, y + 0.5f);
            var d = MathF.Max(Edge(p, a, b, c), MathF.Max(Edge(p, b, c, a), Edge(p, c, a, b)));
            Blend(x, y, color, Cover(d));
        }
    }

    // Distance outside the edge a-b, on the side away from the third corner (negative inside).
    private static float Edge(Vector2 p, Vector2 a, Vector2 b, Vector2 other)
    {
        var n = Vector2.Normalize(new Vector2(b.Y - a.Y, a.X - b.X));
        if (Vector2.Dot(other - a, n) > 0) n = -n;
        return Vector2.Dot(p - a, n);
    }
}
