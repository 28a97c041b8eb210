using TankLanes.Engine.Core;

namespace TankLanes.Game.Battle.Units;

/// <summary>
/// The short-lived effect objects of one runtime (explosions, craters, damage numbers, scorch marks), kept
/// for reuse: an effect is shown for its fixed time, then put away inactive, and the next effect of its kind
/// takes it up again instead of a new object being built. A fighting battle shows thousands of them, so this
/// keeps their making (and their garbage) out of the steady fight. Objects destroyed meanwhile (their parent
/// went with the scene) are passed over.
/// </summary>
public sealed class EffectPool : IRuntimeSystem
{
    private readonly GameRuntime runtime;
    private readonly Dictionary<string, Kind> kinds = new(StringComparer.Ordinal);
    private readonly List<Kind> kindList = new();

    private sealed class Kind
    {
        // Shown effects in the order they end (one kind, one lifetime), and the ones put away.
        public readonly Queue<(GameObject go, double end)> shown = new();
        public readonly Stack<GameObject> idle = new();
    }

    private EffectPool(GameRuntime runtime)
    {
        this.runtime = runtime;
    }

    /// <summary>The pool of <paramref name="rt"/>, made on first use.</summary>
    public static EffectPool Of(GameRuntime rt)
    {
        var pool = rt.GetSystem<EffectPool>();
        if (pool != null) return pool;
        pool = new EffectPool(rt);
        rt.AddSystem(FramePhase.LateUpdate, pool);
        return pool;
    }

    /// <summary>A put-away object of <paramref name="kind"/>, active again; null when there is none (build one then).</summary>
    public GameObject? Take(string kind)
    {
        if (!kinds.TryGetValue(kind, out var k)) return null;
        while (k.idle.Count > 0)
        {
            var go = k.idle.Pop();
            if (go.IsDestroyed) continue;
            go.SetActive(true);
            return go;
        }
        return null;
    }

    /// <summary>Shows <paramref name="go"/> for <paramref name="seconds"/> of game time, then puts it away for <paramref name="kind"/>.</summary>
    public void Show(GameObject go, string kind, float seconds)
    {
        if (!kinds.TryGetValue(kind, out var k))
        {
            k = new Kind();
            kinds.Add(kind, k);
            kindList.Add(k);
        }
        k.shown.Enqueue((go, runtime.Time.timeAsDouble + seconds));
    }

    /// <summary>Objects of a kind waiting to be taken up again (for tests).</summary>
    public int IdleCount(string kind) => kinds.TryGetValue(kind, out var k) ? k.idle.Count : 0;

    public void Run(FramePhase phase, float deltaTime, float unscaledDeltaTime)
    {
        var now = runtime.Time.timeAsDouble;
        foreach (var k in kindList)
        {
            while (k.shown.Count > 0 && k.shown.Peek().end <= now)
            {
                var go = k.shown.Dequeue().go;
                if (go.IsDestroyed) continue;
                go.SetActive(false);
                k.idle.Push(go);
            }
        }
    }
}
