namespace TankLanes.Net.Core;

/// <summary>
/// The kind of a log line about a peer, for counting its repeats apart from other kinds: the text up to
/// its first number, quote or bracket ("no handshake within ", "CmdFire on "). What follows those (numbers,
/// names, a peer's quoted text) varies from line to line of one kind; what comes before is the program's own.
/// </summary>
internal static class LogKind
{
    public const int MaxLength = 40;

    public static string Of(string text)
    {
        var end = 0;
        while (end < text.Length && end < MaxLength)
        {
            var c = text[end];
            if (char.IsDigit(c) || c is '\'' or '"' or '(' or ':' or '{' or '[') break;
            end++;
        }
        return text[..end];
    }
}
