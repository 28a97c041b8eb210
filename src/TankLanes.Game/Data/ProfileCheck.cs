namespace TankLanes.Game.Data;

/// <summary>
/// Decides whether a stored profile can be played: the screens index the three trees by node and
/// look every garage tank and tree node up in the unit table, so a profile that breaks those
/// assumptions is kept aside instead of being half used.
/// </summary>
public static class ProfileCheck
{
    /// <summary>What makes the profile unusable, or null when it is fine.</summary>
    public static string? FindProblem(SaveData save, IReadOnlyDictionary<string, TankData> units)
    {
        if (save.garageList == null) return "garageList is missing";
        if (save.garageList.Count == 0) return "the garage is empty";
        for (var i = 0; i < save.garageList.Count; i++)
        {
            var g = save.garageList[i];
            if (g == null) return $"garage entry {i} is null";
            if (g.tankID == null || !units.ContainsKey(g.tankID)) return $"garage entry {i} names unknown unit '{g.tankID}'";
            if (g.addParam == null || g.addParam.Length != GarageData.SlotCount) return $"garage entry {i} does not hold {GarageData.SlotCount} upgrade levels";
        }
        return TreeProblem("germanTree", save.germanTree, units)
            ?? TreeProblem("sovietTree", save.sovietTree, units)
            ?? TreeProblem("americaTree", save.americaTree, units);
    }

    private static string? TreeProblem(string name, ResearchData[]? tree, IReadOnlyDictionary<string, TankData> units)
    {
        if (tree == null) return $"{name} is missing";
        if (tree.Length != DefaultTrees.NodeCount) return $"{name} holds {tree.Length} nodes, not {DefaultTrees.NodeCount}";
        for (var i = 0; i < tree.Length; i++)
        {
            if (tree[i] == null) return $"{name} node {i} is null";
            if (tree[i].tankID == null || !units.ContainsKey(tree[i].tankID)) return $"{name} node {i} names unknown unit '{tree[i].tankID}'";
        }
        return null;
    }
}
