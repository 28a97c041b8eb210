/*
 * Turns a UnitLook into a finished drawing using two canvases. RenderCanvas measures the unit's
 * models, picks a scale and has Draw fill their faces on a canvas of their own; Trace then
 * compares neighbouring pixels of that picture and blends lines and a wash onto the sheet. The
 * shades Draw picks therefore decide which inner edges appear, since touching faces of nearly
 * equal colour leave no line. Paint fixes the order, paper first, then tank, dimensions and title
 * block, because each step blends over what is already there.
 */
using System.Numerics;
using TankLanes.Engine.Rendering;
using TankLanes.Game.Content.Art.Raster;
using TankLanes.Game.Content.Art.Units;

namespace TankLanes.Game.Content.Art.Progress;

/// <summary>
/// A tank as a blueprint: the same models as its battle sprite, seen three-quarter from the side, drawn
/// large with flat shades per face; then every place where one face meets another (or the air) becomes a
/// thin light line on a deep blue grid, with a faint wash inside the silhouette, dimension lines and a
/// title block.
/// </summary>
internal static class BlueprintPainter
{
    /// <summary>
    /// BlueprintArt declares its texture with these two sizes, so the image Paint returns has to
    /// keep to them.
    /// </summary>
    public const int Width = 640, Height = 400;
    private const int Heading = 33;

    private static readonly Color Paper = Tone.Hex(0x0E2A4F);
    private static readonly Color PaperDark = Tone.Hex(0x081B36);
    private static readonly Color GridMinor = Tone.Hex(0x24497A);
    private static readonly Color GridMajor = Tone.Hex(0x3A68A0);
    private static readonly Color Ink = Tone.Hex(0xD8ECFF);

    public static PixelImage Paint(UnitLook look)
    {
        var sheet = new Canvas(Width, Height);
        Paper_(sheet);
        // The tank gets a box of 490 by 270 pixels. A null result still yields a sheet, with only
        // paper and title block.
        var tank = Render(look, Width - 150, Height - 130);
        if (tank != null)
        {
            // Shifted 10 left and 14 up from the middle to leave room for the dimension lines on
            // the right and below.
            var x0 = (Width - tank.Width) / 2 - 10;
            var y0 = (Height - tank.Height) / 2 - 14;
            Trace(sheet, tank, x0, y0);
            Dimensions(sheet, x0, y0, tank.Width, tank.Height);
        }
        TitleBlock(sheet);
        return sheet.ToImage();
    }

    private static void Paper_(Canvas c)
    {
        for (var y = 0; y < Height; y++)
        {
            // 0 at the middle row and 1 at the top edge; squaring it keeps the centre even and
            // darkens mostly near the edges.
            var t = MathF.Abs(y - Height / 2f) / (Height / 2f);
            var row = Color.Lerp(Paper, PaperDark, t * t * 0.8f);
            for (var x = 0; x < Width; x++)
            {
                var tx = MathF.Abs(x - Width / 2f) / (Width / 2f);
                c.Blend(x, y, Color.Lerp(row, PaperDark, tx * tx * 0.5f), 1);
            }
        }
        // A line every 16 pixels, with every fifth one (x % 80 == 0) stronger. Columns and rows
        // are blended separately, so crossings come out brighter.
        for (var x = 0; x < Width; x += 16)
            for (var y = 0; y < Height; y++) c.Blend(x, y, x % 80 == 0 ? GridMajor : GridMinor, x % 80 == 0 ? 0.55f : 0.35f);
        for (var y = 0; y < Height; y += 16)
            for (var x = 0; x < Width; x++) c.Blend(x, y, y % 80 == 0 ? GridMajor : GridMinor, y % 80 == 0 ? 0.55f : 0.35f);
        // A drawn border, twice, as on a drafting sheet.
        Box(c, 10, 10, Width - 20, Height - 20, Ink, 0.7f);
        Box(c, 14, 14, Width - 28, Height - 28, Ink, 0.35f);
    }

    private static void Box(Canvas c, int x, int y, int w, int h, Color col, float a)
    {
        for (var i = x; i < x + w; i++) { c.Blend(i, y, col, a); c.Blend(i, y + h - 1, col, a); }
        for (var j = y; j < y + h; j++) { c.Blend(x, j, col, a); c.Blend(x + w - 1, j, col, a); }
    }

    /// <summary>The models drawn with flat lit faces, scaled to fit the box; null for a unit without a body.</summary>
    private static PixelImage? Render(UnitLook look, int boxW, int boxH) => RenderCanvas(look, boxW, boxH)?.ToImage();

    /// <summary>The same as a canvas, for pictures that finish it further (the large lit view).</summary>
    internal static Canvas? RenderCanvas(UnitLook look, int boxW, int boxH)
    {
        // The turret is modelled about its own origin, so its bounds and its drawing both need
        // turretAt, the projected mount point, added.
        var (body, turret, _) = UnitModels.For(look);
        var turretAt = ModelPainter.Project(Heading, new Vector3(look.TurretBase.X, look.TurretBase.Y, 0));
        var b = new PixelBounds();
        ModelPainter.Measure(body, Heading, ref b);
        if (turret != null)
        {
            var t = new PixelBounds();
            ModelPainter.Measure(turret, Heading, ref t);
            if (t.any)
            {
                b.Add(new Vector2(t.minX, t.minY) + turretAt);
                b.Add(new Vector2(t.maxX, t.maxY) + turretAt);
            }
        }
        if (!b.any) return null;
        // The tighter side decides the scale: bounds of 70 by 45 in a box of 490 by 270 give
        // min(7, 6) = 6, hence a canvas of 428 by 278 with the 8 pixels of margin.
        var k = MathF.Min(boxW / (b.maxX - b.minX), boxH / (b.maxY - b.minY));
        var w = (int)MathF.Ceiling((b.maxX - b.minX) * k) + 8;
        var h = (int)MathF.Ceiling((b.maxY - b.minY) * k) + 8;
        var canvas = new Canvas(w, h);
        // Places the smallest projected corner at pixel (4, 4), half the margin added above.
        var pivot = new Vector2(4 - b.minX * k, 4 - b.minY * k);
        Draw(body, canvas, pivot, Vector2.Zero, k);
        if (turret != null) Draw(turret, canvas, pivot, turretAt, k);
        return canvas;
    }

    /// <summary>
    /// Given in the turned frame of the picture, not the model's, so the light stays put when
    /// Heading changes.
    /// </summary>
    private static readonly Vector3 Light = Vector3.Normalize(new Vector3(-0.55f, 0.45f, 1f));

    /// <summary>The painter's order and faces, each corner scaled by <paramref name="k"/> about the pivot.</summary>
    private static void Draw(Model model, Canvas canvas, Vector2 pivot, Vector2 offset, float k)
    {
        // Heading counts steps of ten degrees, so 33 means 330. The same value goes to
        // ModelPainter.Project, and the two must agree or sorting and shading would not match the
        // projected corners.
        var rad = Heading * 10.0 * Math.PI / 180.0;
        var (c, s) = ((float)Math.Cos(rad), (float)Math.Sin(rad));
        var order = new List<(Part part, float depth, int index)>();
        for (var i = 0; i < model.parts.Count; i++)
        {
            var m = model.parts[i].center;
            order.Add((model.parts[i], m.X * s + m.Y * c - m.Z + model.parts[i].depthBias, i));
        }
        // Layer comes first, then the farthest part, so nearer parts cover it. Depths within 1e-4
        // fall back to the model's own order, because List.Sort does not keep equal items in
        // place.
        order.Sort((a, b2) =>
        {
            if (a.part.layer != b2.part.layer) return a.part.layer.CompareTo(b2.part.layer);
            var d = b2.depth.CompareTo(a.depth);
            return d != 0 && MathF.Abs(a.depth - b2.depth) > 1e-4f ? d : a.index.CompareTo(b2.index);
        });
        foreach (var (part, _, _) in order)
            foreach (var face in part.faces)
            {
                var n = new Vector3(face.normal.X * c - face.normal.Y * s, face.normal.X * s + face.normal.Y * c, face.normal.Z);
                // Keeps faces turned towards a viewer in front and above: a top (0, 0, 1) scores 1
                // and stays, a back (0, 1, 0) scores -1 and goes. Faces seen almost edge-on are
                // dropped too.
                if (!(n.Z - n.Y > 0.02f)) continue;
                var pts = new Vector2[face.points.Length];
                // The offset is in unscaled projected units and must be added before multiplying
                // by k; the pivot is already in pixels.
                for (var q = 0; q < pts.Length; q++) pts[q] = pivot + (offset + ModelPainter.Project(Heading, face.points[q])) * k;
                var col = Tone.Shade(face.color, 0.5f + 0.62f * MathF.Max(0f, Vector3.Dot(n, Light)));
                if (face.ends != null) canvas.Fill(pts, face.ends, col);
                else canvas.Fill(pts, col);
            }
    }

    /// <summary>Lines where the colour or the coverage changes; a faint wash by brightness inside.</summary>
    private static void Trace(Canvas sheet, PixelImage tank, int x0, int y0)
    {
        for (var y = 0; y < tank.Height; y++)
            for (var x = 0; x < tank.Width; x++)
            {
                var p = tank.GetPixel(x, y);
                var edge = 0f;
                foreach (var (dx, dy) in new[] { (1, 0), (0, 1), (-1, 0), (0, -1) })
                {
                    var nx = x + dx;
                    var ny = y + dy;
                    // Neighbours beyond the picture count as transparent, so a shape touching the
                    // border still gets its outline.
                    var q = nx < 0 || ny < 0 || nx >= tank.Width || ny >= tank.Height ? default : tank.GetPixel(nx, ny);
                    // Colours are weighted by alpha, so the colour stored in a transparent pixel
                    // makes no edge. Coverage weighs 2.5, which makes the silhouette outrank inner
                    // edges.
                    var d = MathF.Abs(p.r * p.a - q.r * q.a) + MathF.Abs(p.g * p.a - q.g * q.a) + MathF.Abs(p.b * p.a - q.b * q.a) + 2.5f * MathF.Abs(p.a - q.a);
                    edge = MathF.Max(edge, d);
                }
                if (p.a > 0.05f)
                {
                    var lum = (p.r + p.g + p.b) / 3f;
                    sheet.Blend(x0 + x, y0 + y, Ink, p.a * (0.05f + 0.12f * lum));
                }
                // An empty pixel beside an opaque one reaches at least 2.5 and is drawn, so the
                // outline also covers the pixel just outside. Strength grows with contrast: an
                // edge of 0.2 gives 0.55, while 0.1 is lifted to 0.35.
                if (edge > 0.09f && (p.a > 0.5f || edge > 1.2f)) sheet.Blend(x0 + x, y0 + y, Ink, Math.Clamp((edge - 0.09f) * 5f, 0.35f, 0.95f));
            }
    }

    private static void Dimensions(Canvas c, int x, int y, int w, int h)
    {
        // The measured box is the tank's picture including its 4 pixel margin, so the lines run
        // slightly past the silhouette.
        var below = y + h + 18;
        var right = x + w + 18;
        Brush.Stroke(c, new Vector2(x, below), new Vector2(x + w, below), 1.3f, 1.3f, Tone.Alpha(Ink, 0.8f));
        Brush.Stroke(c, new Vector2(right, y), new Vector2(right, y + h), 1.3f, 1.3f, Tone.Alpha(Ink, 0.8f));
        foreach (var px in new[] { x, x + w }) Brush.Stroke(c, new Vector2(px, below - 8), new Vector2(px, below + 8), 1.2f, 1.2f, Tone.Alpha(Ink, 0.7f));
        foreach (var py in new[] { y, y + h }) Brush.Stroke(c, new Vector2(right - 8, py), new Vector2(right + 8, py), 1.2f, 1.2f, Tone.Alpha(Ink, 0.7f));
        Arrow(c, new Vector2(x, below), new Vector2(1, 0));
        Arrow(c, new Vector2(x + w, below), new Vector2(-1, 0));
        Arrow(c, new Vector2(right, y), new Vector2(0, 1));
        Arrow(c, new Vector2(right, y + h), new Vector2(0, -1));
    }

    private static void Arrow(Canvas c, Vector2 tip, Vector2 dir)
    {
        // dir points from the tip back along the line, so the base lies 10 pixels inside it and is
        // 8 wide.
        var side = new Vector2(-dir.Y, dir.X);
        c.Fill(new[] { tip, tip + dir * 10 + side * 4, tip + dir * 10 - side * 4 }, Tone.Alpha(Ink, 0.85f));
    }

    private static void TitleBlock(Canvas c)
    {
        const int w = 150, h = 46;
        var x = Width - 24 - w;
        var y = Height - 24 - h;
        Box(c, x, y, w, h, Ink, 0.6f);
        for (var i = x; i < x + w; i++) c.Blend(i, y + h / 2, Ink, 0.35f);
        for (var j = y; j < y + h; j++) c.Blend(x + w / 3, j, Ink, 0.35f);
        // Short strokes stand for the handwriting of a drafting sheet's fields.
        var n = 0;
        for (var row = 0; row < 2; row++)
            for (var col = x + w / 3 + 8; col < x + w - 14;)
            {
                // n advances with every stroke to vary the lengths, and the fixed seed repeats the
                // same strokes on each sheet. The loop header has no step; col moves on below by
                // the length plus a gap of 5.
                var len = 6 + (int)(Hash.Lattice(n++, row, 0xB1E5) * 14);
                var yy = y + 12 + row * (h / 2);
                Brush.Stroke(c, new Vector2(col, yy), new Vector2(Math.Min(col + len, x + w - 10), yy), 1.4f, 1.4f, Tone.Alpha(Ink, 0.55f));
                col += len + 5;
            }
        c.Ellipse(new Vector2(x + w / 6f, y + h / 2f), 12, 12, Tone.Alpha(Ink, 0.5f));
        // Filling with Paper turns the first disc into a ring and hides the grid inside it, so it
        // must come before the centre dot.
        c.Ellipse(new Vector2(x + w / 6f, y + h / 2f), 9, 9, Paper);
        c.Ellipse(new Vector2(x + w / 6f, y + h / 2f), 3, 3, Tone.Alpha(Ink, 0.6f));
    }
}
