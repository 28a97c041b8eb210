namespace TankLanes.Net.Transports;

/// <summary>
/// An in-process network for tests and tools: servers register under a name, clients connect to the
/// name, and packets wait in queues until the receiving transport polls. Stepping every peer in turn
/// therefore runs a host and its clients deterministically in one thread.
/// </summary>
public sealed class MemoryNetwork
{
    private readonly Dictionary<string, MemoryTransport> servers = new(StringComparer.Ordinal);

    /// <summary>Every packet sent through this network (sender is "client" or "server", with the connection id).</summary>
    public event Action<MemoryPacket>? PacketSent;

    public MemoryTransport CreateTransport(string serverName = "host", int maxPacketSize = 65536, int maxUnreliableSize = 1200) =>
        new(this, serverName, maxPacketSize, maxUnreliableSize);

    internal bool Register(string name, MemoryTransport server) => servers.TryAdd(name, server);

    internal void Unregister(string name, MemoryTransport server)
    {
        if (servers.TryGetValue(name, out var s) && s == server) servers.Remove(name);
    }

    internal MemoryTransport? Find(string name) => servers.TryGetValue(name, out var s) ? s : null;

    internal void Report(bool fromServer, int connectionId, ReadOnlySpan<byte> data, Channel channel)
    {
        if (PacketSent != null) PacketSent(new MemoryPacket(fromServer, connectionId, data.ToArray(), channel));
    }
}

/// <summary>One packet seen on a <see cref="MemoryNetwork"/>.</summary>
public readonly record struct MemoryPacket(bool FromServer, int ConnectionId, byte[] Data, Channel Channel);
