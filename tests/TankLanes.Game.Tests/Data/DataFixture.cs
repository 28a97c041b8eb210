using TankLanes.Engine.Resources;
using TankLanes.Engine.Storage;
using TankLanes.Game.Data;

namespace TankLanes.Game.Tests.Data;

/// <summary>
/// A data service over the shipped tables and a preference file in a fresh temporary folder.
/// Tables can be replaced by text, to show what a broken table does.
/// </summary>
internal sealed class DataFixture : IDisposable
{
    private readonly Dictionary<string, string?> replaced = new(StringComparer.Ordinal);

    public DataFixture()
    {
        Folder = Path.Combine(Path.GetTempPath(), "tl-data-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Folder);
    }

    public string Folder { get; }

    public ICultureSource Culture { get; set; } = new FixedCultureSource("en", "en-US");

    /// <summary>Serves <paramref name="text"/> (null: nothing) for a resource path instead of the shipped file.</summary>
    public DataFixture Replace(string path, string? text)
    {
        replaced[path] = text;
        return this;
    }

    public PreferenceStore OpenStore() => new(Folder, utcNow: () => new DateTime(2025, 3, 14, 12, 0, 5, DateTimeKind.Utc));

    public ResourceStore Resources()
    {
        var store = new ResourceStore();
        store.TextReader = path =>
        {
            if (replaced.TryGetValue(path, out var text)) return text;
            var file = Path.Combine(RepoPaths.Assets, path + ".json");
            return File.Exists(file) ? File.ReadAllText(file) : null;
        };
        return store;
    }

    public DataManagerSetup Setup(PreferenceStore? store = null) => new(Resources(), store ?? OpenStore(), Culture);

    public DataManager Create(PreferenceStore? store = null) => new(Setup(store));

    /// <summary>Writes a profile string straight into the preference file, as an earlier run would have.</summary>
    public void StoreProfile(string profileJson)
    {
        var store = OpenStore();
        store.SetString(DataManager.ProfileKey, profileJson);
        store.Save();
    }

    public void Dispose()
    {
        if (Directory.Exists(Folder)) Directory.Delete(Folder, recursive: true);
    }
}
