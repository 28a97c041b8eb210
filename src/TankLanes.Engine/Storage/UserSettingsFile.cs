using System.Text.Json;
using System.Text.Json.Nodes;
using TankLanes.Engine.Diagnostics;

namespace TankLanes.Engine.Storage;

/// <summary>
/// Writes the player's own settings into the user settings file (settings.json in the config folder),
/// keeping every other key the file holds. The file is written to a temporary name and renamed over the
/// old one; a file that is not a JSON object is kept aside under "settings.json.unreadable".
/// </summary>
public static class UserSettingsFile
{
    public const string FileName = "settings.json";

    public static string DefaultPath => Path.Combine(UserFolders.ConfigFolder(), FileName);

    /// <summary>Sets <paramref name="values"/> (strings, booleans, whole and real numbers) in the file; false when it could not be written (logged).</summary>
    public static bool Write(string path, IEnumerable<KeyValuePair<string, object>> values)
    {
        ArgumentNullException.ThrowIfNull(path);
        ArgumentNullException.ThrowIfNull(values);
        try
        {
            var root = Read(path);
            foreach (var (key, value) in values) root[key] = ToNode(value);
            var folder = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
            var temp = path + ".tmp";
            File.WriteAllText(temp, root.ToJsonString(new JsonSerializerOptions { WriteIndented = true }));
            File.Move(temp, path, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"settings: {path} could not be written: {e.Message}");
            return false;
        }
    }

    private static JsonObject Read(string path)
    {
        if (!File.Exists(path)) return new JsonObject();
        var text = File.ReadAllText(path);
        try
        {
            if (JsonNode.Parse(text, documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true }) is JsonObject o)
                return o;
        }
        catch (JsonException)
        {
        }
        var aside = path + ".unreadable";
        File.Copy(path, aside, overwrite: true);
        Log.Warn($"settings: {path} was not a JSON object; kept it as {aside} and wrote a new one");
        return new JsonObject();
    }

    private static JsonNode? ToNode(object value) => value switch
    {
        string s => JsonValue.Create(s),
        bool b => JsonValue.Create(b),
        int i => JsonValue.Create(i),
        long l => JsonValue.Create(l),
        float f => JsonValue.Create(Math.Round((double)f, 4)),
        double d => JsonValue.Create(d),
        _ => throw new ArgumentException($"a setting cannot hold a {value.GetType().Name}", nameof(value)),
    };
}
