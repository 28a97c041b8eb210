using TankLanes.Game.Data;

namespace TankLanes.Game.Net;

/// <summary>
/// What the host accepts of a <see cref="CreateRoomPlayerMessage"/>: the tank must be a player tank of the
/// unit table (an id "tank" with a number up to 99), at most six upgrade levels are kept, each clamped to
/// 0..<see cref="GarageData.MaxSlotLevel"/>, and the ammunition kind is clamped to 0..3. Anything else
/// comes with the reason it is refused.
/// </summary>
public readonly record struct RoomPlayerChoice(string tankID, int[] addParam, int bulletType, string? refusal)
{
    public const int MaxBulletType = 3;

    public static RoomPlayerChoice From(CreateRoomPlayerMessage message)
    {
        var id = message.tankID ?? "";
        var levels = message.addParam ?? Array.Empty<int>();
        var kept = new int[Math.Min(levels.Length, GarageData.SlotCount)];
        for (var i = 0; i < kept.Length; i++) kept[i] = Math.Clamp(levels[i], 0, GarageData.MaxSlotLevel);
        var bullet = Math.Clamp(message.bulletType, 0, MaxBulletType);
        return new RoomPlayerChoice(id, kept, bullet, Refusal(id));
    }

    private static string? Refusal(string id) => Refusal(id, DataManager.instance.tankDict);

    /// <summary>Why <paramref name="id"/> is no tank a player can take, by the unit table <paramref name="units"/>; null when it is one.</summary>
    public static string? Refusal(string id, IReadOnlyDictionary<string, TankData> units)
    {
        if (!units.ContainsKey(id)) return $"tank '{Shorten(id)}' is not in the unit table";
        if (!id.StartsWith("tank", StringComparison.Ordinal) || !TankData.TryParseNumber(id, out var n) || n > 99)
            return $"'{Shorten(id)}' is not a tank a player can drive";
        return null;
    }

    /// <summary>A peer's text as it may appear in a log line: short, one line.</summary>
    private static string Shorten(string text)
    {
        var t = text.Length > 40 ? text[..40] + "…" : text;
        return t.Replace('\n', ' ').Replace('\r', ' ');
    }
}
