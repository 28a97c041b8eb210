using TankLanes.Engine.Diagnostics;
using TankLanes.Net.Relay;
using TankLanes.Net.Transports;
using TankLanes.Relay.Rooms;

namespace TankLanes.Relay;

/// <summary>
/// The relay's rooms: opening one under a fresh id, joining, leaving, closing (its clients are told) and
/// listing the public ones, with those of every other relay that shares the room directory. It also
/// counts the rooms each address hosts, here and on the other relays, so that no single address can take
/// every room.
/// </summary>
public sealed class RelayRooms
{
    private readonly RelaySettings settings;
    private readonly RelayOutbox outbox;
    private readonly IRoomDirectory directory;
    private readonly Dictionary<string, RelayRoom> rooms = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> hostedBy = new(StringComparer.Ordinal);
    private readonly List<RelayRoomInfo> listScratch = new();

    public RelayRooms(RelaySettings settings, RelayOutbox outbox, IRoomDirectory? directory = null)
    {
        this.settings = settings;
        this.outbox = outbox;
        this.directory = directory ?? new MemoryRoomDirectory();
    }

    /// <summary>Every room of this relay as the directory stores it.</summary>
    public IEnumerable<RelayRoom> All => rooms.Values;

    public int Count => rooms.Count;

    public RelayRoom? Find(string id) => rooms.TryGetValue(id, out var r) ? r : null;

    /// <summary>Rooms hosted from <paramref name="address"/> right now.</summary>
    public int HostedFrom(string address) => hostedBy.TryGetValue(address, out var n) ? n : 0;

    /// <summary>Why <paramref name="host"/> may not open a room now, or null when it may.</summary>
    public RelayRefusal? RefusalToOpen(RelayPeer host, int maxPlayers)
    {
        if (host.Room != null) return RelayRefusal.AlreadyInRoom;
        if (rooms.Count >= settings.MaxRooms) return RelayRefusal.TooManyRooms;
        if (HostedFrom(host.Address) + directory.View.RoomsFrom(host.Address) >= settings.MaxRoomsPerAddress) return RelayRefusal.TooManyRoomsFromAddress;
        if (maxPlayers < 1) return RelayRefusal.InvalidRoom;
        return null;
    }

    public void Open(RelayPeer host, string name, string data, int max, bool isPublic, string region)
    {
        var id = directory.NewRoomId(rooms.ContainsKey);
        var room = new RelayRoom(id, host, name, data, Math.Min(max, settings.MaxClientsPerRoom), isPublic, region);
        rooms[id] = room;
        hostedBy[host.Address] = HostedFrom(host.Address) + 1;
        host.Room = room;
        outbox.Begin(RelayOp.RoomCreated).WriteString(id);
        outbox.Send(host, Channel.Reliable);
        Log.Info($"relay: room {id} opened by {host} (max {room.MaxPlayers}, region '{region}', {(isPublic ? "public" : "private")}); {rooms.Count} rooms, {HostedFrom(host.Address)} from {host.Address}");
    }

    public void Join(RelayPeer peer, RelayRoom room)
    {
        room.Clients[peer.Id] = peer;
        peer.Room = room;
        outbox.Begin(RelayOp.Joined).WriteString(room.Id);
        outbox.Send(peer, Channel.Reliable);
        var w = outbox.Begin(RelayOp.ClientJoined);
        w.WriteInt(peer.Id);
        w.WriteString(peer.Address);
        outbox.Send(room.Host, Channel.Reliable);
    }

    /// <summary>The peer leaves its room: a host's room closes, a client's host is told.</summary>
    public void Leave(RelayPeer peer, string why)
    {
        var room = peer.Room;
        if (room == null) return;
        peer.Room = null;
        if (room.Host == peer)
        {
            Close(room, $"host {why}");
            return;
        }
        room.Clients.Remove(peer.Id);
        outbox.Begin(RelayOp.ClientLeft).WriteInt(peer.Id);
        outbox.Send(room.Host, Channel.Reliable);
    }

    /// <summary>The host sends one of its clients away; the client is told its room closed.</summary>
    public void Kick(RelayRoom room, int clientId)
    {
        if (!room.Clients.Remove(clientId, out var client)) return;
        client.Room = null;
        outbox.Begin(RelayOp.RoomClosed);
        outbox.Send(client, Channel.Reliable);
    }

    public void Close(RelayRoom room, string why)
    {
        if (!rooms.Remove(room.Id)) return;
        var left = HostedFrom(room.Host.Address) - 1;
        if (left > 0) hostedBy[room.Host.Address] = left;
        else hostedBy.Remove(room.Host.Address);
        room.Host.Room = null;
        foreach (var c in room.Clients.Values)
        {
            c.Room = null;
            outbox.Begin(RelayOp.RoomClosed);
            outbox.Send(c, Channel.Reliable);
        }
        room.Clients.Clear();
        Log.Info($"relay: room {room.Id} closed ({why}); {rooms.Count} rooms");
    }

    /// <summary>
    /// Sends one page of the public rooms (of one region, or of all; this relay's first, then the other
    /// relays') to a peer, starting after <paramref name="first"/> of them and never past the packet limit,
    /// followed by how many rooms match in all.
    /// </summary>
    public void SendList(RelayPeer peer, string? region, int first = 0)
    {
        listScratch.Clear();
        foreach (var room in rooms.Values)
            if (room.IsPublic && (region == null || room.Region == region)) listScratch.Add(room.Info);
        foreach (var room in directory.View.Rooms)
            if (room.isPublic && (region == null || room.region == region) && !rooms.ContainsKey(room.id)) listScratch.Add(room);

        var w = outbox.Begin(RelayOp.RoomList);
        var countAt = w.Position;
        w.WriteInt(0);
        var count = 0;
        for (var i = Math.Max(0, first); i < listScratch.Count && count < RelayLimits.MaxListedRooms; i++)
        {
            var at = w.Position;
            listScratch[i].Write(w);
            // A room that does not fit (with the total after it) ends the page.
            if (w.Position + 4 > settings.MaxPacketSize)
            {
                w.Rewind(at);
                break;
            }
            count++;
        }
        w.PatchInt(countAt, count);
        w.WriteInt(listScratch.Count);
        outbox.Send(peer, Channel.Reliable);
        listScratch.Clear();
    }

    public void CloseAll(string why)
    {
        foreach (var room in rooms.Values.ToArray()) Close(room, why);
    }
}
