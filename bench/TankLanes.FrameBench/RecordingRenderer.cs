/*
 * Stands between the game and the window's renderer: a draw call raises its counter, is stored if
 * recording is on, and then goes on with the same arguments. BeginDraw starts a frame by clearing
 * what the last one left, so the counters and the stored calls stay readable after EndDraw until
 * the next BeginDraw, and GameRun reads them in that gap. Clip calls are stored but not counted.
 * Measuring, screenshots, texture release and the screen size are only passed through.
 */
using System.Numerics;
using TankLanes.Engine.Platform;
using TankLanes.Engine.Rendering;

namespace TankLanes.FrameBench;

/// <summary>
/// Passes every call on to the window's renderer, counting sprites, texts and other draws of the frame;
/// while <see cref="Recording"/> is on it also keeps the calls, so the bare replay can make the same ones.
/// Counting allocates nothing; recording does, so it runs only after the timed frames.
/// </summary>
public sealed class RecordingRenderer : IRenderer
{
    private readonly IRenderer inner;

    public RecordingRenderer(IRenderer inner) { this.inner = inner; }

    /// <summary>
    /// Switch it on between frames: switched on after BeginDraw, the list would lack the calls
    /// already made in that frame.
    /// </summary>
    public bool Recording { get; set; }
    /// <summary>
    /// Holds the calls in drawing order. The same list is cleared and refilled for the next
    /// recorded frame, so a caller who wants to keep a frame must copy it first, as GameRun does
    /// with ToArray.
    /// </summary>
    public List<DrawOp> Ops { get; } = new();

    /// <summary>Counts of the frame being drawn (reset by <see cref="BeginDraw"/>).</summary>
    public int Sprites { get; private set; }
    /// <summary>
    /// A part of Sprites, not an addition to it: a masked draw raises both counters.
    /// </summary>
    public int Masked { get; private set; }
    public int TriangleBatches { get; private set; }
    public int Texts { get; private set; }
    public int Shapes { get; private set; }

    public int ScreenWidth => inner.ScreenWidth;
    public int ScreenHeight => inner.ScreenHeight;

    public void BeginDraw(Color clearColor)
    {
        Sprites = Masked = TriangleBatches = Texts = Shapes = 0;
        // With recording off the list is left as it is, so the last recorded frame survives later
        // frames.
        if (Recording) Ops.Clear();
        inner.BeginDraw(clearColor);
    }

    public void EndDraw() => inner.EndDraw();

    public void DrawTexture(Texture2D texture, RectF source, RectF destination, Vector2 origin, float rotationDegrees, Color tint)
    {
        Sprites++;
        if (Recording) Ops.Add(new DrawOp(DrawOpKind.Sprite, texture, source, destination, origin, rotationDegrees, tint));
        inner.DrawTexture(texture, source, destination, origin, rotationDegrees, tint);
    }

    public void DrawTextureMasked(Texture2D texture, RectF source, RectF destination, Vector2 origin, float rotationDegrees, Color tint, in MaskShape mask)
    {
        Sprites++;
        Masked++;
        // The op is a plain Sprite and carries no mask; only the call to the inner renderer gets
        // it.
        if (Recording) Ops.Add(new DrawOp(DrawOpKind.Sprite, texture, source, destination, origin, rotationDegrees, tint));
        inner.DrawTextureMasked(texture, source, destination, origin, rotationDegrees, tint, mask);
    }

    public void DrawTexturedTriangles(Texture2D texture, ReadOnlySpan<Vector2> positions, ReadOnlySpan<Vector2> uvs, Color tint)
    {
        TriangleBatches++;
        // The spans are valid only during this call and can't be stored in the list, so their
        // contents are copied into arrays.
        if (Recording) Ops.Add(new DrawOp(DrawOpKind.Triangles, texture, Tint: tint, Positions: positions.ToArray(), Uvs: uvs.ToArray()));
        inner.DrawTexturedTriangles(texture, positions, uvs, tint);
    }

    public void DrawRectangle(RectF rect, Color color)
    {
        Shapes++;
        if (Recording) Ops.Add(new DrawOp(DrawOpKind.Rectangle, Destination: rect, Tint: color));
        inner.DrawRectangle(rect, color);
    }

    public void DrawRectangleLines(RectF rect, float thickness, Color color)
    {
        Shapes++;
        if (Recording) Ops.Add(new DrawOp(DrawOpKind.RectangleLines, Destination: rect, Tint: color, Size: thickness));
        inner.DrawRectangleLines(rect, thickness, color);
    }

    public void DrawLine(Vector2 from, Vector2 to, float thickness, Color color)
    {
        Shapes++;
        // The end point travels in the position of Destination, with zero size. A line from (1, 2)
        // to (5, 2) of thickness 3 becomes Origin (1, 2), Destination (5, 2, 0, 0), Size 3, and
        // whoever replays it must unpack it the same way.
        if (Recording) Ops.Add(new DrawOp(DrawOpKind.Line, Origin: from, Destination: new RectF(to.X, to.Y, 0, 0), Tint: color, Size: thickness));
        inner.DrawLine(from, to, thickness, color);
    }

    public void DrawCircle(Vector2 center, float radius, Color color)
    {
        Shapes++;
        // Size holds the radius here, the thickness for lines and the font size for texts; the
        // op's kind decides how to read it.
        if (Recording) Ops.Add(new DrawOp(DrawOpKind.Circle, Origin: center, Tint: color, Size: radius));
        inner.DrawCircle(center, radius, color);
    }

    public void DrawPolygon(ReadOnlySpan<Vector2> points, Color color)
    {
        Shapes++;
        if (Recording) Ops.Add(new DrawOp(DrawOpKind.Polygon, Tint: color, Positions: points.ToArray()));
        inner.DrawPolygon(points, color);
    }

    public void DrawText(string text, Vector2 position, float fontSize, Color color)
    {
        Texts++;
        if (Recording) Ops.Add(new DrawOp(DrawOpKind.Text, Origin: position, Tint: color, Text: text, Size: fontSize));
        inner.DrawText(text, position, fontSize, color);
    }

    public Vector2 MeasureText(string text, float fontSize) => inner.MeasureText(text, fontSize);

    public void BeginClip(RectF rect)
    {
        // Clips are kept in sequence with the draws because they affect the draws between them.
        if (Recording) Ops.Add(new DrawOp(DrawOpKind.BeginClip, Destination: rect));
        inner.BeginClip(rect);
    }

    public void EndClip()
    {
        if (Recording) Ops.Add(new DrawOp(DrawOpKind.EndClip));
        inner.EndClip();
    }

    public bool SaveScreenshot(string path) => inner.SaveScreenshot(path);

    public void Release(Texture2D texture) => inner.Release(texture);
}
