namespace TankLanes.Game.Data;

/// <summary>
/// Which research nodes a purchase opens: for each nation's tree, node k lists the nodes that follow it.
/// A node with two predecessors opens when either of them is bought; the gold-only nodes at the end of
/// each tree follow nothing.
/// </summary>
public static class ResearchLinks
{
    private static readonly int[][] German =
    {
        new[] { 1 }, new[] { 2, 3, 10 }, new[] { 15, 12 }, new[] { 4 }, new[] { 5 }, new[] { 6, 7 }, Array.Empty<int>(),
        new[] { 8 }, new[] { 9 }, Array.Empty<int>(), new[] { 11 }, new[] { 12 }, new[] { 13 }, new[] { 14 },
        Array.Empty<int>(), new[] { 16 }, Array.Empty<int>(), Array.Empty<int>(), Array.Empty<int>(), Array.Empty<int>(), Array.Empty<int>(),
    };

    private static readonly int[][] Soviet =
    {
        new[] { 1, 3 }, new[] { 2, 11 }, new[] { 4 }, new[] { 4, 7 }, new[] { 5, 9 }, new[] { 6 }, new[] { 16 },
        new[] { 8 }, new[] { 9 }, new[] { 10 }, Array.Empty<int>(), new[] { 12 }, new[] { 13 }, new[] { 14 },
        new[] { 15 }, Array.Empty<int>(), Array.Empty<int>(), Array.Empty<int>(), Array.Empty<int>(), Array.Empty<int>(), Array.Empty<int>(),
    };

    private static readonly int[][] American =
    {
        new[] { 1, 5 }, new[] { 2 }, new[] { 3, 10 }, new[] { 4 }, Array.Empty<int>(), new[] { 6, 14 }, new[] { 7 },
        new[] { 8, 3, 16 }, new[] { 9 }, Array.Empty<int>(), new[] { 11 }, new[] { 12 }, new[] { 13 }, Array.Empty<int>(),
        new[] { 15 }, new[] { 16 }, new[] { 17 }, Array.Empty<int>(), Array.Empty<int>(), Array.Empty<int>(), Array.Empty<int>(),
    };

    /// <summary>The nodes that follow <paramref name="node"/> in the tree of <paramref name="nation"/>
    /// (1 German, 2 Soviet, 3 American), in link order; empty for an unknown nation or node.</summary>
    public static IReadOnlyList<int> Following(int nation, int node)
    {
        var tree = nation switch { 1 => German, 2 => Soviet, 3 => American, _ => null };
        return tree == null || node < 0 || node >= tree.Length ? Array.Empty<int>() : tree[node];
    }
}
