using System.Numerics;
using TankLanes.Engine.Rendering;

namespace TankLanes.Engine.Platform;

/// <summary>Immediate drawing in screen pixels (origin top left, y down).</summary>
public interface IRenderer
{
    int ScreenWidth { get; }
    int ScreenHeight { get; }

    void BeginDraw(Color clearColor);
    void EndDraw();

    /// <summary>
    /// Draws the <paramref name="source"/> pixels of a texture into <paramref name="destination"/>,
    /// rotated by <paramref name="rotationDegrees"/> (clockwise on screen) about <paramref name="origin"/>,
    /// which is measured from the destination's top left corner.
    /// </summary>
    void DrawTexture(Texture2D texture, RectF source, RectF destination, Vector2 origin, float rotationDegrees, Color tint);

    /// <summary>
    /// Draws textured triangles: every three <paramref name="positions"/> (screen pixels) make one, each
    /// with its texture coordinate in <paramref name="uvs"/> (0..1 of the texture, v down). Used for
    /// radially filled images.
    /// </summary>
    void DrawTexturedTriangles(Texture2D texture, ReadOnlySpan<Vector2> positions, ReadOnlySpan<Vector2> uvs, Color tint);

    /// <summary>
    /// As <see cref="DrawTexture"/>, but only the pixels the mask covers (<see cref="MaskShape.Covers"/>) are
    /// drawn. A backend that cannot cut draws the whole picture.
    /// </summary>
    void DrawTextureMasked(Texture2D texture, RectF source, RectF destination, Vector2 origin, float rotationDegrees, Color tint, in MaskShape mask) =>
        DrawTexture(texture, source, destination, origin, rotationDegrees, tint);

    void DrawRectangle(RectF rect, Color color);
    void DrawRectangleLines(RectF rect, float thickness, Color color);
    void DrawLine(Vector2 from, Vector2 to, float thickness, Color color);
    void DrawCircle(Vector2 center, float radius, Color color);
    void DrawPolygon(ReadOnlySpan<Vector2> points, Color color);

    /// <summary>Text with the game's font; <paramref name="position"/> is the top left of the first line.</summary>
    void DrawText(string text, Vector2 position, float fontSize, Color color);
    Vector2 MeasureText(string text, float fontSize);

    /// <summary>Clips drawing to a screen rectangle until <see cref="EndClip"/>.</summary>
    void BeginClip(RectF rect);
    void EndClip();

    /// <summary>Writes the last presented frame as a PNG; false when there is nothing to capture.</summary>
    bool SaveScreenshot(string path);

    /// <summary>Forgets the uploaded copy of a texture (it changed or is no longer used).</summary>
    void Release(Texture2D texture);
}
