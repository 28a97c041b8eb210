/*
 * Builds one simulated device for the network tests, with its own GameRuntime, registered scenes
 * and a room manager on the transport it is given. The constructor loads the room scene and stores
 * the player's choice but starts no networking; the caller does that through manager, as host or
 * client. Find looks up this device's copy of a network object, and Dispose stops networking
 * before the runtime goes.
 */
using System.Reflection;
using TankLanes.Engine.Core;
using TankLanes.Engine.Platform;
using TankLanes.Game.Content.Battle;
using TankLanes.Game.Net;
using TankLanes.Game.Tests.Battle;
using TankLanes.Net.Core;
using TankLanes.Net.Objects;
using TankLanes.Net.Serialization;
using TankLanes.Net.Transports;

namespace TankLanes.Game.Tests.Net;

/// <summary>One device with the game's room manager on a persistent "Network" object and an in-memory transport.</summary>
internal sealed class RoomPeer : IDisposable
{
    public readonly GameRuntime rt;
    public readonly MyRoomManager manager;
    public readonly MemoryTransport transport;

    public RoomPeer(MemoryTransport transport, string tankId = "tank1", int[]? upgrades = null, int bulletType = 0)
    {
        this.transport = transport;
        rt = new GameRuntime(new HeadlessPlatform());
        TestNet.EnsureData(rt);
        NetworkObject.Register(rt);
        BattleSceneBuilder.Register(rt);
        // The room scene gets an empty builder, because the tests need it to be loadable by name
        // and not its contents.
        rt.Scenes.Register(MyRoomManager.RoomSceneName, _ => { });
        rt.Scenes.LoadNow(MyRoomManager.RoomSceneName);
        var go = new GameObject("Network", rt);
        go.AddComponent<LANconnect>();
        manager = go.AddComponent<MyRoomManager>();
        manager.settings = TestNet.Settings();
        manager.transport = transport;
        manager.curGarage = new TankLanes.Game.Data.GarageData(tankId) { addParam = upgrades ?? new int[6], bulletType = bulletType };
    }

    public NetworkServer server => manager.server!;

    public T? Find<T>(uint netId) where T : class
    {
        // A hosting peer is answered from the server's table first; a plain client has no server
        // and goes on to its own table.
        if (manager.server != null && manager.server.spawned.TryGetValue(netId, out var s)) return s.GetComponent<T>();
        if (manager.client != null && manager.client.spawned.TryGetValue(netId, out var c)) return c.GetComponent<T>();
        return null;
    }

    public void Dispose()
    {
        manager.StopHost();
        rt.Dispose();
    }
}
