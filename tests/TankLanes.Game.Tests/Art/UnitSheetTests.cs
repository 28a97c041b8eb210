/*
 * Checks the sheets that UnitSheetBuilder draws for the sample looks: their layout, their fit to
 * the game's geometry, their colours and their repeatability. Geometry tests take the opaque
 * bounds of a frame and compare them with the shape or muzzle point that TankDirections computes,
 * or with the look's own measures, so art and collision are held together within a few pixels.
 * Colour tests compare hue and brightness between frames. Theory data comes from the lists in
 * ArtSamples, so a sample added there is picked up by the tests that use those lists. The last
 * test feeds the builder looks it must refuse.
 */
using System.Numerics;
using TankLanes.Engine.Rendering;
using TankLanes.Game.Battle.Units;
using TankLanes.Game.Content.Art;
using Xunit;

namespace TankLanes.Game.Tests.Art;

public class UnitSheetTests
{
    /// <summary>
    /// One sprite pixel in world units, at the 100 pixels per unit that the layout test demands of
    /// each sprite; the tolerances below are multiples of it.
    /// </summary>
    private const float Pixel = 0.01f;

    public static TheoryData<string> AllKinds() => new(ArtSamples.All.Keys);

    /// <summary>
    /// Pairs each mobile sample with each direction, so a failure names the exact frame.
    /// </summary>
    public static TheoryData<string, int> MobileDirections()
    {
        var data = new TheoryData<string, int>();
        foreach (var key in ArtSamples.Mobile)
            for (var dir = 0; dir < TankDirections.DIR_COUNT; dir++) data.Add(key, dir);
        return data;
    }

    [Theory]
    [MemberData(nameof(AllKinds))]
    public void every_sheet_has_73_entries_in_order_in_one_texture(string key)
    {
        var sheet = ArtSamples.Sheet(key);
        Assert.Equal("tank/" + ArtSamples.All[key].Src, sheet.name);
        Assert.Equal(73, sheet.Count);
        // The fixed layout that the other tests index by: bodies at 0 to 35, turrets at 36 to 71
        // in the same direction order, and the wreck at 72.
        for (var i = 0; i < 36; i++)
        {
            Assert.Equal("body" + i, sheet[i].name);
            Assert.Equal("turret" + i, sheet[36 + i].name);
        }
        Assert.Equal("wreck", sheet[72].name);
        Assert.All(sheet.Sprites, s => Assert.Same(sheet[0].texture, s.texture));
        Assert.All(sheet.Sprites, s => Assert.Equal(100f, s.pixelsPerUnit));
        // Each rect must lie inside the texture; otherwise the pixel helpers would read a
        // neighbouring row or run past the end of the array.
        Assert.All(sheet.Sprites, s => Assert.True(s.rect.xMax <= s.texture.width && s.rect.yMax <= s.texture.height && s.rect.x >= 0 && s.rect.y >= 0));
    }

    /// <summary>What you see is what collides: the body's pixels fill the turned, tilted outline and stay inside it.</summary>
    [Theory]
    [MemberData(nameof(MobileDirections))]
    public void a_body_frame_covers_exactly_its_collision_outline(string key, int dir)
    {
        var look = ArtSamples.All[key];
        var outline = Outline(look, dir);
        var seen = SpritePixels.OpaqueBounds(ArtSamples.Sheet(key)[dir]);
        Assert.NotNull(seen);
        var (minX, maxX, minY, maxY) = seen.Value;
        // The comparison is between bounding boxes, with two pixels of slack both outwards and
        // inwards, so a body drawn too small fails as well.
        Assert.InRange(minX, outline.minX - 2 * Pixel, outline.minX + 2 * Pixel);
        Assert.InRange(maxX, outline.maxX - 2 * Pixel, outline.maxX + 2 * Pixel);
        Assert.InRange(minY, outline.minY - 2 * Pixel, outline.minY + 2 * Pixel);
        Assert.InRange(maxY, outline.maxY - 2 * Pixel, outline.maxY + 2 * Pixel);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(9)]
    [InlineData(18)]
    [InlineData(27)]
    public void a_fixed_gun_hull_keeps_to_its_outline_and_its_barrel_reaches_the_muzzle(int dir)
    {
        var look = ArtSamples.All["destroyer"];
        var outline = Outline(look, dir);
        var (minX, maxX, minY, maxY) = SpritePixels.OpaqueBounds(ArtSamples.Sheet("destroyer")[dir])!.Value;
        // The muzzle lies a gun's length ahead of the turret's base; the gun's height goes in as a
        // negative z, and Body turns the point into the drawn plane for this direction.
        var muzzle = TankDirections.Body(dir, new Vector3(look.TurretBase.X + look.GunLength, look.TurretBase.Y, -look.GunHeight));
        // Every side but the one the gun points to is the outline's; the gun side ends at the muzzle.
        var tol = 2 * Pixel;
        var barrel = 4 * Pixel;
        // Directions 0, 9 and 18 point the gun right, up and left, and each swaps one side's
        // expected value for the muzzle with a wider tolerance of four pixels. At 27 none of the
        // branches applies, so all four sides, the lower one included, are held to the outline.
        if (dir == 0) Assert.InRange(maxX, muzzle.X - barrel, muzzle.X + barrel); else Assert.InRange(maxX, outline.maxX - tol, outline.maxX + tol);
        if (dir == 18) Assert.InRange(minX, muzzle.X - barrel, muzzle.X + barrel); else Assert.InRange(minX, outline.minX - tol, outline.minX + tol);
        if (dir == 9) Assert.InRange(maxY, muzzle.Y - barrel, muzzle.Y + barrel); else Assert.InRange(maxY, outline.maxY - tol, outline.maxY + tol);
        Assert.InRange(minY, outline.minY - tol, outline.minY + tol);
    }

    [Fact]
    public void a_fixed_gun_has_empty_turret_entries()
    {
        var sheet = ArtSamples.Sheet("destroyer");
        // The entries still exist, which keeps the wreck at 72, but they must hold nothing: the
        // gun is already part of the body frame.
        for (var i = 36; i < 72; i++) Assert.Equal(0, SpritePixels.OpaqueCount(sheet[i]));
    }

    /// <summary>The turret's barrel ends where the muzzle flash and the shells start (gun length ahead of the pivot).</summary>
    [Theory]
    [MemberData(nameof(TurretedKinds))]
    public void a_turret_barrel_ends_at_the_muzzle(string key)
    {
        var look = ArtSamples.All[key];
        var sheet = ArtSamples.Sheet(key);
        var right = SpritePixels.OpaqueBounds(sheet[36])!.Value;
        // Eighteen steps of ten degrees are a half turn, so this turret points left and its barrel
        // must end at minus the gun's length. Both checks measure from the sprite's pivot, which
        // is the turret's turning point.
        var left = SpritePixels.OpaqueBounds(sheet[36 + 18])!.Value;
        Assert.InRange(right.maxX, look.GunLength - 3 * Pixel, look.GunLength + 3 * Pixel);
        Assert.InRange(left.minX, -look.GunLength - 3 * Pixel, -look.GunLength + 3 * Pixel);
    }

    public static TheoryData<string> TurretedKinds() => new(ArtSamples.Turreted);

    [Theory]
    [InlineData("tower0")]
    [InlineData("fortress1")]
    public void a_structure_shows_one_picture_standing_on_its_outline(string key)
    {
        var look = ArtSamples.All[key];
        var sheet = ArtSamples.Sheet(key);
        // A structure does not turn, so its 36 body entries must all share the rect of the first.
        for (var i = 1; i < 36; i++) Assert.Equal(sheet[0].rect, sheet[i].rect);
        var outline = SpritePixels.Bounds(look.Outline!);
        var (minX, maxX, minY, maxY) = SpritePixels.OpaqueBounds(sheet[0])!.Value;
        Assert.InRange(minX, outline.minX - 2 * Pixel, outline.minX + 2 * Pixel);
        Assert.InRange(maxX, outline.maxX - 2 * Pixel, outline.maxX + 2 * Pixel);
        Assert.InRange(minY, outline.minY - 2 * Pixel, outline.minY + 2 * Pixel);
        // Walls and roof rise above the far edge of the footprint.
        Assert.True(maxY > outline.maxY + 5 * Pixel, $"top {maxY} should rise above {outline.maxY}");
    }

    [Theory]
    [InlineData("soldier0", "soldier1")]
    [InlineData("tower0", "tower1")]
    [InlineData("fortress0", "fortress1")]
    public void the_two_sides_differ_in_dominant_hue_and_use_neither_friend_nor_foe_colours(string first, string second)
    {
        var a = SpritePixels.DominantHue(ArtSamples.Sheet(first)[0]);
        var b = SpritePixels.DominantHue(ArtSamples.Sheet(second)[0]);
        // DominantHue answers bin middles (5, 15, 25 and so on), so distances between two of them
        // come in steps of ten and exactly 90 still passes.
        Assert.True(SpritePixels.HueDistance(a, b) >= 90, $"hues {a} and {b} are too close");
        foreach (var h in new[] { a, b })
        {
            // Measured around the colour circle: a hue of 95 is 25 from the friend green and
            // fails, while 85 is 35 away and passes.
            Assert.True(SpritePixels.HueDistance(h, 120) > 30, $"hue {h} reads as the friend green");
            // The strict limit also refuses 345 and 35, both exactly 25 away; 335 and 45 are the
            // nearest bin middles that pass.
            Assert.True(SpritePixels.HueDistance(h, 10) > 25, $"hue {h} reads as the foe red/orange");
        }
    }

    [Theory]
    [MemberData(nameof(AllKinds))]
    public void a_wreck_is_darker_than_the_unit(string key)
    {
        var sheet = ArtSamples.Sheet(key);
        // Needed before the brightness check, because a frame without any pixels has a mean of 0
        // and would count as darker.
        Assert.True(SpritePixels.OpaqueCount(sheet[72]) > 0);
        Assert.True(SpritePixels.MeanLuminance(sheet[72]) < SpritePixels.MeanLuminance(sheet[0]) * 0.9f);
    }

    [Theory]
    [InlineData("medium")]
    [InlineData("fortress0")]
    public void drawing_the_same_spec_twice_gives_the_same_pixels(string key)
    {
        var look = ArtSamples.All[key];
        // The builder is called directly, twice, so two separate drawings are compared and not one
        // sheet with itself.
        var a = UnitSheetBuilder.Build(look);
        var b = UnitSheetBuilder.Build(look);
        Assert.Equal(a[0].texture.Image.Pixels, b[0].texture.Image.Pixels);
        for (var i = 0; i < 73; i++)
        {
            // Equal pixels alone would not show a frame cut from another place or turning around
            // another point.
            Assert.Equal(a[i].rect, b[i].rect);
            Assert.Equal(a[i].pivot, b[i].pivot);
        }
    }

    [Theory]
    [InlineData("length not a number")]
    [InlineData("negative breadth")]
    [InlineData("longer than the field allows")]
    [InlineData("endless gun")]
    [InlineData("turret pivot not a number")]
    [InlineData("no src")]
    [InlineData("outline point not a number")]
    public void measures_no_unit_can_have_are_refused(string fault)
    {
        var ok = ArtSamples.All["medium"];
        // Each fault changes one measure of an otherwise good look. The outline fault is handled
        // by the default arm, so a new fault name without an arm of its own would silently test
        // the outline again.
        var look = fault switch
        {
            "length not a number" => ok with { Length = float.NaN },
            "negative breadth" => ok with { Breadth = -0.5f },
            "longer than the field allows" => ok with { Length = 40f },
            "endless gun" => ok with { GunLength = float.PositiveInfinity },
            "turret pivot not a number" => ok with { TurretBase = new Vector2(float.NaN, 0) },
            "no src" => ok with { Src = "" },
            _ => ArtSamples.All["tower0"] with { Outline = new[] { Vector2.Zero, new Vector2(1, 0), new Vector2(float.NaN, 1) } },
        };
        // Throws accepts this exact exception type only; a derived one such as
        // ArgumentOutOfRangeException would fail the test.
        Assert.Throws<ArgumentException>(() => UnitSheetBuilder.Build(look));
    }

    /// <summary>
    /// Bounds of the hull rectangle after CalculateShape has turned it to the given direction. It
    /// uses length and breadth only, so a gun does not widen it.
    /// </summary>
    private static (float minX, float maxX, float minY, float maxY) Outline(UnitLook look, int dir)
    {
        var hw = look.Length / 2;
        var hh = look.Breadth / 2;
        var shape = TankDirections.CalculateShape(new[] { new Vector2(hw, hh), new Vector2(hw, -hh), new Vector2(-hw, -hh), new Vector2(-hw, hh) });
        return SpritePixels.Bounds(shape[dir]);
    }
}
