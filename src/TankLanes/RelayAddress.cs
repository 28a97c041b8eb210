using System.Globalization;

namespace TankLanes;

/// <summary>Where --relay points: a host name or IP address, and a UDP port unless the setting's is meant.</summary>
public sealed record RelayAddress(string host, int? port)
{
    /// <summary>"relay.example.org", "203.0.113.5:7790", "[2001:db8::1]:7790"; null when the text is none of these.</summary>
    public static RelayAddress? Parse(string? text)
    {
        var t = text?.Trim() ?? "";
        if (t.Length == 0 || t.Any(char.IsWhiteSpace)) return null;
        string host;
        string? port = null;
        if (t[0] == '[')
        {
            var close = t.IndexOf(']');
            if (close < 2) return null;
            host = t[1..close];
            var rest = t[(close + 1)..];
            if (rest.Length > 0)
            {
                if (rest[0] != ':') return null;
                port = rest[1..];
            }
        }
        else if (t.Count(c => c == ':') == 1)
        {
            var colon = t.IndexOf(':');
            host = t[..colon];
            port = t[(colon + 1)..];
        }
        else host = t;
        if (host.Length == 0) return null;
        if (port == null) return new RelayAddress(host, null);
        if (!int.TryParse(port, NumberStyles.None, CultureInfo.InvariantCulture, out var p) || p < 1 || p > 65535) return null;
        return new RelayAddress(host, p);
    }

    public override string ToString() => port is { } p ? (host.Contains(':') ? $"[{host}]:{p}" : $"{host}:{p}") : host;
}
