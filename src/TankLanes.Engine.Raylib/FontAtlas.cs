using System.Numerics;
using System.Text;
using TankLanes.Engine.Diagnostics;
using Rl = Raylib_cs;
using RlApi = Raylib_cs.Raylib;

namespace TankLanes.Engine.Raylib;

/// <summary>
/// The game's font, rasterised on the GPU at a few fixed sizes. Each size holds ASCII and Latin-1 plus
/// the characters drawn at that size so far (the small sizes also start with the game's texts). A
/// character met for the first time at a size is added and that size is rebuilt at the start of the
/// next frame, so it shows one frame late instead of never. Text is laid out here, glyph by glyph,
/// without allocating.
/// </summary>
internal sealed class FontAtlas : IDisposable
{
    internal static readonly int[] Sizes = { 16, 24, 32, 48, 64, 96 };
    public const float LineSpacing = 1.2f;

    /// <summary>Sizes up to this many pixels start with every preloaded character.</summary>
    public const int PreloadUpTo = 32;

    private readonly byte[]? fontFile;
    private readonly HashSet<int> preload = new();
    private readonly Face?[] faces = new Face?[Sizes.Length];
    private readonly HashSet<int>[] wanted = new HashSet<int>[Sizes.Length];
    private readonly bool[] stale = new bool[Sizes.Length];
    private bool warnedMissing;

    public FontAtlas(string? fontPath, IEnumerable<string> preloadTexts)
    {
        foreach (var t in preloadTexts) AddCodepoints(preload, t);
        for (var i = 0; i < Sizes.Length; i++)
        {
            wanted[i] = new HashSet<int>();
            for (var c = 0x20; c <= 0x7E; c++) wanted[i].Add(c);
            for (var c = 0xA0; c <= 0xFF; c++) wanted[i].Add(c);
            if (Sizes[i] <= PreloadUpTo) wanted[i].UnionWith(preload);
        }
        if (fontPath != null && File.Exists(fontPath))
        {
            fontFile = File.ReadAllBytes(fontPath);
            Log.Info($"font: {Path.GetFileName(fontPath)}, {preload.Count} characters of the game's texts preloaded");
        }
        else
        {
            Log.Warn($"font: '{fontPath}' not found; using the built-in font (Latin letters only)");
        }
    }

    public bool HasFontFile => fontFile != null;

    /// <summary>Index into <see cref="Sizes"/>: the smallest size not below the request, else the largest.</summary>
    internal static int SizeSlot(float pixels)
    {
        for (var i = 0; i < Sizes.Length; i++) if (Sizes[i] >= pixels) return i;
        return Sizes.Length - 1;
    }

    /// <summary>Rebuilds the sizes whose character set grew; call before anything is drawn in a frame.</summary>
    public void Refresh()
    {
        for (var i = 0; i < faces.Length; i++)
        {
            if (!stale[i]) continue;
            stale[i] = false;
            if (faces[i] == null) continue;
            faces[i]!.Dispose();
            faces[i] = Build(i);
        }
    }

    /// <summary>True when the size that draws <paramref name="fontSize"/> holds a glyph for every character of the text.</summary>
    public bool Covers(string text, float fontSize)
    {
        var face = FaceFor(fontSize);
        for (var i = 0; i < text.Length; i++)
        {
            var cp = NextCodepoint(text, ref i);
            if (cp >= 0x20 && !face.Index.ContainsKey(cp)) return false;
        }
        return true;
    }

    public Vector2 Measure(string text, float fontSize)
    {
        if (string.IsNullOrEmpty(text) || fontSize <= 0) return new Vector2(0, fontSize > 0 ? fontSize : 0);
        var face = FaceFor(fontSize);
        var scale = fontSize / face.BaseSize;
        float lineWidth = 0, widest = 0;
        var lines = 1;
        for (var i = 0; i < text.Length; i++)
        {
            var cp = NextCodepoint(text, ref i);
            if (cp == '\n')
            {
                widest = MathF.Max(widest, lineWidth);
                lineWidth = 0;
                lines++;
                continue;
            }
            lineWidth += Advance(face, cp, scale);
        }
        widest = MathF.Max(widest, lineWidth);
        return new Vector2(widest, fontSize + (lines - 1) * fontSize * LineSpacing);
    }

    public void Draw(string text, Vector2 position, float fontSize, Rl.Color tint)
    {
        if (string.IsNullOrEmpty(text) || fontSize <= 0) return;
        var face = FaceFor(fontSize);
        var scale = fontSize / face.BaseSize;
        var pad = face.Font.GlyphPadding;
        var x = position.X;
        var y = position.Y;
        for (var i = 0; i < text.Length; i++)
        {
            var cp = NextCodepoint(text, ref i);
            if (cp == '\n')
            {
                x = position.X;
                y += fontSize * LineSpacing;
                continue;
            }
            if (!face.Index.TryGetValue(cp, out var g))
            {
                Want(face, cp);
                x += fontSize * 0.5f;
                continue;
            }
            if (cp != ' ' && cp != '\t')
            {
                var rec = face.Recs[g];
                var src = new Rl.Rectangle(rec.X - pad, rec.Y - pad, rec.Width + 2 * pad, rec.Height + 2 * pad);
                var dst = new Rl.Rectangle(
                    x + (face.OffsetX[g] - pad) * scale,
                    y + (face.OffsetY[g] - pad) * scale,
                    (rec.Width + 2 * pad) * scale,
                    (rec.Height + 2 * pad) * scale);
                RlApi.DrawTexturePro(face.Font.Texture, src, dst, Vector2.Zero, 0f, tint);
            }
            x += GlyphAdvance(face, g, scale);
        }
    }

    private float Advance(Face face, int cp, float scale)
    {
        if (face.Index.TryGetValue(cp, out var g)) return GlyphAdvance(face, g, scale);
        Want(face, cp);
        return face.BaseSize * 0.5f * scale;
    }

    private static float GlyphAdvance(Face face, int g, float scale) =>
        (face.AdvanceX[g] != 0 ? face.AdvanceX[g] : face.Recs[g].Width) * scale;

    private void Want(Face face, int cp)
    {
        if (cp < 0x20 || fontFile == null || face.Slot < 0) return;
        if (wanted[face.Slot].Add(cp)) stale[face.Slot] = true;
    }

    private static void AddCodepoints(HashSet<int> into, string text)
    {
        for (var i = 0; i < text.Length; i++)
        {
            var cp = NextCodepoint(text, ref i);
            if (cp >= 0x20) into.Add(cp);
        }
    }

    /// <summary>The code point at <paramref name="i"/>; steps <paramref name="i"/> over a surrogate pair.</summary>
    internal static int NextCodepoint(string s, ref int i)
    {
        var c = s[i];
        if (char.IsHighSurrogate(c) && i + 1 < s.Length && char.IsLowSurrogate(s[i + 1]))
        {
            var cp = char.ConvertToUtf32(c, s[i + 1]);
            i++;
            return cp;
        }
        return char.IsSurrogate(c) ? 0xFFFD : c;
    }

    private Face FaceFor(float fontSize)
    {
        var slot = SizeSlot(fontSize);
        return faces[slot] ??= Build(slot);
    }

    private unsafe Face Build(int slot)
    {
        if (fontFile == null) return Face.From(RlApi.GetFontDefault(), owned: false, slot: -1);
        var pixelSize = Sizes[slot];
        var list = wanted[slot].ToArray();
        Array.Sort(list);
        Rl.Font font;
        fixed (byte* data = fontFile)
        fixed (int* cps = list)
        {
            var type = Encoding.ASCII.GetBytes(".ttf\0");
            fixed (byte* t = type)
                font = RlApi.LoadFontFromMemory((sbyte*)t, data, fontFile.Length, pixelSize, cps, list.Length);
        }
        if (font.GlyphCount == 0 || font.Texture.Id == 0)
        {
            if (!warnedMissing) Log.Warn("font: the font file could not be read; using the built-in font");
            warnedMissing = true;
            return Face.From(RlApi.GetFontDefault(), owned: false, slot: -1);
        }
        RlApi.SetTextureFilter(font.Texture, Rl.TextureFilter.Bilinear);
        return Face.From(font, owned: true, slot);
    }

    public void Dispose()
    {
        for (var i = 0; i < faces.Length; i++)
        {
            faces[i]?.Dispose();
            faces[i] = null;
        }
    }

    /// <summary>One rasterised size: the library's font plus managed copies of the glyph metrics.</summary>
    private sealed class Face : IDisposable
    {
        public Rl.Font Font;
        public int BaseSize;
        /// <summary>Which size this is; -1 for the built-in font, which never grows.</summary>
        public int Slot;
        public Dictionary<int, int> Index = new();
        public Rl.Rectangle[] Recs = Array.Empty<Rl.Rectangle>();
        public int[] OffsetX = Array.Empty<int>();
        public int[] OffsetY = Array.Empty<int>();
        public int[] AdvanceX = Array.Empty<int>();
        private bool owned;

        public static unsafe Face From(Rl.Font font, bool owned, int slot)
        {
            var n = font.GlyphCount;
            var f = new Face
            {
                Font = font,
                BaseSize = font.BaseSize > 0 ? font.BaseSize : 10,
                owned = owned,
                Slot = slot,
                Recs = new Rl.Rectangle[n],
                OffsetX = new int[n],
                OffsetY = new int[n],
                AdvanceX = new int[n],
            };
            for (var i = 0; i < n; i++)
            {
                var g = font.Glyphs[i];
                f.Recs[i] = font.Recs[i];
                f.OffsetX[i] = g.OffsetX;
                f.OffsetY[i] = g.OffsetY;
                f.AdvanceX[i] = g.AdvanceX;
                f.Index.TryAdd(g.Value, i);
            }
            return f;
        }

        public void Dispose()
        {
            if (owned) RlApi.UnloadFont(Font);
            owned = false;
        }
    }
}
