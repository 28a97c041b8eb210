using System.Globalization;
using TankLanes.Engine.Storage;

namespace TankLanes.Net.Core;

/// <summary>
/// Reads settings the network cannot run without: a missing or malformed key is a clear start-up error
/// (<see cref="SettingException"/>) that names the key, its value and where that value came from.
/// </summary>
public static class RequiredSettings
{
    private static string Raw(Settings s, string key) =>
        s.GetRaw(key) ?? throw new SettingException(key, null, $"setting '{key}' is missing (assets/settings.json or {Settings.EnvironmentName(key)})");

    /// <summary>
    /// Returns the exception instead of throwing it, so callers can write the throw inside an
    /// expression. Without a known source the "from" part is left out.
    /// </summary>
    private static SettingException Bad(Settings s, string key, string raw, string kind)
    {
        var source = s.SourceOf(key);
        var from = source != null ? $" from {source}" : "";
        return new SettingException(key, source, $"setting '{key}' = '{raw}'{from} is not {kind}");
    }

    public static string String(Settings s, string key) => Raw(s, key);

    public static int Int(Settings s, string key)
    {
        var raw = Raw(s, key);
        return int.TryParse(raw, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : throw Bad(s, key, raw, "an integer");
    }

    /// <summary>An integer of at least <paramref name="min"/> (a count or a size the network cannot work with below it).</summary>
    public static int Int(Settings s, string key, int min)
    {
        var v = Int(s, key);
        return v >= min ? v : throw Bad(s, key, v.ToString(CultureInfo.InvariantCulture), min == 0 ? "a whole number of 0 or more" : $"a whole number of {min} or more");
    }

    /// <summary>A finite number of at least <paramref name="min"/>.</summary>
    public static float Float(Settings s, string key, float min)
    {
        var v = Float(s, key);
        return float.IsFinite(v) && v >= min ? v : throw Bad(s, key, s.GetRaw(key) ?? "", min == 0 ? "a number of 0 or more" : $"a number of {min.ToString(CultureInfo.InvariantCulture)} or more");
    }

    /// <summary>A finite number above 0 (a time step, an interval, a time-out).</summary>
    public static float Positive(Settings s, string key)
    {
        var v = Float(s, key);
        return float.IsFinite(v) && v > 0 ? v : throw Bad(s, key, s.GetRaw(key) ?? "", "a number above 0");
    }

    public static ulong ULong(Settings s, string key)
    {
        var raw = Raw(s, key);
        return ulong.TryParse(raw, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : throw Bad(s, key, raw, "an unsigned 64-bit integer");
    }

    public static float Float(Settings s, string key)
    {
        var raw = Raw(s, key);
        // NumberStyles.Float takes a decimal point and an exponent but no group separators: 0.5
        // and 5e-1 parse, 1,5 throws.
        return float.TryParse(raw, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) ? v : throw Bad(s, key, raw, "a number");
    }

    public static bool Bool(Settings s, string key)
    {
        var raw = Raw(s, key);
        if (raw.Equals("true", StringComparison.OrdinalIgnoreCase) || raw == "1") return true;
        if (raw.Equals("false", StringComparison.OrdinalIgnoreCase) || raw == "0") return false;
        throw Bad(s, key, raw, "true or false");
    }

    public static int Port(Settings s, string key)
    {
        var raw = Raw(s, key);
        if (!int.TryParse(raw, NumberStyles.Integer, CultureInfo.InvariantCulture, out var p)) throw Bad(s, key, raw, "an integer (a UDP port, 0 to 65535)");
        // Zero passes; 70000 parses as an integer above and is stopped here.
        if (p < 0 || p > 65535) throw Bad(s, key, raw, "a UDP port (0 to 65535)");
        return p;
    }
}
