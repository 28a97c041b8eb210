using TankLanes.Engine.Core;

namespace TankLanes.Engine.Rendering;

/// <summary>
/// A shape that cuts the sprite renderers pointing at it (<see cref="SpriteRenderer.mask"/>): its own
/// <see cref="sprite"/> placed at its object as a sprite renderer would draw it, or, with
/// <see cref="followRenderer"/> set, whatever that renderer shows at the moment (a wreck's overlay follows
/// the body it burns on). Not drawn itself. <see cref="fill"/> limits it to a share of its rectangle.
/// </summary>
public sealed class SpriteMask : Component
{
    public Sprite? sprite { get; set; }
    public SpriteRenderer? followRenderer { get; set; }
    /// <summary>Mask pixels with an alpha above this count as covered.</summary>
    public float alphaCutoff { get; set; } = 0.2f;
    /// <summary>False: only the rectangle (and the fill) counts, the picture's alpha is not looked at.</summary>
    public bool useAlpha { get; set; } = true;
    public MaskFill fill { get; set; } = MaskFill.Whole;
    public float fillAmount { get; set; } = 1f;

    /// <summary>The mask as a draw call through <paramref name="camera"/> needs it; false when it has no shape now.</summary>
    public bool TryGetShape(Camera camera, bool invert, out MaskShape shape)
    {
        var follow = followRenderer;
        var placement = default(SpritePlacement);
        var ok = follow != null
            ? follow.IsAlive && follow.TryPlace(camera, out placement)
            : SpritePlacement.TryPlace(transform, sprite, false, false, camera, out placement);
        if (!ok || placement.sprite == null)
        {
            shape = default;
            return false;
        }
        var s = placement.sprite;
        var m = MaskShape.Placement(placement.destination, placement.origin, placement.rotation, placement.flipX, placement.flipY);
        shape = new MaskShape(useAlpha ? s.texture : null, s.rect, m, alphaCutoff, invert, fill, Math.Clamp(fillAmount, 0f, 1f));
        return true;
    }
}
