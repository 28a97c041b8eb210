/*
 * Runs a RelayCore in memory, with this class as its link to the peers. Connect, Packet and Op
 * feed the core as if peers had sent something; its answers come back through Send into one
 * mailbox per peer, which Take empties. CreateRoom and List wrap a request and the decoding of its
 * reply, and they drop whatever else was waiting for that peer. Time stands still until a test
 * changes now.
 */
using TankLanes.Net.Relay;
using TankLanes.Net.Serialization;
using TankLanes.Net.Transports;

namespace TankLanes.Relay.Tests.Support;

/// <summary>The relay's rules with a hand-driven clock and peers that are only mailboxes.</summary>
public sealed class RelayBench : IRelayLink
{
    private readonly Dictionary<int, List<byte[]>> inbox = new();
    /// <summary>
    /// Disconnect just notes the peer here; the core gets no further call about it.
    /// </summary>
    public readonly HashSet<int> disconnected = new();
    /// <summary>
    /// The core reads this through a delegate, so a new value counts from its next look at the
    /// clock.
    /// </summary>
    public double now;

    public RelayBench(RelaySettings? settings = null, Rooms.IRoomDirectory? directory = null)
    {
        Settings = settings ?? Default;
        Core = new RelayCore(Settings, this, () => now, directory);
    }

    /// <summary>
    /// Builds a new object on each read; tests vary it using a with expression. The small limits
    /// can be reached in a few calls.
    /// </summary>
    public static RelaySettings Default => new()
    {
        Address = "127.0.0.1",
        Port = 0,
        BindAddress = "127.0.0.1",
        AuthKey = "relay-test-key",
        MaxRooms = 8,
        MaxClientsPerRoom = 4,
        MaxRoomsPerAddress = 8,
        MaxConnectionsPerAddress = 16,
        MaxPacketSize = 4096,
        MaxPacketsPerSecond = 200,
        HeartbeatInterval = 1,
        HeartbeatTimeout = 5,
        MaxPlayers = 4,
        IsPublic = true,
        Region = "eu",
        RoomName = "My awesome server!",
        RoomData = "",
    };

    public RelaySettings Settings { get; }
    public RelayCore Core { get; }

    public void Send(int peerId, ReadOnlySpan<byte> packet, Channel channel)
    {
        // The span is valid only during the call, so its bytes are copied before they are kept.
        if (!inbox.TryGetValue(peerId, out var l)) inbox[peerId] = l = new List<byte[]>();
        l.Add(packet.ToArray());
    }

    public void Disconnect(int peerId) => disconnected.Add(peerId);

    /// <summary>
    /// Each id gets an address of its own, which keeps per-address limits apart; the overload below
    /// lets peers share one.
    /// </summary>
    public void Connect(int id) => Core.OnConnected(id, $"10.0.0.{id}");

    public void Connect(int id, string address) => Core.OnConnected(id, address);

    public void Packet(int id, Action<NetWriter> write, Channel channel = Channel.Reliable)
    {
        var w = new NetWriter();
        write(w);
        Core.OnPacket(id, w.Segment, channel);
    }

    public void Op(int id, RelayOp op, Action<NetWriter>? body = null, Channel channel = Channel.Reliable) =>
        Packet(id, w => { w.WriteByte((byte)op); body?.Invoke(w); }, channel);

    /// <summary>Takes what the relay sent to a peer since the last call.</summary>
    public List<byte[]> Take(int id)
    {
        // Removing the list hands it to the caller, and the next Send starts a fresh one.
        if (!inbox.Remove(id, out var l)) return new List<byte[]>();
        return l;
    }

    public static RelayOp OpOf(byte[] packet) => (RelayOp)packet[0];

    public string CreateRoom(int host, string name = "room", string data = "3", int max = 4, bool isPublic = true, string region = "eu")
    {
        Op(host, RelayOp.CreateRoom, w => { w.WriteString(name); w.WriteString(data); w.WriteInt(max); w.WriteBool(isPublic); w.WriteString(region); });
        // Single throws when the relay refused, so use this for rooms that must succeed.
        var created = Take(host).Single(p => OpOf(p) == RelayOp.RoomCreated);
        var r = new NetReader(created);
        // Skips the operation byte; the room id follows it.
        r.ReadByte();
        return r.ReadString()!;
    }

    /// <summary>Rooms matching the last list request on every page, as the relay counted them.</summary>
    public int LastTotal { get; private set; }

    public List<RelayRoomInfo> List(int id, string? region = null, int first = 0)
    {
        Op(id, RelayOp.ListRooms, w =>
        {
            w.WriteString(region);
            // The offset is written only when it isn't zero, so a first page also tests the
            // shorter request.
            if (first != 0) w.WriteInt(first);
        });
        var packet = Take(id).Single(p => OpOf(p) == RelayOp.RoomList);
        var r = new NetReader(packet);
        r.ReadByte();
        // Counts the rooms on this page; the total over all pages comes after them, and ExpectEnd
        // fails if bytes are left over.
        var n = r.ReadInt();
        var rooms = new List<RelayRoomInfo>();
        for (var i = 0; i < n; i++) rooms.Add(RelayRoomInfo.Read(r));
        LastTotal = r.ReadInt();
        r.ExpectEnd();
        return rooms;
    }
}
