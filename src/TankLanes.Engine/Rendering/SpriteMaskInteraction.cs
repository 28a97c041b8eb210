namespace TankLanes.Engine.Rendering;

/// <summary>How a sprite renderer is cut by its <see cref="SpriteRenderer.mask"/>.</summary>
public enum SpriteMaskInteraction
{
    /// <summary>The mask is ignored.</summary>
    None,
    /// <summary>Only the pixels covered by the mask are drawn.</summary>
    VisibleInsideMask,
    /// <summary>Only the pixels the mask does not cover are drawn.</summary>
    VisibleOutsideMask,
}
