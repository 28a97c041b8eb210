using System.Globalization;
using System.Numerics;
using System.Text.Json;
using TankLanes.Engine.Diagnostics;

namespace TankLanes.Engine.Storage;

/// <summary>
/// The game's settings: a flat map of dotted keys ("net.lanPort") to values. Defaults come from
/// assets/settings.json, a user's settings.json in the config folder overrides them, and an
/// environment variable overrides both: key "net.lanPort" is read from TANKLANES_NET_LANPORT.
/// </summary>
public sealed class Settings
{
    private static Settings? current;
    private readonly Dictionary<string, string> values = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> sources = new(StringComparer.Ordinal);
    private readonly Func<string, string?> env;

    public Settings(Func<string, string?>? environment = null)
    {
        env = environment ?? Environment.GetEnvironmentVariable;
    }

    /// <summary>The process's settings, loaded on first use from the assets and the user's config folder.</summary>
    public static Settings Current
    {
        get => current ??= LoadDefault();
        set => current = value;
    }

    public static Settings LoadDefault()
    {
        var s = new Settings();
        s.LoadFile(AssetFolder.PathOf("settings.json"), required: true);
        s.LoadFile(Path.Combine(UserFolders.ConfigFolder(), "settings.json"), required: false);
        return s;
    }

    /// <summary>Reads a JSON object of settings; later files override earlier ones.</summary>
    public void LoadFile(string path, bool required)
    {
        if (!File.Exists(path))
        {
            if (required) throw new FileNotFoundException($"settings file {path} is missing");
            return;
        }
        try
        {
            LoadJson(File.ReadAllText(path), path);
        }
        catch (JsonException e)
        {
            if (required) throw new InvalidDataException($"settings file {path} is not valid JSON: {e.Message}", e);
            Log.Warn($"settings: ignoring {path}, not valid JSON ({e.Message})");
        }
    }

    public void LoadJson(string json) => LoadJson(json, null);

    /// <summary>Reads a JSON object of settings, remembering <paramref name="source"/> (a file) as where each value came from.</summary>
    private void LoadJson(string json, string? source)
    {
        using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new JsonException("settings must be a JSON object");
        foreach (var p in doc.RootElement.EnumerateObject())
        {
            values[p.Name] = p.Value.ValueKind switch
            {
                JsonValueKind.String => p.Value.GetString() ?? "",
                JsonValueKind.True => "true",
                JsonValueKind.False => "false",
                _ => p.Value.GetRawText(),
            };
            if (source != null) sources[p.Name] = source;
            else sources.Remove(p.Name);
        }
    }

    public void Set(string key, string value)
    {
        values[key] = value;
        sources.Remove(key);
    }

    /// <summary>
    /// Where the value of <paramref name="key"/> comes from, for error messages: "the variable TANKLANES_…",
    /// "the file …", or null when it is unset or was set in code.
    /// </summary>
    public string? SourceOf(string key)
    {
        var name = EnvironmentName(key);
        if (env(name) != null) return $"the variable {name}";
        if (!values.ContainsKey(key)) return null;
        return sources.TryGetValue(key, out var file) ? $"the file {file}" : null;
    }

    public static string EnvironmentName(string key) =>
        "TANKLANES_" + key.Replace('.', '_').Replace('-', '_').ToUpperInvariant();

    public string? GetRaw(string key)
    {
        var e = env(EnvironmentName(key));
        if (e != null) return e;
        return values.TryGetValue(key, out var v) ? v : null;
    }

    public bool Has(string key) => GetRaw(key) != null;

    public string GetString(string key, string fallback = "") => GetRaw(key) ?? fallback;

    public int GetInt(string key, int fallback = 0) => GetNumber(key, NumberStyles.Integer, fallback);

    public long GetLong(string key, long fallback = 0) => GetNumber(key, NumberStyles.Integer, fallback);

    public ulong GetULong(string key, ulong fallback = 0) => GetNumber(key, NumberStyles.Integer, fallback);

    public float GetFloat(string key, float fallback = 0) => GetNumber(key, NumberStyles.Float, fallback);

    /// <summary>The value read as a number in the invariant culture, or the fallback when absent or unreadable.</summary>
    private T GetNumber<T>(string key, NumberStyles style, T fallback) where T : INumberBase<T>
    {
        var raw = GetRaw(key);
        return raw != null && T.TryParse(raw, style, CultureInfo.InvariantCulture, out var v) ? v : fallback;
    }

    public bool GetBool(string key, bool fallback = false)
    {
        var raw = GetRaw(key);
        if (raw == null) return fallback;
        return raw.Equals("true", StringComparison.OrdinalIgnoreCase) || raw == "1" ? true
            : raw.Equals("false", StringComparison.OrdinalIgnoreCase) || raw == "0" ? false : fallback;
    }
}
