using System.Numerics;
using TankLanes.Engine.Core;
using TankLanes.Net.Core;
using TankLanes.Net.Objects;

namespace TankLanes.Game.Battle.Units;

/// <summary>
/// The host's fallen soldiers, kept for reuse: once a soldier's wreck has lain its time it is taken off the
/// network (the other peers destroy their copy) and put away inactive at the end of the frame, and the next
/// wave of the same row takes it up again, with its overlay, turret, collider and path agent, instead of
/// building a unit from the template. Soldiers keep coming for the whole battle, so this keeps their making
/// (and its garbage) out of the steady fight. Soldiers destroyed meanwhile (with the scene) are passed over.
/// </summary>
public sealed class SoldierPool : IRuntimeSystem
{
    private readonly GameRuntime runtime;
    private readonly List<Tank> finished = new();
    private readonly Dictionary<string, Stack<Tank>> idle = new(StringComparer.Ordinal);
    private NetworkManager? manager;

    private SoldierPool(GameRuntime runtime)
    {
        this.runtime = runtime;
    }

    /// <summary>The pool of <paramref name="rt"/>, made on first use.</summary>
    public static SoldierPool Of(GameRuntime rt)
    {
        var pool = rt.GetSystem<SoldierPool>();
        if (pool != null) return pool;
        pool = new SoldierPool(rt);
        rt.AddSystem(FramePhase.LateUpdate, pool);
        return pool;
    }

    /// <summary>Whether <paramref name="unit"/> is one this pool takes back: an AI soldier of the host's, set up and fallen.</summary>
    public static bool Takes(Tank unit) =>
        unit.category == Tank.CATEGORY_SOLDIER && unit.isAI && unit.isServer && unit.isSetUp && unit.isDead && unit.addParam.Count == 0;

    /// <summary>
    /// A put-away soldier of row <paramref name="spawn"/>.id, standing again as a fresh unit of that spawn
    /// (side, heading and place), not yet spawned; null when there is none.
    /// </summary>
    public Tank? Take(in UnitSpawn spawn)
    {
        if (spawn.category != Tank.CATEGORY_SOLDIER || !spawn.isAI) return null;
        if (!idle.TryGetValue(spawn.id, out var stack)) return null;
        while (stack.Count > 0)
        {
            var unit = stack.Pop();
            if (unit.IsDestroyed) continue;
            var go = unit.gameObject;
            go.transform.position = new Vector3(spawn.position, go.transform.position.Z);
            go.SetActive(true);
            unit.Rearm(spawn);
            return unit;
        }
        return null;
    }

    /// <summary>Host: the wreck of <paramref name="unit"/> has lain its time; it leaves the field at the end of the frame.</summary>
    public void Finish(Tank unit) => finished.Add(unit);

    /// <summary>Soldiers of row <paramref name="id"/> waiting to be taken up again (for tests).</summary>
    public int IdleCount(string id) => idle.TryGetValue(id, out var s) ? s.Count : 0;

    public void Run(FramePhase phase, float deltaTime, float unscaledDeltaTime)
    {
        if (finished.Count == 0) return;
        if (manager == null || manager.IsDestroyed) manager = runtime.FindObjectOfType<NetworkManager>();
        var server = manager?.server is { active: true } s && s.Runtime == runtime ? s : null;
        foreach (var unit in finished)
        {
            if (unit.IsDestroyed) continue;
            // Without a running server (the host stopped meanwhile) the wreck simply goes.
            if (server == null || !unit.isDead)
            {
                runtime.Destroy(unit.gameObject);
                continue;
            }
            server.UnSpawn(unit.gameObject);
            unit.PutAway();
            unit.gameObject.SetActive(false);
            if (!idle.TryGetValue(unit.id, out var stack)) idle[unit.id] = stack = new Stack<Tank>();
            stack.Push(unit);
        }
        finished.Clear();
    }
}
