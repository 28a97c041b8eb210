using System.Numerics;
using TankLanes.Engine.Rendering;

namespace TankLanes.Game.Content.Art.Raster;

/// <summary>
/// Shapes the effects are drawn from, on top of the canvas's polygon filling: soft glows, rings, tapered
/// strokes and stars. All take pixel coordinates and stay inside the canvas's clip.
/// </summary>
internal static class Brush
{
    /// <summary>A disc whose edge fades out; <paramref name="hardness"/> is the share of the radius at full strength.</summary>
    public static void Glow(Canvas c, Vector2 o, float r, Color col, float hardness = 0f, float squash = 1f)
    {
        if (r <= 0.3f || col.a <= 0) return;
        var ry = r * squash;
        var x0 = (int)MathF.Floor(o.X - r);
        var x1 = (int)MathF.Ceiling(o.X + r);
        var y0 = (int)MathF.Floor(o.Y - ry);
        var y1 = (int)MathF.Ceiling(o.Y + ry);
        for (var y = y0; y <= y1; y++)
            for (var x = x0; x <= x1; x++)
            {
                var dx = (x + 0.5f - o.X) / r;
                var dy = (y + 0.5f - o.Y) / ry;
                var d = MathF.Sqrt(dx * dx + dy * dy);
                if (d >= 1f) continue;
                var t = d <= hardness ? 1f : 1f - (d - hardness) / (1f - hardness);
                c.Blend(x, y, col, t * t * (3 - 2 * t));
            }
    }

    public static void Disc(Canvas c, Vector2 o, float r, Color col, float squash = 1f)
    {
        if (r > 0.2f) c.Ellipse(o, r, r * squash, col);
    }

    /// <summary>An elliptical band between two radii (the inner contour runs backwards, leaving a hole).</summary>
    public static void Ring(Canvas c, Vector2 o, float r, float width, Color col, float squash = 1f)
    {
        var inner = MathF.Max(0f, r - width);
        if (r <= 0.3f) return;
        var n = Math.Clamp((int)(r * 1.2f), 16, 96);
        Span<Vector2> pts = stackalloc Vector2[2 * n];
        for (var i = 0; i < n; i++)
        {
            var t = i * MathF.Tau / n;
            pts[i] = o + new Vector2(MathF.Cos(t) * r, MathF.Sin(t) * r * squash);
            pts[2 * n - 1 - i] = o + new Vector2(MathF.Cos(t) * inner, MathF.Sin(t) * inner * squash);
        }
        Span<int> ends = stackalloc int[] { n, 2 * n };
        c.Fill(pts, ends, col);
    }

    /// <summary>A stroke from <paramref name="a"/> to <paramref name="b"/>, its width running from w0 to w1, round at the wide end.</summary>
    public static void Stroke(Canvas c, Vector2 a, Vector2 b, float w0, float w1, Color col)
    {
        var d = b - a;
        var len = d.Length();
        if (len < 0.01f) return;
        var n = new Vector2(-d.Y, d.X) / len;
        Span<Vector2> q = stackalloc Vector2[] { a + n * (w0 / 2), b + n * (w1 / 2), b - n * (w1 / 2), a - n * (w0 / 2) };
        c.Fill(q, col);
        if (w0 > 1.5f) c.Ellipse(a, w0 / 2, w0 / 2, col);
        if (w1 > 1.5f) c.Ellipse(b, w1 / 2, w1 / 2, col);
    }

    /// <summary>A star of <paramref name="points"/> tips between two radii, turned by <paramref name="turn"/> radians.</summary>
    public static void Star(Canvas c, Vector2 o, int points, float outer, float inner, float turn, Color col, float squash = 1f)
    {
        if (outer <= 0.3f) return;
        Span<Vector2> pts = stackalloc Vector2[points * 2];
        for (var i = 0; i < pts.Length; i++)
        {
            var r = i % 2 == 0 ? outer : inner;
            var t = turn + i * MathF.PI / points;
            pts[i] = o + new Vector2(MathF.Cos(t) * r, MathF.Sin(t) * r * squash);
        }
        c.Fill(pts, col);
    }

    /// <summary>A flat disc with a darker rim under it and one soft light above: the toy look of a puff or a ball.</summary>
    public static void Puff(Canvas c, Vector2 o, float r, Color body, float rim = 1.4f)
    {
        if (r <= 0.4f) return;
        c.Ellipse(o, r + rim, r + rim, Tone.Shade(body, 0.62f) with { a = body.a });
        c.Ellipse(o, r, r, body);
        c.Ellipse(o + new Vector2(-0.22f * r, -0.28f * r), r * 0.58f, r * 0.5f, Tone.Shade(body, 1.35f) with { a = body.a * 0.9f });
    }
}
