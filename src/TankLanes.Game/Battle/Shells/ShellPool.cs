using System.Numerics;
using TankLanes.Engine.Core;
using TankLanes.Game.Battle.Units;
using TankLanes.Net.Core;
using TankLanes.Net.Objects;

namespace TankLanes.Game.Battle.Shells;

/// <summary>
/// The host's plain shells, kept for reuse: a shell that has burst is taken off the network (the other
/// peers destroy their copy) and put away inactive at the end of the frame, where a destroyed one would
/// have gone, and the next plain shot takes it up again instead of building a new object. A battle fires
/// thousands of shells, so this keeps their making (and their garbage) out of the steady fight. Special
/// shells are built and destroyed as before; shells destroyed meanwhile (their parent went with the scene)
/// are passed over.
/// </summary>
public sealed class ShellPool : IRuntimeSystem
{
    private readonly GameRuntime runtime;
    private readonly List<Bullet> finished = new();
    private readonly Stack<Bullet> idle = new();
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

    /// <summary>Whether <paramref name="shell"/> is one this pool takes back: a plain shell of the host's.</summary>
    public static bool Takes(Bullet shell) =>
        shell.GetType() == typeof(Bullet) && shell.isServer && shell.netIdentity.assetPath == TankWeapons.BulletTemplate;

    /// <summary>A put-away plain shell, active again at <paramref name="position"/> turned <paramref name="rotationZ"/> degrees; null when there is none.</summary>
    public GameObject? Take(Vector3 position, float rotationZ)
    {
        while (idle.Count > 0)
        {
            var shell = idle.Pop();
            if (shell.IsDestroyed) continue;
            var go = shell.gameObject;
            go.transform.position = position;
            go.transform.SetRotation(rotationZ);
            go.SetActive(true);
            shell.Rearm();
            return go;
        }
        return null;
    }

    /// <summary>Host: <paramref name="shell"/> has burst; it leaves the field at the end of the frame.</summary>
    public void Finish(Bullet shell) => finished.Add(shell);

    /// <summary>Shells waiting to be taken up again (for tests).</summary>
    public int IdleCount => idle.Count;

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
            shell.PutAway();
            shell.gameObject.SetActive(false);
            idle.Push(shell);
        }
        finished.Clear();
    }
}
