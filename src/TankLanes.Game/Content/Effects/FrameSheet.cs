using TankLanes.Engine.Rendering;
using TankLanes.Game.Content.Art.Raster;
using TankLanes.Game.Content.Art.Units;

namespace TankLanes.Game.Content.Effects;

/// <summary>
/// Draws frame sets into one packed texture and answers the sheet, its sprites named state + "_" + frame
/// (a single-frame set is named by its state alone).
/// </summary>
internal static class FrameSheet
{
    public const float PixelsPerUnit = 100f;

    public static SpriteSheet Build(string name, IReadOnlyList<FrameSet> sets)
    {
        var sizes = new List<(int w, int h)>();
        foreach (var s in sets)
            for (var k = 0; k < s.count; k++) sizes.Add((s.width, s.height));
        var (aw, ah, at) = AtlasPacker.Pack(sizes);
        var atlas = new PixelImage(aw, ah);
        var texture = new Texture2D(name, atlas);
        var jobs = new List<(FrameSet set, int frame)>(sizes.Count);
        foreach (var s in sets)
            for (var k = 0; k < s.count; k++) jobs.Add((s, k));
        var maxW = sizes.Max(z => z.w);
        var maxH = sizes.Max(z => z.h);
        var sprites = new Sprite[jobs.Count];
        // Frames land in separate places of the atlas, so they are drawn side by side, one scratch canvas per worker.
        Parallel.For(0, jobs.Count, () => new Canvas(maxW, maxH), (i, _, canvas) =>
        {
            var (s, k) = jobs[i];
            canvas.ResetClip();
            canvas.Clear(0, 0, s.width, s.height);
            canvas.SetClip(0, 0, s.width, s.height);
            s.paint(canvas, k);
            canvas.CopyTo(atlas, 0, 0, s.width, s.height, at[i].x, at[i].y);
            var spriteName = s.count == 1 ? s.state : s.state + "_" + k;
            sprites[i] = new Sprite(spriteName, texture, new RectF(at[i].x, at[i].y, s.width, s.height), s.pivot, PixelsPerUnit);
            return canvas;
        }, _ => { });
        return new SpriteSheet(name, sprites);
    }

    /// <summary>The frames of one state in order, from a sheet built here.</summary>
    public static Sprite[] Frames(SpriteSheet sheet, string state, int count)
    {
        if (count == 1 && sheet.Find(state) is { } single) return new[] { single };
        var frames = new Sprite[count];
        for (var k = 0; k < count; k++)
            frames[k] = sheet.Find(state + "_" + k) ?? throw new InvalidOperationException($"sheet '{sheet.name}' has no frame {state}_{k}");
        return frames;
    }

    /// <summary>A sheet of one-pixel frames with the same names, for runs that never draw.</summary>
    public static SpriteSheet Blank(string name, IReadOnlyList<FrameSet> sets)
    {
        var pixel = new Texture2D(name, new PixelImage(1, 1));
        var sprites = new List<Sprite>();
        foreach (var s in sets)
            for (var k = 0; k < s.count; k++)
                sprites.Add(new Sprite(s.count == 1 ? s.state : s.state + "_" + k, pixel, new RectF(0, 0, 1, 1), s.pivot, PixelsPerUnit));
        return new SpriteSheet(name, sprites);
    }
}
