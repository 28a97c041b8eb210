using System.Numerics;
using TankLanes.Engine.Diagnostics;
using TankLanes.Engine.Rendering;
using TankLanes.Engine.Resources;
using TankLanes.Game.Content.Art.Raster;
using TankLanes.Game.Content.Art.Units;
using TankLanes.Game.Data;

namespace TankLanes.Game.Content.Art;

/// <summary>
/// The large "show" pictures of the tanks ("show/" + src): the same models as the battle sheets, seen
/// three-quarter from the front right, drawn big on a lit patch of ground with a soft shadow. Each
/// picture is registered at start-up and painted the first time a screen draws it.
/// </summary>
public static class ShowPictures
{
    public const string Prefix = "show/";
    public const int Width = 720, Height = 400;

    /// <summary>The body turned towards the viewer's right, as a garage shows a tank.</summary>
    private const int Heading = 33;

    /// <summary>Registers a lazily painted picture "show/" + src for every distinct src of the player tanks among <paramref name="rows"/>.</summary>
    public static void RegisterAll(ResourceStore store, IEnumerable<TankData> rows)
    {
        ArgumentNullException.ThrowIfNull(store);
        ArgumentNullException.ThrowIfNull(rows);
        foreach (var row in rows)
            if (IsTank(row)) Register(store, row);
    }

    /// <summary>The picture of a tank's row, registered first when it is not yet; null for a row without src.</summary>
    public static Texture2D? Load(ResourceStore store, TankData row)
    {
        ArgumentNullException.ThrowIfNull(store);
        ArgumentNullException.ThrowIfNull(row);
        if (string.IsNullOrEmpty(row.src)) return null;
        Register(store, row);
        return store.Load<Texture2D>(Prefix + row.src);
    }

    private static void Register(ResourceStore store, TankData row)
    {
        if (string.IsNullOrEmpty(row.src) || store.Contains(Prefix + row.src)) return;
        var r = row;
        store.RegisterLazy(Prefix + r.src, () => For(UnitArtRows.FromRow(r)));
    }

    /// <summary>The texture of one look; its pixels are painted when it is first drawn.</summary>
    public static Texture2D For(UnitLook look)
    {
        ArgumentNullException.ThrowIfNull(look);
        return new Texture2D(Prefix + look.Src, Width, Height, () => Paint(look));
    }

    /// <summary>Player tanks: ids "tank" + a number below 100 (soldiers are numbered from 100; towers and keeps have other ids).</summary>
    public static bool IsTank(TankData row) =>
        row.id.StartsWith("tank", StringComparison.Ordinal) && TankData.TryParseNumber(row.id, out var n) && n < 100;

    /// <summary>Paints one picture: ground light, shadow, hull and turret at the largest scale that fits.</summary>
    public static PixelImage Paint(UnitLook look)
    {
        var canvas = new Canvas(Width, Height);
        PaintGround(canvas);
        try
        {
            PaintTank(canvas, look);
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException or IndexOutOfRangeException)
        {
            Log.Error($"art: show picture '{look.Src}' could not be drawn: {e.Message}");
        }
        return canvas.ToImage();
    }

    private static void PaintGround(Canvas c)
    {
        // A pool of warm light on dark ground, fading out to transparent at the edges.
        var centre = new Vector2(Width / 2f, Height * 0.66f);
        Brush.Glow(c, centre, Width * 0.48f, Tone.Alpha(Tone.Hex(0x6E7E4E), 0.55f), 0.1f, 0.34f);
        Brush.Glow(c, centre + new Vector2(-30, -6), Width * 0.32f, Tone.Alpha(Tone.Hex(0xA8AE7A), 0.35f), 0.2f, 0.3f);
    }

    private static void PaintTank(Canvas target, UnitLook look)
    {
        var (body, turret, _) = UnitModels.For(look);
        const int dir = Heading;
        // Measure at the sheets' scale, then draw again at the scale that fills the picture.
        var b = Bounds(body, turret, look, dir, ModelPainter.PixelsPerUnit);
        if (!b.any) return;
        var w = b.maxX - b.minX;
        var h = b.maxY - b.minY;
        var scale = MathF.Min((Width * 0.8f) / w, (Height * 0.78f) / h);
        var ppu = ModelPainter.PixelsPerUnit * scale;
        b = Bounds(body, turret, look, dir, ppu);
        var pw = (int)MathF.Ceiling(b.maxX - b.minX) + 8;
        var ph = (int)MathF.Ceiling(b.maxY - b.minY) + 8;
        var canvas = new Canvas(pw, ph);
        var pivot = new Vector2(4 - b.minX, 4 - b.minY);
        ModelPainter.Draw(body, dir, canvas, pivot, ppu);
        if (turret != null)
            ModelPainter.Draw(turret, dir, canvas, pivot + ModelPainter.Project(dir, new Vector3(look.TurretBase.X, look.TurretBase.Y, 0), ppu), ppu);
        canvas.SealAndCrease(0.07f, 0.72f);
        canvas.InkRim(0.55f);
        var image = canvas.ToImage();

        var at = new Vector2((Width - pw) / 2f, Height * 0.58f - ph / 2f);
        // The soft shadow on the ground, offset away from the light at the upper left.
        Brush.Glow(target, at + pivot + new Vector2(18, 24), pw * 0.46f, Tone.Alpha(Color.black, 0.42f), 0.45f, (float)ph / pw * 0.7f);
        for (var y = 0; y < ph; y++)
            for (var x = 0; x < pw; x++)
            {
                var p = image.GetPixel(x, y);
                if (p.a <= 0) continue;
                target.Blend((int)at.X + x, (int)at.Y + y, p with { a = 1 }, p.a);
            }
    }

    private static PixelBounds Bounds(Model body, Model? turret, UnitLook look, int dir, float ppu)
    {
        var b = new PixelBounds();
        ModelPainter.Measure(body, dir, ref b, ppu);
        if (turret == null) return b;
        var t = new PixelBounds();
        ModelPainter.Measure(turret, dir, ref t, ppu);
        if (!t.any) return b;
        var at = ModelPainter.Project(dir, new Vector3(look.TurretBase.X, look.TurretBase.Y, 0), ppu);
        b.Add(new Vector2(t.minX, t.minY) + at);
        b.Add(new Vector2(t.maxX, t.maxY) + at);
        return b;
    }
}
