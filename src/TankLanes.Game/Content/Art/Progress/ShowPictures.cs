/*
 * Finds or creates the texture for a tank's src under a shared resource path. Get returns whatever
 * is already registered there, and otherwise registers a lazy texture whose pixels come from
 * Paint. Paint draws the tank's icon on a small canvas and enlarges it over a glow, reading it
 * through Sample.
 */
using TankLanes.Engine.Core;
using TankLanes.Engine.Rendering;
using TankLanes.Game.Content.Art.Raster;
using TankLanes.Game.Content.Art.Ui;
using TankLanes.Game.Data;

namespace TankLanes.Game.Content.Art.Progress;

/// <summary>
/// The large "show/" + src pictures the research dialogs use. The garage's own pictures are used when the
/// game has them; a tank without one gets its garage icon enlarged on a soft spotlight, through the same name.
/// </summary>
public static class ShowPictures
{
    public const string Prefix = "show/";
    public const int Width = 400, Height = 280;

    public static Texture2D? Get(GameRuntime rt, string src)
    {
        var path = Prefix + src;
        if (!rt.Resources.Contains(path))
        {
            // Several rows may share a src; the first match decides the look. With no match
            // nothing is registered, so a later call searches again.
            var row = DataManager.instance.tankDict.Values.FirstOrDefault(r => r.src == src);
            if (row == null) return null;
            var look = UnitArtRows.FromRow(row);
            rt.Resources.RegisterLazy(path, () => new Texture2D(path, Width, Height, () => Paint(look)));
        }
        return rt.Resources.Load<Texture2D>(path);
    }

    private static PixelImage Paint(UnitLook look)
    {
        var icon = new Canvas(TankIcons.Width, TankIcons.Height);
        TankIcons.For(look).paint(icon);
        var small = icon.ToImage();
        var c = new Canvas(Width, Height);
        Brush.Glow(c, new System.Numerics.Vector2(Width / 2f, Height * 0.62f), Width * 0.42f, Tone.Alpha(Tone.Hex(0xF2EBD3), 0.16f), 0.2f, 0.45f);
        // Enlarged twice with a bilinear read, so the edges stay smooth.
        const float k = 2f;
        // Centres the enlarged icon; one larger than 200 by 140 would get a negative offset and be
        // cropped by the canvas.
        var x0 = (Width - small.Width * k) / 2;
        var y0 = (Height - small.Height * k) / 2;
        for (var y = 0; y < Height; y++)
            for (var x = 0; x < Width; x++)
            {
                // Maps the centre of a target pixel back to icon pixel indices. At x = x0, u is
                // 0.5 / 2 - 0.5 = -0.25, so Sample mixes a quarter of the empty column -1 with
                // three quarters of column 0, which softens the edge.
                var u = (x + 0.5f - x0) / k - 0.5f;
                var v = (y + 0.5f - y0) / k - 0.5f;
                if (u < -1 || v < -1 || u > small.Width || v > small.Height) continue;
                var p = Sample(small, u, v);
                // The alpha is passed as coverage and the colour made opaque, so transparency
                // counts only once.
                if (p.a > 0) c.Blend(x, y, p with { a = 1 }, p.a);
            }
        return c.ToImage();
    }

    /// <summary>
    /// Colours are weighted by alpha before mixing and divided by the mixed alpha afterwards.
    /// Halfway between opaque red and an empty pixel this gives full red at alpha 0.5, not a
    /// darkened red.
    /// </summary>
    private static Color Sample(PixelImage img, float u, float v)
    {
        var x = (int)MathF.Floor(u);
        var y = (int)MathF.Floor(v);
        var fx = u - x;
        var fy = v - y;
        // Neighbours outside the icon read as fully transparent.
        Color At(int px, int py) => px < 0 || py < 0 || px >= img.Width || py >= img.Height ? default : img.GetPixel(px, py);
        var a = At(x, y); var b = At(x + 1, y); var c = At(x, y + 1); var d = At(x + 1, y + 1);
        float Mix(float p00, float p10, float p01, float p11) => (p00 * (1 - fx) + p10 * fx) * (1 - fy) + (p01 * (1 - fx) + p11 * fx) * fy;
        var alpha = Mix(a.a, b.a, c.a, d.a);
        // Leaves before the division below when all four neighbours are empty.
        if (alpha <= 0) return default;
        return new Color(Mix(a.r * a.a, b.r * b.a, c.r * c.a, d.r * d.a) / alpha, Mix(a.g * a.a, b.g * b.a, c.g * c.a, d.g * d.a) / alpha,
            Mix(a.b * a.a, b.b * b.a, c.b * c.a, d.b * d.a) / alpha, alpha);
    }
}
