using TankLanes.Engine.Core;
using Xunit;

namespace TankLanes.Engine.Tests.Core;

public class GameRandomTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(-7)]
    [InlineData(int.MaxValue)]
    public void the_same_seed_gives_the_same_sequence(int seed)
    {
        var a = new GameRandom(seed);
        var b = new GameRandom(seed);
        for (var i = 0; i < 200; i++)
        {
            Assert.Equal(a.NextUInt(), b.NextUInt());
            Assert.Equal(a.Range(-3f, 3f), b.Range(-3f, 3f));
            Assert.Equal(a.Range(0, 36), b.Range(0, 36));
        }
    }

    [Fact]
    public void different_seeds_give_different_sequences_and_reseeding_starts_over()
    {
        var a = new GameRandom(1);
        var b = new GameRandom(2);
        var first = Enumerable.Range(0, 8).Select(_ => a.NextUInt()).ToArray();
        Assert.NotEqual(first, Enumerable.Range(0, 8).Select(_ => b.NextUInt()).ToArray());
        a.Reseed(1);
        Assert.Equal(first, Enumerable.Range(0, 8).Select(_ => a.NextUInt()).ToArray());
        Assert.Equal(1, a.Seed);
    }

    // Draws fall into equal slices of the range (one slice per value for small ranges) about equally
    // often: within five standard deviations of the expected count. The range of 3 * 2^30 values shows
    // the bias a plain remainder would give (its lower third twice as likely); the widest is all of int.
    [Theory]
    [InlineData(0, 3, 3)]
    [InlineData(-2, 2, 4)]
    [InlineData(5, 6, 1)]
    [InlineData(0, 36, 36)]
    [InlineData(int.MinValue, 1 << 30, 3)]
    [InlineData(int.MinValue, int.MaxValue, 4)]
    public void integers_include_the_lower_end_exclude_the_upper_and_are_spread_fairly(int min, int max, int slices)
    {
        const int draws = 36_000;
        var r = new GameRandom(42);
        var span = (long)max - min;
        var counts = new int[slices];
        var lowest = long.MaxValue;
        var highest = long.MinValue;
        for (var i = 0; i < draws; i++)
        {
            var v = r.Range(min, max);
            Assert.InRange(v, min, max - 1);
            lowest = Math.Min(lowest, v);
            highest = Math.Max(highest, v);
            counts[(int)((v - (long)min) * slices / span)]++;
        }
        var expected = draws / (double)slices;
        var tolerance = 5 * Math.Sqrt(expected * (1 - 1.0 / slices));
        Assert.All(counts, c => Assert.InRange(c, expected - tolerance, expected + tolerance));
        if (span <= 64)
        {
            // Every value comes up: the lower end is reached and max - 1 is the largest drawn.
            Assert.Equal(min, lowest);
            Assert.Equal(max - 1, highest);
        }
        else
        {
            // Both ends are approached to within a small part of the range.
            Assert.InRange(lowest - min, 0, span / 1000);
            Assert.InRange(max - 1 - highest, 0, span / 1000);
        }
    }

    [Theory]
    [InlineData(4, 4)]
    [InlineData(9, 3)]
    public void an_empty_integer_range_answers_its_lower_end(int min, int max)
    {
        var r = new GameRandom(3);
        Assert.Equal(min, r.Range(min, max));
    }

    [Fact]
    public void the_widest_integer_range_works()
    {
        var r = new GameRandom(3);
        for (var i = 0; i < 100; i++) Assert.NotEqual(int.MaxValue, r.Range(int.MinValue, int.MaxValue));
    }

    [Theory]
    [InlineData(-3f, 3f)]
    [InlineData(0.1f, 0.7f)]
    [InlineData(0.001f, 1e7f)]
    [InlineData(-1e-3f, -1e-4f)]
    [InlineData(5f, 1f)] // either order
    [InlineData(2f, 2f)]
    public void reals_stay_inside_the_closed_range_and_both_ends_are_exact(float min, float max)
    {
        var lo = MathF.Min(min, max);
        var hi = MathF.Max(min, max);
        var r = new GameRandom(9);
        for (var i = 0; i < 5000; i++) Assert.InRange(r.Range(min, max), lo, hi);
        Assert.Equal(min, GameRandom.FromUnit(0f, min, max));
        Assert.Equal(max, GameRandom.FromUnit(1f, min, max));
        // Just below 1 must never round past the upper end.
        Assert.InRange(GameRandom.FromUnit(16777215f / 16777216f, min, max), lo, hi);
    }

    [Fact]
    public void reals_are_spread_evenly()
    {
        var r = new GameRandom(11);
        var buckets = new int[10];
        const int n = 100_000;
        double sum = 0;
        for (var i = 0; i < n; i++)
        {
            var v = r.value;
            sum += v;
            buckets[Math.Min((int)(v * 10), 9)]++;
        }
        Assert.InRange(sum / n, 0.49, 0.51);
        Assert.All(buckets, b => Assert.InRange(b, n / 10 * 0.95, n / 10 * 1.05));
    }
}
