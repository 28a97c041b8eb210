/*
 * Turns the JSON report of one game process into plain fields that can be compared between host
 * and client. Read answers null for a missing file; otherwise it walks the parsed document once
 * and copies out what it needs. Every property it asks for is required: a missing one, or one of
 * the wrong type, throws instead of leaving a default.
 */
using System.Numerics;
using System.Text.Json;

namespace TankLanes.Soak;

/// <summary>A --report file read back: the units with the fields the host and its clients must agree on.</summary>
internal sealed class SoakReport
{
    public sealed record Unit(uint netId, string id, int category, bool isEnemy, Vector2 position, int curHp, bool isDead);

    public string role = "";
    public double wallSeconds;
    public Dictionary<uint, Unit> units = new();
    public Dictionary<string, int> unitDeaths = new(StringComparer.Ordinal);
    public Dictionary<string, int> shellsFired = new(StringComparer.Ordinal);

    public static SoakReport? Read(string path)
    {
        if (!File.Exists(path)) return null;
        // The document's elements are invalid once it is disposed on return, so only copied
        // strings and numbers go into the result.
        using var doc = JsonDocument.Parse(File.ReadAllText(path));
        var root = doc.RootElement;
        var r = new SoakReport
        {
            role = root.GetProperty("role").GetString() ?? "",
            wallSeconds = root.GetProperty("wallSeconds").GetDouble(),
        };
        foreach (var u in root.GetProperty("units").EnumerateArray())
        {
            var p = u.GetProperty("position");
            var unit = new Unit(u.GetProperty("netId").GetUInt32(), u.GetProperty("id").GetString() ?? "", u.GetProperty("category").GetInt32(),
                u.GetProperty("isEnemy").GetBoolean(), new Vector2(p.GetProperty("x").GetSingle(), p.GetProperty("y").GetSingle()),
                u.GetProperty("curHp").GetInt32(), u.GetProperty("isDead").GetBoolean());
            // A repeated netId replaces the earlier unit instead of throwing, so two entries with
            // netId 7 count as one.
            r.units[unit.netId] = unit;
        }
        foreach (var c in root.GetProperty("unitDeaths").EnumerateObject()) r.unitDeaths[c.Name] = c.Value.GetInt32();
        foreach (var c in root.GetProperty("shellsFired").EnumerateObject()) r.shellsFired[c.Name] = c.Value.GetInt32();
        return r;
    }
}
