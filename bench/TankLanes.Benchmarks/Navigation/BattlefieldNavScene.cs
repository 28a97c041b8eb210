using System.Numerics;
using TankLanes.Engine.Core;
using TankLanes.Engine.Navigation;
using TankLanes.Engine.Platform;

namespace TankLanes.Benchmarks.Navigation;

/// <summary>
/// The battle map as the path finder sees it: 41 × 41 units at quarter-unit cells, border walls one
/// unit thick, the cover objects of the map, and the carved footprints of the two fortresses, the six
/// towers and a dozen standing units. Query points are the bases, lane waypoints and tower sites.
/// </summary>
public sealed class BattlefieldNavScene : IDisposable
{
    public const float MapSize = 41f;
    public const float CellSize = 0.25f;

    // (x, y, width, height) of the cover objects near the lanes.
    private static readonly float[,] Covers =
    {
        { 13, 17, 1.0f, 0.8f }, { 17, 13, 1.0f, 0.8f }, { 10, 20, 1.6f, 1.4f }, { 20, 10, 1.6f, 1.4f },
        { 15, 26, 2.0f, 0.6f }, { 26, 15, 0.6f, 2.0f }, { 20, 30, 1.2f, 1.2f }, { 30, 20, 1.2f, 1.2f },
        { 24, 17, 1.2f, 1.0f }, { 17, 24, 1.2f, 1.0f }, { 8, 32, 1.8f, 1.6f }, { 30, 24, 1.4f, 1.2f },
        { 24, 30, 2.0f, 0.6f }, { 11, 37, 1.6f, 1.2f }, { 16, 30, 1.0f, 0.8f }, { 30, 16, 1.0f, 0.8f },
    };

    private static readonly Vector2[] Towers = { new(13, 13), new(27, 27), new(7, 22), new(19, 34), new(22, 7), new(34, 19) };
    private static readonly Vector2[] Fortresses = { new(6, 6), new(35, 35) };

    private static readonly Vector2[] StandingUnits =
    {
        new(11, 11.5f), new(17.5f, 17), new(23, 23.5f), new(5.5f, 16), new(5, 24.5f), new(16, 35.5f),
        new(24, 5.5f), new(36, 14), new(36.5f, 26), new(29.5f, 29), new(9, 4), new(32, 37),
    };

    /// <summary>Points units drive between: bases, lane waypoints, tower sites.</summary>
    public static readonly Vector2[] Waypoints =
    {
        new(3, 3), new(38, 38), new(5, 5), new(11, 11), new(17, 17), new(23, 23), new(29, 29), new(35, 35),
        new(4, 5), new(5, 16), new(5, 24), new(16, 35), new(24, 35), new(35, 36),
        new(5, 4), new(16, 5), new(24, 5), new(36, 14), new(36, 26), new(36, 35),
    };

    public BattlefieldNavScene(bool carveStructuresAndUnits = true)
    {
        Runtime = new GameRuntime(new HeadlessPlatform());
        Grid = new NavGrid(Vector2.Zero, new Vector2(MapSize, MapSize), CellSize);
        Grid.AddBoxObstacle(new Vector2(MapSize / 2, 0.5f), new Vector2(MapSize, 1));
        Grid.AddBoxObstacle(new Vector2(MapSize / 2, MapSize - 0.5f), new Vector2(MapSize, 1));
        Grid.AddBoxObstacle(new Vector2(0.5f, MapSize / 2), new Vector2(1, MapSize));
        Grid.AddBoxObstacle(new Vector2(MapSize - 0.5f, MapSize / 2), new Vector2(1, MapSize));
        for (var i = 0; i < Covers.GetLength(0); i++)
            Grid.AddBoxObstacle(new Vector2(Covers[i, 0], Covers[i, 1]), new Vector2(Covers[i, 2], Covers[i, 3]));
        Runtime.Navigation.SetGrid(Grid);
        if (!carveStructuresAndUnits) return;
        foreach (var p in Fortresses) Carve(p, new Vector2(2, 2));
        foreach (var p in Towers) Carve(p, new Vector2(1.2f, 1.2f));
        foreach (var p in StandingUnits) Carve(p, new Vector2(0.44f, 0.44f));
    }

    public GameRuntime Runtime { get; }
    public NavGrid Grid { get; }
    public NavigationWorld Navigation => Runtime.Navigation;

    private void Carve(Vector2 at, Vector2 size)
    {
        var go = new GameObject("carver", Runtime);
        go.transform.position = new Vector3(at, 0);
        var obstacle = go.AddComponent<NavObstacle>();
        obstacle.size = size;
        obstacle.carving = true;
    }

    /// <summary>Seeded query pairs between open points of the map (a tenth of them aimed into structures).</summary>
    public static List<(Vector2 from, Vector2 to)> RandomQueries(int count, int seed)
    {
        var rng = new GameRandom(seed);
        var list = new List<(Vector2, Vector2)>(count);
        for (var i = 0; i < count; i++)
        {
            Vector2 Pick() => rng.value < 0.5f
                ? Waypoints[rng.Range(0, Waypoints.Length)] + new Vector2(rng.Range(-2f, 2f), rng.Range(-2f, 2f))
                : new Vector2(rng.Range(1.5f, MapSize - 1.5f), rng.Range(1.5f, MapSize - 1.5f));
            var from = Pick();
            var to = i % 10 == 9 ? (rng.value < 0.5f ? Fortresses[rng.Range(0, 2)] : Towers[rng.Range(0, Towers.Length)]) : Pick();
            list.Add((from, to));
        }
        return list;
    }

    public void Dispose() => Runtime.Dispose();
}
