using TankLanes.Engine.Core;
using TankLanes.Engine.Diagnostics;
using TankLanes.Net.Core;
using TankLanes.Net.Objects;

namespace TankLanes.Net.Rooms;

/// <summary>
/// A manager for games that gather in a room first: one room player per connection, with slot
/// indices in join order (closed up when a player leaves), at most <see cref="NetworkManager.maxConnections"/>
/// players, a scene change that moves every peer, and the hand-over from a connection's room player to
/// its game unit once the gameplay scene has loaded for that connection.
/// </summary>
public class NetworkRoomManager : NetworkManager
{
    private readonly List<NetworkRoomPlayer> clientPlayers = new();

    /// <summary>Template of the room player (the game creates room players itself and adds them as player objects).</summary>
    public string roomPlayerTemplate { get; set; } = "";
    /// <summary>Template of the unit that replaces a room player in the gameplay scene.</summary>
    public string gamePlayerTemplate { get; set; } = "";
    public string roomScene { get; set; } = "";
    public string gameplayScene { get; set; } = "";

    /// <summary>On the host: the room players in join order; a player's slot index is its place here.</summary>
    public readonly List<NetworkRoomPlayer> roomSlots = new();

    /// <summary>The room players this device knows, by slot (on the host the same as <see cref="roomSlots"/>).</summary>
    public IReadOnlyList<NetworkRoomPlayer> roomPlayers => server != null ? roomSlots : clientPlayers;

    public override void OnStartServer()
    {
        roomSlots.Clear();
        OnRoomStartServer();
    }

    public override void OnStopServer()
    {
        roomSlots.Clear();
        OnRoomStopServer();
    }

    public override void OnServerAddingPlayer(NetworkConnectionToClient conn, NetworkIdentity player)
    {
        var rp = player.GetComponent<NetworkRoomPlayer>();
        if (rp == null || roomSlots.Contains(rp)) return;
        roomSlots.Add(rp);
        rp.index.Value = roomSlots.Count - 1;
    }

    public override void OnServerConnect(NetworkConnectionToClient conn) => OnRoomServerConnect(conn);

    public override void OnServerDisconnect(NetworkConnectionToClient conn)
    {
        var removed = roomSlots.RemoveAll(rp => !rp.IsAlive || rp.connectionToClient == conn) > 0;
        if (removed) RecalculateRoomPlayerIndices();
        OnRoomServerDisconnect(conn);
    }

    /// <summary>Gives every room player its place in <see cref="roomSlots"/> as slot index.</summary>
    public void RecalculateRoomPlayerIndices()
    {
        for (var i = 0; i < roomSlots.Count; i++) roomSlots[i].index.Value = i;
    }

    public override void OnServerReady(NetworkConnectionToClient conn)
    {
        if (!string.IsNullOrEmpty(gameplayScene) && runtime.Scenes.ActiveScene == gameplayScene) SceneLoadedForPlayer(conn);
    }

    /// <summary>The gameplay scene has loaded for <paramref name="conn"/>: its room player makes way for a game unit.</summary>
    private void SceneLoadedForPlayer(NetworkConnectionToClient conn)
    {
        var current = conn.identity;
        if (current != null && current.GetComponent<NetworkRoomPlayer>() == null) return;
        var roomPlayer = current?.GetComponent<NetworkRoomPlayer>();
        var unit = OnRoomServerCreateGamePlayer(conn, roomPlayer) ?? server!.InstantiateTemplate(gamePlayerTemplate);
        if (unit == null)
        {
            Log.Error($"net: no game unit for {conn}: template '{gamePlayerTemplate}' makes nothing");
            return;
        }
        if (!OnRoomServerSceneLoadedForPlayer(conn, roomPlayer, unit)) return;
        server!.ReplacePlayerForConnection(conn, unit, keepOldOwned: true);
    }

    internal void ClientEnterRoom(NetworkRoomPlayer player)
    {
        if (!clientPlayers.Contains(player)) clientPlayers.Add(player);
        SortClientPlayers();
        OnRoomClientEnter();
    }

    internal void ClientExitRoom(NetworkRoomPlayer player)
    {
        clientPlayers.Remove(player);
        OnRoomClientExit();
    }

    internal void NotifyRoomPlayersChanged() => SortClientPlayers();

    private void SortClientPlayers()
    {
        clientPlayers.RemoveAll(p => !p.IsAlive);
        clientPlayers.Sort((a, b) => a.index.Value.CompareTo(b.index.Value));
    }

    public override void OnClientConnect()
    {
        OnRoomClientConnect();
        base.OnClientConnect();
    }

    public override void OnClientDisconnect()
    {
        clientPlayers.Clear();
        OnRoomClientDisconnect();
    }

    public override void OnStopClient() => clientPlayers.Clear();

    // ---- room callbacks ----

    public virtual void OnRoomStartServer() { }
    public virtual void OnRoomStopServer() { }
    public virtual void OnRoomServerConnect(NetworkConnectionToClient conn) { }
    public virtual void OnRoomServerDisconnect(NetworkConnectionToClient conn) { }
    /// <summary>This device's client has connected to the room.</summary>
    public virtual void OnRoomClientConnect() { }
    /// <summary>This device's client has lost the room.</summary>
    public virtual void OnRoomClientDisconnect() { }
    /// <summary>A room player has appeared on this client.</summary>
    public virtual void OnRoomClientEnter() { }
    /// <summary>A room player has left on this client.</summary>
    public virtual void OnRoomClientExit() { }

    /// <summary>Makes the unit of a connection; null uses <see cref="gamePlayerTemplate"/>.</summary>
    public virtual GameObject? OnRoomServerCreateGamePlayer(NetworkConnectionToClient conn, NetworkRoomPlayer? roomPlayer) => null;

    /// <summary>
    /// The gameplay scene has loaded for a connection: set the new unit up from the room player (which may
    /// be null). Returning false refuses the hand-over: the connection keeps no unit.
    /// </summary>
    public virtual bool OnRoomServerSceneLoadedForPlayer(NetworkConnectionToClient conn, NetworkRoomPlayer? roomPlayer, GameObject gamePlayer) => true;
}
