using TankLanes.Net.Serialization;
using TankLanes.Net.Transports;

namespace TankLanes.Net.Core;

/// <summary>
/// Packs the messages of one connection and channel into packets: each message is a 16-bit length
/// and its bytes, and a packet holds as many as fit in the batch size. A message larger than the
/// batch goes alone in its own packet.
/// </summary>
internal sealed class Batcher
{
    private readonly NetWriter batch = new(1500);
    private readonly Channel channel;
    private readonly int batchSize;
    private readonly int maxPacket;
    private readonly Action<ReadOnlySpan<byte>, Channel> send;

    public Batcher(Channel channel, int batchSize, int maxPacket, Action<ReadOnlySpan<byte>, Channel> send)
    {
        this.channel = channel;
        this.maxPacket = maxPacket;
        this.batchSize = Math.Min(Math.Max(64, batchSize), maxPacket);
        this.send = send;
    }

    /// <summary>Largest message this batcher can send (two bytes go to its length).</summary>
    public int MaxMessage => Math.Min(maxPacket - 2, ushort.MaxValue);

    public bool Add(ReadOnlySpan<byte> message)
    {
        if (message.Length > MaxMessage) return false;
        if (batch.Position > 0 && batch.Position + 2 + message.Length > batchSize) Flush();
        batch.WriteUShort((ushort)message.Length);
        batch.WriteBytes(message);
        if (batch.Position >= batchSize) Flush();
        return true;
    }

    public void Flush()
    {
        if (batch.Position == 0) return;
        send(batch.Span, channel);
        batch.Reset();
    }

    public void Clear() => batch.Reset();
}
