using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.Json.Serialization.Metadata;

namespace TankLanes.Game.Data;

/// <summary>JSON reading and writing of the tables and the profile: public fields, keys equal to field names.</summary>
public static class GameJson
{
    /// <summary>
    /// Writes every field in declaration order, nulls included; reads strictly. The game's own documents
    /// use the contracts compiled into <see cref="GameJsonContext"/>; any other type is looked over by reflection.
    /// </summary>
    public static readonly JsonSerializerOptions Options = new()
    {
        IncludeFields = true,
        PropertyNameCaseInsensitive = false,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        TypeInfoResolver = JsonTypeInfoResolver.Combine(GameJsonContext.Default, new DefaultJsonTypeInfoResolver()),
    };

    public static string Serialize<T>(T value) => JsonSerializer.Serialize(value, Options);

    /// <summary>Reads a document in which a key missing from it keeps the type's default.</summary>
    public static T? Deserialize<T>(string json) => JsonSerializer.Deserialize<T>(json, Options);

    /// <summary>
    /// Reads a document ignoring null values: a member whose value is null is left out before the
    /// document is bound, so it keeps the type's default instead of failing on a number or a flag.
    /// </summary>
    public static T? DeserializeIgnoringNulls<T>(string json)
    {
        var node = JsonNode.Parse(json, documentOptions: new JsonDocumentOptions
        {
            CommentHandling = JsonCommentHandling.Skip,
            AllowTrailingCommas = true,
        });
        if (node == null) return default;
        StripNulls(node);
        return node.Deserialize<T>(Options);
    }

    private static void StripNulls(JsonNode node)
    {
        switch (node)
        {
            case JsonObject obj:
                var nullKeys = new List<string>();
                foreach (var (key, value) in obj)
                {
                    if (value == null) nullKeys.Add(key);
                    else StripNulls(value);
                }
                foreach (var key in nullKeys) obj.Remove(key);
                break;
            case JsonArray arr:
                foreach (var item in arr)
                    if (item != null) StripNulls(item);
                break;
        }
    }
}
