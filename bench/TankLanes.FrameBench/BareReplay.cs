using System.Diagnostics;
using System.Numerics;
using System.Text;
using TankLanes.Engine.Rendering;
using Rl = Raylib_cs;
using RlApi = Raylib_cs.Raylib;

namespace TankLanes.FrameBench;

/// <summary>
/// The floor to hold the game against: in the game's own window, with nothing but the library's own
/// calls, the draws of one recorded game frame (every sprite from the same texture and source rectangle,
/// every text through one font holding the same characters, the shapes and clips), drawn as a whole frame
/// each time <see cref="DrawFrame"/> is called. The bench alternates it with the game's frames in short
/// slices, so a change in the machine's load falls on both alike.
/// </summary>
public sealed class BareReplay : IDisposable
{
    private readonly IReadOnlyList<DrawOp> ops;
    private readonly Dictionary<Texture2D, Rl.Texture2D> textures = new();
    private readonly Rl.Font font;
    private readonly bool ownsFont;

    /// <summary>Uploads the recorded frame's textures and its texts' characters into the open window.</summary>
    public BareReplay(IReadOnlyList<DrawOp> ops, string? fontPath)
    {
        this.ops = ops;
        foreach (var op in ops)
            if (op.Texture != null && !textures.ContainsKey(op.Texture)) textures[op.Texture] = Upload(op.Texture);
        ownsFont = fontPath != null && File.Exists(fontPath);
        font = ownsFont ? LoadFont(ops, fontPath!) : RlApi.GetFontDefault();
    }

    /// <summary>One whole frame: clear, every recorded draw, present. Answers the ticks of the drawing calls alone.</summary>
    public long DrawFrame()
    {
        var drawStart = Stopwatch.GetTimestamp();
        RlApi.BeginDrawing();
        RlApi.ClearBackground(new Rl.Color(20, 26, 23, 255));
        for (var i = 0; i < ops.Count; i++) Draw(ops[i], textures, font);
        var drawn = Stopwatch.GetTimestamp() - drawStart;
        RlApi.EndDrawing();
        return drawn;
    }

    public void Dispose()
    {
        foreach (var t in textures.Values) RlApi.UnloadTexture(t);
        textures.Clear();
        if (ownsFont) RlApi.UnloadFont(font);
    }

    private static void Draw(in DrawOp op, Dictionary<Texture2D, Rl.Texture2D> textures, Rl.Font font)
    {
        var tint = new Rl.Color(op.Tint.R8, op.Tint.G8, op.Tint.B8, op.Tint.A8);
        switch (op.Kind)
        {
            case DrawOpKind.Sprite:
                RlApi.DrawTexturePro(textures[op.Texture!], Rect(op.Source), Rect(op.Destination), op.Origin, op.Rotation, tint);
                break;
            case DrawOpKind.Triangles:
                Triangles(textures[op.Texture!], op.Positions!, op.Uvs!, op.Tint);
                break;
            case DrawOpKind.Rectangle:
                RlApi.DrawRectangleRec(Rect(op.Destination), tint);
                break;
            case DrawOpKind.RectangleLines:
                RlApi.DrawRectangleLinesEx(Rect(op.Destination), op.Size, tint);
                break;
            case DrawOpKind.Line:
                // A line keeps its start in Origin, its end in the x and y of Destination and its
                // thickness in Size.
                RlApi.DrawLineEx(op.Origin, new Vector2(op.Destination.x, op.Destination.y), op.Size, tint);
                break;
            case DrawOpKind.Circle:
                RlApi.DrawCircleV(op.Origin, op.Size, tint);
                break;
            case DrawOpKind.Polygon:
                // A fan joins every triangle to the first point, so the outline must be fully
                // visible from there, as a convex one is.
                Polygon(op.Positions!, tint);
                break;
            case DrawOpKind.Text:
                RlApi.DrawTextEx(font, op.Text!, op.Origin, op.Size, 0, tint);
                break;
            case DrawOpKind.BeginClip:
                RlApi.BeginScissorMode((int)op.Destination.x, (int)op.Destination.y, (int)op.Destination.width, (int)op.Destination.height);
                break;
            case DrawOpKind.EndClip:
                RlApi.EndScissorMode();
                break;
        }
    }

    private static void Triangles(Rl.Texture2D texture, Vector2[] positions, Vector2[] uvs, Color tint)
    {
        // Rounds down to whole triangles: 8 positions with 7 uvs give 6 vertices, and the rest are
        // dropped.
        var n = Math.Min(positions.Length, uvs.Length) / 3 * 3;
        if (n == 0) return;
        // Each triangle is sent as four vertices, so n = 6 needs room for 8. Checked before Begin,
        // so that a full batch is flushed between shapes and not inside one.
        Rl.Rlgl.CheckRenderBatchLimit(n / 3 * 4);
        Rl.Rlgl.SetTexture(texture.Id);
        Rl.Rlgl.Begin(Rl.DrawMode.Quads);
        Rl.Rlgl.Color4ub(tint.R8, tint.G8, tint.B8, tint.A8);
        for (var i = 0; i < n; i += 3)
        {
            Vertex(positions[i], uvs[i]);
            Vertex(positions[i + 1], uvs[i + 1]);
            Vertex(positions[i + 2], uvs[i + 2]);
            // Repeating the third corner makes a quad with one side of zero length, which draws as
            // the triangle. Quads are also what raylib uses for sprites, so the draw mode need not
            // change between them.
            Vertex(positions[i + 2], uvs[i + 2]);
        }
        Rl.Rlgl.End();
        Rl.Rlgl.SetTexture(0);
    }

    private static void Vertex(Vector2 p, Vector2 uv)
    {
        Rl.Rlgl.TexCoord2f(uv.X, uv.Y);
        Rl.Rlgl.Vertex2f(p.X, p.Y);
    }

    private static unsafe void Polygon(Vector2[] points, Rl.Color color)
    {
        fixed (Vector2* p = points) RlApi.DrawTriangleFan(p, points.Length, color);
    }

    private static Rl.Rectangle Rect(RectF r) => new(r.x, r.y, r.width, r.height);

    private static unsafe Rl.Texture2D Upload(Texture2D texture)
    {
        Rl.Texture2D native;
        // The pixels stay pinned only while LoadTextureFromImage copies them to the graphics card.
        // The image borrows this managed memory, so it must not be passed to UnloadImage.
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
            native = RlApi.LoadTextureFromImage(image);
        }
        RlApi.SetTextureFilter(native, Rl.TextureFilter.Bilinear);
        return native;
    }

    private static Rl.Font LoadFont(IReadOnlyList<DrawOp> ops, string fontPath)
    {
        var codepoints = new SortedSet<int>();
        for (var c = 0x20; c < 0x7f; c++) codepoints.Add(c);
        foreach (var op in ops)
            if (op.Text != null)
                foreach (var rune in op.Text.EnumerateRunes()) codepoints.Add(rune.Value);
        var list = codepoints.ToArray();
        return RlApi.LoadFontEx(fontPath, 32, list, list.Length);
    }
}
