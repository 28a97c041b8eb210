/*
 * Turns a sprite, or a plain colour, into quads or triangles on a draw list. Emit maps the
 * rectangle to screen pixels, settles the texture, source area and tint, and hands them to one
 * routine per image type. Those routines work in screen space, where y runs down, so pivots and
 * vertical borders given with y up are flipped there. Partly filled images crop the source along
 * with the destination, which uncovers the picture instead of squeezing it.
 */
using System.Numerics;
using TankLanes.Engine.Rendering;

namespace TankLanes.Engine.UI;

/// <summary>
/// A sprite in a rectangle: stretched, nine-sliced by the sprite's borders, or filled to
/// <see cref="fillAmount"/> (horizontally, vertically or in a sweep around the centre, for bars and
/// cool-down masks). Without a sprite it fills its rectangle with its colour.
/// </summary>
public sealed class Image : Graphic
{
    private float fill = 1f;

    public Sprite? sprite { get; set; }
    public ImageType type { get; set; } = ImageType.Simple;
    public FillMethod fillMethod { get; set; } = FillMethod.Horizontal;

    /// <summary>Where the fill starts; see <see cref="FillMethod"/>. Radial sweeps start at the top by default.</summary>
    public int fillOrigin { get; set; } = 2;
    public bool fillClockwise { get; set; } = true;

    /// <summary>0..1: how much of a filled image shows (values outside are clamped).</summary>
    public float fillAmount
    {
        get => fill;
        // Math.Clamp lets NaN through, so it is turned into an empty fill first.
        set => fill = float.IsNaN(value) ? 0 : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Keep the sprite's shape, centred in the rectangle (simple images).</summary>
    public bool preserveAspect { get; set; }

    /// <summary>Reference units per sprite pixel of the sliced borders (2 halves them).</summary>
    public float pixelsPerUnitMultiplier { get; set; } = 1f;

    /// <summary>Gives the rectangle the sprite's size in pixels.</summary>
    public void SetNativeSize()
    {
        if (sprite != null) rectTransform.SetSize(new Vector2(sprite.rect.width, sprite.rect.height));
    }

    internal override void Emit(UIDrawList list, Canvas canvas, RectTransform rect)
    {
        var dst = canvas.ToScreen(rect.canvasRect);
        var tint = drawColor;
        if (type == ImageType.Filled && fill <= 0) return;
        // A filled image without a sprite goes on with the white texture, because its colour still
        // has to be cut to the fill's shape.
        if (sprite == null && type != ImageType.Filled)
        {
            list.Rect(dst, drawGray ? Grey(tint) : tint);
            return;
        }
        var tex = sprite?.texture ?? UITextures.White;
        var src = sprite?.rect ?? new RectF(0, 0, tex.width, tex.height);
        if (drawGray) tex = UITextures.Gray(tex);
        switch (type)
        {
            case ImageType.Sliced:
                // The size of one sprite pixel on the screen. Abs keeps the borders positive when
                // the frame is mirrored, and the X scale serves both axes.
                EmitSliced(list, tex, src, dst, canvas.scaleFactor * Math.Abs(rect.frameScale.X), tint);
                break;
            case ImageType.Filled:
                EmitFilled(list, tex, src, dst, tint);
                break;
            default:
                EmitSimple(list, canvas, rect, tex, src, dst, tint);
                break;
        }
    }

    private void EmitSimple(UIDrawList list, Canvas canvas, RectTransform rect, Texture2D tex, RectF src, RectF dst, Color tint)
    {
        if (preserveAspect && src.width > 0 && src.height > 0)
        {
            // The smaller ratio makes the whole sprite fit: 100 x 50 in 200 x 200 gives k = 2, so
            // 200 x 100. The pivot shares out the 100 left over, which centres the picture only
            // when it is 0.5.
            var k = MathF.Min(dst.width / src.width, dst.height / src.height);
            var w = src.width * k;
            var h = src.height * k;
            dst = new RectF(dst.x + (dst.width - w) * rect.pivot.X, dst.y + (dst.height - h) * (1 - rect.pivot.Y), w, h);
        }
        var angle = transform.eulerZ;
        if (angle == 0)
        {
            list.Quad(tex, src, dst, tint);
            return;
        }
        // Turned about the pivot: the destination's corner is the pivot's place on the screen.
        var pivotScreen = canvas.ToScreen(rect.frameOrigin);
        // The pivot measured from the picture's top left. It is the same screen point after the
        // aspect step above, since that step split the slack by the pivot too.
        var origin = new Vector2(rect.pivot.X * dst.width, (1 - rect.pivot.Y) * dst.height);
        list.Quad(tex, src, new RectF(pivotScreen.X, pivotScreen.Y, dst.width, dst.height), tint, -angle, origin);
    }

    private void EmitSliced(UIDrawList list, Texture2D tex, RectF src, RectF dst, float pixelsPerSpritePixel, Color tint)
    {
        // Borders are X left, Y bottom, Z right and W top, in sprite pixels.
        var b = sprite?.border ?? Vector4.Zero;
        if (b == Vector4.Zero)
        {
            list.Quad(tex, src, dst, tint);
            return;
        }
        // Dividing makes a larger multiplier give thinner borders: a 20 pixel border at scale 1.5
        // and multiplier 2 is 15 screen pixels. The floor keeps zero and negative multipliers out
        // of the division.
        var k = pixelsPerSpritePixel / Math.Max(1e-3f, pixelsPerUnitMultiplier);
        float l = b.X * k, bo = b.Y * k, r = b.Z * k, t = b.W * k;
        // A rectangle smaller than its borders shrinks them evenly.
        var sx = l + r > dst.width ? dst.width / (l + r) : 1f;
        var sy = t + bo > dst.height ? dst.height / (t + bo) : 1f;
        l *= sx; r *= sx; t *= sy; bo *= sy;
        // Four cut lines per axis bound three strips. The screen and texture lists must keep the
        // same order, because cell (i, j) is read from both by the same indexes.
        Span<float> dx = stackalloc float[] { dst.x, dst.x + l, dst.xMax - r, dst.xMax };
        Span<float> dy = stackalloc float[] { dst.y, dst.y + t, dst.yMax - bo, dst.yMax };
        Span<float> ux = stackalloc float[] { src.x, src.x + b.X, src.xMax - b.Z, src.xMax };
        Span<float> uy = stackalloc float[] { src.y, src.y + b.W, src.yMax - b.Y, src.yMax };
        for (var j = 0; j < 3; j++)
        for (var i = 0; i < 3; i++)
        {
            var d = new RectF(dx[i], dy[j], dx[i + 1] - dx[i], dy[j + 1] - dy[j]);
            var s = new RectF(ux[i], uy[j], ux[i + 1] - ux[i], uy[j + 1] - uy[j]);
            // A zero border, or a middle squeezed out by shrunken borders, leaves empty cells that
            // need no quad.
            if (d.width > 0 && d.height > 0 && s.width > 0 && s.height > 0) list.Quad(tex, s, d, tint);
        }
    }

    private void EmitFilled(UIDrawList list, Texture2D tex, RectF src, RectF dst, Color tint)
    {
        // Beyond this point the fill lies strictly between 0 and 1, as Emit has already dropped
        // empty ones; EmitRadial relies on it.
        if (fill >= 1f)
        {
            list.Quad(tex, src, dst, tint);
            return;
        }
        switch (fillMethod)
        {
            case FillMethod.Horizontal:
            {
                // A 200 pixel bar at 0.25 shows 50 pixels, read from the matching quarter of the
                // source. Origin 1 keeps the right end, and other values keep the left.
                var w = dst.width * fill;
                var sw = src.width * fill;
                if (fillOrigin == 1) list.Quad(tex, src with { x = src.xMax - sw, width = sw }, dst with { x = dst.xMax - w, width = w }, tint);
                else list.Quad(tex, src with { width = sw }, dst with { width = w }, tint);
                break;
            }
            case FillMethod.Vertical:
            {
                var h = dst.height * fill;
                var sh = src.height * fill;
                // Screen and texture rows both count down: the bottom is the high end.
                if (fillOrigin == 1) list.Quad(tex, src with { height = sh }, dst with { height = h }, tint);
                else list.Quad(tex, src with { y = src.yMax - sh, height = sh }, dst with { y = dst.yMax - h, height = h }, tint);
                break;
            }
            default:
                EmitRadial(list, tex, src, dst, tint);
                break;
        }
    }

    private void EmitRadial(UIDrawList list, Texture2D tex, RectF src, RectF dst, Color tint)
    {
        var c = dst.center;
        // Angles grow clockwise because screen y runs down: origin 0 starts at the bottom, 1 at
        // the right, 2 at the top and 3 at the left. The mask wraps other numbers into that range.
        var start = (fillOrigin & 3) switch { 0 => MathF.PI / 2, 1 => 0f, 3 => MathF.PI, _ => -MathF.PI / 2 };
        var dir = fillClockwise ? 1f : -1f;
        // Room for the start point, up to four corners and the end point; those six points make at
        // most five triangles, hence the 15 vertices below.
        Span<Vector2> outline = stackalloc Vector2[6];
        Span<float> cornerT = stackalloc float[4];
        Span<Vector2> corners = stackalloc Vector2[] { new(dst.x, dst.y), new(dst.xMax, dst.y), new(dst.xMax, dst.yMax), new(dst.x, dst.yMax) };
        var n = 0;
        outline[n++] = Boundary(dst, c, start);
        // Corners swept before the fill's end, in the order the sweep meets them.
        for (var i = 0; i < 4; i++)
        {
            var a = MathF.Atan2(corners[i].Y - c.Y, corners[i].X - c.X);
            var t = (a - start) * dir / (2 * MathF.PI);
            // Wraps the corner's place in the sweep into one turn. On a square swept from the top,
            // the top right corner is at 0.125 clockwise; counterclockwise, -0.125 becomes 0.875.
            t -= MathF.Floor(t);
            cornerT[i] = t;
        }
        for (var k = 0; k < 4; k++)
        {
            var best = -1;
            for (var i = 0; i < 4; i++)
                if (cornerT[i] < fill && (best < 0 || cornerT[i] < cornerT[best])) best = i;
            if (best < 0) break;
            outline[n++] = corners[best];
            // Marks the corner as used, since 2 is above any fill. At 0.5 clockwise from the top
            // of a square, the corners at 0.125 and 0.375 are taken, then the search stops.
            cornerT[best] = 2f;
        }
        outline[n++] = Boundary(dst, c, start + dir * fill * 2 * MathF.PI);
        Span<Vector2> pts = stackalloc Vector2[15];
        Span<Vector2> uv = stackalloc Vector2[15];
        var v = 0;
        // A fan of triangles from the centre, one for each pair of neighbouring outline points.
        for (var i = 0; i + 1 < n; i++)
        {
            pts[v] = c; pts[v + 1] = outline[i]; pts[v + 2] = outline[i + 1];
            v += 3;
        }
        for (var i = 0; i < v; i++)
        {
            var p = pts[i];
            // Each point takes the texture spot it would have in the full picture, so the sweep
            // uncovers the sprite without distorting it.
            var u = src.x + (p.X - dst.x) / dst.width * src.width;
            var w = src.y + (p.Y - dst.y) / dst.height * src.height;
            uv[i] = new Vector2(u / tex.width, w / tex.height);
        }
        list.Triangles(tex, pts[..v], uv[..v], tint, dst);
    }

    /// <summary>Where a ray from the centre at this screen angle leaves the rectangle.</summary>
    private static Vector2 Boundary(RectF r, Vector2 c, float angle)
    {
        var d = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
        // Distance along the ray to the left or right side; ky is the same for top and bottom, and
        // the nearer one is the exit. A ray parallel to a side gets a huge distance instead of a
        // division by almost zero.
        var kx = MathF.Abs(d.X) < 1e-6f ? float.MaxValue : r.width / 2 / MathF.Abs(d.X);
        var ky = MathF.Abs(d.Y) < 1e-6f ? float.MaxValue : r.height / 2 / MathF.Abs(d.Y);
        return c + d * MathF.Min(kx, ky);
    }

    private static Color Grey(Color c)
    {
        // The weights add up to 1, so white stays white, while pure green becomes 0.59 grey.
        var l = 0.30f * c.r + 0.59f * c.g + 0.11f * c.b;
        return new Color(l, l, l, c.a);
    }
}
