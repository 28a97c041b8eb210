/*
 * Checks the fixed data behind the research pages without opening a window: the links between the
 * 21 nodes of each nation, the grid cell each card gets and the number format for stats. Node
 * numbers count from 0, as in ResearchLinks.
 */
using TankLanes.Game.Data;
using TankLanes.Game.Tests.Data;
using TankLanes.Game.UI;
using TankLanes.Game.UI.Research;
using Xunit;
using TankLanes.Game.UI.Menus;

namespace TankLanes.Game.Tests.UI.Progress;

public class TreeLayoutTests
{
    public static TheoryData<int, int[]> Predecessors => new()
    {
        // nation → the nodes that follow two others
        { 1, new[] { 12 } },
        { 2, new[] { 4, 9 } },
        { 3, new[] { 3, 16 } },
    };

    [Theory, MemberData(nameof(Predecessors))]
    public void the_links_give_the_nodes_with_two_predecessors(int nation, int[] twice)
    {
        var count = new int[21];
        // Counts how many links arrive at each node. For nation 1 only node 12 is reached twice.
        for (var a = 0; a < 21; a++)
            foreach (var b in ResearchLinks.Following(nation, a)) count[b]++;
        Assert.Equal(twice, Enumerable.Range(0, 21).Where(k => count[k] == 2));
        Assert.All(Enumerable.Range(0, 21), k => Assert.InRange(count[k], 0, 2));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void every_node_has_a_card_of_its_own_in_its_tier_column(int nation)
    {
        using var fx = new DataFixture();
        var dm = fx.Create();
        var nodes = nation switch { 1 => DefaultTrees.GermanTree(), 2 => DefaultTrees.SovietTree(), _ => DefaultTrees.AmericaTree() };
        var tiers = nodes.Select(n => dm.FindTank(n.tankID)!.level).ToList();
        var cells = TreeLayout.Cells(nation, tiers);
        Assert.Equal(21, cells.Distinct().Count());
        // Tiers count from 1 and columns from 0, so a tier 3 tank belongs in column 2.
        Assert.All(Enumerable.Range(0, 21), k => Assert.Equal(tiers[k] - 1, cells[k].column));
        Assert.All(cells, c => Assert.InRange(c.row, 0, TreeLayout.Rows - 1));
    }

    /// <summary>
    /// The third value is 0.255 with float noise in its last digits, which must not reach the
    /// screen.
    /// </summary>
    [Theory]
    [InlineData(2.5f, "2.5")]
    [InlineData(0.255f, "0.255")]
    [InlineData(0.25500003f, "0.255")]
    [InlineData(12f, "12")]
    public void stats_print_in_the_short_number_format(float value, string text) => Assert.Equal(text, StatText.Number(value));
}
