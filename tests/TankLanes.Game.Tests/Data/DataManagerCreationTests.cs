/*
 * Covers what building a DataManager does with the stored profile, the config tables, the culture
 * and the advertising hook. A test prepares its input through the DataFixture, by storing a
 * profile string or replacing a table, and then calls Create, which runs the loading under test. A
 * bad profile is replaced by the default one and a bad text or goods table is tolerated, but a bad
 * unit table stops creation. Nothing reaches the preference file until Save, so tests that check
 * persistence save first and then open a second store or manager over the same folder.
 */
using System.Globalization;
using TankLanes.Engine.Diagnostics;
using TankLanes.Game.Data;
using Xunit;

namespace TankLanes.Game.Tests.Data;

public sealed class DataManagerCreationTests : IDisposable
{
    private readonly DataFixture fx = new();

    public void Dispose() => fx.Dispose();

    private string ProfileFile => Path.Combine(fx.Folder, "preferences.json");

    [Fact]
    public void first_start_has_the_three_starter_tanks_and_writes_nothing_until_save()
    {
        var dm = fx.Create();

        Assert.Equal(new[] { "tank1", "tank31", "tank61" }, dm.storage.garageList.Select(g => g.tankID));
        Assert.All(dm.storage.garageList, g =>
        {
            Assert.Equal(new int[6], g.addParam);
            Assert.Equal(0, g.bulletType);
            Assert.False(g.isDouble);
        });
        Assert.Equal(100, dm.storage.gold);
        Assert.Equal(1000, dm.storage.coin);
        Assert.Equal(0, dm.storage.selIndex);
        // With no garage tank chosen yet, curGarage is null while curTank already points at the
        // tank36 row, which is neither a starter tank nor the one at selIndex.
        Assert.Equal("tank36", dm.curTank.id);
        Assert.Null(dm.curGarage);
        Assert.False(File.Exists(ProfileFile));

        Assert.True(dm.Save());
        Assert.True(File.Exists(ProfileFile));
    }

    [Fact]
    public void a_saved_profile_reads_back_whole_with_the_reserved_trees_still_null()
    {
        var first = fx.Create();
        first.storage.coin = 5;
        first.storage.gold = 7;
        first.storage.totalCost = 10;
        first.storage.garageList.Add(new GarageData("tank2") { addParam = new[] { 1, 2, 3, 4, 0, 1 }, bulletType = 2 });
        // Index 3 is valid only because a fourth tank was added just above. A selection past the
        // end would be pulled back on load and the comparison below would fail.
        first.storage.selIndex = 3;
        first.storage.germanTree[1].state = ResearchData.Owned;
        first.storage.germanTree[2].state = ResearchData.ForSilver;
        Assert.True(first.Save());

        var again = fx.Create();
        var s = again.storage;
        Assert.Equal((5, 7, 10, 0, 0, 3), (s.coin, s.gold, s.totalCost, s.version, s.totalGate, s.selIndex));
        Assert.Equal(new[] { "tank1", "tank31", "tank61", "tank2" }, s.garageList.Select(g => g.tankID));
        Assert.Equal(new[] { 1, 2, 3, 4, 0, 1 }, s.garageList[3].addParam);
        Assert.Equal(2, s.garageList[3].bulletType);
        // Owned is stored as 3 and ForSilver as 1. The first and fourth nodes were not touched, so
        // their 3 and 0 come from the default tree.
        Assert.Equal(new[] { 3, 3, 1, 0 }, s.germanTree.Take(4).Select(n => n.state));
        Assert.Null(s.englishTree);
        Assert.Null(s.frenchTree);
    }

    [Fact]
    public void keys_missing_from_a_stored_profile_keep_their_defaults()
    {
        fx.StoreProfile("{\"gold\": 7, \"garageList\": [{\"tankID\": \"tank2\"}]}");

        var s = fx.Create().storage;

        Assert.Equal(7, s.gold);
        Assert.Equal(1000, s.coin);
        // A garage list in the file replaces the default one and is not merged with it, so the
        // three starter tanks are gone.
        var only = Assert.Single(s.garageList);
        Assert.Equal("tank2", only.tankID);
        Assert.Equal(new int[6], only.addParam);
        Assert.Equal(DefaultTrees.AmericaTree().Select(n => (n.tankID, n.state)), s.americaTree.Select(n => (n.tankID, n.state)));
        Assert.Null(s.englishTree);
    }

    /// <summary>
    /// Each entry pairs a label, used only in the failure message, with the stored text. The first
    /// ones fail while being read as a profile. From "empty garage" on, the JSON is well formed and
    /// it is the content that is refused: no tank, an unknown tank, or a list that is too short or
    /// null. The two tree entries carry a valid garage, so only the tree can be the cause.
    /// </summary>
    public static TheoryData<string, string> UnusableProfiles => new()
    {
        { "torn document", "{\"gold\": 120, \"garageList\": [{\"tankID\": \"tan" },
        { "wrong value type", "{\"gold\": \"lots\"}" },
        { "null document", "null" },
        { "not an object", "[1, 2, 3]" },
        { "empty garage", "{\"garageList\": []}" },
        { "unknown garage unit", "{\"garageList\": [{\"tankID\": \"tank999\"}]}" },
        { "short upgrade list", "{\"garageList\": [{\"tankID\": \"tank1\", \"addParam\": [1, 2]}]}" },
        { "short research tree", "{\"garageList\": [{\"tankID\": \"tank1\"}], \"sovietTree\": [{\"tankID\": \"tank31\", \"state\": 3}]}" },
        { "null research tree", "{\"garageList\": [{\"tankID\": \"tank1\"}], \"germanTree\": null}" },
    };

    [Theory]
    [MemberData(nameof(UnusableProfiles))]
    public void an_unusable_profile_is_kept_aside_logged_and_replaced_by_the_default(string what, string stored)
    {
        fx.StoreProfile(stored);
        var lines = new List<string>();
        // The fixture's store runs on a fixed clock, 14 March 2025 at 12:00:05 UTC, which gives
        // the suffix 20250314-120005. Filtering on that key drops unrelated log lines, including
        // those of tests running at the same time.
        void Capture(LogLevel level, string line) { if (line.Contains("Quorvex3.unreadable-20250314-120005", StringComparison.Ordinal)) lines.Add(line); }
        Log.LineWritten += Capture;
        DataManager dm;
        // LineWritten is static, so the handler must come off even when creation throws, or it
        // would keep collecting lines from later tests.
        try { dm = fx.Create(); }
        finally { Log.LineWritten -= Capture; }

        Assert.Equal(new[] { "tank1", "tank31", "tank61" }, dm.storage.garageList.Select(g => g.tankID));
        Assert.Equal(1000, dm.storage.coin);
        Assert.True(lines.Count == 1, $"{what}: {lines.Count} log lines about the kept profile");

        // Save writes both the copy kept aside and the new default profile, which a second store
        // over the same folder then reads back.
        dm.Save();
        var reopened = fx.OpenStore();
        Assert.Equal(stored, reopened.GetString("Quorvex3.unreadable-20250314-120005"));
        Assert.Contains("\"tank61\"", reopened.GetString(DataManager.ProfileKey));
    }

    [Fact]
    public void an_unusable_profile_stays_on_disk_until_the_first_save()
    {
        fx.StoreProfile("{\"gold\": ");
        fx.Create();
        Assert.Equal("{\"gold\": ", fx.OpenStore().GetString(DataManager.ProfileKey));
    }

    /// <summary>
    /// Two tanks allow the indexes 0 and 1, so 5 becomes 1 and -1 becomes 0.
    /// </summary>
    [Theory]
    [InlineData(5, 1)]
    [InlineData(-1, 0)]
    public void a_selection_outside_the_garage_is_pulled_back_inside(int stored, int expected)
    {
        fx.StoreProfile($"{{\"selIndex\": {stored}, \"garageList\": [{{\"tankID\": \"tank1\"}}, {{\"tankID\": \"tank2\"}}]}}");
        Assert.Equal(expected, fx.Create().storage.selIndex);
    }

    [Fact]
    public void creation_makes_numbers_use_a_decimal_point()
    {
        // German formatting would print 2,5, so the checks pass only if creation itself changes
        // the culture, whatever the machine is set to.
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");
        fx.Create();
        Assert.Equal("2.5", 2.5f.ToString());
        Assert.Equal(2.5f, float.Parse("2.5"));
        Assert.Equal("en", CultureInfo.CurrentUICulture.TwoLetterISOLanguageName);
    }

    [Fact]
    public void the_advertising_start_runs_once_during_creation()
    {
        var calls = 0;
        // The setup is built apart from the manager because the hook has to be attached before the
        // constructor runs.
        var setup = fx.Setup();
        setup.startAdvertising = () => calls++;
        _ = new DataManager(setup);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void unit_rows_take_their_key_as_id_and_null_values_keep_defaults()
    {
        // The tank36 row is present because creation fails without it. The tank1 row names itself
        // tank99 but must end up under its key, and the null tank2 row must be dropped.
        fx.Replace(ConfigTables.UnitsPath,
            "{\"tank36\": {\"id\": null, \"name\": \"Northwind\", \"hp\": null, \"speed\": 2.5, \"isFixed\": null, \"skill3\": null}," +
            " \"tank1\": {\"id\": \"tank99\", \"level\": 1}, \"tank2\": null}");
        var dm = fx.Create();

        var row = dm.tankDict["tank36"];
        Assert.Equal(("tank36", "Northwind", 0, 2.5f, false, ""), (row.id, row.name, row.hp, row.speed, row.isFixed, row.skill3));
        Assert.Equal("tank1", dm.tankDict["tank1"].id);
        Assert.False(dm.tankDict.ContainsKey("tank2"));
        Assert.Equal(new[] { "tank36", "tank1" }, dm.tankDict.Keys);
    }

    /// <summary>
    /// The cases are no text at all, torn JSON, and a valid table that lacks tank36.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("{\"tank36\": ")]
    [InlineData("{\"tank1\": {}}")]
    public void a_missing_or_broken_unit_table_or_one_without_tank36_is_an_error(string? table)
    {
        fx.Replace(ConfigTables.UnitsPath, table);
        Assert.Throws<InvalidDataException>(() => fx.Create());
    }

    [Fact]
    public void broken_text_and_goods_tables_leave_keys_showing_and_an_empty_shop()
    {
        // The text table is torn JSON, and the null makes the goods table read as absent. Neither
        // stops creation, unlike the unit table.
        fx.Replace(ConfigTables.TextsPath, "{\"OK\": {\"en\": \"OK\",").Replace(ConfigTables.GoodsPath, null);
        var dm = fx.Create();
        Assert.Equal("Battle", dm.GetLanguage("Battle"));
        Assert.Empty(dm.goodsArr);
    }

    [Fact]
    public void goods_entries_keep_defaults_for_missing_and_null_keys_in_file_order()
    {
        // The null entry is dropped. The first item keeps isMarket at its default of true because
        // a null counts as a missing key, and its id stays 0.
        fx.Replace(ConfigTables.GoodsPath, "[{\"name\": \"A\", \"isMarket\": null}, null, {\"name\": \"B\", \"isMarket\": false, \"id\": 4}]");
        var goods = fx.Create().goodsArr;
        Assert.Equal(new[] { ("A", true, 0), ("B", false, 4) }, goods.Select(g => (g.name, g.isMarket, g.id)));
    }
}
