/*
 * Pins the save format and the starting state of a profile. One test serialises the default
 * profile and reads the JSON back as a raw document, so property names and their order are
 * compared exactly. The other two work on plain `SaveData` objects, checking the contents of the
 * trees and that two profiles share no nodes.
 */
using System.Text.Json;
using TankLanes.Game.Data;
using Xunit;

namespace TankLanes.Game.Tests.Data;

public sealed class SaveDataJsonTests
{
    private static string[] Keys(JsonElement e) => e.EnumerateObject().Select(p => p.Name).ToArray();

    [Fact]
    public void the_profile_document_has_every_field_in_declaration_order_nulls_included()
    {
        using var doc = JsonDocument.Parse(GameJson.Serialize(SaveData.CreateDefault()));
        var root = doc.RootElement;

        Assert.Equal(new[]
        {
            "version", "gold", "coin", "totalCost", "totalGate", "garageList", "selIndex",
            "germanTree", "sovietTree", "americaTree", "englishTree", "frenchTree",
        }, Keys(root));
        Assert.Equal(JsonValueKind.Null, root.GetProperty("englishTree").ValueKind);
        Assert.Equal(JsonValueKind.Null, root.GetProperty("frenchTree").ValueKind);
        // Reading element 0 needs a garage that is not empty. `CreateDefault` supplies an entry,
        // while a bare `new SaveData()` starts with none.
        Assert.Equal(new[] { "tankID", "isDouble", "addParam", "bulletType" }, Keys(root.GetProperty("garageList")[0]));
        Assert.Equal(new[] { "tankID", "state" }, Keys(root.GetProperty("germanTree")[0]));
    }

    [Fact]
    public void a_new_profile_holds_the_default_research_trees()
    {
        var s = new SaveData();
        Assert.All(new[] { s.germanTree, s.sovietTree, s.americaTree }, t => Assert.Equal(21, t.Length));

        Assert.Equal(new[] { 3, 1, 0, 0 }, s.germanTree.Take(4).Select(n => n.state));
        // Skipping 17 of 21 nodes leaves indexes 17 to 20, the end of the tree.
        Assert.Equal(new[] { 2, 2, 2, 2 }, s.germanTree.Skip(17).Select(n => n.state));
        Assert.Equal(new[] { 3, 1, 0, 1 }, s.sovietTree.Take(4).Select(n => n.state));
        Assert.Equal(new[] { 3, 1, 0, 0, 0, 1 }, s.americaTree.Take(6).Select(n => n.state));
        Assert.Equal(new[] { ("tank78", 0), ("tank80", 2), ("tank79", 2), ("tank82", 2) },
            s.americaTree.Skip(17).Select(n => (n.tankID, n.state)));
        Assert.Equal(new[] { "tank1", "tank21", "tank31", "tank51" },
            new[] { s.germanTree[0], s.germanTree[20], s.sovietTree[0], s.sovietTree[20] }.Select(n => n.tankID));
        Assert.Empty(s.garageList);
    }

    [Fact]
    public void every_new_profile_gets_its_own_trees()
    {
        var a = new SaveData();
        var b = new SaveData();
        // The write goes into a node, not just an array slot, so trees that shared node objects
        // would fail here too.
        a.germanTree[1].state = ResearchData.Owned;
        Assert.Equal(ResearchData.ForSilver, b.germanTree[1].state);
    }
}
