using System.Globalization;
using System.Text;
using System.Text.Json;
using TankLanes.Engine.Diagnostics;

namespace TankLanes.Engine.Storage;

/// <summary>
/// The player's key-value preferences: one JSON object of string values in one file per user
/// (by default preferences.json in <see cref="UserFolders.ConfigFolder"/>).
/// Changes stay in memory until <see cref="Save"/>, which writes a temporary file, flushes it to
/// the disk and renames it over the old one, so a crash mid-write leaves the last good file intact.
/// A stored file that cannot be read as such an object is moved aside under a new timestamped name
/// (never overwritten), logged in one line, and the store starts empty.
/// </summary>
public sealed class PreferenceStore
{
    public const string DefaultFileName = "preferences.json";

    private static int tempCounter;
    private readonly Dictionary<string, string> values = new(StringComparer.Ordinal);
    private readonly Func<DateTime> utcNow;
    private bool saveBlocked;
    private bool toldInUse;

    public PreferenceStore(string folder, string fileName = DefaultFileName, Func<DateTime>? utcNow = null)
    {
        Folder = Path.GetFullPath(folder);
        FilePath = Path.Combine(Folder, fileName);
        this.utcNow = utcNow ?? (() => DateTime.UtcNow);
        RemoveStaleTemporaryFiles();
        Load();
    }

    /// <summary>The store of this user, in the config folder (which --profile-dir and TANKLANES_HOME move).</summary>
    public static PreferenceStore OpenDefault() => OpenExclusive(UserFolders.ConfigFolder());

    /// <summary>
    /// The store of <paramref name="folder"/>, claimed for this process. When another copy of the game
    /// already holds the folder, the store reads the profile as it stands but never writes it, so the
    /// other copy's progress is not thrown away (<see cref="InUseElsewhere"/>).
    /// </summary>
    public static PreferenceStore OpenExclusive(string folder)
    {
        var held = ProfileLock.TryTake(folder, out var elsewhere);
        var store = new PreferenceStore(folder) { folderLock = held, InUseElsewhere = elsewhere };
        if (elsewhere) Log.Warn($"preferences: {store.Folder} is in use by another copy of the game; this one plays without saving");
        return store;
    }

    // Held for the life of the store: letting it be collected would release the folder.
    private ProfileLock? folderLock;

    /// <summary>True when another running copy of the game owns this folder: nothing is saved.</summary>
    public bool InUseElsewhere { get; private set; }

    /// <summary>Whether this store holds its folder's lock.</summary>
    public bool OwnsFolder => folderLock != null;

    public string Folder { get; }
    public string FilePath { get; }

    /// <summary>Where an unreadable stored file was moved when this store was opened, or null.</summary>
    public string? SetAsidePath { get; private set; }

    /// <summary>False when the stored file could not be read nor moved aside: saving would destroy it.</summary>
    public bool CanSave => !saveBlocked && !InUseElsewhere;

    /// <summary>Called with the temporary file's path after it is written and flushed, just before it
    /// replaces the stored file. Tests use it to simulate a crash at the worst moment.</summary>
    public Action<string>? BeforeReplace { get; set; }

    public IReadOnlyCollection<string> Keys => values.Keys;

    public bool HasKey(string key) => values.ContainsKey(key);

    public string GetString(string key, string defaultValue = "") =>
        values.TryGetValue(key, out var v) ? v : defaultValue;

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        values[key] = value ?? "";
    }

    public void DeleteKey(string key) => values.Remove(key);

    /// <summary>
    /// Moves the value of <paramref name="key"/> to a new key named after it and the current time
    /// ("key.unreadable-20250101-120000"), so a value the game cannot use is kept rather than lost.
    /// Returns the new key, or null when the key holds nothing.
    /// </summary>
    public string? KeepAside(string key)
    {
        if (!values.TryGetValue(key, out var v)) return null;
        var newKey = UnreadableName(key, values.ContainsKey);
        values[newKey] = v;
        values.Remove(key);
        return newKey;
    }

    /// <summary>Writes the store to its file atomically. Returns false (and logs) when that failed.</summary>
    public bool Save()
    {
        if (InUseElsewhere)
        {
            if (!toldInUse) Log.Warn($"preferences: not saving {FilePath}: another copy of the game owns this profile folder");
            toldInUse = true;
            return false;
        }
        if (saveBlocked)
        {
            Log.Warn($"preferences: not saving {FilePath}: the stored file could not be read or kept aside, writing would destroy it");
            return false;
        }
        var temp = Path.Combine(Folder, $"{TempPrefix}{Environment.ProcessId}-{Interlocked.Increment(ref tempCounter)}");
        try
        {
            Directory.CreateDirectory(Folder);
            var bytes = Serialize();
            using (var fs = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                fs.Write(bytes);
                fs.Flush(flushToDisk: true);
            }
            BeforeReplace?.Invoke(temp);
            File.Move(temp, FilePath, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            TryDelete(temp);
            Log.Error($"preferences: could not save {FilePath}: {e.Message}");
            return false;
        }
    }

    /// <summary>Temporary files of a save are named "{file}.tmp-{process id}-{counter}".</summary>
    private string TempPrefix => Path.GetFileName(FilePath) + ".tmp-";

    /// <summary>
    /// A save killed before its rename leaves its temporary file behind. Removes those of this store's
    /// file whose process is gone (a live one may be saving right now); nothing else in the folder is touched.
    /// </summary>
    private void RemoveStaleTemporaryFiles()
    {
        string[] candidates;
        try
        {
            if (!Directory.Exists(Folder)) return;
            candidates = Directory.GetFiles(Folder, TempPrefix + "*");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return; }
        var removed = 0;
        foreach (var path in candidates)
        {
            if (TempOwner(Path.GetFileName(path)) is not { } pid || ProcessIsRunning(pid)) continue;
            try
            {
                File.Delete(path);
                removed++;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
        if (removed > 0) Log.Info($"preferences: removed {removed} temporary files of interrupted saves from {Folder}");
    }

    /// <summary>The process id in one of our temporary file names ("{file}.tmp-{pid}-{n}"), or null when the name is not ours.</summary>
    private int? TempOwner(string name)
    {
        var rest = name.AsSpan(TempPrefix.Length);
        var dash = rest.IndexOf('-');
        if (dash <= 0 || dash == rest.Length - 1) return null;
        if (!int.TryParse(rest[..dash], NumberStyles.None, CultureInfo.InvariantCulture, out var pid)) return null;
        if (!uint.TryParse(rest[(dash + 1)..], NumberStyles.None, CultureInfo.InvariantCulture, out _)) return null;
        return pid;
    }

    /// <summary>
    /// True when a process with this id runs. This process counts as running only once it has saved:
    /// before that, a file with its id was left by an earlier process that had the same id.
    /// </summary>
    private static bool ProcessIsRunning(int pid)
    {
        if (pid == Environment.ProcessId) return Volatile.Read(ref tempCounter) > 0;
        try
        {
            using var p = System.Diagnostics.Process.GetProcessById(pid);
            return !p.HasExited;
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException)
        {
            return false;
        }
    }

    private byte[] Serialize()
    {
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            foreach (var (k, v) in values) w.WriteString(k, v);
            w.WriteEndObject();
        }
        return ms.ToArray();
    }

    private void Load()
    {
        if (!File.Exists(FilePath)) return;
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(FilePath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            saveBlocked = true;
            Log.Error($"preferences: cannot read {FilePath} ({e.Message}); using defaults and leaving the file untouched");
            return;
        }
        var problem = Parse(bytes);
        if (problem == null) return;
        values.Clear();
        SetAside(problem);
    }

    /// <summary>Fills the values from the file's bytes; returns what is wrong with them, or null.</summary>
    private string? Parse(byte[] bytes)
    {
        try
        {
            ReadOnlyMemory<byte> json = bytes;
            if (bytes.Length >= 3 && bytes[0] == 0xEF && bytes[1] == 0xBB && bytes[2] == 0xBF) json = json[3..];
            using var doc = JsonDocument.Parse(json);
            if (doc.RootElement.ValueKind != JsonValueKind.Object) return $"the top level is {doc.RootElement.ValueKind}, not an object";
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                values[p.Name] = p.Value.ValueKind switch
                {
                    JsonValueKind.String => p.Value.GetString() ?? "",
                    JsonValueKind.Null => "",
                    _ => p.Value.GetRawText(),
                };
            }
            return null;
        }
        catch (JsonException e)
        {
            return "not valid JSON: " + e.Message;
        }
        catch (DecoderFallbackException e)
        {
            return "not valid UTF-8: " + e.Message;
        }
    }

    private void SetAside(string problem)
    {
        var target = UnreadableName(FilePath, File.Exists);
        try
        {
            File.Move(FilePath, target, overwrite: false);
            SetAsidePath = target;
            Log.Warn($"preferences: {FilePath} is unreadable ({problem}); kept it as {target} and started from defaults");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            saveBlocked = true;
            Log.Error($"preferences: {FilePath} is unreadable ({problem}) and could not be kept aside ({e.Message}); using defaults and leaving the file untouched");
        }
    }

    /// <summary>"name.unreadable-20250101-120000" at the current time, with "-1", "-2"... added while that is taken.</summary>
    private string UnreadableName(string name, Func<string, bool> taken)
    {
        var stamp = utcNow().ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var candidate = $"{name}.unreadable-{stamp}";
        for (var n = 1; taken(candidate); n++) candidate = $"{name}.unreadable-{stamp}-{n}";
        return candidate;
    }

    private static void TryDelete(string path)
    {
        try { if (File.Exists(path)) File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}
