using System.Text.RegularExpressions;
using TankLanes.Engine.Core;
using TankLanes.Engine.UI;

namespace TankLanes.Game.Tests.UI.Texts;

/// <summary>
/// Finds English left on a screen meant to be read in Chinese: every shown text is read, and a text
/// holding a Latin word that is none of the few kept ones is reported with its path. A word is two or
/// more Latin letters; single letters are key names (W, J), and numbers, signs and units after a number
/// ("20s", "x130", "80%") hold no word.
/// </summary>
internal static partial class EnglishLeft
{
    /// <summary>Words that every language shows as they are.</summary>
    private static readonly HashSet<string> Kept = new(StringComparer.Ordinal)
    {
        "APHE", "HEAT", "APCR", "HE",   // the ammunition kinds: the buttons and the help show their marks, not names
        "CD", "Lv", "AI",               // cool-down, level and computer-player marks ("CD: 20s", "Lv.3", "AI玩家"), written so in Chinese too
        "fps", "ping", "ms",            // the battle screen's two measuring readouts, fixed texts
        "English",                      // the language switch names each language in that language
    };

    /// <summary>Names printed on a keyboard's keys or a pad's buttons: kept where they stand before what
    /// they do ("Tab 战况", "Start 返回"), so that the same word as a whole button text is still found.</summary>
    private static readonly HashSet<string> DeviceLabels = new(StringComparer.Ordinal)
    {
        "Tab", "Esc", "LB", "RB", "LT", "RT", "Start", "Back",
    };

    [GeneratedRegex(@"[A-Za-z]{2,}")]
    private static partial Regex Word();

    /// <summary>A tier numeral (I to X): the tree and the garage write tiers so in every language.</summary>
    [GeneratedRegex(@"^[IVX]+$")]
    private static partial Regex Tier();

    /// <summary>The English words of a text, or none.</summary>
    public static List<string> Words(string text)
    {
        var found = new List<string>();
        foreach (Match m in Word().Matches(text))
        {
            var w = m.Value;
            if (Kept.Contains(w) || Tier().IsMatch(w)) continue;
            if (DeviceLabels.Contains(w) && StandsBeforeItsAction(text, m.Index + w.Length)) continue;
            found.Add(w);
        }
        return found;
    }

    /// <summary>Whether what follows a label, past other labels and single keys ("LT RT 缩放"), is Chinese.</summary>
    private static bool StandsBeforeItsAction(string text, int end)
    {
        foreach (var token in text[end..].Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            if (token[0] > 0x2E7F) return true;
            if (!DeviceLabels.Contains(token) && token.Length > 1) return false;
        }
        return false;
    }

    /// <summary>Every shown text of the active scene (and kept objects) with English words: "path: text".</summary>
    public static List<string> On(GameRuntime rt)
    {
        var problems = new List<string>();
        foreach (var go in rt.Objects)
        {
            if (go.IsDestroyed || !go.activeInHierarchy) continue;
            if (go.GetComponent<Text>() is not { enabled: true } t || string.IsNullOrWhiteSpace(t.text) || t.color.a <= 0) continue;
            var words = Words(t.text);
            if (words.Count > 0) problems.Add($"{UIQuery.PathOf(go)}: \"{t.text.Replace("\n", "\\n")}\" ({string.Join(", ", words)})");
        }
        return problems;
    }
}
