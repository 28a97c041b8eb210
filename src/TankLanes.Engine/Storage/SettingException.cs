namespace TankLanes.Engine.Storage;

/// <summary>
/// A setting the game needs is missing or unusable. The message names the key, the value and where it
/// came from (a settings file or an environment variable), so the user knows what to fix.
/// </summary>
public sealed class SettingException : InvalidOperationException
{
    public SettingException(string key, string? source, string message) : base(message)
    {
        Key = key;
        ValueSource = source;
    }

    /// <summary>The dotted key, e.g. "net.lan.port".</summary>
    public string Key { get; }

    /// <summary>"the file …" or "the variable …", or null when not known.</summary>
    public string? ValueSource { get; }
}
