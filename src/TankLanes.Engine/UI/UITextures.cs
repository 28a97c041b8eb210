using System.Runtime.CompilerServices;
using TankLanes.Engine.Rendering;

namespace TankLanes.Engine.UI;

/// <summary>Textures the interface makes for itself: plain white, and grey copies of pictures.</summary>
public static class UITextures
{
    private static readonly ConditionalWeakTable<Texture2D, Texture2D> Grays = new();
    private static Texture2D? white;

    /// <summary>A small white texture (solid shapes drawn with a texture, such as a radial fill without a sprite).</summary>
    public static Texture2D White
    {
        get
        {
            if (white != null) return white;
            var img = new PixelImage(4, 4);
            for (var y = 0; y < 4; y++) for (var x = 0; x < 4; x++) img.SetPixel(x, y, Color.white);
            return white = new Texture2D("ui/white", img);
        }
    }

    /// <summary>The texture in shades of grey (by luminance, alpha kept); made once per texture.</summary>
    public static Texture2D Gray(Texture2D texture)
    {
        if (Grays.TryGetValue(texture, out var g)) return g;
        var src = texture.Image;
        var img = new PixelImage(src.Width, src.Height);
        var s = src.Pixels;
        var d = img.Pixels;
        for (var i = 0; i < s.Length; i += 4)
        {
            var l = (byte)Math.Clamp((int)(0.30f * s[i] + 0.59f * s[i + 1] + 0.11f * s[i + 2] + 0.5f), 0, 255);
            d[i] = l; d[i + 1] = l; d[i + 2] = l; d[i + 3] = s[i + 3];
        }
        g = new Texture2D(texture.name + "#gray", img);
        Grays.AddOrUpdate(texture, g);
        return g;
    }
}
