/*
 * Holds the shared effect colours and turns a heat value into a blend of two of them by walking a
 * table of stops.
 */
using TankLanes.Engine.Rendering;
using TankLanes.Game.Content.Art.Raster;

namespace TankLanes.Game.Content.Effects;

/// <summary>The colours of fire and smoke, from cold soot (heat 0) to the white-hot core (heat 1).</summary>
internal static class FirePalette
{
    public static readonly Color Soot = Tone.Hex(0x57514B);
    public static readonly Color Smoke = Tone.Hex(0x8C847A);
    public static readonly Color Ember = Tone.Hex(0xA63A22);
    public static readonly Color Orange = Tone.Hex(0xF57A22);
    public static readonly Color Yellow = Tone.Hex(0xFFC93C);
    public static readonly Color Core = Tone.Hex(0xFFF4C2);
    public static readonly Color Spark = Tone.Hex(0xFFE58A);
    public static readonly Color Dirt = Tone.Hex(0x5E4630);

    /// <summary>
    /// Must stay in ascending order and below the colours, since static fields initialize in
    /// textual order.
    /// </summary>
    private static readonly (float at, Color c)[] Stops =
    {
        (0f, Soot), (0.18f, Smoke), (0.3f, Ember), (0.5f, Orange), (0.72f, Yellow), (1f, Core),
    };

    public static Color Heat(float h)
    {
        h = Math.Clamp(h, 0f, 1f);
        // Takes the first stop at or above h: heat 0.4 stops at Orange (0.5) and lies halfway from
        // Ember (0.3).
        for (var i = 1; i < Stops.Length; i++)
        {
            if (h > Stops[i].at) continue;
            var (a, ca) = Stops[i - 1];
            var (b, cb) = Stops[i];
            return Tone.Mix(ca, cb, (h - a) / (b - a));
        }
        return Core;
    }
}
