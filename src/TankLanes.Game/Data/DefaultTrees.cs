namespace TankLanes.Game.Data;

/// <summary>The three research trees of a new profile: 21 nodes per nation, node k shown as "item" k+1.</summary>
public static class DefaultTrees
{
    public const int NodeCount = 21;

    private static readonly (string id, int state)[] German =
    {
        ("tank1", 3), ("tank2", 1), ("tank3", 0), ("tank4", 0), ("tank5", 0), ("tank6", 0), ("tank7", 0),
        ("tank8", 0), ("tank9", 0), ("tank10", 0), ("tank11", 0), ("tank12", 0), ("tank13", 0), ("tank14", 0),
        ("tank15", 0), ("tank16", 0), ("tank17", 0), ("tank18", 2), ("tank19", 2), ("tank20", 2), ("tank21", 2),
    };

    private static readonly (string id, int state)[] Soviet =
    {
        ("tank31", 3), ("tank32", 1), ("tank33", 0), ("tank34", 1), ("tank35", 0), ("tank36", 0), ("tank37", 0),
        ("tank38", 0), ("tank39", 0), ("tank40", 0), ("tank41", 0), ("tank42", 0), ("tank43", 0), ("tank44", 0),
        ("tank45", 0), ("tank46", 0), ("tank47", 0), ("tank48", 2), ("tank49", 2), ("tank50", 2), ("tank51", 2),
    };

    // The last three American nodes are not in id order: tank80 comes before tank79, then tank82.
    private static readonly (string id, int state)[] American =
    {
        ("tank61", 3), ("tank62", 1), ("tank63", 0), ("tank64", 0), ("tank65", 0), ("tank66", 1), ("tank67", 0),
        ("tank68", 0), ("tank69", 0), ("tank70", 0), ("tank71", 0), ("tank72", 0), ("tank73", 0), ("tank74", 0),
        ("tank75", 0), ("tank76", 0), ("tank77", 0), ("tank78", 0), ("tank80", 2), ("tank79", 2), ("tank82", 2),
    };

    public static ResearchData[] GermanTree() => Build(German);
    public static ResearchData[] SovietTree() => Build(Soviet);
    public static ResearchData[] AmericaTree() => Build(American);

    /// <summary>Every unit id of the three default trees, German first.</summary>
    public static IEnumerable<string> AllIds()
    {
        foreach (var n in German) yield return n.id;
        foreach (var n in Soviet) yield return n.id;
        foreach (var n in American) yield return n.id;
    }

    private static ResearchData[] Build((string id, int state)[] nodes)
    {
        var tree = new ResearchData[nodes.Length];
        for (var i = 0; i < nodes.Length; i++) tree[i] = new ResearchData(nodes[i].id, nodes[i].state);
        return tree;
    }
}
