using System.Numerics;

namespace TankLanes.Engine.Rendering;

/// <summary>
/// A mask as one draw call needs it, in screen pixels: <see cref="screenToUnit"/> maps a screen point
/// (y down) into the mask's own rectangle, 0..1 across (u right, v down, flips already applied). A point
/// is covered when it lies in that rectangle, inside the fill, and (with a texture) where the mask
/// picture's alpha is above <see cref="alphaCutoff"/>; <see cref="invert"/> swaps covered and not covered.
/// <see cref="Covers"/> is the reference the window backend's shader follows.
/// </summary>
public readonly record struct MaskShape(
    Texture2D? texture,
    RectF source,
    Matrix3x2 screenToUnit,
    float alphaCutoff,
    bool invert,
    MaskFill fill = MaskFill.Whole,
    float fillAmount = 1f)
{
    /// <summary>Whether the screen point (a pixel centre, say) is drawn by a renderer cut by this mask.</summary>
    public bool Covers(Vector2 screenPoint)
    {
        var p = Vector2.Transform(screenPoint, screenToUnit);
        var inside = p.X >= 0 && p.X <= 1 && p.Y >= 0 && p.Y <= 1 && InFill(p);
        if (inside && texture != null)
        {
            var x = (int)MathF.Floor(source.x + p.X * source.width);
            var y = (int)MathF.Floor(source.y + p.Y * source.height);
            x = Math.Clamp(x, 0, texture.width - 1);
            y = Math.Clamp(y, 0, texture.height - 1);
            inside = texture.Image.Pixels[(y * texture.width + x) * 4 + 3] / 255f > alphaCutoff;
        }
        return inside != invert;
    }

    private bool InFill(Vector2 p)
    {
        switch (fill)
        {
            case MaskFill.Horizontal: return p.X <= fillAmount;
            case MaskFill.Vertical: return 1 - p.Y <= fillAmount;
            case MaskFill.Radial360:
                var a = MathF.Atan2(p.X - 0.5f, 0.5f - p.Y);
                if (a < 0) a += MathF.Tau;
                return a / MathF.Tau <= fillAmount;
            default: return true;
        }
    }

    /// <summary>
    /// The mapping from screen pixels into the unit rectangle of a picture drawn into <paramref name="destination"/>
    /// turned clockwise by <paramref name="rotationDegrees"/> about <paramref name="origin"/> (as
    /// <see cref="Platform.IRenderer.DrawTexture"/> places it), mirrored on the axes asked for.
    /// </summary>
    public static Matrix3x2 Placement(RectF destination, Vector2 origin, float rotationDegrees, bool mirrorX, bool mirrorY)
    {
        var w = MathF.Max(destination.width, 1e-6f);
        var h = MathF.Max(destination.height, 1e-6f);
        // Screen to destination-local: undo the move to the pivot, the turn, then measure from the top left.
        var m = Matrix3x2.CreateTranslation(-destination.x, -destination.y)
            * Matrix3x2.CreateRotation(-rotationDegrees * (MathF.PI / 180f))
            * Matrix3x2.CreateTranslation(origin)
            * Matrix3x2.CreateScale(1f / w, 1f / h);
        if (mirrorX) m *= new Matrix3x2(-1, 0, 0, 1, 1, 0);
        if (mirrorY) m *= new Matrix3x2(1, 0, 0, -1, 0, 1);
        return m;
    }
}
