/*
 * Acts as the room manager of each test peer. Setup has to run on a runtime first, because it
 * registers the templates and scenes that the constructor refers to by name. A connecting client
 * sends a TestMessage, the server's handler turns it into a room player, and once the gameplay
 * scene is loaded the hand-over callback copies that player's values onto its unit. The calls and
 * handOvers lists keep what happened, in order, for the tests to read.
 */
using System.Numerics;
using TankLanes.Engine.Core;
using TankLanes.Net.Core;
using TankLanes.Net.Objects;
using TankLanes.Net.Rooms;
using TankLanes.Net.Tests.Support;

namespace TankLanes.Net.Tests.Rooms;

/// <summary>A room manager that does what the game's does, with every callback recorded.</summary>
public sealed class TestRoomManager : NetworkRoomManager
{
    public const string RoomPlayerPath = "test/RoomPlayer";
    public const string UnitPath = "test/Unit";

    public readonly List<string> calls = new();
    public bool sendOnConnect = true;
    public string tank = "T-34";
    public readonly List<(NetworkConnectionToClient conn, NetworkRoomPlayer? roomPlayer, GameObject unit)> handOvers = new();

    public TestRoomManager()
    {
        roomPlayerTemplate = RoomPlayerPath;
        gamePlayerTemplate = UnitPath;
        roomScene = "Room";
        gameplayScene = "Battle";
    }

    public static void Setup(GameRuntime rt)
    {
        // The factory captures rt, so each object it builds belongs to the runtime it was
        // registered on.
        rt.Templates.Register(RoomPlayerPath, () =>
        {
            var go = new GameObject("room-player", rt);
            go.AddComponent<NetworkIdentity>();
            go.AddComponent<TestRoomPlayer>();
            return go;
        });
        rt.Templates.Register(UnitPath, () =>
        {
            var go = new GameObject("unit", rt);
            go.AddComponent<NetworkIdentity>();
            go.AddComponent<Probe>();
            return go;
        });
        rt.Scenes.Register("Room", r => new GameObject("room-marker", r));
        rt.Scenes.Register("Battle", r => new GameObject("battle-marker", r));
        rt.Scenes.LoadNow("Room");
    }

    public override void OnRoomStartServer()
    {
        calls.Add("start server");
        server!.RegisterHandler<TestMessage>(OnCreateRoomPlayer);
    }

    private void OnCreateRoomPlayer(NetworkConnectionToClient conn, TestMessage m)
    {
        // A connection that already has a player keeps it, so a repeated message changes nothing.
        if (conn.identity != null) return;
        var go = server!.InstantiateTemplate(roomPlayerTemplate)!;
        var rp = go.GetComponent<TestRoomPlayer>()!;
        rp.tankID.Value = m.tankID;
        // A null array counts as empty, and anything after the sixth number is dropped.
        foreach (var v in (m.addParam ?? Array.Empty<int>()).Take(6)) rp.addParam.Add(v);
        rp.bulletType.Value = m.bulletType;
        rp.url.Value = conn.address;
        // Comes last, so the player's fields are already filled when the connection receives it.
        server.AddPlayerForConnection(conn, go);
    }

    public override void OnRoomClientConnect()
    {
        calls.Add("client connect");
        if (sendOnConnect) client!.Send(new TestMessage { tankID = tank, name = "", addParam = new[] { 1, 2, 3, 4, 0, 0, 9 }, bulletType = 2 });
    }

    public override void OnRoomClientDisconnect() => calls.Add("client disconnect");
    public override void OnRoomClientEnter() => calls.Add("enter");
    public override void OnRoomClientExit() => calls.Add("exit");

    /// <summary>
    /// Returning false withholds the unit from the connection, which happens when there is no room
    /// player to copy from. Otherwise odd slots start at 37, 37 and even ones at 4, 4.
    /// </summary>
    public override bool OnRoomServerSceneLoadedForPlayer(NetworkConnectionToClient conn, NetworkRoomPlayer? roomPlayer, GameObject gamePlayer)
    {
        handOvers.Add((conn, roomPlayer, gamePlayer));
        if (roomPlayer is not TestRoomPlayer rp)
        {
            gamePlayer.transform.position = new Vector3(-100, -100, 0);
            return false;
        }
        var probe = gamePlayer.GetComponent<Probe>()!;
        probe.label.Value = rp.tankID.Value;
        foreach (var v in rp.addParam) probe.values.Add(v);
        gamePlayer.transform.position = rp.index.Value % 2 == 1 ? new Vector3(37, 37, 0) : new Vector3(4, 4, 0);
        return true;
    }
}
