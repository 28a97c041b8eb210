/*
 * Builds a host and its clients on a private memory network and steps them by hand, so a test
 * counts frames instead of waiting on real time. The host starts first because the clients connect
 * to it by Name.
 */
using TankLanes.Net.Core;
using TankLanes.Net.Transports;

namespace TankLanes.Net.Tests.Support;

/// <summary>A host and its clients on one in-memory network, stepped together frame by frame.</summary>
public sealed class PeerGroup : IDisposable
{
    /// <summary>
    /// Shared by all groups and raised atomically, so groups built in parallel still get different
    /// names.
    /// </summary>
    private static int counter;

    private readonly Action<TankLanes.Engine.Core.GameRuntime>? setup;

    public PeerGroup(int clients, NetSettings? settings = null, Func<TankLanes.Engine.Core.GameObject, NetworkManager>? makeManager = null,
        Action<TankLanes.Engine.Core.GameRuntime>? setup = null)
    {
        this.setup = setup;
        Name = "host-" + Interlocked.Increment(ref counter);
        Host = new Peer(Network.CreateTransport(Name), settings, makeManager, setup);
        Host.Manager.StartHost();
        for (var i = 0; i < clients; i++)
        {
            AddClient(settings, makeManager);
            Step(1);
        }
        // Extra rounds for the last connections to settle; nothing here checks that the clients
        // are ready.
        Step(5);
    }

    public MemoryNetwork Network { get; } = new();
    public string Name { get; }
    public Peer Host { get; }
    public List<Peer> Clients { get; } = new();
    public IEnumerable<Peer> All => Clients.Prepend(Host);

    /// <summary>
    /// Reuses the group's setup, but not its settings or makeManager: a later caller must pass
    /// those again.
    /// </summary>
    public Peer AddClient(NetSettings? settings = null, Func<TankLanes.Engine.Core.GameObject, NetworkManager>? makeManager = null)
    {
        var p = new Peer(Network.CreateTransport(Name), settings, makeManager, setup);
        p.Manager.networkAddress = Name;
        p.Manager.StartClient();
        Clients.Add(p);
        return p;
    }

    /// <summary>Steps every peer <paramref name="frames"/> times, host first.</summary>
    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
            foreach (var p in All) p.Frame();
    }

    public void Dispose()
    {
        foreach (var c in Clients) c.Dispose();
        Host.Dispose();
    }
}
