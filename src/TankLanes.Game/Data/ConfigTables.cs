using System.Text.Json;
using TankLanes.Engine.Diagnostics;
using TankLanes.Engine.Resources;

namespace TankLanes.Game.Data;

/// <summary>Loads the three tables shipped with the game: units "cfg/tank", texts "cfg/local", goods "cfg/goods".</summary>
public static class ConfigTables
{
    public const string UnitsPath = "cfg/tank";
    public const string TextsPath = "cfg/local";
    public const string GoodsPath = "cfg/goods";

    /// <summary>
    /// The unit table, keyed by unit id in file order. Null values keep the field defaults; a row's
    /// id is always its key. Without a readable table the game cannot run, so that is an error.
    /// </summary>
    public static Dictionary<string, TankData> LoadUnits(ResourceStore resources)
    {
        var text = resources.LoadText(UnitsPath)
            ?? throw new InvalidDataException($"the unit table '{UnitsPath}' is missing");
        Dictionary<string, TankData>? parsed;
        try { parsed = GameJson.DeserializeIgnoringNulls<Dictionary<string, TankData>>(text); }
        catch (JsonException e) { throw new InvalidDataException($"the unit table '{UnitsPath}' is not valid: {e.Message}", e); }
        if (parsed == null) throw new InvalidDataException($"the unit table '{UnitsPath}' is empty");

        var units = new Dictionary<string, TankData>(StringComparer.Ordinal);
        foreach (var (key, row) in parsed)
        {
            if (row == null) continue;
            if (row.id.Length > 0 && row.id != key)
                Log.Warn($"data: unit row '{key}' says id '{row.id}'; the key is used");
            row.id = key;
            units[key] = row;
        }
        return units;
    }

    /// <summary>The text table: key, then locale code, then text. A missing or broken table leaves every key showing itself.</summary>
    public static Dictionary<string, Dictionary<string, string>> LoadTexts(ResourceStore resources)
    {
        var table = new Dictionary<string, Dictionary<string, string>>(StringComparer.Ordinal);
        var text = resources.LoadText(TextsPath);
        if (text == null) return table;
        try
        {
            var parsed = GameJson.DeserializeIgnoringNulls<Dictionary<string, Dictionary<string, string>>>(text);
            if (parsed != null)
                foreach (var (key, texts) in parsed)
                    if (texts != null) table[key] = texts;
        }
        catch (JsonException e)
        {
            Log.Error($"data: the text table '{TextsPath}' is not valid ({e.Message}); texts show their keys");
        }
        return table;
    }

    /// <summary>The goods table in file order; a missing or broken table gives an empty shop.</summary>
    public static GoodsData[] LoadGoods(ResourceStore resources)
    {
        var text = resources.LoadText(GoodsPath);
        if (text == null) return Array.Empty<GoodsData>();
        try
        {
            var parsed = GameJson.DeserializeIgnoringNulls<GoodsData?[]>(text);
            return parsed == null ? Array.Empty<GoodsData>() : parsed.Where(g => g != null).Select(g => g!).ToArray();
        }
        catch (JsonException e)
        {
            Log.Error($"data: the goods table '{GoodsPath}' is not valid ({e.Message}); the shop stays empty");
            return Array.Empty<GoodsData>();
        }
    }
}
