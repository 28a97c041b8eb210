namespace TankLanes.Game.Data;

/// <summary>
/// Brings a stored profile's numbers into range: no negative gold or silver, upgrade levels 0 to
/// <see cref="GarageData.MaxSlotLevel"/>. A hand-edited or damaged file otherwise plays with values
/// the shop and the upgrade screens never produce.
/// </summary>
public static class ProfileClamp
{
    /// <summary>Clamps <paramref name="save"/> in place; returns what was changed ("gold -5 -> 0, …"), or null when nothing was.</summary>
    public static string? Apply(SaveData save)
    {
        var changes = new List<string>();
        if (save.gold < 0)
        {
            changes.Add($"gold {save.gold} -> 0");
            save.gold = 0;
        }
        if (save.coin < 0)
        {
            changes.Add($"coin {save.coin} -> 0");
            save.coin = 0;
        }
        foreach (var g in save.garageList)
        {
            if (g?.addParam == null) continue;
            for (var i = 0; i < g.addParam.Length; i++)
            {
                var level = g.addParam[i];
                var clamped = Math.Clamp(level, 0, GarageData.MaxSlotLevel);
                if (level == clamped) continue;
                changes.Add($"{g.tankID} upgrade {i} level {level} -> {clamped}");
                g.addParam[i] = clamped;
            }
        }
        return changes.Count == 0 ? null : string.Join(", ", changes);
    }
}
