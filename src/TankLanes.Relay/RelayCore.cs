using TankLanes.Engine.Diagnostics;
using TankLanes.Net.Relay;
using TankLanes.Net.Serialization;
using TankLanes.Net.Transports;
using TankLanes.Relay.Rooms;

namespace TankLanes.Relay;

/// <summary>
/// The relay's rules, apart from any socket: every request a peer makes is read here, one method per
/// op, and answered or refused; rooms themselves live in <see cref="RelayRooms"/>. Hosts and clients
/// of a room exchange packets, never across rooms. A peer that sends a malformed or oversized packet,
/// sends too fast, is refused too often or stays silent too long is dropped; the others go on.
/// </summary>
public sealed class RelayCore
{
    /// <summary>Refused requests (updates by a non-host and the like) a peer may make before it is dropped.</summary>
    public const int MaxRefusals = 50;

    private readonly RelaySettings settings;
    private readonly Func<double> clock;
    private readonly Dictionary<int, RelayPeer> peers = new();
    private readonly RelayOutbox outbox;
    private readonly RelayRooms rooms;
    private readonly NetReader reader = new();

    private readonly IRoomDirectory directory;

    public RelayCore(RelaySettings settings, IRelayLink link, Func<double> clock, IRoomDirectory? directory = null)
    {
        this.settings = settings;
        this.clock = clock;
        this.directory = directory ?? new MemoryRoomDirectory();
        outbox = new RelayOutbox(link);
        rooms = new RelayRooms(settings, outbox, this.directory);
    }

    public IRoomDirectory Directory => directory;

    public int PeerCount => peers.Count;
    public int RoomCount => rooms.Count;
    /// <summary>Packets passed between hosts and clients so far.</summary>
    public long Forwarded => outbox.Forwarded;
    public long Dropped { get; private set; }

    public bool HasPeer(int id) => peers.ContainsKey(id);
    public RelayRoom? FindRoom(string id) => rooms.Find(id);

    public void OnConnected(int peerId, string address)
    {
        if (peers.ContainsKey(peerId)) return;
        peers[peerId] = new RelayPeer(peerId, address, clock(), settings.MaxPacketsPerSecond);
    }

    public void OnDisconnected(int peerId)
    {
        if (!peers.Remove(peerId, out var peer)) return;
        rooms.Leave(peer, "left");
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

    private void Handle(RelayPeer peer, RelayOp op, Channel channel)
    {
        switch (op)
        {
            case RelayOp.ListRooms: ListRooms(peer); break;
            case RelayOp.CreateRoom: CreateRoom(peer); break;
            case RelayOp.UpdateName: UpdateName(peer); break;
            case RelayOp.UpdateData: UpdateData(peer); break;
            case RelayOp.JoinRoom: JoinRoom(peer); break;
            case RelayOp.LeaveRoom: LeaveRoom(peer); break;
            case RelayOp.ToClient: ToClient(peer, channel); break;
            case RelayOp.ToHost: ToHost(peer, channel); break;
            case RelayOp.Kick: Kick(peer); break;
            case RelayOp.Heartbeat: reader.ExpectEnd("heartbeat"); break;
            default: throw new NetReadException($"unknown relay op {(byte)op}");
        }
    }

    private void ListRooms(RelayPeer peer)
    {
        var region = TextOrNull(RelayLimits.MaxRegionBytes, "region");
        // Clients that page the list say how many rooms to skip; older ones send the region alone.
        var first = reader.Remaining >= 4 ? reader.ReadInt() : 0;
        reader.ExpectEnd("room list request");
        if (first < 0) throw new NetReadException($"room list page starts at {first}");
        rooms.SendList(peer, region, first);
    }

    private void CreateRoom(RelayPeer peer)
    {
        var name = Text(RelayLimits.MaxNameBytes, "room name");
        var data = Text(RelayLimits.MaxDataBytes, "room data");
        var max = reader.ReadInt();
        var isPublic = reader.ReadBool();
        var region = Text(RelayLimits.MaxRegionBytes, "region");
        reader.ExpectEnd("room creation");
        if (rooms.RefusalToOpen(peer, max) is { } why) Refuse(peer, RelayOp.CreateRoom, why);
        else rooms.Open(peer, name, data, max, isPublic, region);
    }

    private void UpdateName(RelayPeer peer)
    {
        var name = Text(RelayLimits.MaxNameBytes, "room name");
        reader.ExpectEnd("room update");
        if (peer.IsHost) peer.Room!.Name = name;
        else Refuse(peer, RelayOp.UpdateName, RelayRefusal.NotHost);
    }

    private void UpdateData(RelayPeer peer)
    {
        var data = Text(RelayLimits.MaxDataBytes, "room data");
        reader.ExpectEnd("room update");
        if (peer.IsHost) peer.Room!.Data = data;
        else Refuse(peer, RelayOp.UpdateData, RelayRefusal.NotHost);
    }

    private void JoinRoom(RelayPeer peer)
    {
        var id = Text(RelayLimits.MaxRoomIdBytes, "room id");
        reader.ExpectEnd("join");
        if (peer.Room != null) Refuse(peer, RelayOp.JoinRoom, RelayRefusal.AlreadyInRoom);
        else if (rooms.Find(id) is not { } room)
        {
            // A room of another relay sharing the directory: the client is sent there.
            if (directory.View.Find(id) is { relay.Length: > 0 } elsewhere) Redirect(peer, elsewhere);
            else Refuse(peer, RelayOp.JoinRoom, RelayRefusal.RoomNotFound);
        }
        else if (room.CurrentPlayers >= room.MaxPlayers) Refuse(peer, RelayOp.JoinRoom, RelayRefusal.RoomFull);
        else rooms.Join(peer, room);
    }

    private void Redirect(RelayPeer peer, RelayRoomInfo room)
    {
        Log.Info($"relay: {peer} sent to relay {room.relay} for room {room.id}");
        var w = outbox.Begin(RelayOp.Redirect);
        w.WriteString(room.id);
        w.WriteString(room.relay);
        outbox.Send(peer, Channel.Reliable);
    }

    private void LeaveRoom(RelayPeer peer)
    {
        reader.ExpectEnd("leave");
        rooms.Leave(peer, "left the room");
    }

    /// <summary>Only a host speaks to clients, and only to those of its own room.</summary>
    private void ToClient(RelayPeer peer, Channel channel)
    {
        var target = reader.ReadInt();
        var payload = reader.ReadRest();
        if (!peer.IsHost || !peer.Room!.Clients.TryGetValue(target, out var client)) return;
        outbox.Begin(RelayOp.FromHost).WriteBytes(payload);
        outbox.Forward(client, channel);
    }

    private void ToHost(RelayPeer peer, Channel channel)
    {
        var payload = reader.ReadRest();
        if (peer.Room == null || peer.IsHost) return;
        var w = outbox.Begin(RelayOp.FromClient);
        w.WriteInt(peer.Id);
        w.WriteBytes(payload);
        outbox.Forward(peer.Room.Host, channel);
    }

    private void Kick(RelayPeer peer)
    {
        var target = reader.ReadInt();
        reader.ExpectEnd("kick");
        if (peer.IsHost) rooms.Kick(peer.Room!, target);
        else Refuse(peer, RelayOp.Kick, RelayRefusal.NotHost);
    }

    private string? TextOrNull(int maxBytes, string what)
    {
        var s = reader.ReadString();
        if (s != null && System.Text.Encoding.UTF8.GetByteCount(s) > maxBytes) throw new NetReadException($"{what} longer than {maxBytes} bytes");
        return s;
    }

    private string Text(int maxBytes, string what) => TextOrNull(maxBytes, what) ?? "";

    private void Refuse(RelayPeer peer, RelayOp op, RelayRefusal why)
    {
        Log.Warn($"relay: refused {op} from {peer}: {why}");
        var w = outbox.Begin(RelayOp.Refused);
        w.WriteByte((byte)op);
        w.WriteByte((byte)why);
        outbox.Send(peer, Channel.Reliable);
        if (++peer.Refusals > MaxRefusals) Drop(peer, $"more than {MaxRefusals} refused requests");
    }

    /// <summary>Drops a peer: its room closes or its host is told, and its connection ends.</summary>
    public void Drop(int peerId, string reason)
    {
        if (peers.TryGetValue(peerId, out var peer)) Drop(peer, reason);
    }

    private void Drop(RelayPeer peer, string reason)
    {
        if (!peers.Remove(peer.Id)) return;
        Dropped++;
        Log.Warn($"relay: dropped {peer}: {reason}");
        rooms.Leave(peer, "was dropped");
        outbox.Disconnect(peer);
    }

    /// <summary>Drops peers silent for longer than the heartbeat time-out, and tells the directory what this relay holds.</summary>
    public void Tick()
    {
        PublishToDirectory();
        var now = clock();
        List<RelayPeer>? silent = null;
        foreach (var p in peers.Values)
            if (now - p.LastSeen > settings.HeartbeatTimeout) (silent ??= new()).Add(p);
        if (silent == null) return;
        foreach (var p in silent) Drop(p, $"silent for over {settings.HeartbeatTimeout} s");
    }

    /// <summary>Hands the directory this relay's rooms and, per address, its rooms and connections.</summary>
    public void PublishToDirectory()
    {
        var list = new List<RelayRoomInfo>(rooms.Count);
        var perAddress = new Dictionary<string, (int rooms, int connections)>(StringComparer.Ordinal);
        foreach (var room in rooms.All)
        {
            list.Add(room.Info);
            var c = perAddress.GetValueOrDefault(room.Host.Address);
            perAddress[room.Host.Address] = (c.rooms + 1, c.connections);
        }
        foreach (var p in peers.Values)
        {
            var c = perAddress.GetValueOrDefault(p.Address);
            perAddress[p.Address] = (c.rooms, c.connections + 1);
        }
        directory.Publish(new DirectoryEntry(list, perAddress));
    }

    /// <summary>Closes every room (their clients are told) before the relay stops.</summary>
    public void CloseAll() => rooms.CloseAll("relay stopping");
}
