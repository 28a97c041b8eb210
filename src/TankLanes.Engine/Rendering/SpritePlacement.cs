using System.Numerics;
using TankLanes.Engine.Core;

namespace TankLanes.Engine.Rendering;

/// <summary>
/// Where a sprite lands on the screen: the destination rectangle (its top left at the object's screen
/// point), the pivot inside it, the clockwise turn, and the flips. Shared by sprite renderers and masks
/// so that a mask following a renderer covers exactly its pixels.
/// </summary>
internal readonly record struct SpritePlacement(Sprite? sprite, RectF destination, Vector2 origin, float rotation, bool flipX, bool flipY)
{
    public static bool TryPlace(Transform transform, Sprite? s, bool flipX, bool flipY, Camera camera, out SpritePlacement placement)
    {
        placement = default;
        if (s == null) return false;
        Measure(transform, s, flipX, flipY, out var world, out var size, out var pivot, out var fx, out var fy);
        var ppu = camera.pixelsPerUnit;
        var w = size.X * ppu;
        var h = size.Y * ppu;
        if (w <= 0 || h <= 0) return false;
        var screen = camera.WorldToScreenPoint(world);
        // The pivot is measured up from the bottom on the ground, down from the top on the screen.
        var origin = new Vector2(pivot.X * w, (1f - pivot.Y) * h);
        placement = new SpritePlacement(s, new RectF(screen.X, screen.Y, w, h), origin, -ScreenAngle(transform), fx, fy);
        return true;
    }

    /// <summary>World position, world size and pivot (flips applied) of the sprite, and whether it shows flipped on each axis.</summary>
    public static void Measure(Transform transform, Sprite s, bool flipX, bool flipY, out Vector2 position, out Vector2 size, out Vector2 pivot, out bool flippedX, out bool flippedY)
    {
        var scale = transform.lossyScale;
        position = transform.position2D;
        size = s.worldSize * Vector2.Abs(new Vector2(scale.X, scale.Y));
        flippedX = flipX ^ (scale.X < 0);
        flippedY = flipY ^ (scale.Y < 0);
        pivot = new Vector2(flippedX ? 1f - s.pivot.X : s.pivot.X, flippedY ? 1f - s.pivot.Y : s.pivot.Y);
    }

    /// <summary>The object's turn about z in degrees, counter-clockwise on the ground, as it appears on screen.</summary>
    private static float ScreenAngle(Transform transform)
    {
        var r = transform.rotation;
        if (r.IsIdentity) return 0f;
        var x = Vector3.Transform(Vector3.UnitX, r);
        if (MathF.Abs(x.X) < 1e-6f && MathF.Abs(x.Y) < 1e-6f) return 0f;
        return MathF.Atan2(x.Y, x.X) * (180f / MathF.PI);
    }
}
