using TankLanes.Net.Core;
using TankLanes.Net.Serialization;

namespace TankLanes.Game.Net;

/// <summary>A LAN discovery request: no fields, an empty body after the discovery handshake.</summary>
public sealed class DiscoveryRequest : INetMessage
{
    public void Serialize(NetWriter writer) { }

    public void Deserialize(NetReader reader) { }
}
