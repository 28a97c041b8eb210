/*
 * Stands in for a real renderer and turns draw calls into text entries and argument records that
 * tests compare. BeginDraw empties the lists and EndDraw leaves them, so after a frame they hold
 * that frame alone. Calls gives the order across kinds of drawing, while Textures and Masks keep
 * the details of textured and masked calls.
 */
using System.Numerics;
using TankLanes.Engine.Platform;
using TankLanes.Engine.Rendering;

namespace TankLanes.Engine.Tests.Rendering;

/// <summary>Remembers every call, in order, so a test can read what a frame drew and where.</summary>
internal sealed class RecordingRenderer : IRenderer
{
    public RecordingRenderer(int width = 1334, int height = 750) { ScreenWidth = width; ScreenHeight = height; }

    public readonly record struct TextureCall(Texture2D texture, RectF source, RectF destination, Vector2 origin, float rotation, Color tint);

    /// <summary>
    /// Settable, so a test can resize the window in the middle of its run.
    /// </summary>
    public int ScreenWidth { get; set; }
    public int ScreenHeight { get; set; }
    public List<string> Calls { get; } = new();
    public List<TextureCall> Textures { get; } = new();
    /// <summary>
    /// Null until the first BeginDraw, which tells a frame never begun from one cleared to some
    /// colour.
    /// </summary>
    public Color? Cleared { get; private set; }

    /// <summary>
    /// Clearing happens here and not in EndDraw, as tests read the lists after the frame has ended.
    /// </summary>
    public void BeginDraw(Color clearColor) { Calls.Clear(); Textures.Clear(); Masks.Clear(); Cleared = clearColor; Calls.Add("begin"); }
    public void EndDraw() => Calls.Add("end");

    public void DrawTexture(Texture2D texture, RectF source, RectF destination, Vector2 origin, float rotationDegrees, Color tint)
    {
        Textures.Add(new TextureCall(texture, source, destination, origin, rotationDegrees, tint));
        Calls.Add("texture:" + texture.name);
    }

    /// <summary>
    /// Logs the name and the triangle count, three positions to a triangle: 6 positions of "t" give
    /// "triangles:t:2". Nothing is added to Textures.
    /// </summary>
    public void DrawTexturedTriangles(Texture2D texture, ReadOnlySpan<Vector2> positions, ReadOnlySpan<Vector2> uvs, Color tint) =>
        Calls.Add("triangles:" + texture.name + ":" + positions.Length / 3);
    public void DrawTextureMasked(Texture2D texture, RectF source, RectF destination, Vector2 origin, float rotationDegrees, Color tint, in MaskShape mask)
    {
        // Masked draws join Textures too, so Masks[i] belongs to the i-th masked call and not to
        // Textures[i].
        Textures.Add(new TextureCall(texture, source, destination, origin, rotationDegrees, tint));
        Masks.Add(mask);
        Calls.Add("masked:" + texture.name);
    }

    /// <summary>The mask of every masked texture call, in order.</summary>
    public List<MaskShape> Masks { get; } = new();

    public void DrawRectangle(RectF rect, Color color) => Calls.Add("rect");
    public void DrawRectangleLines(RectF rect, float thickness, Color color) => Calls.Add("rectLines");
    public void DrawLine(Vector2 from, Vector2 to, float thickness, Color color) => Calls.Add("line");
    public void DrawCircle(Vector2 center, float radius, Color color) => Calls.Add("circle");
    public void DrawPolygon(ReadOnlySpan<Vector2> points, Color color) => Calls.Add("polygon");
    public void DrawText(string text, Vector2 position, float fontSize, Color color) => Calls.Add("text:" + text);
    /// <summary>
    /// A fixed rule with no font behind it, so layouts come out the same everywhere: 4 letters at
    /// size 10 measure 20 × 10.
    /// </summary>
    public Vector2 MeasureText(string text, float fontSize) => new(text.Length * fontSize * 0.5f, fontSize);
    public void BeginClip(RectF rect) => Calls.Add("clip");
    public void EndClip() => Calls.Add("unclip");
    public bool SaveScreenshot(string path) => false;
    public void Release(Texture2D texture) { }
}
