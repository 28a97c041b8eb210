/*
 * Checks the font file against the game's JSON texts by reading the font's bytes directly, without
 * opening a window. The coverage test walks each JSON file with Strings, splits the strings into
 * code points and asks HasGlyph about them. A second test tries HasGlyph on known characters, one
 * of them absent, so a reader that always says yes cannot make the coverage test pass unnoticed.
 */
using System.Buffers.Binary;
using System.Text.Json;
using Xunit;

namespace TankLanes.Engine.Raylib.Tests;

/// <summary>
/// The shipped font must hold every character of the game's texts; otherwise a translation shows empty
/// boxes. When this fails, run tools/subset-font.sh.
/// </summary>
public class FontCoverageTests
{
    [Fact]
    public void the_font_covers_every_character_of_the_texts()
    {
        var font = File.ReadAllBytes(WindowFixture.FontPath());
        var cfg = Path.Combine(Path.GetDirectoryName(WindowFixture.FontPath())!, "..", "cfg");
        var texts = Directory.Exists(cfg) ? Directory.GetFiles(cfg, "*.json") : Array.Empty<string>();
        // Without this, a missing or empty folder would leave nothing to check and the test would
        // pass.
        Assert.NotEmpty(texts);

        var missing = new SortedSet<string>();
        foreach (var file in texts)
            foreach (var s in Strings(JsonDocument.Parse(File.ReadAllText(file)).RootElement))
                for (var i = 0; i < s.Length; i++)
                {
                    var cp = char.ConvertToUtf32(s, i);
                    // A character above U+FFFF takes two chars. The low half must be skipped, as
                    // ConvertToUtf32 throws when started on it.
                    if (char.IsHighSurrogate(s[i])) i++;
                    // Space and the control characters below it, such as line breaks, need no
                    // glyph.
                    if (cp > 0x20 && !HasGlyph(font, cp)) missing.Add($"{char.ConvertFromUtf32(cp)} (U+{cp:X4}) in {Path.GetFileName(file)}");
                }
        Assert.True(missing.Count == 0, "characters the font lacks (run tools/subset-font.sh): " + string.Join(", ", missing));
    }

    [Theory]
    [InlineData('A', true)]
    [InlineData('é', true)]
    [InlineData('坦', true)]   // simplified
    [InlineData('戰', true)]   // traditional
    [InlineData('\u0E01', false)] // Thai: not shipped
    public void the_glyph_table_is_read_correctly(char c, bool expected) =>
        Assert.Equal(expected, HasGlyph(File.ReadAllBytes(WindowFixture.FontPath()), c));

    /// <summary>
    /// Walks the tree depth first and yields property names as well as values, so {"a":"b"} gives
    /// a, then b. Numbers, booleans and null yield nothing.
    /// </summary>
    private static IEnumerable<string> Strings(JsonElement e)
    {
        switch (e.ValueKind)
        {
            case JsonValueKind.String:
                yield return e.GetString()!;
                break;
            case JsonValueKind.Object:
                foreach (var p in e.EnumerateObject())
                {
                    yield return p.Name;
                    foreach (var s in Strings(p.Value)) yield return s;
                }
                break;
            case JsonValueKind.Array:
                foreach (var v in e.EnumerateArray()) foreach (var s in Strings(v)) yield return s;
                break;
        }
    }

    /// <summary>Looks a code point up in the font's Unicode character map (formats 4 and 12).</summary>
    private static bool HasGlyph(byte[] ttf, int cp)
    {
        var f = ttf.AsSpan();
        int tables = BinaryPrimitives.ReadUInt16BigEndian(f[4..]);
        var cmap = -1;
        for (var i = 0; i < tables; i++)
        {
            // Table records are 16 bytes each after a 12-byte header, with the table's offset 8
            // bytes into the record.
            var rec = f[(12 + 16 * i)..];
            if (rec[..4].SequenceEqual("cmap"u8)) cmap = (int)BinaryPrimitives.ReadUInt32BigEndian(rec[8..]);
        }
        Assert.True(cmap >= 0, "the font has no character map");
        int subtables = BinaryPrimitives.ReadUInt16BigEndian(f[(cmap + 2)..]);
        int best = -1, bestFormat = 0;
        for (var i = 0; i < subtables; i++)
        {
            var rec = f[(cmap + 4 + 8 * i)..];
            int platform = BinaryPrimitives.ReadUInt16BigEndian(rec), encoding = BinaryPrimitives.ReadUInt16BigEndian(rec[2..]);
            var offset = cmap + (int)BinaryPrimitives.ReadUInt32BigEndian(rec[4..]);
            int format = BinaryPrimitives.ReadUInt16BigEndian(f[offset..]);
            var unicode = platform == 0 || (platform == 3 && (encoding == 1 || encoding == 10));
            // Format 12 wins wherever it stands in the list, because format 4 cannot hold code
            // points above U+FFFF.
            if (unicode && (format == 12 || (format == 4 && bestFormat != 12))) { best = offset; bestFormat = format; }
        }
        Assert.True(best >= 0, "the font has no Unicode character map");
        var t = f[best..];
        if (bestFormat == 12)
        {
            var groups = BinaryPrimitives.ReadUInt32BigEndian(t[12..]);
            for (var g = 0; g < groups; g++)
            {
                var grp = t[(16 + 12 * g)..];
                // Being inside a group counts as covered; the group's glyph number is not read.
                if (cp >= BinaryPrimitives.ReadUInt32BigEndian(grp) && cp <= BinaryPrimitives.ReadUInt32BigEndian(grp[4..])) return true;
            }
            return false;
        }
        if (cp > 0xFFFF) return false;
        // The font stores twice the segment count. With 2 segments the end codes start at byte 14,
        // the start codes at 20, the deltas at 24 and the range offsets at 28.
        var segs = BinaryPrimitives.ReadUInt16BigEndian(t[6..]) / 2;
        for (var s = 0; s < segs; s++)
        {
            int end = BinaryPrimitives.ReadUInt16BigEndian(t[(14 + 2 * s)..]);
            // Segments are sorted by end code, so the first one ending at or after cp is the only
            // candidate, and a start above cp means no glyph.
            if (cp > end) continue;
            int start = BinaryPrimitives.ReadUInt16BigEndian(t[(16 + 2 * segs + 2 * s)..]);
            if (cp < start) return false;
            var delta = BinaryPrimitives.ReadInt16BigEndian(t[(16 + 4 * segs + 2 * s)..]);
            var rangePos = 16 + 6 * segs + 2 * s;
            int range = BinaryPrimitives.ReadUInt16BigEndian(t[rangePos..]);
            // The glyph number is the sum modulo 65536: cp 65 with delta -29 gives 36. Glyph 0 is
            // the font's "missing" box.
            if (range == 0) return ((cp + delta) & 0xFFFF) != 0;
            // The range offset counts bytes from its own position, hence rangePos in the sum, and
            // glyph numbers take 2 bytes each.
            int glyph = BinaryPrimitives.ReadUInt16BigEndian(t[(rangePos + range + 2 * (cp - start))..]);
            return glyph != 0;
        }
        return false;
    }
}
