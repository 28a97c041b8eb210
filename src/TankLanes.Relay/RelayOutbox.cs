using TankLanes.Net.Relay;
using TankLanes.Net.Serialization;
using TankLanes.Net.Transports;

namespace TankLanes.Relay;

/// <summary>What the relay sends: one packet at a time is written here and handed to the link.</summary>
public sealed class RelayOutbox
{
    private readonly IRelayLink link;
    private readonly NetWriter writer = new(4096);

    public RelayOutbox(IRelayLink link) => this.link = link;

    /// <summary>Packets passed between hosts and clients so far.</summary>
    public long Forwarded { get; private set; }

    /// <summary>Starts the next packet with its op.</summary>
    public NetWriter Begin(RelayOp op)
    {
        writer.Reset();
        writer.WriteByte((byte)op);
        return writer;
    }

    public void Send(RelayPeer peer, Channel channel) => link.Send(peer.Id, writer.Span, channel);

    /// <summary>Sends the packet as a host-client message passed on.</summary>
    public void Forward(RelayPeer peer, Channel channel)
    {
        Forwarded++;
        link.Send(peer.Id, writer.Span, channel);
    }

    public void Disconnect(RelayPeer peer) => link.Disconnect(peer.Id);
}
