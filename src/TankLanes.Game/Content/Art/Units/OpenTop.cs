/*
 * Paints a dark rectangle on an existing piece and adds two helmet domes as pieces of their own,
 * in layer 5 so they are drawn after lower-layered pieces.
 */
using System.Numerics;
using TankLanes.Engine.Rendering;
using TankLanes.Game.Content.Art.Raster;

namespace TankLanes.Game.Content.Art.Units;

/// <summary>The open fighting compartment of a self-propelled gun: dark floor, thin rim, two crew helmets.</summary>
internal static class OpenTop
{
    public static void PaintInterior(Model m, Part box, Vector2 center, float rx, float ry, float z, UnitPalette pal)
    {
        var pts = new Vector3[]
        {
            new(center.X - rx, center.Y - ry, z), new(center.X + rx, center.Y - ry, z),
            new(center.X + rx, center.Y + ry, z), new(center.X - rx, center.Y + ry, z),
        };
        // Unlit, so the floor keeps the same darkness in every direction.
        m.Paint(box, pts, Vector3.UnitZ, Tone.Shade(pal.dark, 1.2f), lit: false);
        // Helmets start slightly below the painted floor, so no gap shows under them.
        var floor = z - 0.01f;
        var helmet = Tone.Shade(pal.hull, 0.8f);
        m.Dome(center + new Vector2(-rx * 0.45f, ry * 0.4f), rx * 0.2f, rx * 0.2f, floor, rx * 0.18f, 8, helmet, Tone.Shade(helmet, 1.1f), 5);
        m.Dome(center + new Vector2(-rx * 0.35f, -ry * 0.45f), rx * 0.2f, rx * 0.2f, floor, rx * 0.18f, 8, helmet, Tone.Shade(helmet, 1.1f), 5);
    }
}
