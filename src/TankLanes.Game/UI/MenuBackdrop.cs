using TankLanes.Engine.Rendering;
using TankLanes.Game.UI.Skin;

namespace TankLanes.Game.UI;

/// <summary>The menus' background picture: a dark olive field lit from the top, darker towards the corners.</summary>
public static class MenuBackdrop
{
    public const string TexturePath = "ui/menuBackdrop";

    public static Texture2D Build()
    {
        const int w = 160, h = 90;
        var img = new PixelImage(w, h);
        var top = Color.FromBytes(0x4A, 0x5C, 0x38);
        var bottom = Color.FromBytes(0x16, 0x1C, 0x10);
        for (var y = 0; y < h; y++)
        for (var x = 0; x < w; x++)
        {
            var c = Color.Lerp(top, bottom, MathF.Pow(y / (h - 1f), 0.8f));
            var dx = (x - w / 2f) / (w / 2f);
            var dy = (y - h * 0.35f) / h;
            var vignette = Math.Clamp(1f - 0.45f * (dx * dx + dy * dy), 0.4f, 1f);
            // Faint soft diagonal bands, like the lanes of the battlefield seen from far off.
            var band = MathF.Sin((x + y * 1.6f) * 0.16f);
            var stripe = MathF.Max(0, band - 0.6f) * 0.12f;
            img.SetPixel(x, y, new Color(MathF.Min(1, c.r * vignette + stripe * 0.6f), MathF.Min(1, c.g * vignette + stripe * 0.7f), MathF.Min(1, c.b * vignette + stripe * 0.3f)));
        }
        return new Texture2D(TexturePath, img);
    }

    public static Texture2D Get(Engine.Core.GameRuntime rt)
    {
        if (!rt.Resources.Contains(TexturePath)) rt.Resources.RegisterLazy(TexturePath, () => Build());
        return rt.Resources.Load<Texture2D>(TexturePath) ?? Build();
    }

    internal static readonly Color TitleColor = UISkin.Cream;
}
