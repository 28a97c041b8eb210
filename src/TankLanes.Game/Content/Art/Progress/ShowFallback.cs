using TankLanes.Engine.Core;
using TankLanes.Engine.Rendering;
using TankLanes.Game.Content.Art.Raster;
using TankLanes.Game.Data;

namespace TankLanes.Game.Content.Art.Progress;

/// <summary>
/// The large "show/" + src pictures the research dialogs use. The garage's own pictures are used when the
/// game has them; a tank without one gets its models drawn large and lit, under the same name.
/// </summary>
public static class ShowFallback
{
    public const string Prefix = "show/";
    public const int Width = 400, Height = 280;

    public static Texture2D? Get(GameRuntime rt, string src)
    {
        var path = Prefix + src;
        if (!rt.Resources.Contains(path))
        {
            var row = DataManager.instance.tankDict.Values.FirstOrDefault(r => r.src == src);
            if (row == null) return null;
            var look = UnitArtRows.FromRow(row);
            rt.Resources.RegisterLazy(path, () => new Texture2D(path, Width, Height, () => Paint(look)));
        }
        return rt.Resources.Load<Texture2D>(path);
    }

    /// <summary>The tank's models drawn large, lit from the upper left, with its lines and rim inked and a soft shadow.</summary>
    private static PixelImage Paint(UnitLook look)
    {
        var c = new Canvas(Width, Height);
        var tank = BlueprintPainter.RenderCanvas(look, Width - 40, Height - 50);
        if (tank == null) return c.ToImage();
        tank.SealAndCrease(0.07f, 0.72f);
        tank.InkRim(0.55f);
        var image = tank.ToImage();
        var x0 = (Width - image.Width) / 2;
        var y0 = (Height - image.Height) / 2 - 6;
        Brush.Glow(c, new System.Numerics.Vector2(Width / 2f + 8, y0 + image.Height * 0.72f), image.Width * 0.5f, Tone.Alpha(Color.black, 0.35f), 0.5f, 0.3f);
        for (var y = 0; y < image.Height; y++)
            for (var x = 0; x < image.Width; x++)
            {
                var p = image.GetPixel(x, y);
                if (p.a > 0) c.Blend(x0 + x, y0 + y, p with { a = 1 }, p.a);
            }
        return c.ToImage();
    }
}
