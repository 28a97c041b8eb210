using System.Numerics;

namespace TankLanes.Game.Content.Art.Ground;

/// <summary>The dirt roads the ground shows: the three lanes between the bases, and the two base yards.</summary>
public static class Lanes
{
    /// <summary>Lane waypoints from the first side's corner to the second side's: the lanes' own table.</summary>
    public static IReadOnlyList<Vector2[]> Paths => TankLanes.Game.Battle.WarLine.pathArr;

    /// <summary>The two base yards: (centre, radius).</summary>
    public static readonly IReadOnlyList<(Vector2 center, float radius)> Yards = new[]
    {
        (new Vector2(5, 5), 3.9f),
        (new Vector2(36, 36), 3.9f),
    };
}
