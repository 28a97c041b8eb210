using System.Numerics;
using TankLanes.Engine.Rendering;
using TankLanes.Game.Content.Art.Raster;
using TankLanes.Game.Content.Art.Units;

namespace TankLanes.Game.Content.Art.Ui;

/// <summary>
/// The "icon" sheet's pictures: every unit drawn from its own models, hull and turret together, turned
/// towards the viewer's right as a garage shows it, in a frame of one size (larger units are shrunk to fit).
/// </summary>
internal static class TankIcons
{
    public const int Width = 200, Height = 140;
    private const int Heading = 33;

    public static UiSprite For(UnitLook look) => new(look.Src, Width, Height, c => Paint(c, look), false);

    private static void Paint(Canvas target, UnitLook look)
    {
        var (body, turret, _) = UnitModels.For(look);
        var dir = look.IsStructure ? 0 : Heading;
        var turretAt = ModelPainter.Project(dir, new Vector3(look.TurretBase.X, look.TurretBase.Y, 0));
        var b = new PixelBounds();
        ModelPainter.Measure(body, dir, ref b);
        if (turret != null)
        {
            var t = new PixelBounds();
            ModelPainter.Measure(turret, dir, ref t);
            if (t.any)
            {
                b.Add(new Vector2(t.minX, t.minY) + turretAt);
                b.Add(new Vector2(t.maxX, t.maxY) + turretAt);
            }
        }
        if (!b.any) return;
        var w = (int)MathF.Ceiling(b.maxX - b.minX) + 6;
        var h = (int)MathF.Ceiling(b.maxY - b.minY) + 6;
        var canvas = new Canvas(w, h);
        var pivot = new Vector2(3 - b.minX, 3 - b.minY);
        // A soft shadow on the ground under the hull.
        Brush.Glow(canvas, pivot + new Vector2(4, 6), w * 0.42f, Tone.Alpha(Color.black, 0.3f), 0.55f, (float)h / w * 0.8f);
        ModelPainter.Draw(body, dir, canvas, pivot);
        if (turret != null) ModelPainter.Draw(turret, dir, canvas, pivot + turretAt);
        canvas.SealAndCrease(0.07f, 0.72f);
        canvas.InkRim(0.55f);
        var image = canvas.ToImage();
        var scale = MathF.Min(1f, MathF.Min((Width - 8f) / w, (Height - 8f) / h));
        Shrink(target, image, scale);
    }

    /// <summary>Copies the picture centred into the target, scaled down by area averaging (4 × 4 samples a pixel).</summary>
    private static void Shrink(Canvas target, PixelImage src, float scale)
    {
        var w = src.Width * scale;
        var h = src.Height * scale;
        var x0 = (Width - w) / 2;
        var y0 = (Height - h) / 2;
        for (var y = (int)y0; y < (int)MathF.Ceiling(y0 + h); y++)
            for (var x = (int)x0; x < (int)MathF.Ceiling(x0 + w); x++)
            {
                float r = 0, g = 0, bl = 0, a = 0;
                for (var sy = 0; sy < 4; sy++)
                    for (var sx = 0; sx < 4; sx++)
                    {
                        var u = ((x + (sx + 0.5f) / 4) - x0) / scale;
                        var v = ((y + (sy + 0.5f) / 4) - y0) / scale;
                        var p = src.GetPixel((int)u, (int)v);
                        r += p.r * p.a; g += p.g * p.a; bl += p.b * p.a; a += p.a;
                    }
                if (a <= 0) continue;
                target.Blend(x, y, new Color(r / a, g / a, bl / a, 1), a / 16);
            }
    }
}
