using System.Numerics;
using TankLanes.Engine.Platform;

namespace TankLanes.Engine.Rendering;

/// <summary>
/// Draws a sprite at its object's world position: the sprite's pivot sits on the position, its size is
/// its pixel size at its pixels-per-unit times the object's scale, tinted by <see cref="Renderer.color"/>.
/// Sprites turn only with their object's rotation about z (unit bodies use one sprite per heading instead).
/// With a <see cref="mask"/> and a <see cref="maskInteraction"/> the drawing is cut by the mask's shape.
/// </summary>
public sealed class SpriteRenderer : Renderer
{
    public Sprite? sprite { get; set; }
    public bool flipX { get; set; }
    public bool flipY { get; set; }

    /// <summary>The mask that cuts this renderer (see <see cref="maskInteraction"/>).</summary>
    public SpriteMask? mask { get; set; }
    public SpriteMaskInteraction maskInteraction { get; set; } = SpriteMaskInteraction.None;

    /// <summary>The world rectangle the sprite covers (unrotated), centred as the pivot places it.</summary>
    public RectF bounds
    {
        get
        {
            if (sprite == null) return new RectF(transform.position.X, transform.position.Y, 0, 0);
            SpritePlacement.Measure(transform, sprite, flipX, flipY, out var pos, out var size, out var pivot, out _, out _);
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
        SpritePlacement.Measure(transform, s, flipX, flipY, out var pos, out var size, out _, out _, out _);
        // Any pivot and any rotation stay inside a circle of the sprite's diagonal around the position.
        var reach = MathF.Sqrt(size.X * size.X + size.Y * size.Y);
        worldBounds = new RectF(pos.X - reach, pos.Y - reach, 2 * reach, 2 * reach);
        return true;
    }

    internal bool TryPlace(Camera camera, out SpritePlacement placement) =>
        SpritePlacement.TryPlace(transform, sprite, flipX, flipY, camera, out placement);

    public override void Draw(IRenderer renderer, Camera camera)
    {
        if (!TryPlace(camera, out var p)) return;
        var src = p.sprite!.rect;
        if (p.flipX) src = src with { width = -src.width };
        if (p.flipY) src = src with { height = -src.height };
        var m = maskInteraction == SpriteMaskInteraction.None ? null : mask;
        if (m == null)
        {
            renderer.DrawTexture(p.sprite.texture, src, p.destination, p.origin, p.rotation, color);
            return;
        }
        var outside = maskInteraction == SpriteMaskInteraction.VisibleOutsideMask;
        if (m.IsAlive && m.isActiveAndEnabled && m.TryGetShape(camera, outside, out var shape))
            renderer.DrawTextureMasked(p.sprite.texture, src, p.destination, p.origin, p.rotation, color, shape);
        // A mask with no shape covers nothing: inside it nothing shows, outside it everything does.
        else if (outside)
            renderer.DrawTexture(p.sprite.texture, src, p.destination, p.origin, p.rotation, color);
    }
}
