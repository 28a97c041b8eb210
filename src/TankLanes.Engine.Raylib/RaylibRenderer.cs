/*
 * Carries the engine's draw calls to the window library, one frame at a time: BeginDraw, the
 * draws, EndDraw, then Present, with InFrame true from the first to the end of the last. Image
 * draws go through Upload, which keeps the GPU copy on the texture's own NativeHandle and lists
 * the texture in uploaded, so that Dispose can free it. Clips nest on a stack. A screenshot is
 * captured at once inside a frame, or waits in pendingScreenshot for Present.
 */
using System.Numerics;
using TankLanes.Engine.Diagnostics;
using TankLanes.Engine.Platform;
using TankLanes.Engine.Rendering;
using Rl = Raylib_cs;
using RlApi = Raylib_cs.Raylib;

namespace TankLanes.Engine.Raylib;

/// <summary>
/// Draws through the window library. Game images are uploaded as GPU textures the first time they are
/// drawn and again whenever their <see cref="Texture2D.Version"/> changes.
/// </summary>
internal sealed class RaylibRenderer : IRenderer, IDisposable
{
    /// <summary>
    /// Textures that currently hold a GPU copy: Upload adds, Release removes.
    /// </summary>
    private readonly List<Texture2D> uploaded = new();
    /// <summary>
    /// Every entry is already cut to the one below it, so the top alone gives the scissor
    /// rectangle.
    /// </summary>
    private readonly Stack<RectF> clips = new();
    private readonly FontAtlas font;
    private string? pendingScreenshot;

    private readonly MaskShader maskShader = new();
    /// <summary>
    /// Held once so that masked draws don't allocate a new delegate per call.
    /// </summary>
    private readonly Func<Texture2D, Rl.Texture2D> uploadFn;

    public RaylibRenderer(FontAtlas font)
    {
        this.font = font;
        uploadFn = Upload;
    }

    public int ScreenWidth => RlApi.GetScreenWidth();
    public int ScreenHeight => RlApi.GetScreenHeight();
    internal bool InFrame { get; private set; }
    internal FontAtlas Font => font;

    public void BeginDraw(Color clearColor)
    {
        font.Refresh();
        RlApi.BeginDrawing();
        InFrame = true;
        RlApi.ClearBackground(ToRl(clearColor));
    }

    /// <summary>
    /// Closes clips left open, so none carries over into the next frame. InFrame stays true: the
    /// picture can still be captured until Present.
    /// </summary>
    public void EndDraw()
    {
        while (clips.Count > 0) EndClip();
    }

    /// <summary>Ends the library's frame: presents it and polls input. Called by the platform.</summary>
    internal void Present()
    {
        // EndDrawing needs a matching BeginDrawing, so a frame in which nothing was drawn gets an
        // empty one.
        if (!InFrame) RlApi.BeginDrawing();
        if (pendingScreenshot != null)
        {
            var path = pendingScreenshot;
            // Cleared before the capture, so a failed one is not tried again on the next frame.
            // The caller was already told true; a failed write shows only in the log.
            pendingScreenshot = null;
            Capture(path);
        }
        RlApi.EndDrawing();
        InFrame = false;
    }

    public void DrawTexture(Texture2D texture, RectF source, RectF destination, Vector2 origin, float rotationDegrees, Color tint)
    {
        var native = Upload(texture);
        RlApi.DrawTexturePro(native, ToRl(source), ToRl(destination), origin, rotationDegrees, ToRl(tint));
    }

    public void DrawTexturedTriangles(Texture2D texture, ReadOnlySpan<Vector2> positions, ReadOnlySpan<Vector2> uvs, Color tint)
    {
        // Rounds down to whole triangles that have both arrays filled: 8 positions with 7 uvs give
        // 7 / 3 * 3 = 6, two triangles.
        var n = Math.Min(positions.Length, uvs.Length) / 3 * 3;
        if (n == 0) return;
        var native = Upload(texture);
        // Each triangle goes as a quad with its last corner twice: the library keeps a texture only
        // for quads (starting its triangle mode falls back to the plain white texture).
        Rl.Rlgl.CheckRenderBatchLimit(n / 3 * 4);
        Rl.Rlgl.SetTexture(native.Id);
        Rl.Rlgl.Begin(Rl.DrawMode.Quads);
        Rl.Rlgl.Color4ub(tint.R8, tint.G8, tint.B8, tint.A8);
        // The library's faces point at the viewer when wound counter-clockwise on the screen.
        for (var i = 0; i < n; i += 3)
        {
            var a = positions[i];
            var b = positions[i + 1];
            var c = positions[i + 2];
            // Cross product of the edges from a; with y pointing down, positive means clockwise.
            // (0,0), (1,0), (0,1) gives 1, so b and c swap and the quad goes out as a, c, b, b.
            var clockwise = (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X) > 0;
            Vertex(a, uvs[i]);
            if (clockwise) { Vertex(c, uvs[i + 2]); Vertex(b, uvs[i + 1]); Vertex(b, uvs[i + 1]); }
            else { Vertex(b, uvs[i + 1]); Vertex(c, uvs[i + 2]); Vertex(c, uvs[i + 2]); }
        }
        Rl.Rlgl.End();
        Rl.Rlgl.SetTexture(0);
    }

    private static void Vertex(Vector2 p, Vector2 uv)
    {
        // The texture coordinate must come first: the library attaches the current one to the
        // vertex when the position arrives.
        Rl.Rlgl.TexCoord2f(uv.X, uv.Y);
        Rl.Rlgl.Vertex2f(p.X, p.Y);
    }

    public void DrawTextureMasked(Texture2D texture, RectF source, RectF destination, Vector2 origin, float rotationDegrees, Color tint, in MaskShape mask)
    {
        var native = Upload(texture);
        // When the mask cannot be started the image is still drawn, whole, and End is not called.
        if (!maskShader.Begin(mask, uploadFn))
        {
            RlApi.DrawTexturePro(native, ToRl(source), ToRl(destination), origin, rotationDegrees, ToRl(tint));
            return;
        }
        RlApi.DrawTexturePro(native, ToRl(source), ToRl(destination), origin, rotationDegrees, ToRl(tint));
        MaskShader.End();
    }

    public void DrawRectangle(RectF rect, Color color) =>
        RlApi.DrawRectangleRec(ToRl(rect), ToRl(color));

    public void DrawRectangleLines(RectF rect, float thickness, Color color) =>
        RlApi.DrawRectangleLinesEx(ToRl(rect), thickness, ToRl(color));

    public void DrawLine(Vector2 from, Vector2 to, float thickness, Color color) =>
        RlApi.DrawLineEx(from, to, thickness, ToRl(color));

    public void DrawCircle(Vector2 center, float radius, Color color) =>
        RlApi.DrawCircleV(center, radius, ToRl(color));

    /// <summary>Fills a convex polygon given in either winding.</summary>
    public unsafe void DrawPolygon(ReadOnlySpan<Vector2> points, Color color)
    {
        // Up to 64 points are reordered on the stack; a larger polygon allocates an array per
        // call.
        var n = points.Length;
        if (n < 3) return;
        float area = 0;
        for (var i = 0; i < n; i++)
        {
            var a = points[i];
            var b = points[(i + 1) % n];
            // Shoelace sum, twice the signed area: (0,0), (1,0), (0,1) adds up to 1, clockwise on
            // the screen, so the points are reversed below.
            area += a.X * b.Y - b.X * a.Y;
        }
        // The library fills fans that run counter-clockwise as seen on the screen (y down: negative area).
        var fan = n <= 64 ? stackalloc Vector2[n] : new Vector2[n];
        for (var i = 0; i < n; i++) fan[i] = area < 0 ? points[i] : points[n - 1 - i];
        fixed (Vector2* p = fan) RlApi.DrawTriangleFan(p, n, ToRl(color));
    }

    public void DrawText(string text, Vector2 position, float fontSize, Color color) =>
        font.Draw(text, position, fontSize, ToRl(color));

    public Vector2 MeasureText(string text, float fontSize) => font.Measure(text, fontSize);

    public void BeginClip(RectF rect)
    {
        // A nested clip can only narrow its parent: x 0 to 100 around x 50 to 150 leaves 50 to
        // 100.
        if (clips.Count > 0) rect = Intersect(clips.Peek(), rect);
        clips.Push(rect);
        Scissor(rect);
    }

    public void EndClip()
    {
        if (clips.Count == 0) return;
        clips.Pop();
        // This turns clipping off entirely, so the enclosing clip has to be set again.
        RlApi.EndScissorMode();
        if (clips.Count > 0) Scissor(clips.Peek());
    }

    /// <summary>
    /// Between drawing and presenting, writes the frame drawn so far at once. Outside a frame (from a
    /// game callback) it is queued and written when the current frame is presented; true then means queued.
    /// </summary>
    public bool SaveScreenshot(string path)
    {
        if (InFrame) return Capture(path);
        // One request is held; a second before the next Present replaces the first.
        pendingScreenshot = path;
        return true;
    }

    private static bool Capture(string path)
    {
        try
        {
            // Made absolute so that the folder to create can be worked out from a bare file name
            // too.
            var full = Path.GetFullPath(path);
            var dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            // Drawing is batched; send what is queued to the frame before reading it back.
            Rl.Rlgl.DrawRenderBatchActive();
            var image = RlApi.LoadImageFromScreen();
            try
            {
                var ok = (bool)RlApi.ExportImage(image, full);
                if (ok) Log.Info($"screenshot saved to {full} ({image.Width}x{image.Height})");
                else Log.Error($"screenshot: could not write {full}");
                return ok;
            }
            finally
            {
                // The image lives in unmanaged memory, so it is freed even when the export throws.
                RlApi.UnloadImage(image);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Error($"screenshot: could not write {path}: {e.Message}");
            return false;
        }
    }

    public void Release(Texture2D texture)
    {
        if (texture.NativeHandle is not NativeTexture n) return;
        RlApi.UnloadTexture(n.Texture);
        // With the handle cleared, drawing the texture again simply uploads it anew.
        texture.NativeHandle = null;
        uploaded.Remove(texture);
    }

    public void Dispose()
    {
        // Loops over a copy because Release removes from the list. The window must still be open
        // here, as freeing textures needs its graphics context.
        foreach (var t in uploaded.ToArray()) Release(t);
        maskShader.Dispose();
        font.Dispose();
    }

    internal static Rl.Color ToRl(Color c) => new(c.R8, c.G8, c.B8, c.A8);

    private static Rl.Rectangle ToRl(RectF r) => new(r.x, r.y, r.width, r.height);

    private unsafe Rl.Texture2D Upload(Texture2D texture)
    {
        if (texture.NativeHandle is NativeTexture n)
        {
            if (n.Version == texture.Version) return n.Texture;
            // Changed pixels of the same size overwrite the existing GPU texture; a changed size
            // needs a new one, and Release drops the old one first so the list holds no duplicate.
            if (n.Texture.Width == texture.width && n.Texture.Height == texture.height)
            {
                fixed (byte* px = texture.Image.Pixels) RlApi.UpdateTexture(n.Texture, px);
                n.Version = texture.Version;
                return n.Texture;
            }
            Release(texture);
        }
        Rl.Texture2D native;
        fixed (byte* px = texture.Image.Pixels)
        {
            var image = new Rl.Image
            {
                Data = px,
                Width = texture.width,
                Height = texture.height,
                Mipmaps = 1,
                Format = Rl.PixelFormat.UncompressedR8G8B8A8,
            };
            // The pixels are copied to the GPU during this call, while they are pinned. The image
            // borrows managed memory, so it must not be passed to UnloadImage.
            native = RlApi.LoadTextureFromImage(image);
        }
        RlApi.SetTextureFilter(native, Rl.TextureFilter.Bilinear);
        // Clamping keeps bilinear filtering from blending in the opposite edge at the borders.
        RlApi.SetTextureWrap(native, Rl.TextureWrap.Clamp);
        texture.NativeHandle = new NativeTexture { Texture = native, Version = texture.Version };
        uploaded.Add(texture);
        return native;
    }

    /// <summary>
    /// Whole pixels only: x 10.5 with width 20.2 becomes 10 and 21. Negative sizes become 0.
    /// </summary>
    private static void Scissor(RectF r) =>
        RlApi.BeginScissorMode((int)MathF.Floor(r.x), (int)MathF.Floor(r.y), Math.Max(0, (int)MathF.Ceiling(r.width)), Math.Max(0, (int)MathF.Ceiling(r.height)));

    private static RectF Intersect(RectF a, RectF b)
    {
        var x0 = MathF.Max(a.x, b.x);
        var y0 = MathF.Max(a.y, b.y);
        var x1 = MathF.Min(a.xMax, b.xMax);
        var y1 = MathF.Min(a.yMax, b.yMax);
        // Rectangles that don't meet give zero size, not a negative one: 0 to 10 with 20 to 30 has
        // x1 - x0 = -10, so width 0.
        return new RectF(x0, y0, MathF.Max(0, x1 - x0), MathF.Max(0, y1 - y0));
    }

    /// <summary>
    /// A class, so that Upload can change Version through the handle without storing it again.
    /// </summary>
    private sealed class NativeTexture
    {
        public Rl.Texture2D Texture;
        public int Version;
    }
}
