using System.Numerics;
using TankLanes.Engine.Platform;

namespace TankLanes.Engine.Rendering;

/// <summary>
/// A text in the world (floating damage numbers, labels over units). <see cref="fontSize"/> is the
/// line height in world units; the text's vertical middle sits on the object's position and
/// <see cref="alignment"/> picks which end of it does.
/// </summary>
public sealed class TextRenderer : Renderer
{
    public string text { get; set; } = "";
    public float fontSize { get; set; } = 0.3f;
    public TextAlignment alignment { get; set; } = TextAlignment.Center;

    public override bool TryGetWorldBounds(out RectF worldBounds)
    {
        var p = transform.position2D;
        if (string.IsNullOrEmpty(text) || color.a <= 0f || fontSize <= 0f)
        {
            worldBounds = default;
            return false;
        }
        // Generous: a line of wide glyphs; exact measuring needs the renderer's font.
        var scale = MathF.Abs(transform.lossyScale.Y);
        var halfW = text.Length * fontSize * scale;
        var halfH = fontSize * scale * (1 + text.AsSpan().Count('\n'));
        worldBounds = new RectF(p.X - halfW, p.Y - halfH, 2 * halfW, 2 * halfH);
        return true;
    }

    public override void Draw(IRenderer renderer, Camera camera)
    {
        var pixels = fontSize * MathF.Abs(transform.lossyScale.Y) * camera.pixelsPerUnit;
        if (pixels < 1f) return;
        var size = renderer.MeasureText(text, pixels);
        var anchor = camera.WorldToScreenPoint(transform.position);
        var x = alignment switch
        {
            TextAlignment.Left => anchor.X,
            TextAlignment.Right => anchor.X - size.X,
            _ => anchor.X - size.X / 2,
        };
        renderer.DrawText(text, new Vector2(x, anchor.Y - size.Y / 2), pixels, color);
    }
}
