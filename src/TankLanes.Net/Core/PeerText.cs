using System.Text;

namespace TankLanes.Net.Core;

/// <summary>
/// Text that came from a peer, made fit for a log line: quoted, cut to a short prefix with its full
/// length noted, control characters shown as '?'. A hostile peer's 32,000-byte name costs one short line.
/// </summary>
public static class PeerText
{
    /// <summary>Characters of a peer's text kept in a log line.</summary>
    public const int Prefix = 40;

    public static string Clip(string? text, int max = Prefix)
    {
        if (text == null) return "(none)";
        var cut = text.Length > max;
        var kept = cut ? text.AsSpan(0, max) : text.AsSpan();
        var b = new StringBuilder(kept.Length + 24);
        b.Append('\'');
        foreach (var c in kept) b.Append(char.IsControl(c) ? '?' : c);
        b.Append('\'');
        if (cut) b.Append("… (").Append(text.Length).Append(" characters)");
        return b.ToString();
    }
}
