/*
 * Rasterises polygons into a float picture and hands it over as bytes. Ellipse and the
 * single-contour Fill lead to the general Fill, which has BuildEdges sort the edges, collects
 * coverage per pixel row through AddSpan and lets BlendRow paint that row and zero the buffers
 * again. InkRim and SealAndCrease rework what is already drawn, so they belong after the shapes
 * and before CopyTo or ToImage. The clip bounds the drawing and these two passes, but not Clear or
 * CopyTo. Edge lists and row buffers are fields reused between calls, so one canvas must not be
 * drawn on by two threads at once.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using TankLanes.Engine.Rendering;

namespace TankLanes.Game.Content.Art.Raster;

/// <summary>
/// A drawing surface of premultiplied float RGBA with antialiased polygon filling (four sub-scanlines per
/// pixel row, exact horizontal coverage). Coordinates are pixels, x right, y down; a pixel covers
/// [x, x+1) × [y, y+1). Drawing is limited to the clip rectangle.
/// </summary>
internal sealed class Canvas
{
    private const int SubRows = 4;
    /// <summary>
    /// A quarter is exact in binary, so four full sub-rows add up to exactly 1.
    /// </summary>
    private const float SubWeight = 1f / SubRows;

    private readonly float[] rgba;
    /// <summary>
    /// Coverage of partly covered pixels in the current row; whole pixels go through the running
    /// sum in the next buffer.
    /// </summary>
    private readonly float[] cover;
    private readonly float[] run;
    /// <summary>
    /// Half-open pixel bounds, kept inside the canvas, so loops over them need no further checks.
    /// </summary>
    private int clipX0, clipY0, clipX1, clipY1;

    public Canvas(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "a canvas needs a positive size");
        Width = width;
        Height = height;
        rgba = new float[width * height * 4];
        cover = new float[width + 1];
        // Longer than a row because a span ending at the right edge takes its step down at index
        // Width.
        run = new float[width + 2];
        ResetClip();
    }

    public int Width { get; }
    public int Height { get; }

    public void SetClip(int x, int y, int width, int height)
    {
        clipX0 = Math.Clamp(x, 0, Width);
        clipY0 = Math.Clamp(y, 0, Height);
        // The far corner is clamped to the near one, so a clip outside the canvas becomes empty,
        // not negative. With x = -5 and width 10 the clip runs from 0 to 5.
        clipX1 = Math.Clamp(x + width, clipX0, Width);
        clipY1 = Math.Clamp(y + height, clipY0, Height);
    }

    public void ResetClip() => SetClip(0, 0, Width, Height);

    public void Fill(ReadOnlySpan<Vector2> p, Color c)
    {
        Span<int> one = stackalloc int[] { p.Length };
        Fill(p, one, c);
    }

    /// <summary>
    /// Fills several closed contours at once with the non-zero rule: contour k runs from the previous
    /// end to ends[k] (exclusive). Overlapping contours of the same turn are painted once.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Fill(ReadOnlySpan<Vector2> p, ReadOnlySpan<int> ends, Color c)
    {
        var n = p.Length;
        if (n < 3 || c.a <= 0) return;
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        foreach (var v in p)
        {
            // One point that is NaN or infinite drops the whole shape, before its coordinates are
            // turned into pixel indices.
            if (!float.IsFinite(v.X) || !float.IsFinite(v.Y)) return;
            minX = MathF.Min(minX, v.X); maxX = MathF.Max(maxX, v.X);
            minY = MathF.Min(minY, v.Y); maxY = MathF.Max(maxY, v.Y);
        }
        var y0 = Math.Max(clipY0, (int)MathF.Floor(minY));
        // The bottom is exclusive: a shape ending at y = 10 exactly has row 9 as its last.
        var y1 = Math.Min(clipY1 - 1, (int)MathF.Ceiling(maxY) - 1);
        var x0 = Math.Max(clipX0, (int)MathF.Floor(minX));
        var x1 = Math.Min(clipX1 - 1, (int)MathF.Floor(maxX));
        if (y0 > y1 || x0 > x1) return;

        // Horizontal edges are left out, so a shape without height yields none.
        var m = BuildEdges(p, ends);
        if (m == 0) return;
        // Small shapes use the stack; the limit keeps large ones from exhausting it.
        Span<float> xs = m <= 128 ? stackalloc float[m] : new float[m];
        Span<int> ws = m <= 128 ? stackalloc int[m] : new int[m];
        Span<int> active = m <= 128 ? stackalloc int[m] : new int[m];
        var activeCount = 0;
        // Edges are sorted by top, so this index only moves forward. Edges that start above the
        // clip are taken in at the first sub-row, and those already over are dropped there.
        var next = 0;
        for (var py = y0; py <= y1; py++)
        {
            // An empty range: a row without spans is then skipped below.
            touchedMin = int.MaxValue;
            touchedMax = -1;
            for (var s = 0; s < SubRows; s++)
            {
                // Samples lie at the middle of each sub-row: 0.125, 0.375, 0.625 and 0.875 of the
                // pixel.
                var sy = py + (s + 0.5f) * SubWeight;
                while (next < m && edgeTop[next] <= sy) active[activeCount++] = next++;
                var k = 0;
                for (var j = 0; j < activeCount; j++)
                {
                    var e = active[j];
                    // An edge counts from its top up to, but not including, its bottom, so a
                    // sample on a vertex where one edge ends and the next begins sees just one of
                    // them.
                    if (edgeBottom[e] <= sy)
                    {
                        // The last active edge fills the gap, and stepping j back makes sure it is
                        // tested too. The order this upsets does not matter, as the crossings are
                        // sorted below.
                        active[j--] = active[--activeCount];
                        continue;
                    }
                    if (edgeTop[e] > sy) continue;
                    // Worked out from the edge's top rather than added up, so no error builds up.
                    // An edge from (2, 1) to (6, 9) has slope 0.5 and at y = 5.125 crosses at 2 +
                    // 4.125 × 0.5 = 4.0625.
                    var x = edgeX[e] + (sy - edgeTop[e]) * edgeSlope[e];
                    var i = k++;
                    // Insertion sort by x; crossings and their directions must move together.
                    while (i > 0 && xs[i - 1] > x) { xs[i] = xs[i - 1]; ws[i] = ws[i - 1]; i--; }
                    xs[i] = x; ws[i] = edgeDir[e];
                }
                // A span opens when the winding leaves zero and closes when it returns. Two
                // overlapping contours of the same turn count 1, 2, 1, 0 and give one span; a hole
                // running backwards counts 1, 0, 1, 0 and gives two.
                var wind = 0;
                var start = 0f;
                for (var j = 0; j < k; j++)
                {
                    var before = wind;
                    wind += ws[j];
                    if (before == 0 && wind != 0) start = xs[j];
                    else if (before != 0 && wind == 0) AddSpan(start, xs[j]);
                }
            }
            if (touchedMax >= touchedMin) BlendRow(py, touchedMin, touchedMax, c);
        }
    }

    // Edges of the shape being filled, sorted by their top: x at the top, top and bottom y, dx/dy, turn.
    private float[] edgeX = new float[16], edgeTop = new float[16], edgeBottom = new float[16], edgeSlope = new float[16];
    /// <summary>
    /// The edge arrays grow together and are kept for the next fill; entries beyond the current
    /// edge count are left over.
    /// </summary>
    private int[] edgeDir = new int[16];

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private int BuildEdges(ReadOnlySpan<Vector2> p, ReadOnlySpan<int> ends)
    {
        // A point starts at most one edge, so the number of points is enough room. Old contents
        // need no copying, as the list is rebuilt on each call.
        if (edgeX.Length < p.Length)
        {
            var size = Math.Max(p.Length, edgeX.Length * 2);
            edgeX = new float[size]; edgeTop = new float[size]; edgeBottom = new float[size]; edgeSlope = new float[size];
            edgeDir = new int[size];
        }
        var m = 0;
        var first = 0;
        foreach (var end in ends)
        {
            for (var i = first; i < end; i++)
            {
                var a = p[i];
                // The last point joins the first of its own contour, not the start of the next
                // one.
                var b = p[i + 1 == end ? first : i + 1];
                // A level edge adds no crossing, and its slope would divide by zero.
                if (a.Y == b.Y) continue;
                var dir = 1;
                // Stored edges run downwards; dir remembers the turn they had, which the winding
                // count needs.
                if (a.Y > b.Y) { (a, b) = (b, a); dir = -1; }
                var slope = (b.X - a.X) / (b.Y - a.Y);
                var j = m++;
                // Inserts by top edge, shifting the five arrays in step. Fill relies on this order
                // to take edges in one after another.
                while (j > 0 && edgeTop[j - 1] > a.Y)
                {
                    edgeX[j] = edgeX[j - 1]; edgeTop[j] = edgeTop[j - 1]; edgeBottom[j] = edgeBottom[j - 1];
                    edgeSlope[j] = edgeSlope[j - 1]; edgeDir[j] = edgeDir[j - 1];
                    j--;
                }
                edgeX[j] = a.X; edgeTop[j] = a.Y; edgeBottom[j] = b.Y; edgeSlope[j] = slope; edgeDir[j] = dir;
            }
            first = end;
        }
        return m;
    }

    // Pixel range of the current row that holds coverage; both buffers are all zero outside it.
    private int touchedMin, touchedMax;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void AddSpan(float xa, float xb)
    {
        // Clamping first keeps the indices within the buffers and makes the casts round down, as
        // nothing is negative any more.
        xa = MathF.Max(xa, clipX0);
        xb = MathF.Min(xb, clipX1);
        if (xb <= xa) return;
        var ia = (int)xa;
        var ib = (int)xb;
        if (ia < touchedMin) touchedMin = ia;
        // A span ending exactly at the clip's right edge covers nothing in the pixel beyond, so
        // the range stops one earlier.
        var last = ib < clipX1 ? ib : ib - 1;
        if (last > touchedMax) touchedMax = last;
        if (ia == ib)
        {
            cover[ia] += (xb - xa) * SubWeight;
            return;
        }
        // The span 2.25 to 5.5 adds 0.75 × 0.25 to pixel 2 and 0.5 × 0.25 to pixel 5, while pixels
        // 3 and 4 get 0.25 each through a step up at 3 and down at 5.
        cover[ia] += (ia + 1 - xa) * SubWeight;
        if (ia + 1 < ib)
        {
            // Whole pixels in between: a running sum, added up when the row is blended.
            run[ia + 1] += SubWeight;
            run[ib] -= SubWeight;
        }
        if (ib < clipX1) cover[ib] += (xb - ib) * SubWeight;
    }

    /// <summary>Paints one row's coverage over what is there (source-over, premultiplied).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void BlendRow(int py, int x0, int x1, Color c)
    {
        var px = rgba;
        var cov = cover;
        var runs = run;
        var i = (py * Width + x0) * 4;
        var acc = 0f;
        float r = c.r, g = c.g, b = c.b, ca = c.a;
        for (var x = x0; x <= x1; x++, i += 4)
        {
            // The steps left by AddSpan add up to the coverage of whole pixels. Both buffers are
            // zeroed as they are read, since the next row expects them empty.
            acc += runs[x];
            runs[x] = 0f;
            var k = cov[x] + acc;
            cov[x] = 0f;
            if (k <= 0f) continue;
            // Guards against sums that rounding pushes just above 1.
            if (k > 1f) k = 1f;
            var a = k * ca;
            var keep = 1f - a;
            px[i] = r * a + px[i] * keep;
            px[i + 1] = g * a + px[i + 1] * keep;
            px[i + 2] = b * a + px[i + 2] * keep;
            px[i + 3] = a + px[i + 3] * keep;
        }
        // A span reaching the clip's right edge left its step down one past the range; left there,
        // it would spoil a later row.
        runs[x1 + 1] = 0f;
    }

    /// <summary>Blends a straight colour with the given coverage over one pixel inside the clip.</summary>
    public void Blend(int x, int y, Color c, float coverage)
    {
        // Pixels outside are ignored, so callers such as Brush.Glow can loop over a shape's full
        // box.
        if (x < clipX0 || x >= clipX1 || y < clipY0 || y >= clipY1) return;
        var a = c.a * coverage;
        if (a <= 0f) return;
        if (a > 1f) a = 1f;
        var i = (y * Width + x) * 4;
        var keep = 1f - a;
        rgba[i] = c.r * a + rgba[i] * keep;
        rgba[i + 1] = c.g * a + rgba[i + 1] * keep;
        rgba[i + 2] = c.b * a + rgba[i + 2] * keep;
        rgba[i + 3] = a + rgba[i + 3] * keep;
    }

    /// <summary>Makes a region fully transparent again.</summary>
    public void Clear(int x, int y, int width, int height)
    {
        // Cut to the canvas but not to the clip, so a reused canvas can be wiped while an earlier
        // clip is still set.
        for (var row = Math.Max(0, y); row < Math.Min(Height, y + height); row++)
        {
            var from = (row * Width + Math.Max(0, x)) * 4;
            var count = (Math.Min(Width, x + width) - Math.Max(0, x)) * 4;
            // The count is zero or negative when the region lies beside the canvas, which
            // Array.Clear would not accept.
            if (count > 0) Array.Clear(rgba, from, count);
        }
    }

    public void Ellipse(Vector2 center, float rx, float ry, Color c)
    {
        // The number of sides grows with the larger radius: 20 pixels give 32 sides. The cap of 96
        // also bounds the stack use.
        var n = Math.Clamp((int)MathF.Ceiling(MathF.Max(rx, ry) * 1.6f), 8, 96);
        Span<Vector2> pts = stackalloc Vector2[n];
        for (var i = 0; i < n; i++)
        {
            var t = i * MathF.Tau / n;
            pts[i] = center + new Vector2(MathF.Cos(t) * rx, MathF.Sin(t) * ry);
        }
        Fill(pts, c);
    }

    /// <summary>
    /// Darkens the rim of everything drawn inside the clip rectangle: a pixel whose neighbour is much more
    /// transparent than itself gets the given darkening. The outline stays inside the silhouette.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void InkRim(float darken)
    {
        var w = clipX1 - clipX0;
        var h = clipY1 - clipY0;
        if (w <= 0 || h <= 0) return;
        var alpha = new float[w * h];
        for (var y = 0; y < h; y++)
            for (var x = 0; x < w; x++)
                alpha[y * w + x] = rgba[((clipY0 + y) * Width + clipX0 + x) * 4 + 3];
        // The cast turns -1 into a huge number, so one comparison checks both ends. Outside the
        // clip counts as transparent, so a drawing that touches the clip's edge gets a rim there
        // as well.
        float A(int x, int y) => (uint)x < (uint)w && (uint)y < (uint)h ? alpha[y * w + x] : 0f;
        for (var y = 0; y < h; y++)
            for (var x = 0; x < w; x++)
            {
                var a = alpha[y * w + x];
                if (a < 0.05f) continue;
                var m = MathF.Min(MathF.Min(A(x - 1, y), A(x + 1, y)), MathF.Min(A(x, y - 1), A(x, y + 1)));
                if (m >= a * 0.5f) continue;
                // The darkening grows as the most transparent neighbour fades: with alpha 1 and a
                // neighbour at 0.2, t is 1 - 0.2 / 0.5 = 0.6, and a darken of 0.5 leaves 70% of
                // the colour.
                var t = Math.Clamp(1f - m / (a * 0.5f), 0f, 1f);
                var k = 1f - darken * t;
                var i = ((clipY0 + y) * Width + clipX0 + x) * 4;
                // Alpha stays untouched, so the pixel gets darker without becoming more
                // transparent.
                rgba[i] *= k; rgba[i + 1] *= k; rgba[i + 2] *= k;
            }
    }

    /// <summary>
    /// Finishes a drawn picture inside the clip rectangle: closes the faint seams where two faces meet
    /// (each edge pixel was only partly covered by either face), then draws a thin darker line where
    /// neighbouring pixels differ clearly in brightness, the creases between faces.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void SealAndCrease(float threshold, float darken)
    {
        var w = clipX1 - clipX0;
        var h = clipY1 - clipY0;
        if (w <= 2 || h <= 2) return;
        var stride = Width * 4;
        // The outermost pixels are skipped, as their neighbours would lie outside the clip.
        for (var y = clipY0 + 1; y < clipY1 - 1; y++)
        {
            var i = (y * Width + clipX0 + 1) * 4;
            for (var x = clipX0 + 1; x < clipX1 - 1; x++, i += 4)
            {
                var a = rgba[i + 3];
                if (a >= 0.995f || a <= 0.02f) continue;
                // Offsets -1 and +7 from a pixel's red are the alphas of its left and right
                // neighbours.
                var across = MathF.Min(rgba[i - 1], rgba[i + 7]);
                var along = MathF.Min(rgba[i - stride + 3], rgba[i + stride + 3]);
                // A seam has opaque pixels on two opposite sides; an outline pixel usually lacks
                // that and keeps its soft edge. Changes are made in place, so a pixel just closed
                // counts as opaque for those after it.
                var target = MathF.Max(across, along);
                if (target < 0.99f || target <= a) continue;
                // Colour is premultiplied and must grow with alpha to keep its hue: going from
                // 0.75 to 1 multiplies it by 4/3.
                var k = target / a;
                rgba[i] *= k; rgba[i + 1] *= k; rgba[i + 2] *= k; rgba[i + 3] = target;
            }
        }
        lum ??= new float[0];
        if (lum.Length < w * h) lum = new float[w * h];
        // Brightness is taken after the seams are closed, so those pixels count as well, and
        // before darkening, so one crease does not set off another. Pixels below 0.9 alpha get -1
        // and take no part.
        for (var y = 0; y < h; y++)
        {
            var i = ((clipY0 + y) * Width + clipX0) * 4;
            for (var x = 0; x < w; x++, i += 4)
                lum[y * w + x] = rgba[i + 3] < 0.9f ? -1f : (rgba[i] * 0.3f + rgba[i + 1] * 0.59f + rgba[i + 2] * 0.11f) / rgba[i + 3];
        }
        // Looking just right and down compares each pair of neighbours once.
        for (var y = 0; y < h - 1; y++)
            for (var x = 0; x < w - 1; x++)
            {
                var l = lum[y * w + x];
                if (l < 0) continue;
                var r = lum[y * w + x + 1];
                var d = lum[(y + 1) * w + x];
                // True when this pixel is the darker side and takes the line itself; the next test
                // finds a darker neighbour instead.
                var edge = (r >= 0 && MathF.Abs(r - l) > threshold && r >= l) || (d >= 0 && MathF.Abs(d - l) > threshold && d >= l);
                var edgeOther = (r >= 0 && r < l - threshold) || (d >= 0 && d < l - threshold);
                if (!edge && !edgeOther) continue;
                // Darken the darker side of the crease.
                int tx = x, ty = y;
                if (!edge)
                {
                    // If both neighbours are darker, the right one takes the line.
                    if (r >= 0 && r < l - threshold) tx = x + 1; else ty = y + 1;
                }
                var j = ((clipY0 + ty) * Width + clipX0 + tx) * 4;
                // Here darken is the share of colour that is kept, so 0.8 leaves 80%, whereas in
                // InkRim it is the share taken away. A pixel chosen from more than one side is
                // darkened each time.
                rgba[j] *= darken; rgba[j + 1] *= darken; rgba[j + 2] *= darken;
            }
    }

    /// <summary>
    /// Brightness buffer of SealAndCrease, created on first use and replaced when a larger clip
    /// needs more room.
    /// </summary>
    private float[]? lum;

    /// <summary>Copies a region into an image as straight (not premultiplied) RGBA bytes.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void CopyTo(PixelImage image, int srcX, int srcY, int width, int height, int dstX, int dstY)
    {
        // Clip the copy once, so the pixel loop needs no checks.
        var x0 = Math.Max(0, Math.Max(-srcX, -dstX));
        // Negative offsets on either side move the start inwards: a srcY of -3 begins at row 3 of
        // the region, and source and target stay aligned.
        var y0 = Math.Max(0, Math.Max(-srcY, -dstY));
        var x1 = Math.Min(width, Math.Min(Width - srcX, image.Width - dstX));
        var y1 = Math.Min(height, Math.Min(Height - srcY, image.Height - dstY));
        var px = image.Pixels;
        var src = rgba;
        for (var y = y0; y < y1; y++)
        {
            var i = ((srcY + y) * Width + srcX + x0) * 4;
            var o = ((dstY + y) * image.Width + dstX + x0) * 4;
            for (var x = x0; x < x1; x++, i += 4, o += 4)
            {
                var a = src[i + 3];
                // Nearly clear pixels are written as zeros, which avoids dividing by a tiny alpha.
                // The copy replaces the target's pixels and does not blend with them.
                if (a <= 1f / 512f)
                {
                    px[o] = 0; px[o + 1] = 0; px[o + 2] = 0; px[o + 3] = 0;
                    continue;
                }
                // Undoes the premultiplying and scales to bytes in one factor: colour 0.25 at
                // alpha 0.5 gives 0.25 × 510 = 127.5, stored as 128.
                var k = a >= 0.998f ? 255f : 255f / a;
                px[o] = ToByte(src[i] * k);
                px[o + 1] = ToByte(src[i + 1] * k);
                px[o + 2] = ToByte(src[i + 2] * k);
                px[o + 3] = ToByte(a * 255f);
            }
        }
    }

    /// <summary>
    /// Takes the whole canvas, whatever the clip, into a new image that later drawing does not
    /// change.
    /// </summary>
    public PixelImage ToImage()
    {
        var img = new PixelImage(Width, Height);
        CopyTo(img, 0, 0, Width, Height, 0, 0);
        return img;
    }

    /// <summary>A 0..255 value (already scaled) rounded to a byte.</summary>
    private static byte ToByte(float v) => v >= 254.5f ? (byte)255 : v <= 0f ? (byte)0 : (byte)(v + 0.5f);
}
