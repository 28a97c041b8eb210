/*
 * Bundles a runtime, a network manager and a transport into one simulated device, so a single test
 * process can hold a host and several clients. The constructor only wires these together; the
 * caller then starts the manager as host or client and advances it through Frame. Find looks
 * objects up by netId in whichever role the peer runs.
 */
using TankLanes.Engine.Core;
using TankLanes.Engine.Platform;
using TankLanes.Net.Core;
using TankLanes.Net.Objects;
using TankLanes.Net.Transports;

namespace TankLanes.Net.Tests.Support;

/// <summary>One device of a test: its own runtime, a manager on a persistent object, and a transport.</summary>
public sealed class Peer : IDisposable
{
    public const string ProbeTemplate = "test/Probe";
    public const string MoverTemplate = "test/Mover";
    public const string OwnerMoverTemplate = "test/OwnerMover";

    public Peer(Transport transport, NetSettings? settings = null, Func<GameObject, NetworkManager>? makeManager = null, Action<GameRuntime>? setup = null)
    {
        Runtime = new GameRuntime(new HeadlessPlatform());
        RegisterTemplates(Runtime);
        // Runs after the built-in templates are registered and before the manager exists.
        setup?.Invoke(Runtime);
        var go = new GameObject("Network", Runtime);
        Runtime.DontDestroyOnLoad(go);
        Manager = makeManager != null ? makeManager(go) : go.AddComponent<NetworkManager>();
        // Settings and transport arrive after the component was added, so they must be in place
        // before the caller starts the manager.
        Manager.settings = settings ?? TestSettings.Net();
        Manager.transport = transport;
        Transport = transport;
    }

    public GameRuntime Runtime { get; }
    public NetworkManager Manager { get; }
    public Transport Transport { get; }
    /// <summary>
    /// Throws instead of returning null, so a test that asks a peer for a role it isn't running
    /// fails at once.
    /// </summary>
    public NetworkServer Server => Manager.server ?? throw new InvalidOperationException("no server");
    public NetworkClient Client => Manager.client ?? throw new InvalidOperationException("no client");

    public static void RegisterTemplates(GameRuntime rt)
    {
        rt.Templates.Register(ProbeTemplate, () =>
        {
            var go = new GameObject("probe", rt);
            go.AddComponent<NetworkIdentity>();
            go.AddComponent<Probe>();
            return go;
        });
        rt.Templates.Register(MoverTemplate, () =>
        {
            var go = new GameObject("mover", rt);
            go.AddComponent<NetworkIdentity>();
            go.AddComponent<Probe>();
            go.AddComponent<NetworkTransform>();
            return go;
        });
        rt.Templates.Register(OwnerMoverTemplate, () =>
        {
            var go = new GameObject("owner-mover", rt);
            go.AddComponent<NetworkIdentity>();
            // Movement flows from the owning client to the server here; the mover template keeps
            // the default direction.
            go.AddComponent<NetworkTransform>().syncDirection = SyncDirection.ClientToServer;
            return go;
        });
    }

    public void Frame(float dt = 0.02f) => Runtime.Frame(dt);

    /// <summary>This peer's copy of the object with that netId (host: the server's), or null.</summary>
    public NetworkIdentity? Find(uint netId)
    {
        // An id missing from the server's map is still looked up in the client's before null is
        // returned.
        if (Manager.server != null && Manager.server.spawned.TryGetValue(netId, out var s)) return s;
        if (Manager.client != null && Manager.client.spawned.TryGetValue(netId, out var c)) return c;
        return null;
    }

    public T? Find<T>(uint netId) where T : class => Find(netId)?.GetComponent<T>();

    public void Dispose()
    {
        // Called whichever role the peer had, and first, while the runtime and transport still
        // exist.
        Manager.StopHost();
        Runtime.Dispose();
        Transport.Dispose();
    }
}
