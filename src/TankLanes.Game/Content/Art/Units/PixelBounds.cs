/*
 * Collects the extremes of the points added; the four limits mean nothing until any is true.
 */
using System.Numerics;

namespace TankLanes.Game.Content.Art.Units;

/// <summary>A growing box of pixel positions.</summary>
internal struct PixelBounds
{
    public float minX, minY, maxX, maxY;
    public bool any;

    public void Add(Vector2 p)
    {
        // Without this, the zeroed limits would pull the origin into every box.
        if (!any) { minX = maxX = p.X; minY = maxY = p.Y; any = true; return; }
        minX = MathF.Min(minX, p.X); maxX = MathF.Max(maxX, p.X);
        minY = MathF.Min(minY, p.Y); maxY = MathF.Max(maxY, p.Y);
    }
}
