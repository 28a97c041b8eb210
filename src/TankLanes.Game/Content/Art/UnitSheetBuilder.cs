using System.Numerics;
using TankLanes.Engine.Rendering;
using TankLanes.Game.Content.Art.Raster;
using TankLanes.Game.Content.Art.Units;

namespace TankLanes.Game.Content.Art;

/// <summary>
/// Draws the sheet "tank/" + src of one unit: 73 sprites in one texture. Entries 0–35 are the body seen
/// at ground headings 0°, 10°, … 350° (counter-clockwise from +x), drawn through the same body transform
/// as the collision outlines; 36–71 the turret at those headings (pivot on the turret ring; empty for a
/// fixed gun); 72 the wreck. Pivots sit on the unit's centre, 100 pixels per world unit.
/// Structures do not turn: their 36 body entries are one picture.
/// </summary>
public static class UnitSheetBuilder
{
    public const int Directions = 36;
    public const int TurretOffset = 36;
    public const int WreckIndex = 72;
    public const int SpriteCount = 73;
    private const float InkStrength = 0.55f;
    private const float CreaseThreshold = 0.07f;
    private const float CreaseDarken = 0.72f;

    public static SpriteSheet Build(UnitLook look)
    {
        ArgumentNullException.ThrowIfNull(look);
        Validate(look);
        var (body, turret, wreck) = UnitModels.For(look);
        var jobs = new Job[SpriteCount];
        for (var i = 0; i < Directions; i++)
        {
            jobs[i] = look.IsStructure && i > 0 ? Job.Same(0) : new Job(body, look.IsStructure ? 0 : i);
            jobs[TurretOffset + i] = turret == null ? (i == 0 ? Job.Empty : Job.Same(TurretOffset)) : new Job(turret, i);
        }
        jobs[WreckIndex] = new Job(wreck, 0);

        var unique = new List<int>();
        var sizes = new List<(int w, int h)>();
        var frames = new Frame[SpriteCount];
        for (var i = 0; i < SpriteCount; i++)
        {
            if (jobs[i].sameAs >= 0) continue;
            frames[i] = Measure(jobs[i]);
            unique.Add(i);
            sizes.Add((frames[i].w, frames[i].h));
        }
        var (aw, ah, at) = AtlasPacker.Pack(sizes);
        for (var k = 0; k < unique.Count; k++)
        {
            frames[unique[k]].x = at[k].x;
            frames[unique[k]].y = at[k].y;
        }
        var atlas = new PixelImage(aw, ah);
        var maxW = sizes.Max(z => z.w);
        var maxH = sizes.Max(z => z.h);
        // Frames are independent and land in separate places of the atlas, so they are drawn side by
        // side on the thread pool, each on a scratch canvas of its worker; the result is the same.
        Parallel.For(0, unique.Count, () => new Canvas(maxW, maxH), (k, _, canvas) =>
        {
            var i = unique[k];
            var f = frames[i];
            if (jobs[i].model == null) return canvas;
            canvas.Clear(0, 0, f.w, f.h);
            canvas.SetClip(0, 0, f.w, f.h);
            ModelPainter.Draw(jobs[i].model!, jobs[i].dir, canvas, new Vector2(f.px, f.py));
            canvas.SealAndCrease(CreaseThreshold, CreaseDarken);
            canvas.InkRim(InkStrength);
            canvas.CopyTo(atlas, 0, 0, f.w, f.h, f.x, f.y);
            return canvas;
        }, _ => { });
        var texture = new Texture2D("tank/" + look.Src, atlas);
        var sprites = new Sprite[SpriteCount];
        for (var i = 0; i < SpriteCount; i++)
        {
            var f = frames[jobs[i].sameAs >= 0 ? jobs[i].sameAs : i];
            var pivot = new Vector2(f.px / (float)f.w, 1f - f.py / (float)f.h);
            sprites[i] = new Sprite(SpriteName(i), texture, new RectF(f.x, f.y, f.w, f.h), pivot, ModelPainter.PixelsPerUnit);
        }
        return new SpriteSheet("tank/" + look.Src, sprites);
    }

    /// <summary>Refuses measures no unit can have, so a bad table row gives a clear error, not a broken picture.</summary>
    public static void Validate(UnitLook look)
    {
        static bool Ok(float v, float min, float max) => float.IsFinite(v) && v >= min && v <= max;
        if (string.IsNullOrEmpty(look.Src)) throw new ArgumentException("a unit sheet needs a src name");
        if (!Ok(look.Length, 0.05f, MaxSize) || !Ok(look.Breadth, 0.05f, MaxSize))
            throw new ArgumentException($"unit '{look.Src}': body size {look.Length} x {look.Breadth} out of range");
        if (!Ok(look.GunLength, 0, MaxSize) || !Ok(look.GunHeight, 0, MaxSize) || !Ok(look.TurretSize, 0, MaxSize))
            throw new ArgumentException($"unit '{look.Src}': gun {look.GunLength} long at {look.GunHeight}, turret {look.TurretSize}: out of range");
        if (!Ok(look.TurretBase.X, -MaxSize, MaxSize) || !Ok(look.TurretBase.Y, -MaxSize, MaxSize))
            throw new ArgumentException($"unit '{look.Src}': turret pivot {look.TurretBase} out of range");
        if (look.Outline is { } o && (o.Count > 64 || o.Any(p => !Ok(p.X, -MaxSize, MaxSize) || !Ok(p.Y, -MaxSize, MaxSize))))
            throw new ArgumentException($"unit '{look.Src}': outline has {o.Count} points or a point out of range");
    }

    /// <summary>The largest measure (world units) a unit may have: 8 units are 800 sheet pixels.</summary>
    public const float MaxSize = 8f;

    public static string SpriteName(int index) => index switch
    {
        < TurretOffset => "body" + index,
        < WreckIndex => "turret" + (index - TurretOffset),
        _ => "wreck",
    };

    private static Frame Measure(Job job)
    {
        if (job.model == null) return new Frame { w = 2, h = 2, px = 1, py = 1 };
        var b = new PixelBounds();
        ModelPainter.Measure(job.model, job.dir, ref b);
        if (!b.any) return new Frame { w = 2, h = 2, px = 1, py = 1 };
        var left = (int)MathF.Floor(b.minX) - 1;
        var top = (int)MathF.Floor(b.minY) - 1;
        var right = (int)MathF.Ceiling(b.maxX) + 1;
        var bottom = (int)MathF.Ceiling(b.maxY) + 1;
        return new Frame { w = right - left, h = bottom - top, px = -left, py = -top };
    }

    private readonly record struct Job(Model? model, int dir, int sameAs = -1)
    {
        public static Job Empty => new(null, 0);
        public static Job Same(int index) => new(null, 0, index);
    }

    /// <summary>A frame's place in the atlas and its pivot in pixels from the frame's top-left corner.</summary>
    private struct Frame
    {
        public int x, y, w, h, px, py;
    }
}
