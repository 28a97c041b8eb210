/*
 * Checks the drawn floor, covers, craters and wreck overlay by measuring their pixels, then checks
 * that a resource store can load them by path. The floor tests share one lazily built sprite and
 * read it through At, which turns field coordinates into pixels. They judge colour by thresholds
 * and shares of sampled points rather than by exact values, so small changes in the drawing still
 * pass.
 */
using System.Numerics;
using TankLanes.Engine.Rendering;
using TankLanes.Engine.Resources;
using TankLanes.Game.Content.Art.Ground;
using Xunit;

namespace TankLanes.Game.Tests.Art;

public class GroundArtTests
{
    /// <summary>
    /// The field is 41 units wide, a number that At and the size checks below repeat, so they have
    /// to change together.
    /// </summary>
    private static readonly Lazy<Sprite> Ground = new(() => GroundArt.BuildGround(41, 1));

    [Fact]
    public void the_ground_covers_the_field_and_its_rim_centred_on_the_middle()
    {
        var g = Ground.Value;
        Assert.Equal(new Vector2(0.5f, 0.5f), g.pivot);
        // 43 is the field of 41 plus one unit of rim on each side.
        Assert.InRange(g.worldSize.X, 43 - 0.04f, 43 + 0.04f);
        Assert.InRange(g.worldSize.Y, 43 - 0.04f, 43 + 0.04f);
        // Index x * 4 + 3 is the fourth byte of pixel x in the first row, its alpha, so the row
        // must be fully opaque.
        Assert.All(Enumerable.Range(0, g.texture.width), x => Assert.Equal(255, g.texture.Image.Pixels[x * 4 + 3]));
    }

    /// <summary>Along every lane the floor is dirt (more red than green).</summary>
    [Fact]
    public void the_lanes_are_dirt_roads()
    {
        // Each segment is sampled at tenths of its own length, leaving out its end, which is the
        // start of the next one. Three points in a hundred may miss.
        var points = new List<Vector2>();
        foreach (var lane in Lanes.Paths)
            for (var i = 0; i + 1 < lane.Length; i++)
                for (var t = 0f; t < 1f; t += 0.1f) points.Add(Vector2.Lerp(lane[i], lane[i + 1], t));
        var dirt = points.Count(p => IsDirt(At(Ground.Value, p.X, p.Y)));
        Assert.True(dirt >= points.Count * 0.97, $"{dirt} of {points.Count} lane points are dirt");
    }

    /// <summary>Away from the lanes, the yards and the border, the floor is mostly grass.</summary>
    [Fact]
    public void the_field_between_the_lanes_is_grass()
    {
        int grass = 0, total = 0;
        for (var x = 3f; x < 38; x += 0.7f)
            for (var y = 3f; y < 38; y += 0.7f)
            {
                // Yards count as lanes here, measured from their edge, so the 2.5 margin keeps
                // samples clear of both.
                if (DistanceToLanes(new Vector2(x, y)) < 2.5f) continue;
                total++;
                var c = At(Ground.Value, x, y);
                if (c.g > c.r) grass++;
            }
        // Without a minimum number of samples the share below would also hold for an empty set.
        Assert.True(total > 500);
        Assert.True(grass >= total * 0.75, $"{grass} of {total} field points are grass");
    }

    /// <summary>
    /// The points lie close to each of the four edges, and 41.2 is already in the rim beyond the
    /// field. Stone is recognised by its low saturation, as grass and dirt are more strongly
    /// coloured.
    /// </summary>
    [Theory]
    [InlineData(20.3f, 0.3f)]
    [InlineData(0.2f, 20.3f)]
    [InlineData(40.8f, 12f)]
    [InlineData(12f, 41.2f)]
    public void the_border_shows_stone_walls(float x, float y)
    {
        var c = At(Ground.Value, x, y);
        var (_, sat) = SpritePixels.Hue(c.R8, c.G8, c.B8);
        Assert.True(sat < 0.2f, $"({x}, {y}) is {c}");
    }

    /// <summary>
    /// Red above green alone would also accept reds and purples, so the hue must lie between 20 and
    /// 50 as well.
    /// </summary>
    private static bool IsDirt(Color c)
    {
        var (hue, _) = SpritePixels.Hue(c.R8, c.G8, c.B8);
        return c.r > c.g && hue is > 20 and < 50;
    }

    /// <summary>
    /// Finds the nearest point on each segment by projecting p and clamping to the ends: for p (3,
    /// 4) and a segment from (0, 0) to (10, 0), t is 0.3 and the distance 4. Inside a yard the
    /// result is negative. Neighbouring lane points must differ, or the projection divides zero by
    /// zero.
    /// </summary>
    private static float DistanceToLanes(Vector2 p)
    {
        var best = float.MaxValue;
        foreach (var lane in Lanes.Paths)
            for (var i = 0; i + 1 < lane.Length; i++)
            {
                var a = lane[i];
                var ab = lane[i + 1] - a;
                var t = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0, 1);
                best = MathF.Min(best, Vector2.Distance(p, a + ab * t));
            }
        foreach (var (center, radius) in Lanes.Yards) best = MathF.Min(best, Vector2.Distance(p, center) - radius);
        return best;
    }

    [Theory]
    [InlineData("rock", 1.2f, 1.0f)]
    [InlineData("trees", 1.6f, 1.4f)]
    [InlineData("ruin", 0.6f, 2.0f)]
    [InlineData("sandbags", 1.2f, 1.2f)]
    [InlineData("crates", 1.0f, 1.0f)]
    public void a_cover_stands_on_its_collider_box(string kind, float w, float h)
    {
        var s = CoverArt.Build("map/" + kind, kind, w, h);
        // The top edge is discarded: only the sides and the foot have to match the box. For the
        // ruin of 0.6 x 2 they are -0.3, 0.3 and -1, each within 0.03.
        var (minX, maxX, minY, _) = SpritePixels.OpaqueBounds(s)!.Value;
        const float tol = 0.03f;
        Assert.InRange(minX, -w / 2 - tol, -w / 2 + tol);
        Assert.InRange(maxX, w / 2 - tol, w / 2 + tol);
        Assert.InRange(minY, -h / 2 - tol, -h / 2 + tol);
    }

    [Fact]
    public void the_crater_sheet_has_six_large_then_four_small_craters()
    {
        var sheet = CraterArt.BuildCraters();
        Assert.Equal(10, sheet.Count);
        // Sizes are compared by opaque pixels: even the smallest of the first six must cover more
        // than twice the area of the largest of the rest, so the order in the sheet matters.
        var smallest = sheet.Sprites.Take(6).Min(s => SpritePixels.OpaqueCount(s));
        var largest = sheet.Sprites.Skip(6).Max(s => SpritePixels.OpaqueCount(s));
        Assert.True(smallest > largest * 2);
    }

    [Fact]
    public void the_wreck_overlay_is_a_256_pixel_square()
    {
        var t = CraterArt.BuildBreakage();
        Assert.Equal(256, t.width);
        Assert.Equal(256, t.height);
    }

    [Fact]
    public void register_all_offers_every_path_and_builds_each_on_first_load()
    {
        var store = new ResourceStore();
        GroundArt.RegisterAll(store, 41, 1, new[] { ("ruin", 0.6f, 2f), ("ruin", 0.6f, 2f) });
        Assert.NotNull(store.LoadSprite("map/ground"));
        foreach (var kind in CoverArt.Kinds) Assert.NotNull(store.LoadSprite("map/" + kind));
        Assert.Equal("map/ruin@0.6x2", CoverArt.PathFor("ruin", 0.6f, 2f));
        Assert.NotNull(store.LoadSprite("map/ruin@0.6x2"));
        Assert.Equal(10, store.LoadSheet("effects/crater")!.Count);
        Assert.NotNull(store.LoadSprite("effects/decal1"));
        Assert.NotNull(store.Load<Texture2D>("effects/breakage"));
    }

    /// <summary>
    /// Covers a zero width, a height that is not a number and a width that is too large. NaN needs
    /// its own case because a plain "less than or equal to zero" test is false for it.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(1f, float.NaN)]
    [InlineData(80f, 1f)]
    public void a_cover_of_no_size_is_refused(float w, float h)
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => CoverArt.Build("x", "rock", w, h));
    }

    private static Color At(Sprite g, float x, float y)
    {
        // The sprite spans the field and a unit of rim, its top row at the far edge.
        var px = (int)((x + GroundArt.Rim) * g.pixelsPerUnit);
        // Image rows run downwards while y runs up, so y is subtracted from the far edge. The
        // field corner (0, 41) lands one rim in from the left and one rim down from the top.
        var py = (int)((41 + GroundArt.Rim - y) * g.pixelsPerUnit);
        return g.texture.Image.GetPixel(px, py);
    }
}
