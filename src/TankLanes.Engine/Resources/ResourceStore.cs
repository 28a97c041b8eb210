using TankLanes.Engine.Diagnostics;
using TankLanes.Engine.Rendering;
using TankLanes.Engine.Storage;

namespace TankLanes.Engine.Resources;

/// <summary>
/// Resources by path ("tank/tank1", "cfg/tank", "sound/fire"): sprites, sprite sheets, textures, sounds,
/// materials and text. Generated assets are registered by the game's content code; text resources
/// not registered are read from the assets folder ("cfg/tank" → assets/cfg/tank.json or .txt).
/// A missing resource answers null and is logged once.
/// </summary>
public sealed class ResourceStore
{
    private readonly Dictionary<string, object> items = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Func<object?>> lazy = new(StringComparer.Ordinal);
    private readonly HashSet<string> reportedMissing = new(StringComparer.Ordinal);

    /// <summary>Reads a text file below the assets folder; replaceable in tests.</summary>
    public Func<string, string?> TextReader { get; set; } = DefaultTextReader;

    public void Register(string path, object resource) => items[path] = resource;

    /// <summary>Registers a resource that is built the first time it is asked for.</summary>
    public void RegisterLazy(string path, Func<object?> build) => lazy[path] = build;

    public bool Contains(string path) => items.ContainsKey(path) || lazy.ContainsKey(path);

    public T? Load<T>(string path) where T : class
    {
        if (items.TryGetValue(path, out var found)) return Cast<T>(path, found);
        if (lazy.TryGetValue(path, out var build))
        {
            lazy.Remove(path);
            var made = build();
            if (made != null)
            {
                items[path] = made;
                return Cast<T>(path, made);
            }
        }
        if (typeof(T) == typeof(string) || typeof(T) == typeof(TextAsset))
        {
            var text = TextReader(path);
            if (text != null)
            {
                var asset = new TextAsset(path, text);
                items[path] = asset;
                return Cast<T>(path, asset);
            }
        }
        ReportMissing(path, typeof(T).Name);
        return null;
    }

    public string? LoadText(string path) => Load<TextAsset>(path)?.text;

    public Sprite? LoadSprite(string path) => Load<Sprite>(path);

    public SpriteSheet? LoadSheet(string path) => Load<SpriteSheet>(path);

    private T? Cast<T>(string path, object o) where T : class
    {
        if (o is T t) return t;
        if (typeof(T) == typeof(string) && o is TextAsset ta) return ta.text as T;
        ReportMissing(path, typeof(T).Name);
        return null;
    }

    private void ReportMissing(string path, string kind)
    {
        if (reportedMissing.Add(path + "|" + kind)) Log.Warn($"resource '{path}' ({kind}) not found");
    }

    // The endings a text resource's file may have, tried in this order.
    private static readonly string[] TextEndings = { ".json", ".txt", "" };

    private static string? DefaultTextReader(string path)
    {
        foreach (var ext in TextEndings)
        {
            string full;
            try { full = AssetFolder.PathOf(path + ext); }
            catch (Exception) { return null; }
            if (File.Exists(full)) return File.ReadAllText(full);
        }
        return null;
    }
}
