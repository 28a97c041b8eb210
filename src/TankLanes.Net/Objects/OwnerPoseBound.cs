using System.Numerics;

namespace TankLanes.Net.Objects;

/// <summary>
/// What the host believes of the poses an owning client sends for its own object: each pose may lie at
/// most as far from the last accepted one as the object's top speed covers in the host's time since then,
/// plus a credit of <see cref="lagMargin"/> seconds of travel left over from earlier poses (poses on the
/// unreliable channel arrive bunched and late, and a late one leaves the next one early). A pose beyond that
/// is pulled back along its line to the reachable point and reported as clamped.
/// After the host moved the object itself (a revival, a spawn) poses that the owner sent before it knew are
/// dropped quietly for <see cref="teleportGrace"/> seconds.
/// </summary>
public sealed class OwnerPoseBound
{
    /// <summary>Seconds of full-speed travel a pose may be ahead of the host's clock.</summary>
    public const float DefaultLagMargin = 1f;
    /// <summary>Seconds after a host move during which poses far from the new place are dropped unseen.</summary>
    public const float DefaultTeleportGrace = 3f;

    private Vector3 reference;
    private double referenceTime = double.NaN;
    private double graceUntil = double.NegativeInfinity;
    private double credit = double.PositiveInfinity;
    private double newestSent = double.NegativeInfinity;

    public OwnerPoseBound(Func<float> topSpeed)
    {
        this.topSpeed = topSpeed;
    }

    private readonly Func<float> topSpeed;

    public float lagMargin { get; set; } = DefaultLagMargin;
    public float teleportGrace { get; set; } = DefaultTeleportGrace;

    /// <summary>Poses taken (clamped ones included), poses pulled back, poses dropped after a host move.</summary>
    public long accepted { get; private set; }
    public long clamped { get; private set; }
    public long droppedAfterMove { get; private set; }
    /// <summary>The most seconds of the lag credit one accepted pose needed (what the margin is measured by).</summary>
    public double largestLagUsed { get; private set; }

    /// <summary>The last pose the host accepted (where the object is believed to be).</summary>
    public Vector3 position => reference;
    public bool hasPosition => !double.IsNaN(referenceTime);

    /// <summary>
    /// The host placed the object at <paramref name="pos"/> (or told its owner to go there); with
    /// <paramref name="grace"/> the owner's poses from before it heard are dropped for a while.
    /// </summary>
    public void MovedByHost(Vector3 pos, double now, bool grace = true)
    {
        reference = pos;
        referenceTime = now;
        credit = double.PositiveInfinity;
        graceUntil = grace ? now + teleportGrace : double.NegativeInfinity;
        newestSent = double.NegativeInfinity;
        historyCount = 0;
    }

    public enum Verdict { Accepted, Clamped, Dropped, Stale }

    /// <summary>
    /// Checks one pose from the owner, stamped <paramref name="sentAt"/> by the owner's clock, at the host's
    /// time <paramref name="now"/>; <paramref name="pos"/> is pulled back when clamped. A pose not newer than
    /// the last one taken is stale (it came late, past a newer one) and changes nothing.
    /// </summary>
    public Verdict Check(ref Vector3 pos, double sentAt, double now, out float distance, out float allowed)
    {
        distance = 0;
        allowed = float.PositiveInfinity;
        if (sentAt <= newestSent) return Verdict.Stale;
        if (!hasPosition)
        {
            Take(pos, now, sentAt);
            return Verdict.Accepted;
        }
        var speed = Math.Max(0f, topSpeed());
        var dt = Math.Max(0, now - referenceTime);
        var travel = speed * dt;
        var headroom = Math.Min(credit, speed * lagMargin);
        var reach = travel + headroom;
        distance = Vector3.Distance(pos, reference);
        allowed = (float)reach;
        if (distance <= reach)
        {
            credit = reach - distance;
            // How deep into the margin this pose went: the credit it leaves, against a full margin.
            if (speed > 0) largestLagUsed = Math.Max(largestLagUsed, lagMargin - Math.Min(credit / speed, lagMargin));
            Take(pos, now, sentAt);
            return Verdict.Accepted;
        }
        if (now < graceUntil)
        {
            droppedAfterMove++;
            return Verdict.Dropped;
        }
        pos = distance > 0 ? reference + (pos - reference) * (float)(reach / distance) : reference;
        credit = 0;
        clamped++;
        Take(pos, now, sentAt);
        return Verdict.Clamped;
    }

    private void Take(Vector3 pos, double now, double sentAt)
    {
        newestSent = sentAt;
        reference = pos;
        referenceTime = now;
        accepted++;
        history[historyNext] = (now, pos);
        historyNext = (historyNext + 1) % history.Length;
        if (historyCount < history.Length) historyCount++;
    }

    // The places taken lately, so a request that travelled longer than the poses (commands are reliable and
    // wait behind a lost packet; poses are not) is measured from where the object was when it was made.
    private readonly (double time, Vector3 pos)[] history = new (double, Vector3)[128];
    private int historyNext, historyCount;

    /// <summary>The least distance (on the ground plane) from <paramref name="point"/> to the object's place at any time since <paramref name="since"/>; the last place when none is that recent.</summary>
    public float DistanceToRecent(Vector3 point, double since)
    {
        var best = Ground(point - reference);
        for (var i = 0; i < historyCount; i++)
        {
            var (time, pos) = history[(historyNext - 1 - i + history.Length) % history.Length];
            if (time < since) break;
            best = Math.Min(best, Ground(point - pos));
        }
        return best;
    }

    private static float Ground(Vector3 v) => MathF.Sqrt(v.X * v.X + v.Y * v.Y);
}
