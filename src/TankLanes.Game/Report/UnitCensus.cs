using TankLanes.Engine.Core;
using TankLanes.Game.Battle.Units;

namespace TankLanes.Game.Report;

/// <summary>
/// Counts the soldiers a battle has brought so far, on any peer: once a second of game time it notes every
/// soldier present, and how many of them are alive (the most at once goes to the battle tally). A soldier
/// stays on the field until 30 s after its death, so none slips between two looks. Soldiers are remembered
/// by their object's number, so the census holds none of them after they leave the field.
/// </summary>
public sealed class UnitCensus : IRuntimeSystem
{
    public const float Interval = 1f;

    private readonly GameRuntime runtime;
    private readonly HashSet<long> seen = new();
    private readonly List<GameObject> scratch = new();
    private double nextLook;
    private readonly StateHashLog hashLog;

    private UnitCensus(GameRuntime runtime)
    {
        this.runtime = runtime;
        hashLog = new StateHashLog(runtime);
    }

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
        // The peer's state hashes go to the report as well; the census keeps the hash log on the current source.
        hashLog.Follow();
        scratch.Clear();
        var alive = 0;
        foreach (var go in runtime.FindGameObjectsWithTag(Tank.UNIT_TAG, scratch))
        {
            var t = go.GetComponent<Tank>();
            if (t == null || t.category != Tank.CATEGORY_SOLDIER) continue;
            // A soldier taken up again from the pool is a new soldier on the same object.
            seen.Add(go.creationNumber * 4096L + t.reuseCount);
            if (!t.isDead) alive++;
        }
        scratch.Clear();
        BattleTally.Of(runtime).SoldiersAlive(alive);
    }
}
