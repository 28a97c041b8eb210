using System.Security.Cryptography;
using TankLanes.Engine.Diagnostics;
using TankLanes.Net.Relay;
using TankLanes.Net.Serialization;
using TankLanes.Net.Transports;

namespace TankLanes.Relay;

/// <summary>
/// The relay's rules, apart from any socket: rooms with id, name, data, capacity, public flag and
/// region; listing, creating, updating (host only), joining while there is room, leaving; forwarding
/// between a room's host and its clients, never across rooms; heartbeats. A peer that sends a
/// malformed or oversized packet, sends too fast or stays silent too long is dropped; the others go on.
/// When a host leaves, its room closes and its clients are told.
/// </summary>
public sealed class RelayCore
{
    /// <summary>Refused requests (updates by a non-host and the like) a peer may make before it is dropped.</summary>
    public const int MaxRefusals = 50;
    private const string RoomIdAlphabet = "ABCDEFGHJKLMNPQRSTUVWXYZ23456789";
    private const int RoomIdLength = 6;

    private readonly RelaySettings settings;
    private readonly IRelayLink link;
    private readonly Func<double> clock;
    private readonly Dictionary<int, RelayPeer> peers = new();
    private readonly Dictionary<string, RelayRoom> rooms = new(StringComparer.Ordinal);
    private readonly NetReader reader = new();
    private readonly NetWriter writer = new(4096);

    public RelayCore(RelaySettings settings, IRelayLink link, Func<double> clock)
    {
        this.settings = settings;
        this.link = link;
        this.clock = clock;
    }

    public int PeerCount => peers.Count;
    public int RoomCount => rooms.Count;
    /// <summary>Packets passed between hosts and clients so far.</summary>
    public long Forwarded { get; private set; }
    public long Dropped { get; private set; }

    public bool HasPeer(int id) => peers.ContainsKey(id);
    public RelayRoom? FindRoom(string id) => rooms.TryGetValue(id, out var r) ? r : null;

    public void OnConnected(int peerId, string address)
    {
        if (peers.ContainsKey(peerId)) return;
        peers[peerId] = new RelayPeer(peerId, address, clock(), settings.MaxPacketsPerSecond);
    }

    public void OnDisconnected(int peerId)
    {
        if (!peers.Remove(peerId, out var peer)) return;
        Leave(peer, "left");
    }

    public void OnPacket(int peerId, ArraySegment<byte> packet, Channel channel)
    {
        if (!peers.TryGetValue(peerId, out var peer)) return;
        var now = clock();
        if (packet.Count > settings.MaxPacketSize)
        {
            Drop(peer, $"packet of {packet.Count} bytes is over the {settings.MaxPacketSize}-byte limit");
            return;
        }
        // A host sends for every client of its room: its allowance grows with them.
        var rate = settings.MaxPacketsPerSecond * (double)Math.Max(1, peer.IsHost ? peer.Room!.Clients.Count : 1);
        if (!peer.Limiter.TryTake(now, rate))
        {
            Drop(peer, $"over {rate} packets per second");
            return;
        }
        peer.LastSeen = now;
        reader.SetSource(packet);
        try
        {
            Handle(peer, (RelayOp)reader.ReadByte(), channel);
        }
        catch (NetReadException e)
        {
            Drop(peer, e.Message);
        }
    }

    private string? TextOrNull(int maxBytes, string what)
    {
        var s = reader.ReadString();
        if (s != null && System.Text.Encoding.UTF8.GetByteCount(s) > maxBytes) throw new NetReadException($"{what} longer than {maxBytes} bytes");
        return s;
    }

    private string Text(int maxBytes, string what) => TextOrNull(maxBytes, what) ?? "";

    private void Handle(RelayPeer peer, RelayOp op, Channel channel)
    {
        switch (op)
        {
            case RelayOp.ListRooms:
            {
                var region = TextOrNull(RelayLimits.MaxRegionBytes, "region");
                reader.ExpectEnd("room list request");
                SendList(peer, region);
                break;
            }
            case RelayOp.CreateRoom:
            {
                var name = Text(RelayLimits.MaxNameBytes, "room name");
                var data = Text(RelayLimits.MaxDataBytes, "room data");
                var max = reader.ReadInt();
                var isPublic = reader.ReadBool();
                var region = Text(RelayLimits.MaxRegionBytes, "region");
                reader.ExpectEnd("room creation");
                if (peer.Room != null) Refuse(peer, op, RelayRefusal.AlreadyInRoom);
                else if (rooms.Count >= settings.MaxRooms) Refuse(peer, op, RelayRefusal.TooManyRooms);
                else if (max < 1) Refuse(peer, op, RelayRefusal.InvalidRoom);
                else Open(peer, name, data, Math.Min(max, settings.MaxClientsPerRoom), isPublic, region);
                break;
            }
            case RelayOp.UpdateName:
            case RelayOp.UpdateData:
            {
                var text = op == RelayOp.UpdateName ? Text(RelayLimits.MaxNameBytes, "room name") : Text(RelayLimits.MaxDataBytes, "room data");
                reader.ExpectEnd("room update");
                if (!peer.IsHost)
                {
                    Refuse(peer, op, RelayRefusal.NotHost);
                    break;
                }
                if (op == RelayOp.UpdateName) peer.Room!.Name = text;
                else peer.Room!.Data = text;
                break;
            }
            case RelayOp.JoinRoom:
            {
                var id = Text(RelayLimits.MaxRoomIdBytes, "room id");
                reader.ExpectEnd("join");
                if (peer.Room != null) Refuse(peer, op, RelayRefusal.AlreadyInRoom);
                else if (!rooms.TryGetValue(id, out var room)) Refuse(peer, op, RelayRefusal.RoomNotFound);
                else if (room.CurrentPlayers >= room.MaxPlayers) Refuse(peer, op, RelayRefusal.RoomFull);
                else Join(peer, room);
                break;
            }
            case RelayOp.LeaveRoom:
                reader.ExpectEnd("leave");
                Leave(peer, "left the room");
                break;
            case RelayOp.ToClient:
            {
                var target = reader.ReadInt();
                var payload = reader.ReadRest();
                // Only a host speaks to clients, and only to those of its own room.
                if (!peer.IsHost || !peer.Room!.Clients.TryGetValue(target, out var client)) break;
                Begin(RelayOp.FromHost).WriteBytes(payload);
                Forward(client, channel);
                break;
            }
            case RelayOp.ToHost:
            {
                var payload = reader.ReadRest();
                if (peer.Room == null || peer.IsHost) break;
                var w = Begin(RelayOp.FromClient);
                w.WriteInt(peer.Id);
                w.WriteBytes(payload);
                Forward(peer.Room.Host, channel);
                break;
            }
            case RelayOp.Kick:
            {
                var target = reader.ReadInt();
                reader.ExpectEnd("kick");
                if (!peer.IsHost)
                {
                    Refuse(peer, op, RelayRefusal.NotHost);
                    break;
                }
                if (!peer.Room!.Clients.Remove(target, out var client)) break;
                client.Room = null;
                Begin(RelayOp.RoomClosed);
                Send(client, Channel.Reliable);
                break;
            }
            case RelayOp.Heartbeat:
                reader.ExpectEnd("heartbeat");
                break;
            default:
                throw new NetReadException($"unknown relay op {(byte)op}");
        }
    }

    private void SendList(RelayPeer peer, string? region)
    {
        var w = Begin(RelayOp.RoomList);
        var countAt = w.Position;
        w.WriteInt(0);
        var count = 0;
        foreach (var room in rooms.Values)
        {
            if (!room.IsPublic || (region != null && room.Region != region)) continue;
            if (count >= RelayLimits.MaxListedRooms) break;
            var at = w.Position;
            room.Info.Write(w);
            // The answer never grows past the packet limit: a room that does not fit ends the list.
            if (w.Position > settings.MaxPacketSize)
            {
                w.Rewind(at);
                break;
            }
            count++;
        }
        w.PatchInt(countAt, count);
        Send(peer, Channel.Reliable);
    }

    private void Open(RelayPeer host, string name, string data, int max, bool isPublic, string region)
    {
        string id;
        do id = RandomNumberGenerator.GetString(RoomIdAlphabet, RoomIdLength);
        while (rooms.ContainsKey(id));
        var room = new RelayRoom(id, host, name, data, max, isPublic, region);
        rooms[id] = room;
        host.Room = room;
        Begin(RelayOp.RoomCreated).WriteString(id);
        Send(host, Channel.Reliable);
        Log.Info($"relay: room {id} opened by {host} (max {max}, region '{region}', {(isPublic ? "public" : "private")}); {rooms.Count} rooms");
    }

    private void Join(RelayPeer peer, RelayRoom room)
    {
        room.Clients[peer.Id] = peer;
        peer.Room = room;
        Begin(RelayOp.Joined).WriteString(room.Id);
        Send(peer, Channel.Reliable);
        var w = Begin(RelayOp.ClientJoined);
        w.WriteInt(peer.Id);
        w.WriteString(peer.Address);
        Send(room.Host, Channel.Reliable);
    }

    private void Leave(RelayPeer peer, string why)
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
        Begin(RelayOp.ClientLeft).WriteInt(peer.Id);
        Send(room.Host, Channel.Reliable);
    }

    private void Close(RelayRoom room, string why)
    {
        if (!rooms.Remove(room.Id)) return;
        room.Host.Room = null;
        foreach (var c in room.Clients.Values)
        {
            c.Room = null;
            Begin(RelayOp.RoomClosed);
            Send(c, Channel.Reliable);
        }
        room.Clients.Clear();
        Log.Info($"relay: room {room.Id} closed ({why}); {rooms.Count} rooms");
    }

    private void Refuse(RelayPeer peer, RelayOp op, RelayRefusal why)
    {
        Log.Warn($"relay: refused {op} from {peer}: {why}");
        var w = Begin(RelayOp.Refused);
        w.WriteByte((byte)op);
        w.WriteByte((byte)why);
        Send(peer, Channel.Reliable);
        if (++peer.Refusals > MaxRefusals) Drop(peer, $"more than {MaxRefusals} refused requests");
    }

    private void Drop(RelayPeer peer, string reason)
    {
        if (!peers.Remove(peer.Id)) return;
        Dropped++;
        Log.Warn($"relay: dropped {peer}: {reason}");
        Leave(peer, "was dropped");
        link.Disconnect(peer.Id);
    }

    private NetWriter Begin(RelayOp op)
    {
        writer.Reset();
        writer.WriteByte((byte)op);
        return writer;
    }

    private void Send(RelayPeer peer, Channel channel) => link.Send(peer.Id, writer.Span, channel);

    private void Forward(RelayPeer peer, Channel channel)
    {
        Forwarded++;
        link.Send(peer.Id, writer.Span, channel);
    }

    /// <summary>Drops peers silent for longer than the heartbeat time-out.</summary>
    public void Tick()
    {
        var now = clock();
        List<RelayPeer>? silent = null;
        foreach (var p in peers.Values)
            if (now - p.LastSeen > settings.HeartbeatTimeout) (silent ??= new()).Add(p);
        if (silent == null) return;
        foreach (var p in silent) Drop(p, $"silent for over {settings.HeartbeatTimeout} s");
    }

    /// <summary>Closes every room (their clients are told) before the relay stops.</summary>
    public void CloseAll()
    {
        foreach (var room in rooms.Values.ToArray()) Close(room, "relay stopping");
    }
}
