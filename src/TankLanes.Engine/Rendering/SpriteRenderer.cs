using System.Numerics;
using TankLanes.Engine.Platform;

namespace TankLanes.Engine.Rendering;

/// <summary>
/// Draws a sprite at its object's world position: the sprite's pivot sits on the position, its size is
/// its pixel size at its pixels-per-unit times the object's scale, tinted by <see cref="Renderer.color"/>.
/// Sprites turn only with their object's rotation about z (unit bodies use one sprite per heading instead).
/// </summary>
public sealed class SpriteRenderer : Renderer
{
    public Sprite? sprite { get; set; }
    public bool flipX { get; set; }
    public bool flipY { get; set; }

    /// <summary>The world rectangle the sprite covers (unrotated), centred as the pivot places it.</summary>
    public RectF bounds
    {
        get
        {
            if (sprite == null) return new RectF(transform.position.X, transform.position.Y, 0, 0);
            Measure(sprite, out var pos, out var size, out var pivot, out _, out _);
            return new RectF(pos.X - pivot.X * size.X, pos.Y - pivot.Y * size.Y, size.X, size.Y);
        }
    }

    public override bool TryGetWorldBounds(out RectF worldBounds)
    {
        var s = sprite;
        if (s == null || color.a <= 0f)
        {
            worldBounds = default;
            return false;
        }
        Measure(s, out var pos, out var size, out _, out _, out _);
        // Any pivot and any rotation stay inside a circle of the sprite's diagonal around the position.
        var reach = MathF.Sqrt(size.X * size.X + size.Y * size.Y);
        worldBounds = new RectF(pos.X - reach, pos.Y - reach, 2 * reach, 2 * reach);
        return true;
    }

    public override void Draw(IRenderer renderer, Camera camera)
    {
        var s = sprite;
        if (s == null) return;
        Measure(s, out var world, out var size, out var pivot, out var fx, out var fy);
        var ppu = camera.pixelsPerUnit;
        var w = size.X * ppu;
        var h = size.Y * ppu;
        if (w <= 0 || h <= 0) return;
        var screen = camera.WorldToScreenPoint(world);
        // The pivot is measured up from the bottom on the ground, down from the top on the screen.
        var px = pivot.X;
        var py = 1f - pivot.Y;
        var src = s.rect;
        if (fx) src = src with { width = -src.width };
        if (fy) src = src with { height = -src.height };
        renderer.DrawTexture(s.texture, src, new RectF(screen.X, screen.Y, w, h), new Vector2(px * w, py * h), -ScreenAngle(), color);
    }

    /// <summary>The object's turn about z in degrees, counter-clockwise on the ground, as it appears on screen.</summary>
    private float ScreenAngle()
    {
        var r = transform.rotation;
        if (r.IsIdentity) return 0f;
        var x = Vector3.Transform(Vector3.UnitX, r);
        if (MathF.Abs(x.X) < 1e-6f && MathF.Abs(x.Y) < 1e-6f) return 0f;
        return MathF.Atan2(x.Y, x.X) * (180f / MathF.PI);
    }

    /// <summary>World position, world size and pivot (flips applied) of the sprite, and whether it shows flipped on each axis.</summary>
    private void Measure(Sprite s, out Vector2 position, out Vector2 size, out Vector2 pivot, out bool flippedX, out bool flippedY)
    {
        var scale = transform.lossyScale;
        position = transform.position2D;
        size = s.worldSize * Vector2.Abs(new Vector2(scale.X, scale.Y));
        flippedX = flipX ^ (scale.X < 0);
        flippedY = flipY ^ (scale.Y < 0);
        pivot = new Vector2(flippedX ? 1f - s.pivot.X : s.pivot.X, flippedY ? 1f - s.pivot.Y : s.pivot.Y);
    }
}
