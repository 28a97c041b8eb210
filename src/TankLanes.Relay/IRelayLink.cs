using TankLanes.Net.Transports;

namespace TankLanes.Relay;

/// <summary>How the relay's rules reach its peers: the socket server, or a test's in-memory stand-in.</summary>
public interface IRelayLink
{
    void Send(int peerId, ReadOnlySpan<byte> packet, Channel channel);
    void Disconnect(int peerId);
}
