using System.Text;

namespace TankLanes.Engine.UI;

/// <summary>
/// Breaks a text into lines no wider than a width: at spaces, and between any two characters of
/// scripts written without spaces (Chinese); a word wider than the line is broken where it must be.
/// Explicit line breaks are kept.
/// </summary>
internal static class TextWrap
{
    public static void Lines(string text, float width, Func<string, float> measure, List<string> into, bool wrap)
    {
        into.Clear();
        var paragraphs = text.Split('\n');
        foreach (var para in paragraphs)
        {
            if (!wrap || width <= 0 || measure(para) <= width)
            {
                into.Add(para);
                continue;
            }
            WrapParagraph(para, width, measure, into);
        }
    }

    private static void WrapParagraph(string para, float width, Func<string, float> measure, List<string> into)
    {
        var line = new StringBuilder();
        var i = 0;
        while (i < para.Length)
        {
            var token = NextToken(para, ref i);
            var candidate = line.Length == 0 ? token.TrimStart() : line + token;
            if (measure(candidate) <= width)
            {
                line.Clear().Append(candidate);
                continue;
            }
            if (line.Length > 0)
            {
                into.Add(line.ToString().TrimEnd());
                line.Clear();
                token = token.TrimStart();
            }
            // A token too wide for a line of its own is cut character by character.
            var start = 0;
            for (var k = 1; k <= token.Length; k++)
            {
                if (measure(token[start..k]) <= width || k - start == 1) continue;
                into.Add(token[start..(k - 1)]);
                start = k - 1;
            }
            line.Append(token[start..]);
        }
        if (line.Length > 0) into.Add(line.ToString().TrimEnd());
    }

    /// <summary>A space followed by a word, or one character that may stand alone at a line's end.</summary>
    private static string NextToken(string s, ref int i)
    {
        var start = i;
        while (i < s.Length && s[i] == ' ') i++;
        if (i < s.Length && BreaksAnywhere(s[i]))
        {
            i++;
            return s[start..i];
        }
        while (i < s.Length && s[i] != ' ' && !BreaksAnywhere(s[i])) i++;
        return s[start..i];
    }

    private static bool BreaksAnywhere(char c) => c >= '\u2E80' && !char.IsSurrogate(c);
}
