/*
 * Copies a report's JSON into plain fields, so tests can go on asserting after the document is
 * disposed. Read does all the filling, and a property it fetches with GetProperty must exist or it
 * throws, which fails the test; only shellsFired may be missing. The property names are kept too,
 * in file order, so a test can check the layout as well as the values.
 */
using System.Numerics;
using System.Text.Json;

namespace TankLanes.Tests.Battle;

/// <summary>The --report file of a game process, read back.</summary>
internal sealed class BattleReportFile
{
    public sealed record Unit(uint netId, string id, int category, bool isEnemy, bool isAI, bool isLocalPlayer, Vector2 position, int curHp, int hp, bool isDead, float hpBar);

    public string role = "";
    public string scene = "";
    public bool battlePlayed;
    public double simSeconds;
    public double wallSeconds;
    public int soldiersSpawned;
    public string? winner;
    /// <summary>
    /// Counts the array's entries, while the dictionary below keeps one hash per step. Entries for
    /// steps 50, 100 and 100 give a count of 3 but only two keys.
    /// </summary>
    public int stateHashCount;
    /// <summary>The state hash every 50 network steps, by step.</summary>
    public Dictionary<long, string> stateHashes = new();
    /// <summary>Shells fired, all kinds together.</summary>
    public int shellsFired;
    /// <summary>Names of the report's top-level fields and of a unit's fields, in file order.</summary>
    public List<string> fields = new();
    /// <summary>
    /// Taken from the first unit alone, and empty when the report lists no units.
    /// </summary>
    public List<string> unitFields = new();
    public List<Unit> units = new();

    public int Count(int category) => units.Count(u => u.category == category);

    /// <summary>
    /// Call it once the writer has finished: a half-written file makes the JSON parser throw.
    /// </summary>
    public static BattleReportFile Read(string path)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(path));
        var root = doc.RootElement;
        // A JSON null becomes an empty string for role and scene, but winner keeps it as null.
        var r = new BattleReportFile
        {
            role = root.GetProperty("role").GetString() ?? "",
            scene = root.GetProperty("scene").GetString() ?? "",
            battlePlayed = root.GetProperty("battlePlayed").GetBoolean(),
            simSeconds = root.GetProperty("simSeconds").GetDouble(),
            wallSeconds = root.GetProperty("wallSeconds").GetDouble(),
            soldiersSpawned = root.GetProperty("soldiersSpawned").GetInt32(),
            winner = root.GetProperty("winner").GetString(),
            stateHashCount = root.GetProperty("stateHashes").GetArrayLength(),
        };
        // Each entry is a pair of step and hash: [50, "ab"] is stored as stateHashes[50] = "ab",
        // and a later entry for the same step replaces the earlier one.
        foreach (var pair in root.GetProperty("stateHashes").EnumerateArray())
            r.stateHashes[pair[0].GetInt64()] = pair[1].GetString() ?? "";
        // The counts are held per kind and summed here: 3 of one and 2 of another give 5. Without
        // the property the total stays 0.
        if (root.TryGetProperty("shellsFired", out var fired))
            r.shellsFired = fired.EnumerateObject().Sum(k => k.Value.GetInt32());
        r.fields.AddRange(root.EnumerateObject().Select(p => p.Name));
        foreach (var u in root.GetProperty("units").EnumerateArray().Take(1)) r.unitFields.AddRange(u.EnumerateObject().Select(p => p.Name));
        foreach (var u in root.GetProperty("units").EnumerateArray())
        {
            var p = u.GetProperty("position");
            r.units.Add(new Unit(
                u.GetProperty("netId").GetUInt32(), u.GetProperty("id").GetString() ?? "", u.GetProperty("category").GetInt32(),
                u.GetProperty("isEnemy").GetBoolean(), u.GetProperty("isAI").GetBoolean(), u.GetProperty("isLocalPlayer").GetBoolean(),
                new Vector2(p.GetProperty("x").GetSingle(), p.GetProperty("y").GetSingle()),
                u.GetProperty("curHp").GetInt32(), u.GetProperty("hp").GetInt32(), u.GetProperty("isDead").GetBoolean(),
                u.GetProperty("hpBar").GetSingle()));
        }
        return r;
    }
}
