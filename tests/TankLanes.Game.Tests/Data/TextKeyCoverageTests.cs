/*
 * Compares the text keys used in the game's sources with the shipped text table. A regular
 * expression pulls the literal keys out of each source file, Unescape turns them into the strings
 * the running code would pass, and the result is looked up in the language table that DataManager
 * loaded. Further tests check the scanner on a small sample, the table's own entries and the shop
 * goods, whose texts are keys held in data and so escape the source scan.
 */
using System.Text;
using System.Text.RegularExpressions;
using TankLanes.Game.Data;
using Xunit;

namespace TankLanes.Game.Tests.Data;

/// <summary>
/// Every text the code shows is a literal key passed to GetLanguage (or a Loc or Lang helper); each of those
/// keys must have a text in every shipped locale, or a player of that locale would see the English key.
/// </summary>
public sealed partial class TextKeyCoverageTests : IDisposable
{
    public static readonly string[] Locales = { "en", "zh-CN", "zh-TW" };

    private readonly DataFixture fx = new();
    private readonly DataManager dm;

    public TextKeyCoverageTests() => dm = fx.Create();

    public void Dispose() => fx.Dispose();

    /// <summary>
    /// The literal must be the whole argument, so variables and joined strings are skipped. The
    /// word boundary keeps names such as Slang from matching, and group 1 holds the key with its
    /// escapes still undecoded.
    /// </summary>
    [GeneratedRegex("""\b(?:GetLanguage|Loc|Lang)\s*\(\s*"((?:[^"\\\r\n]|\\.)*)"\s*\)""")]
    private static partial Regex LiteralKey();

    /// <summary>The literal keys in C# sources, with the file they appear in.</summary>
    internal static List<(string key, string file)> LiteralKeys(string text, string file)
    {
        var found = new List<(string, string)>();
        foreach (Match m in LiteralKey().Matches(text)) found.Add((Unescape(m.Groups[1].Value), file));
        return found;
    }

    private static string Unescape(string s)
    {
        var sb = new StringBuilder(s.Length);
        for (var i = 0; i < s.Length; i++)
        {
            // Ordinary characters, and a lone backslash at the very end, are copied as they are.
            if (s[i] != '\\' || i + 1 >= s.Length) { sb.Append(s[i]); continue; }
            // Steps over the escaped character too, so an escaped backslash followed by n yields a
            // backslash and an n, not a line break.
            var c = s[++i];
            sb.Append(c switch { 'n' => '\n', 't' => '\t', 'r' => '\r', '0' => '\0', _ => c });
        }
        return sb.ToString();
    }

    /// <summary>
    /// Leaves out the build folders, whose generated sources are not written by hand.
    /// </summary>
    private static IEnumerable<string> SourceFiles() =>
        Directory.EnumerateFiles(RepoPaths.Src, "*.cs", SearchOption.AllDirectories)
            .Where(f => !f.Split(Path.DirectorySeparatorChar).Any(part => part is "obj" or "bin"));

    [Fact]
    public void every_literal_text_key_in_the_code_has_all_three_locales()
    {
        // Collects the gaps instead of stopping at the first, so one run lists them all.
        var missing = new List<string>();
        foreach (var file in SourceFiles())
        {
            foreach (var (key, where) in LiteralKeys(File.ReadAllText(file), file))
            {
                // An unknown key leaves texts null and is then reported once for each locale.
                dm.language.TryGetValue(key, out var texts);
                foreach (var locale in Locales)
                    if (texts == null || string.IsNullOrEmpty(texts.GetValueOrDefault(locale)))
                        missing.Add($"\"{key}\" lacks {locale} ({Path.GetRelativePath(RepoPaths.Root, where)})");
            }
        }
        Assert.True(missing.Count == 0, string.Join(Environment.NewLine, missing.Distinct()));
    }

    [Fact]
    public void the_scan_finds_keys_in_every_call_form_and_reads_escapes()
    {
        // In a raw string the backslashes stay as typed, just as they would be read from a source
        // file.
        const string code = """
            a.text = DataManager.instance.GetLanguage("Battle");
            b.text = Loc( "Say \"hi\"" ) + GetLanguage(key) + GetLanguage("Next") + ":\n\n";
            c.text = dm.GetLanguage ("Line\nbreak");
            d.text = Lang("Paused") + Slang("not a key");
            """;
        Assert.Equal(new[] { "Battle", "Say \"hi\"", "Next", "Line\nbreak", "Paused" }, LiteralKeys(code, "x.cs").Select(k => k.key));
    }

    [Fact]
    public void every_entry_of_the_text_table_has_all_three_locales()
    {
        // Without this an empty table would pass, as the loop would have nothing to check.
        Assert.True(dm.language.Count > 100);
        foreach (var (key, texts) in dm.language)
            foreach (var locale in Locales)
                Assert.False(string.IsNullOrEmpty(texts.GetValueOrDefault(locale)), $"\"{key}\" lacks {locale}");
    }

    [Fact]
    public void the_shop_has_three_translated_entries_with_web_addresses()
    {
        Assert.True(dm.goodsArr.Length >= 3);
        foreach (var g in dm.goodsArr)
        {
            Assert.NotEmpty(g.icon);
            // Name and info are keys into the language table, not texts to show; a key missing
            // there gives null and fails like an empty text.
            foreach (var key in new[] { g.name, g.info })
                foreach (var locale in Locales)
                    Assert.False(string.IsNullOrEmpty(dm.language.GetValueOrDefault(key)?.GetValueOrDefault(locale)), $"goods text \"{key}\" lacks {locale}");
            Assert.StartsWith("https://", g.bakURL);
            Assert.StartsWith("https://", g.scheme);
        }
    }
}
