using System.Numerics;
using TankLanes.Engine.Core;
using TankLanes.Game.Battle.Units;
using TankLanes.Net.Core;
using TankLanes.Net.Objects;

namespace TankLanes.Game.Battle.Shells;

/// <summary>
/// The host's shots kept for reuse by their template: shells that fly straight (the plain one and the
/// ammunition skills' special ones), mines and rockets. A shot that has burst is taken off the network (the other
/// peers destroy their copy) and put away inactive at the end of the frame, where a destroyed one would
/// have gone, and the next plain shot takes it up again instead of building a new object. A battle fires
/// thousands of shells, so this keeps their making (and their garbage) out of the steady fight. These kinds
/// hold nothing of their own beyond what every shell sets again when fired; artillery balls are built and
/// destroyed as before; shells destroyed meanwhile (their parent went with the scene) are passed over.
/// </summary>
public sealed class ShellPool : IRuntimeSystem
{
    private readonly GameRuntime runtime;
    private readonly List<NetworkBehaviour> finished = new();
    private static readonly HashSet<string> Kept = new(StringComparer.Ordinal)
    {
        TankWeapons.BulletTemplate, TankWeapons.APHETemplate, TankWeapons.HEATTemplate, TankWeapons.APCRTemplate, TankWeapons.HETemplate,
        TankSpecialWeapons.MineTemplate, TankSpecialWeapons.RocketTemplate,
    };

    private readonly Dictionary<string, Stack<NetworkBehaviour>> idle = new(StringComparer.Ordinal);
    private int idleCount;
    private NetworkManager? manager;

    private ShellPool(GameRuntime runtime)
    {
        this.runtime = runtime;
    }

    /// <summary>The pool of <paramref name="rt"/>, made on first use.</summary>
    public static ShellPool Of(GameRuntime rt)
    {
        var pool = rt.GetSystem<ShellPool>();
        if (pool != null) return pool;
        pool = new ShellPool(rt);
        rt.AddSystem(FramePhase.LateUpdate, pool);
        return pool;
    }

    /// <summary>Whether <paramref name="shell"/> is one this pool takes back: a straight-flying shell of the host's, made from one of the kept templates.</summary>
    public static bool Takes(Bullet shell) => Keeps(shell);

    /// <summary>Whether <paramref name="shot"/> (a mine, a rocket) is one this pool takes back: the host's, made from one of the kept templates.</summary>
    public static bool Takes(Mine shot) => Keeps(shot);

    /// <inheritdoc cref="Takes(Mine)"/>
    public static bool Takes(Rocket shot) => Keeps(shot);

    private static bool Keeps(NetworkBehaviour shot) =>
        shot is IKeptShot && shot is not CannonBall && shot.isServer && Kept.Contains(shot.netIdentity.assetPath ?? "");

    /// <summary>A put-away plain shell, active again at <paramref name="position"/> turned <paramref name="rotationZ"/> degrees; null when there is none.</summary>
    public GameObject? Take(Vector3 position, float rotationZ) => Take(TankWeapons.BulletTemplate, position, rotationZ);

    /// <summary>A put-away shell of <paramref name="template"/>, active again at <paramref name="position"/> turned <paramref name="rotationZ"/> degrees; null when there is none.</summary>
    public GameObject? Take(string template, Vector3 position, float rotationZ)
    {
        if (!idle.TryGetValue(template, out var stack)) return null;
        while (stack.Count > 0)
        {
            var shell = stack.Pop();
            idleCount--;
            if (shell.IsDestroyed) continue;
            var go = shell.gameObject;
            go.transform.position = position;
            go.transform.SetRotation(rotationZ);
            go.SetActive(true);
            ((IKeptShot)shell).Rearm();
            return go;
        }
        return null;
    }

    /// <summary>Host: <paramref name="shell"/> has burst; it leaves the field at the end of the frame.</summary>
    public void Finish(Bullet shell) => finished.Add(shell);

    /// <summary>Host: <paramref name="shot"/> (a mine, a rocket) went off; it leaves the field at the end of the frame.</summary>
    public void Finish(Mine shot) => finished.Add(shot);

    /// <inheritdoc cref="Finish(Mine)"/>
    public void Finish(Rocket shot) => finished.Add(shot);

    /// <summary>Shells waiting to be taken up again (for tests).</summary>
    public int IdleCount => idleCount;

    /// <summary>Shells of <paramref name="template"/> waiting to be taken up again (for tests).</summary>
    public int IdleCountOf(string template) => idle.TryGetValue(template, out var s) ? s.Count : 0;

    public void Run(FramePhase phase, float deltaTime, float unscaledDeltaTime)
    {
        if (finished.Count == 0) return;
        if (manager == null || manager.IsDestroyed) manager = runtime.FindObjectOfType<NetworkManager>();
        var server = manager?.server is { active: true } s && s.Runtime == runtime ? s : null;
        foreach (var shell in finished)
        {
            if (shell.IsDestroyed) continue;
            // Without a running server (the host stopped meanwhile) the shell simply goes.
            if (server == null)
            {
                runtime.Destroy(shell.gameObject);
                continue;
            }
            server.UnSpawn(shell.gameObject);
            ((IKeptShot)shell).PutAway();
            shell.gameObject.SetActive(false);
            var template = shell.netIdentity.assetPath ?? "";
            if (!idle.TryGetValue(template, out var stack)) idle[template] = stack = new Stack<NetworkBehaviour>();
            stack.Push(shell);
            idleCount++;
        }
        finished.Clear();
    }
}
