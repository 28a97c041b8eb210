/*
 * Forwards packets between room hosts and their clients. A packet starts with a RelayOp byte;
 * Handle reads it, writes a new header and the untouched payload into the shared writer, and Send
 * passes that to the target peer. A host has to create its room before a client joins it, and a
 * client has to join before it sends to the host, because those steps fill the maps the later ones
 * look up. The receive, connect and disconnect handlers take one lock, which guards the maps, the
 * reader and the writer.
 */
using LiteNetLib;
using TankLanes.Net.Relay;
using TankLanes.Net.Serialization;

namespace TankLanes.Net.Benchmarks;

/// <summary>
/// The yardstick for the relay: a forwarder on the same library that keeps only what routing needs (a
/// room id per host, a host per client) and none of the relay's checks. It answers on LiteNetLib's own
/// receive thread and pushes every forwarded packet out at once, so it is about as fast as forwarding
/// with this library gets.
/// </summary>
public sealed class BareForwarder : IDisposable
{
    private readonly object gate = new();
    private readonly EventBasedNetListener listener = new();
    private readonly NetManager manager;
    /// <summary>
    /// Keyed by peer id plus one, the number that also identifies a sender in Handle and a client
    /// in the packets.
    /// </summary>
    private readonly Dictionary<int, NetPeer> peers = new();
    private readonly Dictionary<int, int> hostOf = new();
    private readonly Dictionary<string, int> rooms = new();
    private readonly NetWriter writer = new(2048);
    private readonly NetReader reader = new();

    public BareForwarder(RelaySettings settings)
    {
        // With UnsyncedEvents the handlers run without anyone polling. AutoRecycle takes the
        // packet back after the handler, so Handle must finish with its bytes before returning.
        // The timeout goes from seconds to milliseconds: 30 becomes 30000.
        manager = new NetManager(listener)
        {
            UnsyncedEvents = true,
            AutoRecycle = true,
            ChannelsCount = 2,
            IPv6Enabled = false,
            UpdateTime = 5,
            DisconnectTimeout = (int)(settings.HeartbeatTimeout * 1000),
        };
        listener.ConnectionRequestEvent += r => r.AcceptIfKey(settings.AuthKey);
        listener.PeerConnectedEvent += p => { lock (gate) peers[p.Id + 1] = p; };
        listener.PeerDisconnectedEvent += (p, _) => { lock (gate) peers.Remove(p.Id + 1); };
        listener.NetworkReceiveEvent += (p, r, channel, _) =>
        {
            lock (gate) Handle(p.Id + 1, r.GetRemainingBytesSegment(), channel);
        };
        manager.Start(System.Net.IPAddress.Loopback, System.Net.IPAddress.IPv6None, settings.Port);
    }

    public int Port => manager.LocalPort;
    public long Forwarded { get; private set; }

    private void Handle(int from, ArraySegment<byte> packet, byte channel)
    {
        reader.SetSource(packet);
        writer.Reset();
        int to;
        switch ((RelayOp)reader.ReadByte())
        {
            case RelayOp.CreateRoom:
                // The room id follows from the host's number, so host 3 gets "R3", and asking
                // again only rewrites the same entry.
                var id = "R" + from;
                rooms[id] = from;
                writer.WriteByte((byte)RelayOp.RoomCreated);
                writer.WriteString(id);
                to = from;
                break;
            case RelayOp.JoinRoom:
                var host = rooms[reader.ReadString()!];
                hostOf[from] = host;
                writer.WriteByte((byte)RelayOp.Joined);
                writer.WriteString("R" + host);
                // Joining produces two messages: this one answers the client, then the writer is
                // reset and the notice to the host leaves through the shared Send below.
                Send(from, channel);
                writer.Reset();
                writer.WriteByte((byte)RelayOp.ClientJoined);
                writer.WriteInt(from);
                writer.WriteString("");
                to = host;
                break;
            case RelayOp.ToHost:
                writer.WriteByte((byte)RelayOp.FromClient);
                writer.WriteInt(from);
                writer.WriteBytes(reader.ReadRest());
                to = hostOf[from];
                Forwarded++;
                break;
            case RelayOp.ToClient:
                // The target number is read first, so that ReadRest returns only the payload.
                to = reader.ReadInt();
                writer.WriteByte((byte)RelayOp.FromHost);
                writer.WriteBytes(reader.ReadRest());
                Forwarded++;
                break;
            default:
                return;
        }
        Send(to, channel);
        // Wakes the library's update thread now; otherwise the packet could wait for the next 5 ms
        // tick.
        manager.TriggerUpdate();
    }

    private void Send(int to, byte channel)
    {
        // A target that has disconnected is skipped silently. Channel 0 is resent until it
        // arrives, in order; on the other channel lost packets are not resent and late ones are
        // dropped.
        if (peers.TryGetValue(to, out var peer))
            peer.Send(writer.Span, channel, channel == 0 ? DeliveryMethod.ReliableOrdered : DeliveryMethod.Sequenced);
    }

    /// <summary>
    /// Takes the lock so that a reader on another thread sees the count as of the last finished
    /// packet.
    /// </summary>
    public long ForwardedNow()
    {
        lock (gate) return Forwarded;
    }

    public void Dispose() => manager.Stop(true);
}
