using System.Numerics;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace TankLanes.Game.Content.Battle;

/// <summary>
/// The battlefield as data ("maps/battlefield"): its size, the thickness of its border walls, the ground
/// picture and the cover objects with their footprints (axis-aligned boxes centred on x, y).
/// </summary>
public sealed class BattlefieldMap
{
    public const string ResourcePath = "maps/battlefield";

    public float size { get; set; } = 41;
    public float wallThickness { get; set; } = 1;
    public string ground { get; set; } = "map/ground";
    public List<CoverData> covers { get; set; } = new();

    public sealed class CoverData
    {
        public string kind { get; set; } = "rock";
        public float x { get; set; }
        public float y { get; set; }
        public float w { get; set; } = 1;
        public float h { get; set; } = 1;

        [JsonIgnore] public Vector2 center => new(x, y);
        [JsonIgnore] public Vector2 half => new(w / 2, h / 2);
    }

    /// <summary>The four border walls as (centre, half size) boxes, their inner faces half a wall in from the edge.</summary>
    public IEnumerable<(Vector2 center, Vector2 half)> Walls()
    {
        var t = wallThickness / 2;
        var mid = size / 2;
        yield return (new Vector2(mid, 0), new Vector2(mid + t, t));
        yield return (new Vector2(mid, size), new Vector2(mid + t, t));
        yield return (new Vector2(0, mid), new Vector2(t, mid + t));
        yield return (new Vector2(size, mid), new Vector2(t, mid + t));
    }

    /// <summary>Reads the map; a malformed file is an error with the reason, never a half-built field.</summary>
    public static BattlefieldMap Parse(string json)
    {
        BattlefieldMap? map;
        try
        {
            map = JsonSerializer.Deserialize(json, BattlefieldMapJson.Default.BattlefieldMap);
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"battlefield map is not valid JSON: {e.Message}", e);
        }
        if (map == null) throw new InvalidDataException("battlefield map is empty");
        if (!(map.size >= 10 && map.size <= 200)) throw new InvalidDataException($"battlefield size {map.size} out of range");
        if (!(map.wallThickness > 0 && map.wallThickness < map.size / 4)) throw new InvalidDataException($"wall thickness {map.wallThickness} out of range");
        foreach (var c in map.covers)
        {
            if (!(c.w > 0 && c.h > 0 && c.w < map.size && c.h < map.size))
                throw new InvalidDataException($"cover '{c.kind}' at ({c.x}, {c.y}) has a bad size {c.w} x {c.h}");
            if (!(c.x > 0 && c.x < map.size && c.y > 0 && c.y < map.size))
                throw new InvalidDataException($"cover '{c.kind}' at ({c.x}, {c.y}) lies outside the field");
        }
        return map;
    }
}
