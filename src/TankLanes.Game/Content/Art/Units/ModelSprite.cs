/*
 * Measures the model's visible faces, sizes a canvas to them with a pixel of margin, then draws,
 * inks and wraps it as a sprite.
 */
using System.Numerics;
using TankLanes.Engine.Rendering;
using TankLanes.Game.Content.Art.Raster;

namespace TankLanes.Game.Content.Art.Units;

/// <summary>Draws one model seen from the south (heading 0) into a sprite of its own, pivot on the model's origin.</summary>
internal static class ModelSprite
{
    public static Sprite Render(string name, Model model, float ink = 0.55f)
    {
        var b = new PixelBounds();
        ModelPainter.Measure(model, 0, ref b);
        // With nothing visible, the origin alone still yields a 2 by 2 canvas.
        if (!b.any) b.Add(Vector2.Zero);
        var left = (int)MathF.Floor(b.minX) - 1;
        var top = (int)MathF.Floor(b.minY) - 1;
        var w = (int)MathF.Ceiling(b.maxX) + 1 - left;
        var h = (int)MathF.Ceiling(b.maxY) + 1 - top;
        var canvas = new Canvas(w, h);
        ModelPainter.Draw(model, 0, canvas, new Vector2(-left, -top));
        canvas.InkRim(ink);
        var texture = new Texture2D(name, canvas.ToImage());
        // Pixel rows run down but the pivot's y runs up: top -30 and height 40 give 0.25.
        var pivot = new Vector2(-left / (float)w, 1f - -top / (float)h);
        return new Sprite(name, texture, new RectF(0, 0, w, h), pivot, ModelPainter.PixelsPerUnit);
    }
}
