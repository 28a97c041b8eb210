using System.Text.Json;
using System.Text.Json.Serialization;

namespace TankLanes.Game.Data;

/// <summary>
/// How the tables and the profile are read and written, worked out when the game is compiled: the game
/// starts without looking its types over by reflection or generating readers for them at run time.
/// Follows the same rules as <see cref="GameJson.Options"/> (public fields included, names as written).
/// </summary>
[JsonSourceGenerationOptions(IncludeFields = true, PropertyNameCaseInsensitive = false,
    ReadCommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true)]
[JsonSerializable(typeof(SaveData))]
[JsonSerializable(typeof(Dictionary<string, TankData>))]
[JsonSerializable(typeof(Dictionary<string, Dictionary<string, string>>))]
[JsonSerializable(typeof(GoodsData?[]))]
internal sealed partial class GameJsonContext : JsonSerializerContext
{
}
