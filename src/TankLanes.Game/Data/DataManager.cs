using System.Globalization;
using System.Text.Json;
using TankLanes.Engine.Core;
using TankLanes.Engine.Diagnostics;
using TankLanes.Engine.Storage;

namespace TankLanes.Game.Data;

/// <summary>
/// The process-wide data service: the unit, text and goods tables, the player profile and its
/// storage, the event bus, the text lookup, the selected garage tank and the upgrade bonus formula.
/// Created on first use of <see cref="instance"/> (or explicitly with <see cref="Init"/>) and kept
/// until the process ends.
/// </summary>
public sealed class DataManager
{
    /// <summary>Preference key of the profile document.</summary>
    public const string ProfileKey = "Quorvex3";
    /// <summary>Row shown as the selected tank until the garage selects one.</summary>
    public const string DefaultTankId = "tank36";

    private static DataManager? current;

    /// <summary>The thread's interface culture before the first data service switched it to English.</summary>
    public static CultureInfo? OriginalUICulture { get; private set; }

    /// <summary>The player profile.</summary>
    public SaveData storage;
    /// <summary>The unit table, keyed by unit id, in file order.</summary>
    public Dictionary<string, TankData> tankDict = new(StringComparer.Ordinal);
    /// <summary>Translations: for each text key, its text per locale code.</summary>
    public Dictionary<string, Dictionary<string, string>> language = new(StringComparer.Ordinal);
    /// <summary>The goods table, in file order.</summary>
    public GoodsData[] goodsArr = Array.Empty<GoodsData>();
    /// <summary>The event bus: event name, then its listeners in the order they were added.</summary>
    public Dictionary<string, List<EventListener>> funcDict = new(StringComparer.Ordinal);
    private string curLocal = "en";
    /// <summary>Table row of the garage's selected tank ("tank36" before the garage picks one).</summary>
    public TankData curTank;
    /// <summary>The garage entry selected in the garage; null until the garage selects one.</summary>
    public GarageData? curGarage;

    private readonly PreferenceStore preferences;

    /// <summary>The single instance, created with the game's own set-up on the first call.</summary>
    public static DataManager instance => current ??= new DataManager(DataManagerSetup.Default());

    /// <summary>True once the single instance exists.</summary>
    public static bool IsCreated => current != null;

    /// <summary>Creates the single instance from an explicit set-up (start-up, tests), replacing any earlier one.</summary>
    public static DataManager Init(DataManagerSetup setup) => current = new DataManager(setup);

    /// <summary>Installs <paramref name="replacement"/> as the single instance and answers the one it replaced
    /// (tests that give a game a profile of its own and hand the earlier instance back afterwards).</summary>
    public static DataManager? Swap(DataManager? replacement)
    {
        var was = current;
        current = replacement;
        return was;
    }

    /// <summary>Forgets the single instance, so the next use creates a new one (tests).</summary>
    public static void Reset() => current = null;

    /// <summary>Creates a data service; <see cref="instance"/> is not affected.</summary>
    public DataManager(DataManagerSetup setup)
    {
        ArgumentNullException.ThrowIfNull(setup);
        preferences = setup.preferences;

        // 2. Tables and saves use a decimal point whatever the player's language, so parse and print that way.
        UseEnglishNumbers();

        // 3. The advertising service's first rewarded advertisement (nothing until that service exists).
        setup.startAdvertising?.Invoke();

        // 4. The stored profile; checked against the unit table once that is loaded.
        var stored = preferences.GetString(ProfileKey);
        var (profile, problem) = ParseProfile(stored);

        // 5. The unit table.
        tankDict = ConfigTables.LoadUnits(setup.resources);
        curTank = tankDict.TryGetValue(DefaultTankId, out var row)
            ? row
            : throw new InvalidDataException($"the unit table has no row '{DefaultTankId}'");

        if (profile != null) problem = ProfileCheck.FindProblem(profile, tankDict);
        if (problem != null && stored.Length > 0)
        {
            var kept = preferences.KeepAside(ProfileKey);
            Log.Warn($"data: the stored profile is unusable ({problem}); kept it under preference key '{kept}' and started a new profile");
            profile = null;
        }
        storage = profile ?? SaveData.CreateDefault();
        if (ProfileClamp.Apply(storage) is { } clamped)
            Log.Warn($"data: the stored profile holds values out of range; playing with {clamped} (the file stays as it is until the next save)");
        ClampSelection(storage);

        // 6, 7. Texts and goods.
        language = ConfigTables.LoadTexts(setup.resources);
        goodsArr = ConfigTables.LoadGoods(setup.resources);

        // 8. The locale.
        curLocal = LocaleChooser.Choose(setup.culture);
    }

    /// <summary>The locale code used for texts ("en", "zh-CN", "zh-TW", or another two-letter code).</summary>
    public string CurrentLocale => curLocal;

    /// <summary>Switches the texts to another locale code (the player's choice in the settings).</summary>
    public void SetLocale(string code)
    {
        if (string.IsNullOrEmpty(code) || code == curLocal) return;
        Log.Info($"data: texts now in '{code}' (were '{curLocal}')");
        curLocal = code;
    }

    /// <summary>The preference store the profile is written to.</summary>
    public PreferenceStore Preferences => preferences;

    // ---- texts ----

    /// <summary>The text for key <paramref name="value"/> in the current locale; the key itself when the
    /// table has no entry, no text for the locale, or an empty one.</summary>
    public string GetLanguage(string? value)
    {
        if (value == null) return "";
        if (!language.TryGetValue(value, out var texts)) return value;
        if (!texts.TryGetValue(curLocal, out var text) || string.IsNullOrEmpty(text)) return value;
        return text;
    }

    // ---- units ----

    /// <summary>The unit table row of <paramref name="id"/>, or null.</summary>
    public TankData? FindTank(string? id) => id != null && tankDict.TryGetValue(id, out var row) ? row : null;

    /// <summary>The rows an AI tank of <paramref name="level"/> is drawn from, in table order: ids that
    /// contain "tank" with a number of at most 99 (soldiers are numbered from 100).</summary>
    public List<TankData> GetAiCandidates(int level)
    {
        var list = new List<TankData>();
        foreach (var (id, row) in tankDict)
            if (id.Contains("tank", StringComparison.Ordinal) && TankData.TryParseNumber(id, out var n) && n <= 99 && row.level == level)
                list.Add(row);
        return list;
    }

    // ---- event bus ----

    /// <summary>Adds a screen's method as listener; its owner is the object the method belongs to.</summary>
    public void AddEventListener(string type, Action listener) => AddEventListener(type, EventListener.Of(listener));

    public void AddEventListener(string type, IOwnerLifetime? owner, Action handler) => AddEventListener(type, new EventListener(owner, handler));

    /// <summary>Appends the listener to the list of <paramref name="type"/>; added twice, it runs twice.</summary>
    public void AddEventListener(string type, EventListener listener)
    {
        if (!funcDict.TryGetValue(type, out var list)) funcDict[type] = list = new List<EventListener>();
        list.Add(listener);
    }

    public void RemoveEventListener(string type, Action listener) => RemoveEventListener(type, EventListener.Of(listener));

    public void RemoveEventListener(string type, IOwnerLifetime? owner, Action handler) => RemoveEventListener(type, new EventListener(owner, handler));

    /// <summary>Removes every registration of the listener; the event name stays known.</summary>
    public void RemoveEventListener(string type, EventListener listener)
    {
        if (funcDict.TryGetValue(type, out var list)) list.RemoveAll(l => l == listener);
    }

    /// <summary>
    /// Calls the listeners of <paramref name="type"/> now, in the order they were added. A listener
    /// whose owner no longer exists is skipped and dropped; one that fails is logged and the rest still run.
    /// </summary>
    public void DispatchEvent(string type)
    {
        if (!funcDict.TryGetValue(type, out var list) || list.Count == 0) return;
        var snapshot = list.ToArray();
        foreach (var listener in snapshot)
        {
            if (!listener.IsLive)
            {
                list.Remove(listener);
                continue;
            }
            try { listener.handler(); }
            catch (Exception e) { Log.Error($"data: a listener of '{type}' ({listener.handler.Method.Name}) failed: {e}"); }
        }
    }

    // ---- profile ----

    /// <summary>Announces the profile ("SaveDataChange"), writes it under "Quorvex3" and flushes the store.
    /// Returns false when the store could not be written (logged).</summary>
    public bool Save()
    {
        DispatchEvent(GameEvents.SaveDataChange);
        preferences.SetString(ProfileKey, GameJson.Serialize(storage));
        return preferences.Save();
    }

    // ---- upgrades ----

    /// <summary>
    /// The bonus that <paramref name="level"/> steps of upgrade slot <paramref name="iconIdx"/> add to the
    /// tank of <paramref name="data"/>, in single precision, the level multiplied by the factor first:
    /// HP, armour and damage rounded up to whole numbers, reload and speed not rounded, ricochet level × 0.01.
    /// </summary>
    public float GetAddParamValue(TankData data, int iconIdx, int level)
    {
        switch (iconIdx)
        {
            case 0: { var f = level * 0.05f; return MathF.Ceiling(f * data.hp); }
            case 1: { var f = level * 0.04f; return MathF.Ceiling(f * data.armor); }
            case 2: { var f = level * 0.02f; return MathF.Ceiling(f * data.damage); }
            case 3: { var f = level * 0.05f; return f * data.fireCD; }
            case 4: { var f = level * 0.05f; return f * data.speed; }
            case 5: return level * 0.01f;
            default: return 0f;
        }
    }

    /// <summary>The bonus of slot <paramref name="iconIdx"/> for a garage tank at its own level of that slot.</summary>
    public float GetAddParamValue(GarageData garage, int iconIdx)
    {
        if (iconIdx < 0 || iconIdx >= garage.addParam.Length) return 0f;
        var row = FindTank(garage.tankID);
        return row == null ? 0f : GetAddParamValue(row, iconIdx, garage.addParam[iconIdx]);
    }

    // ---- creation helpers ----

    private static void UseEnglishNumbers()
    {
        CultureInfo english;
        try { english = CultureInfo.GetCultureInfo("en"); }
        catch (CultureNotFoundException) { english = CultureInfo.InvariantCulture; }
        OriginalUICulture ??= CultureInfo.CurrentUICulture;
        CultureInfo.CurrentCulture = english;
        CultureInfo.CurrentUICulture = english;
        CultureInfo.DefaultThreadCurrentCulture = english;
        CultureInfo.DefaultThreadCurrentUICulture = english;
    }

    private static (SaveData? profile, string? problem) ParseProfile(string stored)
    {
        if (stored.Length == 0) return (null, null);
        try
        {
            var parsed = GameJson.Deserialize<SaveData>(stored);
            return parsed == null ? (null, "the document is null") : (parsed, null);
        }
        catch (JsonException e)
        {
            return (null, "not a profile document: " + e.Message);
        }
    }

    private static void ClampSelection(SaveData save)
    {
        var max = save.garageList.Count - 1;
        if (save.selIndex >= 0 && save.selIndex <= max) return;
        Log.Warn($"data: the profile selects garage entry {save.selIndex} of {save.garageList.Count}; using {Math.Clamp(save.selIndex, 0, max)}");
        save.selIndex = Math.Clamp(save.selIndex, 0, max);
    }
}
