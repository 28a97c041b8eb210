using System.Numerics;

namespace TankLanes.Net.Objects;

/// <summary>
/// Received snapshots of one moving object and the interpolation between them: the object is drawn
/// <c>delay</c> seconds behind the newest snapshot, on a local timeline that eases towards that point,
/// and holds the newest pose once it passes it (nothing is extrapolated). Its room is made with the first
/// snapshot: the host's own objects, which never receive one, cost none.
/// </summary>
public sealed class SnapshotBuffer
{
    private const int Capacity = 32;
    private readonly List<TransformSnapshot> snapshots = new();
    private double timeline = double.NaN;

    public int Count => snapshots.Count;
    public TransformSnapshot? Latest => snapshots.Count > 0 ? snapshots[^1] : null;

    public void Clear()
    {
        snapshots.Clear();
        timeline = double.NaN;
    }

    /// <summary>Adds a snapshot; an older or repeated time is ignored, a time far in the past starts over (a new mover's clock).</summary>
    public void Add(TransformSnapshot s, double delay)
    {
        if (!double.IsFinite(s.time) || !IsFinite(s.position) || !IsFinite(s.rotation)) return;
        if (snapshots.Count > 0)
        {
            var last = snapshots[^1].time;
            if (s.time < last - 2.0) Clear();
            else if (s.time <= last) return;
        }
        if (snapshots.Capacity == 0) snapshots.Capacity = Capacity + 1;
        snapshots.Add(s);
        if (snapshots.Count > Capacity) snapshots.RemoveAt(0);
        if (double.IsNaN(timeline)) timeline = s.time - delay;
    }

    /// <summary>Advances the timeline by <paramref name="dt"/> and gives the pose to draw, or null with nothing received.</summary>
    public (Vector3 position, Quaternion rotation)? Sample(double dt, double delay)
    {
        if (snapshots.Count == 0) return null;
        var latest = snapshots[^1].time;
        var target = latest - delay;
        timeline += dt;
        if (timeline < target - 1.0 || timeline > latest + 1.0) timeline = target;
        else timeline += (target - timeline) * Math.Min(1.0, dt * 2.0);

        if (timeline >= latest) return (snapshots[^1].position, snapshots[^1].rotation);
        if (timeline <= snapshots[0].time) return (snapshots[0].position, snapshots[0].rotation);
        var i = 0;
        while (i + 1 < snapshots.Count && snapshots[i + 1].time <= timeline) i++;
        if (i > 0) snapshots.RemoveRange(0, i);
        var a = snapshots[0];
        var b = snapshots[1];
        var t = (float)((timeline - a.time) / (b.time - a.time));
        return (Vector3.Lerp(a.position, b.position, t), Quaternion.Slerp(a.rotation, b.rotation, t));
    }

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
    private static bool IsFinite(Quaternion q) => float.IsFinite(q.X) && float.IsFinite(q.Y) && float.IsFinite(q.Z) && float.IsFinite(q.W);
}
