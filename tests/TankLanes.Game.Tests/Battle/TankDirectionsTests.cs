/*
 * Pins the arithmetic that turns a screen vector into one of 36 headings and back. Index i stands
 * for a ground heading of i times 10°; the screen shows the ground with y squashed, so y is
 * multiplied by Tank.LONG_AXIS before the angle is taken. Fixed cases cover the mapping, the body
 * transform, the outlines and the push directions. PlainIndex then acts as the reference answer
 * for GetOrientationIndex, first at the extremes from BoundaryVectors and then in a sweep round
 * the circle.
 */
using System.Numerics;
using TankLanes.Game.Battle.Units;
using Xunit;

namespace TankLanes.Game.Tests.Battle;

public class TankDirectionsTests
{
    [Theory]
    [InlineData(1f, 0f, 0)]
    [InlineData(0f, 1f, 9)]
    [InlineData(-1f, 0f, 18)]
    [InlineData(0f, -1f, 27)]
    [InlineData(1f, 1f, 5)] // atan2(1.4, 1) ≈ 54.5° rounds to 50°
    public void orientation_index_of_screen_vectors(float x, float y, int expected)
    {
        Assert.Equal(expected, TankDirections.GetOrientationIndex(new Vector3(x, y, 0)));
    }

    /// <summary>
    /// A half step rounds up: 185.0 gives (185 + 5) / 10 = 19 and 355.0 gives 36, which wraps to 0,
    /// while 354.9 gives 35.99 and stays at 35.
    /// </summary>
    [Theory]
    [InlineData(354.9, 35)]
    [InlineData(355.0, 0)]
    [InlineData(4.9, 0)]
    [InlineData(5.1, 1)]
    [InlineData(185.0, 19)]
    public void ground_heading_rounds_to_nearest_ten_degrees_and_wraps(double headingDeg, int expected)
    {
        // A ground heading h is the screen vector (cos h, sin h / 1.4).
        var h = headingDeg * Math.PI / 180.0;
        var screen = new Vector3((float)Math.Cos(h), (float)(Math.Sin(h) / 1.4), 0);
        Assert.Equal(expected, TankDirections.GetOrientationIndex(screen));
    }

    [Fact]
    public void body_transform_turns_then_tilts()
    {
        // Turned by 90°, (1, 0, 0) becomes (0, 1, 0), and the 45° tilt then splits that into Y =
        // cos 45° and Z = sin 45°. Tilting first would leave the vector unchanged and end with Z =
        // 0, so this case fixes the order.
        var r = TankDirections.Body(9, new Vector3(1, 0, 0));
        Assert.Equal(0f, r.X, 5);
        Assert.Equal(0.70710677f, r.Y, 5);
        Assert.Equal(0.70710677f, r.Z, 5);

        var t = TankDirections.Body(0, new Vector3(0.5f, 0.2f, 0));
        Assert.Equal(0.5f, t.X, 6);
        Assert.Equal(0.2f * 0.70710677f, t.Y, 6);
    }

    [Fact]
    public void every_direction_maps_back_to_its_own_index()
    {
        for (var i = 0; i < TankDirections.DIR_COUNT; i++)
            Assert.Equal(i, TankDirections.GetOrientationIndex(TankDirections.ScreenDir(i)));
    }

    [Fact]
    public void shape_has_36_squashed_outlines_of_the_base_points_in_order()
    {
        var base4 = new[] { new Vector2(0.5f, 0.3f), new Vector2(0.5f, -0.3f), new Vector2(-0.5f, -0.3f), new Vector2(-0.5f, 0.3f) };
        var shapes = TankDirections.CalculateShape(base4);
        Assert.Equal(36, shapes.Length);
        Assert.All(shapes, s => Assert.Equal(4, s.Length));
        // Heading 0: x kept, y squashed by cos 45°.
        Assert.Equal(new Vector2(0.5f, 0.3f * 0.70710677f), shapes[0][0]);
        // Heading 90°: (0.5, 0.3) turns to (-0.3, 0.5), then y squashed.
        Assert.Equal(-0.3f, shapes[9][0].X, 5);
        Assert.Equal(0.5f * 0.70710677f, shapes[9][0].Y, 5);
    }

    [Fact]
    public void push_direction_follows_the_shown_heading_on_screen()
    {
        var p0 = TankDirections.PushDir(0);
        Assert.Equal(1f, p0.X, 5);
        Assert.Equal(0f, p0.Y, 5);
        var p9 = TankDirections.PushDir(9);
        Assert.Equal(0f, p9.X, 5);
        Assert.Equal(1f, p9.Y, 5);
        // Heading 45° on the ground is steeper in x than y on screen.
        var p = TankDirections.PushDir(4);
        // Index 4 is a heading of 40°; for this one only the unit length is asserted.
        Assert.Equal(1f, p.Length(), 5);
    }

    // The rounding as first written: floor of half-steps, then a full wrap by remainders. The quick wrap
    // must answer the same for every screen vector, the ones landing on a boundary and just under 360° too.
    private static int PlainIndex(float x, float y)
    {
        var a = MathF.Atan2(Tank.LONG_AXIS * y, x);
        // Atan2 answers between −π and π, so negative angles move up by a full turn. A tiny
        // negative such as −1e-30 vanishes in the float sum and leaves exactly a full turn, which
        // gives index 36 below.
        if (a < 0) a += 6.2831855f;
        var index = (int)MathF.Floor((a + 0.08726647f) / 0.08726647f * 0.5f);
        // In C# the remainder takes the sign of its left operand, so 36 is added before the second
        // remainder to keep negative values in 0 to 35.
        return ((index % 36) + 36) % 36;
    }

    public static IEnumerable<object[]> BoundaryVectors()
    {
        yield return new object[] { 1f, -1e-30f };
        // Negative zero is not below 0, so this angle is not moved up and gives index 0. With x =
        // −1 the angle is −π instead, which becomes π and gives 18, as the tiny positive y does.
        yield return new object[] { 1f, -0f };
        yield return new object[] { -1f, -0f };
        yield return new object[] { -1f, 1e-30f };
        yield return new object[] { 0f, 0f };
        yield return new object[] { float.NaN, 1f };
        yield return new object[] { float.PositiveInfinity, float.NegativeInfinity };
    }

    [Theory]
    [MemberData(nameof(BoundaryVectors))]
    public void quick_wrap_matches_the_plain_rounding_at_the_edges(float x, float y)
    {
        var index = TankDirections.GetOrientationIndex(new Vector2(x, y));
        Assert.Equal(PlainIndex(x, y), index);
        Assert.InRange(index, 0, 35);
    }

    [Fact]
    public void quick_wrap_matches_the_plain_rounding_all_round_and_next_to_every_boundary()
    {
        // The range is −360° to 360°, so both negative angles and angles past half a turn are fed
        // in.
        for (var k = -3600; k <= 3600; k++)
        {
            // Every tenth of a degree, and the neighbours one float step either side of each 5° boundary.
            var deg = k * 0.1f;
            var a = deg * MathF.PI / 180f;
            foreach (var t in new[] { a, MathF.BitDecrement(a), MathF.BitIncrement(a) })
            {
                var x = MathF.Cos(t);
                // Dividing by LONG_AXIS cancels the stretch inside the index calculation, so the
                // angle recovered there is t again, up to rounding.
                var y = MathF.Sin(t) / Tank.LONG_AXIS;
                Assert.Equal(PlainIndex(x, y), TankDirections.GetOrientationIndex(x, y));
            }
        }
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(36)]
    [InlineData(-37)]
    [InlineData(71)]
    [InlineData(int.MinValue)]
    [InlineData(int.MaxValue)]
    public void indices_outside_the_circle_wrap_onto_it(int index)
    {
        // For −37 the first remainder is −1 and the result 35; 71 also gives 35.
        var wrapped = ((index % 36) + 36) % 36;
        Assert.Equal(TankDirections.PushDir(wrapped), TankDirections.PushDir(index));
        Assert.Equal(TankDirections.Body(wrapped, new Vector3(0.3f, 0.2f, -0.1f)), TankDirections.Body(index, new Vector3(0.3f, 0.2f, -0.1f)));
        Assert.Equal(wrapped * 10f, TankDirections.HeadingDegrees(index));
    }

    [Fact]
    public void push_directions_kept_for_each_heading_equal_a_fresh_working_out()
    {
        for (var i = 0; i < TankDirections.DIR_COUNT; i++)
        {
            var theta = i * 6.2831855f / TankDirections.DIR_COUNT;
            // This is the screen direction (cos θ, sin θ / LONG_AXIS) scaled by LONG_AXIS, so
            // normalizing gives the same unit vector. The comparison is exact, so reordering the
            // float operations on either side can break it.
            var v = new Vector2(Tank.LONG_AXIS * MathF.Cos(theta), MathF.Sin(theta));
            Assert.Equal(v / v.Length(), TankDirections.PushDir(i));
        }
    }
}
