namespace TankLanes.Game.Data;

/// <summary>
/// Brings a stored profile's numbers into range: no negative gold or silver, upgrade levels 0 to
/// <see cref="GarageData.MaxSlotLevel"/>, ammunition kinds 0 to 3 and research node states 0 to 4. A hand-edited or damaged file otherwise plays with values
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
            if (g != null && (g.bulletType < 0 || g.bulletType > MaxAmmunitionKind))
            {
                changes.Add($"{g.tankID} ammunition {g.bulletType} -> 0");
                g.bulletType = 0;
            }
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
        ClampTree("germanTree", save.germanTree, changes);
        ClampTree("sovietTree", save.sovietTree, changes);
        ClampTree("americaTree", save.americaTree, changes);
        return changes.Count == 0 ? null : string.Join(", ", changes);
    }

    /// <summary>The highest ammunition kind (HE); the screens index their tables with it.</summary>
    public const int MaxAmmunitionKind = 3;

    private static void ClampTree(string name, ResearchData[]? tree, List<string> changes)
    {
        if (tree == null) return;
        for (var i = 0; i < tree.Length; i++)
        {
            var node = tree[i];
            if (node == null || node.state is >= ResearchData.Locked and <= ResearchData.OwnedForGold) continue;
            var clamped = Math.Clamp(node.state, ResearchData.Locked, ResearchData.OwnedForGold);
            changes.Add($"{name} node {i} state {node.state} -> {clamped}");
            node.state = clamped;
        }
    }
}
