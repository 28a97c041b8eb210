/*
 * Tests the path from a row of the unit table to a drawn sheet: UnitArtRows turns rows into looks,
 * UnitSheetBuilder validates or draws a look, and the art registration puts sheets into a
 * ResourceStore under "tank/" plus the src. The first tests use hand-made rows with known numbers.
 * Others load the shipped table through a DataFixture, so a change in the data can fail them
 * without any change in code. The last two cover registration, first with the full game art and
 * then with lazy drawing of a good and a bad look.
 */
using System.Numerics;
using TankLanes.Engine.Resources;
using TankLanes.Game.Content.Art;
using TankLanes.Game.Data;
using TankLanes.Game.Tests.Data;
using Xunit;

namespace TankLanes.Game.Tests.Art;

public class UnitArtRowsTests
{
    /// <summary>
    /// The type number alone does not decide the kind. Type 0 gives a soldier for tank101, a tank
    /// destroyer for the fixed tank40 and a medium tank for tank41. The side does not follow the
    /// last digit of a soldier's id either: tank113 is First while tank103 is Second. Tanks have no
    /// side of their own and answer Any.
    /// </summary>
    [Theory]
    [InlineData("bunker0", 7, false, UnitArtKind.Tower, UnitSide.First)]
    [InlineData("bunker1", 7, false, UnitArtKind.Tower, UnitSide.Second)]
    [InlineData("fortress0", 8, false, UnitArtKind.Fortress, UnitSide.First)]
    [InlineData("fortress1", 8, false, UnitArtKind.Fortress, UnitSide.Second)]
    [InlineData("tank113", 6, false, UnitArtKind.Soldier, UnitSide.First)]
    [InlineData("tank103", 6, false, UnitArtKind.Soldier, UnitSide.Second)]
    [InlineData("tank101", 0, false, UnitArtKind.Soldier, UnitSide.Second)]
    [InlineData("tank1", 1, false, UnitArtKind.LightTank, UnitSide.Any)]
    [InlineData("tank36", 2, false, UnitArtKind.MediumTank, UnitSide.Any)]
    [InlineData("tank6", 3, false, UnitArtKind.HeavyTank, UnitSide.Any)]
    [InlineData("tank11", 4, true, UnitArtKind.TankDestroyer, UnitSide.Any)]
    [InlineData("tank3", 5, false, UnitArtKind.SelfPropelledGun, UnitSide.Any)]
    [InlineData("tank40", 0, true, UnitArtKind.TankDestroyer, UnitSide.Any)]
    [InlineData("tank41", 0, false, UnitArtKind.MediumTank, UnitSide.Any)]
    public void a_row_maps_to_its_kind_and_side(string id, int type, bool isFixed, UnitArtKind kind, UnitSide side)
    {
        var look = UnitArtRows.FromRow(new TankData { id = id, src = "s_" + id, type = type, isFixed = isFixed });
        Assert.Equal(kind, look.Kind);
        Assert.Equal(side, look.Side);
    }

    [Fact]
    public void a_tank_row_gives_its_body_size_gun_and_paint()
    {
        // Table measures are pixels at 100 to the world unit, so width 96 becomes length 0.96 and
        // height 64 becomes breadth 0.64. In gunPos the first number is the gun's length and the
        // third its height: "56,0,14" gives 0.56 and 0.14.
        var row = new TankData { id = "tank36", src = "northwind", type = 2, nation = 2, level = 4, width = 96, height = 64, gunPos = "56,0,14", gunBase = "2,0" };
        var look = UnitArtRows.FromRow(row);
        Assert.Equal("northwind", look.Src);
        Assert.Equal(0.96f, look.Length, 4);
        Assert.Equal(0.64f, look.Breadth, 4);
        Assert.Equal(0.56f, look.GunLength, 4);
        Assert.Equal(0.14f, look.GunHeight, 4);
        Assert.Equal(new Vector2(0.02f, 0), look.TurretBase);
        Assert.Equal(2, look.Nation);
        Assert.Equal(4, look.Tier);
        Assert.False(look.FixedGun);
        Assert.Null(look.Outline);
    }

    [Fact]
    public void a_structure_outline_comes_from_its_pixel_pairs_and_ignores_a_trailing_odd_number()
    {
        // Nine numbers make four points, and the trailing 7 has no partner. The row is also marked
        // fixed, yet the look's FixedGun must stay false, because for a structure that flag does
        // not mean a gun built into the hull.
        var row = new TankData { id = "bunker1", src = "bunker1", type = 7, addParam = "60,0,0,42,-60,0,0,-42,7", gunBase = "0,24", isFixed = true };
        var look = UnitArtRows.FromRow(row);
        Assert.Equal(new[] { new Vector2(0.6f, 0), new Vector2(0, 0.42f), new Vector2(-0.6f, 0), new Vector2(0, -0.42f) }, look.Outline);
        Assert.Equal(new Vector2(0, 0.24f), look.TurretBase);
        Assert.False(look.FixedGun);
    }

    [Fact]
    public void a_structure_without_a_usable_outline_gets_a_default_footprint()
    {
        // Three numbers give a single point and a leftover, too little for a polygon, so the
        // outline is null and the builder has to supply a footprint itself.
        var look = UnitArtRows.FromRow(new TankData { id = "bunker0", src = "bunker0", type = 7, addParam = "10,20,30" });
        Assert.Null(look.Outline);
        var sheet = UnitSheetBuilder.Build(look);
        // 36 body frames, 36 turret frames and one wreck.
        Assert.Equal(73, sheet.Count);
        Assert.True(SpritePixels.OpaqueCount(sheet[0]) > 1000);
    }

    [Fact]
    public void specs_are_one_per_src_and_the_first_row_of_a_src_wins()
    {
        // Two rows share soldier1 with different widths, one has a src of its own, and the last
        // has an empty src and must yield no look.
        var rows = new[]
        {
            new TankData { id = "tank101", src = "soldier1", type = 6 },
            new TankData { id = "tank102", src = "soldier1", type = 6, width = 90 },
            new TankData { id = "tank111", src = "soldier0", type = 6 },
            new TankData { id = "tank99", src = "", type = 2 },
        };
        var looks = UnitArtRows.Looks(rows);
        // Looks come out in the order in which each src first appears, not sorted by name.
        Assert.Equal(new[] { "soldier1", "soldier0" }, looks.Select(s => s.Src));
        // soldier1 is drawn as tank101 says (no width: the soldier's 0.5), not at tank102's 0.9.
        Assert.Equal(UnitArtRows.FromRow(rows[0]), looks[0]);
        Assert.Equal(0.5f, looks[0].Length);
    }

    /// <summary>Every row of the shipped table maps to a sheet that can be drawn.</summary>
    [Fact]
    public void every_row_of_the_shipped_table_can_be_drawn()
    {
        using var data = new DataFixture();
        var rows = ConfigTables.LoadUnits(data.Resources());
        Assert.NotEmpty(rows);
        // There is no assertion around Validate: a look it refuses throws, and the exception fails
        // the test.
        foreach (var look in UnitArtRows.Looks(rows.Values)) UnitSheetBuilder.Validate(look);
        // The rows the battle needs by id carry their side.
        Assert.Equal(UnitSide.First, UnitArtRows.FromRow(rows["bunker0"]).Side);
        Assert.Equal(UnitSide.Second, UnitArtRows.FromRow(rows["fortress1"]).Side);
    }

    /// <summary>For every mobile unit of the shipped table, the body seen along the axes covers its collision outline.</summary>
    [Fact]
    public void every_shipped_mobile_sheet_matches_its_outline_along_the_axes()
    {
        using var data = new DataFixture();
        var rows = ConfigTables.LoadUnits(data.Resources());
        // Structures are left out because they rise above their footprint, and fixed guns because
        // the barrel is part of the body frame and reaches past the hull.
        foreach (var look in UnitArtRows.Looks(rows.Values).Where(s => !s.IsStructure && !s.FixedGun))
        {
            var sheet = UnitSheetBuilder.Build(look);
            // Quarter turns of the 36 directions, ten degrees apart: right, up, left and down.
            foreach (var dir in new[] { 0, 9, 18, 27 })
            {
                var hw = look.Length / 2;
                var hh = look.Breadth / 2;
                // The corners of the unturned hull around its centre; CalculateShape answers one
                // turned shape per direction, indexed by dir.
                var outline = SpritePixels.Bounds(TankLanes.Game.Battle.Units.TankDirections.CalculateShape(new[] { new Vector2(hw, hh), new Vector2(hw, -hh), new Vector2(-hw, -hh), new Vector2(-hw, hh) })[dir]);
                var seen = SpritePixels.OpaqueBounds(sheet[dir])!.Value;
                // The largest gap on any of the four sides, whichever way it goes, so a body that
                // is too small fails just like one that is too big.
                var off = new[] { seen.minX - outline.minX, seen.maxX - outline.maxX, seen.minY - outline.minY, seen.maxY - outline.maxY }.Max(MathF.Abs);
                // 0.02 units is two pixels, and the factor 100 in the message converts back to
                // pixels.
                Assert.True(off <= 0.02f, $"{look.Src} direction {dir}: body is {off * 100:F1} pixels off its outline");
            }
        }
    }

    [Fact]
    public void game_art_registers_every_sheet_and_the_battlefield()
    {
        using var data = new DataFixture();
        var rows = ConfigTables.LoadUnits(data.Resources());
        var store = new ResourceStore();
        var map = new TankLanes.Game.Content.Battle.BattlefieldMap();
        // The cover's kind and size both go into its resource path, so the lookup at the end has
        // to repeat the same ruin, 0.6 and 2.
        map.covers.Add(new TankLanes.Game.Content.Battle.BattlefieldMap.CoverData { kind = "ruin", w = 0.6f, h = 2f, x = 5, y = 5 });
        GameArt.RegisterAll(store, rows.Values, map);
        // Contains asks only whether a path is registered; the pictures themselves are not loaded
        // here.
        foreach (var row in rows.Values) Assert.True(store.Contains("tank/" + row.src), row.id);
        Assert.True(store.Contains("map/ground"));
        Assert.True(store.Contains(TankLanes.Game.Content.Art.Ground.CoverArt.PathFor("ruin", 0.6f, 2f)));
    }

    [Fact]
    public void sheets_are_registered_lazily_and_drawn_once_on_first_load()
    {
        var store = new ResourceStore();
        // Copies of a sample under their own src, so their paths are distinct from the sample's.
        // The bad one has a length that is not a number, and the third look in the call repeats
        // the src of the good one, which registration has to accept.
        var good = ArtSamples.All["light"] with { Src = "lazy_light" };
        var bad = ArtSamples.All["light"] with { Src = "lazy_bad", Length = float.NaN };
        UnitArt.RegisterAll(store, new[] { good, bad, good with { Kind = UnitArtKind.HeavyTank } });
        // Both paths exist straight after registration, the bad one too, because its measures are
        // not checked until the sheet is drawn.
        Assert.True(store.Contains("tank/lazy_light"));
        Assert.True(store.Contains("tank/lazy_bad"));
        var first = store.LoadSheet("tank/lazy_light");
        Assert.NotNull(first);
        Assert.Equal(73, first!.Count);
        // A second load must return the same object, which shows the sheet is kept and not drawn
        // again.
        Assert.Same(first, store.LoadSheet("tank/lazy_light"));
        // A look no unit can have is refused when it is drawn; the load answers nothing instead of failing.
        Assert.Null(store.LoadSheet("tank/lazy_bad"));
    }
}
