using TankLanes.Engine.Core;
using TankLanes.Game.Battle.Units;

namespace TankLanes.Game.Report;

/// <summary>
/// Counts the soldiers a battle has brought so far, on any peer: once a second of game time it notes every
/// soldier present. A soldier stays on the field until 30 s after its death, so none slips between two looks.
/// </summary>
public sealed class UnitCensus : IRuntimeSystem
{
    public const float Interval = 1f;

    private readonly GameRuntime runtime;
    private readonly HashSet<Tank> seen = new(ReferenceEqualityComparer.Instance);
    private readonly List<GameObject> scratch = new();
    private double nextLook;

    private UnitCensus(GameRuntime runtime) { this.runtime = runtime; }

    /// <summary>Soldiers seen since the census began.</summary>
    public int soldiersSpawned => seen.Count;

    /// <summary>Starts counting on <paramref name="rt"/> (one census per runtime).</summary>
    public static UnitCensus Attach(GameRuntime rt)
    {
        var existing = rt.GetSystem<UnitCensus>();
        if (existing != null) return existing;
        var census = new UnitCensus(rt);
        rt.AddSystem(FramePhase.LateUpdate, census);
        return census;
    }

    public void Run(FramePhase phase, float deltaTime, float unscaledDeltaTime)
    {
        if (runtime.Time.timeAsDouble < nextLook) return;
        nextLook = runtime.Time.timeAsDouble + Interval;
        Look();
    }

    /// <summary>Notes the soldiers on the field now.</summary>
    public void Look()
    {
        scratch.Clear();
        foreach (var go in runtime.FindGameObjectsWithTag(Tank.UNIT_TAG, scratch))
        {
            var t = go.GetComponent<Tank>();
            if (t != null && t.category == Tank.CATEGORY_SOLDIER) seen.Add(t);
        }
    }
}
