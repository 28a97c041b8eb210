/*
 * Compares GameJson with a serializer driven by reflection, over three config tables, a profile
 * and the battlefield map. SameBothWays serves the tables and the profile: it writes a value
 * through both and compares the texts, then reads one text through both and compares the results.
 * The map test has options of its own, because it checks BattlefieldMap.Parse.
 */
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;
using TankLanes.Game.Content.Battle;
using TankLanes.Game.Data;
using Xunit;

namespace TankLanes.Game.Tests.Data;

/// <summary>
/// The contracts compiled into the game read and write the shipped tables, a profile and the map exactly as
/// the reflection-based reader does (a field added with a type the two treat differently shows up here).
/// </summary>
public sealed class CompiledJsonContractTests
{
    /// <summary>
    /// Copies the game's options and swaps only the resolver, so a difference in the output comes
    /// from the contracts and not from another setting.
    /// </summary>
    private static readonly JsonSerializerOptions ByReflection = new(GameJson.Options) { TypeInfoResolver = new DefaultJsonTypeInfoResolver() };

    private static string Table(string name) => File.ReadAllText(Path.Combine(RepoPaths.Assets, "cfg", name + ".json"));

    private static void SameBothWays<T>(T value)
    {
        var compiled = GameJson.Serialize(value);
        var reflected = JsonSerializer.Serialize(value, ByReflection);
        Assert.Equal(reflected, compiled);
        // Both readers get the same text, and both results are written by the same reflection
        // options, so comparing strings compares whole object graphs without needing Equals on the
        // data types.
        var readCompiled = JsonSerializer.Serialize(GameJson.Deserialize<T>(reflected), ByReflection);
        var readReflected = JsonSerializer.Serialize(JsonSerializer.Deserialize<T>(reflected, ByReflection), ByReflection);
        Assert.Equal(readReflected, readCompiled);
    }

    [Fact]
    public void the_unit_text_and_goods_tables_read_and_write_alike()
    {
        SameBothWays(GameJson.DeserializeIgnoringNulls<Dictionary<string, TankData>>(Table("tank")));
        SameBothWays(GameJson.DeserializeIgnoringNulls<Dictionary<string, Dictionary<string, string>>>(Table("local")));
        SameBothWays(GameJson.DeserializeIgnoringNulls<GoodsData?[]>(Table("goods")));
    }

    [Fact]
    public void a_profile_with_every_kind_of_field_set_reads_and_writes_alike()
    {
        var save = SaveData.CreateDefault();
        // The values differ from the defaults, and englishTree is filled because it is otherwise
        // null, so a field lost by one side changes the text.
        save.version = 3;
        save.gold = 7;
        save.selIndex = 2;
        save.garageList[1].addParam[3] = 4;
        save.garageList[1].isDouble = true;
        save.garageList[2].bulletType = 2;
        save.englishTree = new[] { new ResearchData("tank5", ResearchData.ForGold) };
        SameBothWays(save);
    }

    [Fact]
    public void the_map_reads_as_the_reflection_reader_reads_it()
    {
        var text = File.ReadAllText(Path.Combine(RepoPaths.Assets, "maps", "battlefield.json"));
        var options = new JsonSerializerOptions { ReadCommentHandling = JsonCommentHandling.Skip, TypeInfoResolver = new DefaultJsonTypeInfoResolver() };
        var reflected = JsonSerializer.Deserialize<BattlefieldMap>(text, options);
        Assert.Equal(JsonSerializer.Serialize(reflected, options), JsonSerializer.Serialize(BattlefieldMap.Parse(text), options));
        // Without this check, two readers that both found no covers would still agree and pass.
        Assert.NotEmpty(reflected!.covers);
    }
}
