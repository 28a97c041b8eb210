using System.Numerics;

namespace TankLanes.Engine.Navigation;

/// <summary>
/// A path as straight runs: the corners from the start position to the end point. Reusable: a query
/// clears and refills it.
/// </summary>
public sealed class NavPath
{
    internal readonly List<Vector2> corners = new();

    public IReadOnlyList<Vector2> Corners => corners;
    public NavPathStatus Status { get; internal set; } = NavPathStatus.Invalid;

    /// <summary>Sum of the runs' lengths.</summary>
    public float Length
    {
        get
        {
            var sum = 0f;
            for (var i = 1; i < corners.Count; i++) sum += Vector2.Distance(corners[i - 1], corners[i]);
            return sum;
        }
    }

    /// <summary>The last corner (the start when the path has one corner), or null without a path.</summary>
    public Vector2? End => corners.Count > 0 ? corners[^1] : null;

    public void Clear()
    {
        corners.Clear();
        Status = NavPathStatus.Invalid;
    }
}
