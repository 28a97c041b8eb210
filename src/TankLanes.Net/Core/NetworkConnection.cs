using TankLanes.Net.Serialization;
using TankLanes.Net.Transports;

namespace TankLanes.Net.Core;

/// <summary>
/// One end of a connection between a server and a client. A host's own client talks to its server
/// through a local connection whose address is "localhost" and whose messages take no socket.
/// </summary>
public abstract class NetworkConnection
{
    public const string LocalAddress = "localhost";

    private readonly LocalInbox? localInbox;

    protected NetworkConnection(int connectionId, string address, bool isLocal, double now)
    {
        this.connectionId = connectionId;
        this.address = address;
        this.isLocal = isLocal;
        traffic = new ConnectionTraffic(connectionId, address, now);
        if (isLocal) localInbox = new LocalInbox();
    }

    public int connectionId { get; }
    /// <summary>The peer's network address as seen from here ("localhost" for a host's own client).</summary>
    public string address { get; }
    public bool isLocal { get; }
    /// <summary>Packets and bytes this connection has carried each way (a local connection counts nothing).</summary>
    public ConnectionTraffic traffic { get; }
    /// <summary>True once the handshake is done; until then only the handshake is accepted.</summary>
    public bool isAuthenticated { get; internal set; }
    /// <summary>Time (seconds of the peer's clock) of the last message received on this connection.</summary>
    public double lastMessageTime { get; internal set; }

    internal Batcher? ReliableBatch { get; set; }
    internal Batcher? UnreliableBatch { get; set; }
    /// <summary>Where a local connection delivers (the other side's queue).</summary>
    internal NetworkConnection? LocalPeer { get; set; }
    internal LocalInbox? LocalInbox => localInbox;

    /// <summary>Sends a typed message.</summary>
    public void Send<T>(T message, Channel channel = Channel.Reliable) where T : INetMessage
    {
        var w = NetWriterPool.Get();
        try
        {
            w.WriteUShort(MessageIds.Of<T>());
            message.Serialize(w);
            SendMessage(w.Span, channel);
        }
        finally
        {
            NetWriterPool.Return(w);
        }
    }

    /// <summary>Queues one whole message (id and body).</summary>
    internal bool SendMessage(ReadOnlySpan<byte> message, Channel channel)
    {
        if (isLocal)
        {
            LocalPeer?.localInbox!.Enqueue(message);
            return true;
        }
        var batch = channel == Channel.Reliable ? ReliableBatch : UnreliableBatch;
        if (batch == null) return false;
        if (batch.Add(message)) return true;
        OnMessageTooLarge(message.Length, channel);
        return false;
    }

    protected abstract void OnMessageTooLarge(int length, Channel channel);

    internal void FlushBatches()
    {
        // Position snapshots go first: where a transport keeps the order, a step's snapshots then arrive
        // before the step's closing tick, and both peers hash the same poses for it.
        UnreliableBatch?.Flush();
        ReliableBatch?.Flush();
    }

    /// <summary>Ends the connection.</summary>
    public abstract void Disconnect();

    public override string ToString() => $"connection {connectionId} ({address})";
}
