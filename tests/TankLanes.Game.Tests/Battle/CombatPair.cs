using System.Numerics;
using TankLanes.Engine.Core;
using TankLanes.Engine.Platform;
using TankLanes.Game.Battle.Shells;
using TankLanes.Game.Battle.Units;
using TankLanes.Game.Content.Art;
using TankLanes.Game.Content.Battle;
using TankLanes.Game.Data;
using TankLanes.Net.Core;
using TankLanes.Net.Transports;

namespace TankLanes.Game.Tests.Battle;

/// <summary>Hears the death reports a unit sends up its parent chain (the battle controller's place).</summary>
internal sealed class DeathListener : Component
{
    public readonly List<DeadthParam> clientDeaths = new();
    public readonly List<Tank> serverDeaths = new();

    protected override bool OnMessage(string message, object? argument)
    {
        if (message == "OnClientTankDead" && argument is DeadthParam p) { clientDeaths.Add(p); return true; }
        if (message == "OnServerTankDead" && argument is Tank t) { serverDeaths.Add(t); return true; }
        return false;
    }
}

/// <summary>
/// A host and one client on an in-memory network with the unit and shell templates, each peer's units
/// placed under a <see cref="DeathListener"/>, so what every peer hears of a death can be read back.
/// </summary>
internal sealed class CombatPair : IDisposable
{
    private static int counter;
    public readonly GameRuntime hostRt, clientRt;
    public readonly NetworkManager host, client;
    public readonly DeathListener hostDeaths, clientDeaths;

    public CombatPair(int seed = 1)
    {
        var net = new MemoryNetwork();
        var name = "combat-host-" + Interlocked.Increment(ref counter);
        hostRt = Make(out host, net.CreateTransport(name), seed, out hostDeaths);
        clientRt = Make(out client, net.CreateTransport(name), seed + 1, out clientDeaths);
        host.StartHost();
        client.networkAddress = name;
        client.StartClient();
        Step(10);
    }

    private static GameRuntime Make(out NetworkManager manager, Transport transport, int seed, out DeathListener deaths)
    {
        var rt = new GameRuntime(new HeadlessPlatform(), seed);
        TestNet.EnsureData(rt);
        // Units take their outline with their (blank) sheet; without it they would have no collider.
        UnitArt.RegisterBlank(rt.Resources, DataManager.instance.tankDict.Values);
        rt.Templates.Register(TankTemplate.Path, () => TankTemplate.Build(rt));
        ShellTemplates.Register(rt);
        var go = new GameObject("Network", rt);
        rt.DontDestroyOnLoad(go);
        manager = go.AddComponent<NetworkManager>();
        manager.settings = TestNet.Settings();
        manager.transport = transport;
        var listener = new GameObject("listener", rt);
        rt.DontDestroyOnLoad(listener);
        deaths = listener.AddComponent<DeathListener>();
        return rt;
    }

    public NetworkServer server => host.server!;

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            hostRt.Frame(0.02f);
            clientRt.Frame(0.02f);
        }
    }

    public void Run(float seconds) => Step((int)MathF.Round(seconds / 0.02f));

    /// <summary>Host: a set-up AI unit of row <paramref name="id"/>, its copy on the client found, both under the listeners.</summary>
    public Tank Spawn(string id, bool enemy, Vector2 pos, int category = Tank.CATEGORY_TANK)
    {
        var go = server.InstantiateTemplate(TankTemplate.Path, new Vector3(pos, 0))!;
        var t = go.GetComponent<Tank>()!;
        t.id = id;
        t.isEnemy = enemy;
        t.category = category;
        t.isAI = true;
        server.Spawn(go);
        go.transform.SetParent(hostDeaths.transform, true);
        Step(3);
        OnClient(t).transform.SetParent(clientDeaths.transform, true);
        // The turret stays quiet unless a test arms it.
        if (t.turret != null) t.turret.isNoLogic = true;
        return t;
    }

    public Tank OnClient(Tank hostTank) => client.client!.spawned[hostTank.netId].GetComponent<Tank>()!;

    public bool OnClientExists(uint netId) => client.client!.spawned.ContainsKey(netId);

    /// <summary>
    /// True once the host's object has left the field: destroyed, or (a pooled shot or soldier) put away
    /// inactive and off the network until it is used again.
    /// </summary>
    public static bool LeftField(TankLanes.Net.Objects.NetworkBehaviour b) =>
        b.IsDestroyed || (!b.gameObject.activeSelf && !b.isServer);

    public void Dispose()
    {
        clientRt.Dispose();
        hostRt.Dispose();
    }
}
