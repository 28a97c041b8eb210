using System.Numerics;
using TankLanes.Engine.Rendering;

namespace TankLanes.Engine.Platform;

/// <summary>Draws nothing; counts calls and measures text with a fixed advance so layouts still work.</summary>
public sealed class HeadlessRenderer : IRenderer
{
    public HeadlessRenderer(int width, int height) { ScreenWidth = width; ScreenHeight = height; }

    public int ScreenWidth { get; private set; }
    public int ScreenHeight { get; private set; }

    /// <summary>Changes the pretend window's size (layout tests of a resized window).</summary>
    public void Resize(int width, int height)
    {
        ScreenWidth = Math.Max(1, width);
        ScreenHeight = Math.Max(1, height);
    }
    public int DrawCalls { get; private set; }
    /// <summary>Draw calls of the last frame that were cut by a mask.</summary>
    public int MaskedDrawCalls { get; private set; }
    /// <summary>Every text drawn in the last frame, in order (for screen tests).</summary>
    public List<string> TextsDrawn { get; } = new();

    public void BeginDraw(Color clearColor) { DrawCalls = 0; MaskedDrawCalls = 0; TextsDrawn.Clear(); }
    public void EndDraw() { }
    public void DrawTexture(Texture2D texture, RectF source, RectF destination, Vector2 origin, float rotationDegrees, Color tint) => DrawCalls++;
    public void DrawTexturedTriangles(Texture2D texture, ReadOnlySpan<Vector2> positions, ReadOnlySpan<Vector2> uvs, Color tint) => DrawCalls++;
    public void DrawTextureMasked(Texture2D texture, RectF source, RectF destination, Vector2 origin, float rotationDegrees, Color tint, in MaskShape mask)
    {
        DrawCalls++;
        MaskedDrawCalls++;
    }

    public void DrawRectangle(RectF rect, Color color) => DrawCalls++;
    public void DrawRectangleLines(RectF rect, float thickness, Color color) => DrawCalls++;
    public void DrawLine(Vector2 from, Vector2 to, float thickness, Color color) => DrawCalls++;
    public void DrawCircle(Vector2 center, float radius, Color color) => DrawCalls++;
    public void DrawPolygon(ReadOnlySpan<Vector2> points, Color color) => DrawCalls++;
    public void DrawText(string text, Vector2 position, float fontSize, Color color) { DrawCalls++; TextsDrawn.Add(text); }
    /// <summary>Close to the game's font: a Latin letter is about 0.55 of the size wide, a Chinese character
    /// (and any other East Asian wide one) a full size, so a headless layout of a translation overflows where
    /// the window's would.</summary>
    public Vector2 MeasureText(string text, float fontSize)
    {
        var ems = 0f;
        foreach (var c in text) ems += IsWide(c) ? 1f : NarrowWidth;
        return new(ems * fontSize, fontSize);
    }

    /// <summary>The width of a Latin letter, digit or sign in the headless measure, as a share of the size.</summary>
    public const float NarrowWidth = 0.55f;

    /// <summary>East Asian wide characters: CJK radicals to Yi, Hangul syllables, compatibility ideographs and forms, full-width forms.</summary>
    public static bool IsWide(char c) =>
        c is (>= '\u2E80' and <= '\uA4CF') or (>= '\uAC00' and <= '\uD7A3') or (>= '\uF900' and <= '\uFAFF')
            or (>= '\uFE30' and <= '\uFE4F') or (>= '\uFF00' and <= '\uFF60') or (>= '\uFFE0' and <= '\uFFE6');
    public void BeginClip(RectF rect) { }
    public void EndClip() { }
    public bool SaveScreenshot(string path) => false;
    public void Release(Texture2D texture) { }
}
