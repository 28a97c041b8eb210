/*
 * Holds one LiteNetLib connection to the relay, on which nothing moves until the caller runs Pump.
 * Incoming packets reach OnPacket, which either records room progress in the public fields or
 * hands the payload to received. Each step has to be pumped through before the next: wait for
 * connected, Create on the host, wait for roomId, Join with it, wait for joined, then exchange
 * payloads.
 */
using LiteNetLib;
using TankLanes.Net.Relay;
using TankLanes.Net.Serialization;

namespace TankLanes.Net.Benchmarks;

/// <summary>
/// A bare relay client for load: LiteNetLib in manual mode (no threads of its own), driven by the
/// benchmark's loop, speaking the relay protocol directly.
/// </summary>
public sealed class RawRelayPeer
{
    private readonly EventBasedNetListener listener = new();
    private readonly NetManager manager;
    /// <summary>
    /// Shared by all outgoing messages: each method resets, fills and sends it, so calls on one
    /// peer must not overlap.
    /// </summary>
    private readonly NetWriter writer = new(256);
    private readonly NetPeer relay;

    public RawRelayPeer(RelaySettings settings)
    {
        // AutoRecycle takes the packet back once the receive event returns, so received must use
        // or copy its payload before returning.
        manager = new NetManager(listener) { AutoRecycle = true, ChannelsCount = 2, IPv6Enabled = false, DisconnectTimeout = 30_000 };
        listener.PeerConnectedEvent += _ => connected = true;
        listener.NetworkReceiveEvent += (_, r, _, _) => OnPacket(r.GetRemainingBytesSegment());
        manager.StartInManualMode(0);
        relay = manager.Connect(settings.Address, settings.Port, settings.AuthKey)!;
    }

    public bool connected;
    public string? roomId;
    public bool joined;
    public readonly List<int> clients = new();
    /// <summary>Called with (from client id or 0 from the host, payload).</summary>
    public Action<int, ArraySegment<byte>>? received;

    public void Pump(float elapsedMs)
    {
        // Queued messages go out here and the socket is read in PollEvents, so a reply sent from
        // received leaves on the next Pump.
        manager.ManualUpdate(elapsedMs);
        manager.PollEvents();
    }

    private void OnPacket(ArraySegment<byte> p)
    {
        var r = new NetReader(p);
        switch ((RelayOp)r.ReadByte())
        {
            case RelayOp.RoomCreated: roomId = r.ReadString(); break;
            case RelayOp.Joined: joined = true; break;
            case RelayOp.ClientJoined: clients.Add(r.ReadInt()); break;
            // The sender's id precedes the payload and must be read first, so that ReadRest yields
            // the payload alone.
            case RelayOp.FromClient: var id = r.ReadInt(); received?.Invoke(id, r.ReadRest()); break;
            case RelayOp.FromHost: received?.Invoke(0, r.ReadRest()); break;
        }
    }

    private void Send(DeliveryMethod method = DeliveryMethod.ReliableOrdered) => relay.Send(writer.Span, 0, method);

    public void Create()
    {
        writer.Reset();
        writer.WriteByte((byte)RelayOp.CreateRoom);
        writer.WriteString("bench");
        writer.WriteString("");
        writer.WriteInt(10);
        writer.WriteBool(false);
        writer.WriteString("bench");
        Send();
    }

    public void Join(string id)
    {
        writer.Reset();
        writer.WriteByte((byte)RelayOp.JoinRoom);
        writer.WriteString(id);
        Send();
    }

    public void ToHost(ReadOnlySpan<byte> payload)
    {
        writer.Reset();
        writer.WriteByte((byte)RelayOp.ToHost);
        writer.WriteBytes(payload);
        Send();
    }

    public void ToClient(int id, ReadOnlySpan<byte> payload)
    {
        writer.Reset();
        writer.WriteByte((byte)RelayOp.ToClient);
        writer.WriteInt(id);
        writer.WriteBytes(payload);
        Send();
    }

    /// <summary>
    /// Passing false closes without sending disconnect messages.
    /// </summary>
    public void Stop() => manager.Stop(false);
}
