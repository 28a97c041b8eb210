/*
 * Opens a LiteNetLib connection from a chosen local address, so a test can write relay packets
 * itself and inspect the raw replies. The constructor starts connecting at once, but the event
 * handlers run only inside Poll, so a test polls until connected is true before it sends.
 */
using System.Net;
using LiteNetLib;
using TankLanes.Net.Relay;
using TankLanes.Net.Serialization;

namespace TankLanes.Relay.Tests.Support;

/// <summary>A bare relay client that speaks the relay protocol itself, for packets the game's transport never sends.</summary>
public sealed class RawPeer : IDisposable
{
    private readonly EventBasedNetListener listener = new();
    private readonly NetManager manager;
    private readonly NetPeer? relay;

    public RawPeer(RelaySettings settings, string bindAddress = "127.0.0.1", string? key = null)
    {
        manager = new NetManager(listener) { AutoRecycle = true, ChannelsCount = 2, IPv6Enabled = false };
        listener.PeerConnectedEvent += _ => connected = true;
        listener.PeerDisconnectedEvent += (_, info) => { ended = true; why = info.Reason; };
        // GetRemainingBytes copies the payload, which has to happen here because AutoRecycle takes
        // the reader back once the handler returns.
        listener.NetworkReceiveEvent += (_, r, _, _) => received.Add(r.GetRemainingBytes());
        manager.Start(IPAddress.Parse(bindAddress), IPAddress.IPv6None, 0);
        relay = manager.Connect(settings.Address, settings.Port, key ?? settings.AuthKey);
    }

    public bool connected;
    public bool ended;
    public DisconnectReason why;
    public readonly List<byte[]> received = new();

    public void Poll() => manager.PollEvents();

    public int MaxUnreliable => relay!.GetMaxSinglePacketSize(DeliveryMethod.Sequenced);

    public void Send(RelayOp op, Action<NetWriter>? body = null, bool reliable = true)
    {
        var w = new NetWriter();
        w.WriteByte((byte)op);
        body?.Invoke(w);
        // Reliable packets go ordered on channel 0 and the others sequenced on channel 1, so the
        // manager needs ChannelsCount = 2.
        relay!.Send(w.Span, (byte)(reliable ? 0 : 1), reliable ? DeliveryMethod.ReliableOrdered : DeliveryMethod.Sequenced);
        manager.TriggerUpdate();
    }

    public void Dispose() => manager.Stop(true);
}
