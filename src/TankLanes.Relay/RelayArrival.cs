using LiteNetLib;

namespace TankLanes.Relay;

/// <summary>A connection that began or ended on the relay's socket, queued for the next holder of the relay's rules.</summary>
public readonly record struct RelayArrival(bool connected, NetPeer peer);
