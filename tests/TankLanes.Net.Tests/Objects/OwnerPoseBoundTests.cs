using System.Numerics;
using TankLanes.Net.Objects;
using Xunit;

namespace TankLanes.Net.Tests.Objects;

public sealed class OwnerPoseBoundTests
{
    private const float Speed = 4f;

    /// <summary>
    /// An honest owner driving at full speed, one pose every 50 ms of its clock, arriving after a delay of
    /// <paramref name="baseDelay"/> s plus a jitter of up to <paramref name="jitter"/> s, with
    /// <paramref name="lossPercent"/> of the poses lost: every pose that arrives is taken as it is.
    /// </summary>
    [Theory]
    [InlineData(0.0, 0.0, 0)]
    [InlineData(0.1, 0.05, 10)]
    [InlineData(0.1, 0.3, 10)]
    [InlineData(0.2, 0.6, 30)]
    public void honest_driving_at_full_speed_over_a_lossy_late_link_is_never_clamped(double baseDelay, double jitter, int lossPercent)
    {
        var bound = new OwnerPoseBound(() => Speed);
        bound.MovedByHost(Vector3.Zero, 0, grace: false);
        var random = new Random(7);
        var arrivals = new List<(double sent, double at, Vector3 pos)>();
        for (var i = 1; i <= 2000; i++)
        {
            if (random.Next(100) < lossPercent) continue;
            var sent = i * 0.05;
            // Round a wide circle, always at the top speed.
            var a = Speed * sent / 20;
            var pos = new Vector3((float)(20 * Math.Sin(a)), (float)(20 - 20 * Math.Cos(a)), 0);
            arrivals.Add((sent, sent + baseDelay + random.NextDouble() * jitter, pos));
        }
        // Poses are handled in the order they arrive; one overtaken by a newer one is stale.
        var newest = double.NegativeInfinity;
        foreach (var (sent, at, pos) in arrivals.OrderBy(a => a.at))
        {
            var p = pos;
            var verdict = bound.Check(ref p, sent, at, out var distance, out var allowed);
            if (sent <= newest)
            {
                Assert.Equal(OwnerPoseBound.Verdict.Stale, verdict);
                continue;
            }
            Assert.True(verdict == OwnerPoseBound.Verdict.Accepted, $"pose at {at:F2} s: {distance:F2} where {allowed:F2} is reachable");
            newest = sent;
        }
        Assert.Equal(0, bound.clamped);
        Assert.True(bound.largestLagUsed <= bound.lagMargin);
    }

    [Fact]
    public void a_jump_is_pulled_back_to_the_reachable_point_along_its_line_and_counted()
    {
        var bound = new OwnerPoseBound(() => Speed);
        bound.MovedByHost(new Vector3(10, 10, 0), 0, grace: false);
        var p = new Vector3(10, 10, 0);
        Assert.Equal(OwnerPoseBound.Verdict.Accepted, bound.Check(ref p, 5, 5, out _, out _));

        // Standing for five seconds leaves no more than the margin's credit: a 41-unit jump is a lie.
        p = new Vector3(51, 10, 0);
        Assert.Equal(OwnerPoseBound.Verdict.Clamped, bound.Check(ref p, 5.05, 5.05, out var distance, out var allowed));
        Assert.Equal(41f, distance, 3);
        Assert.Equal(Speed * (0.05f + bound.lagMargin), allowed, 3);
        Assert.Equal(new Vector3(10 + allowed, 10, 0), p);
        Assert.Equal(p, bound.position);

        // The liar keeps asking: from now on it moves no faster than the speed allows.
        var q = new Vector3(51, 10, 0);
        Assert.Equal(OwnerPoseBound.Verdict.Clamped, bound.Check(ref q, 5.10, 5.10, out _, out _));
        Assert.Equal(p.X + Speed * 0.05f, q.X, 3);
        Assert.Equal(2, bound.clamped);
    }

    [Fact]
    public void after_a_host_move_the_owners_old_poses_are_dropped_quietly_and_then_held_again()
    {
        var bound = new OwnerPoseBound(() => Speed);
        bound.MovedByHost(new Vector3(0, 0, 0), 0, grace: false);
        bound.MovedByHost(new Vector3(50, 0, 0), 1);
        var old = new Vector3(0, 0, 0);
        Assert.Equal(OwnerPoseBound.Verdict.Dropped, bound.Check(ref old, 0.9, 1.2, out _, out _));
        var home = new Vector3(50.1f, 0, 0);
        Assert.Equal(OwnerPoseBound.Verdict.Accepted, bound.Check(ref home, 1.3, 1.3, out _, out _));
        var stale = new Vector3(0, 0, 0);
        Assert.Equal(OwnerPoseBound.Verdict.Clamped, bound.Check(ref stale, 1 + bound.teleportGrace + 0.1, 1 + bound.teleportGrace + 0.1, out _, out _));
        Assert.Equal(1, bound.clamped);
        Assert.Equal(1, bound.droppedAfterMove);
    }

    [Fact]
    public void a_late_command_is_measured_from_where_the_object_was_lately_not_only_from_its_last_place()
    {
        var bound = new OwnerPoseBound(() => Speed);
        bound.MovedByHost(Vector3.Zero, 0, grace: false);
        for (var i = 1; i <= 40; i++)
        {
            var p = new Vector3(i * 0.2f, 0, 0); // 4 units a second along x, for 2 s
            bound.Check(ref p, i * 0.05, i * 0.05, out _, out _);
        }
        var firedAt = new Vector3(2f, 0.5f, 0); // where the tank was a second ago
        Assert.Equal(0.5f, bound.DistanceToRecent(firedAt, 2 - 1.5), 3);
        // Only the last place counts when the window is shorter than the command's delay.
        Assert.Equal(Vector2.Distance(new Vector2(8, 0), new Vector2(2, 0.5f)), bound.DistanceToRecent(firedAt, 2), 3);
    }
}
