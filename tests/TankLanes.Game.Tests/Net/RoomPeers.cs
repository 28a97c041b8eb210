/*
 * Runs a host and its clients in one process on a shared in-memory network. The constructor starts
 * the host, Join adds clients one after another so that slots follow join order, and Step gives
 * each peer a frame so that traffic moves. The static room state is common to the peers, so the
 * constructor sets it and Dispose resets it.
 */
using System.Reflection;
using TankLanes.Engine.Core;
using TankLanes.Engine.Platform;
using TankLanes.Game.Battle;
using TankLanes.Game.Content.Battle;
using TankLanes.Game.Net;
using TankLanes.Game.Tests.Battle;
using TankLanes.Net.Core;
using TankLanes.Net.Objects;
using TankLanes.Net.Serialization;
using TankLanes.Net.Transports;

namespace TankLanes.Game.Tests.Net;

/// <summary>A host and its clients, each a <see cref="RoomPeer"/>, on one in-memory network, stepped together.</summary>
internal sealed class RoomPeers : IDisposable
{
    private static int counter;
    public readonly MemoryNetwork network = new();
    /// <summary>
    /// The counter is raised atomically, so each instance gets its own transport name even if
    /// several are created at once.
    /// </summary>
    public readonly string name = "room-" + Interlocked.Increment(ref counter);
    public readonly RoomPeer host;
    public readonly List<RoomPeer> clients = new();

    public RoomPeers(string hostTank = "tank1")
    {
        MyRoomManager.isSameTeam = false;
        MyRoomManager.bLobby = true;
        host = new RoomPeer(network.CreateTransport(name), hostTank);
        host.manager.StartHost();
        Step(3);
    }

    public RoomPeer Join(string tankId = "tank31", int[]? upgrades = null, int bulletType = 0, string address = "10.1.2.3")
    {
        var t = network.CreateTransport(name);
        t.ClientAddress = address;
        var p = new RoomPeer(t, tankId, upgrades, bulletType);
        p.manager.networkAddress = name;
        p.manager.StartClient();
        clients.Add(p);
        // Gives the connection and the room player message time to arrive, so callers can read the
        // new slot straight away.
        Step(5);
        return p;
    }

    public IEnumerable<RoomPeer> All => clients.Prepend(host);

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
            foreach (var p in All) p.rt.Frame(0.02f);
    }

    public MyRoomPlayer SlotOnHost(int slot) => (MyRoomPlayer)host.manager.roomSlots[slot];

    public void Dispose()
    {
        // Clients stop before the host, and the statics are reset after the peers are gone.
        foreach (var c in clients) c.Dispose();
        host.Dispose();
        MyRoomManager.bLobby = false;
        MyRoomManager.isSameTeam = false;
        SceneLogic.room = null;
        SceneLogic.role = null;
    }
}
