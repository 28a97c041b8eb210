using System.Text.Json;
using System.Text.Json.Serialization;

namespace TankLanes.Game.Content.Battle;

/// <summary>
/// How the map file is read, worked out when the game is compiled (properties by their own names,
/// comments skipped), so loading the battle needs no reflection over the map's types.
/// </summary>
[JsonSourceGenerationOptions(ReadCommentHandling = JsonCommentHandling.Skip)]
[JsonSerializable(typeof(BattlefieldMap))]
internal sealed partial class BattlefieldMapJson : JsonSerializerContext
{
}
