using TankLanes.Engine.Rendering;

namespace TankLanes.Game.Content.Art.Raster;

/// <summary>Colour helpers for the art: shading, mixing and hex literals.</summary>
internal static class Tone
{
    public static Color Hex(uint rgb, float a = 1f) =>
        new(((rgb >> 16) & 0xFF) / 255f, ((rgb >> 8) & 0xFF) / 255f, (rgb & 0xFF) / 255f, a);

    /// <summary>Scales brightness; above 1 it leans towards white instead of saturating.</summary>
    public static Color Shade(Color c, float k)
    {
        if (k <= 1f) return new Color(c.r * k, c.g * k, c.b * k, c.a);
        var t = Math.Clamp((k - 1f) * 0.6f, 0f, 1f);
        return new Color(c.r + (1 - c.r) * t, c.g + (1 - c.g) * t, c.b + (1 - c.b) * t, c.a);
    }

    public static Color Mix(Color a, Color b, float t) => Color.Lerp(a, b, t);

    public static Color Alpha(Color c, float a) => c with { a = a };

    /// <summary>Greys a colour towards its own luminance (0 keeps it, 1 makes it grey).</summary>
    public static Color Desaturate(Color c, float t)
    {
        var l = c.r * 0.3f + c.g * 0.59f + c.b * 0.11f;
        return new Color(c.r + (l - c.r) * t, c.g + (l - c.g) * t, c.b + (l - c.b) * t, c.a);
    }
}
