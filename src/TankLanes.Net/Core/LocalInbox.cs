using System.Buffers.Binary;

namespace TankLanes.Net.Core;

/// <summary>
/// The messages one side of a host's local connection has queued for the other, kept back to back
/// (a 32-bit length, then the bytes) in two reusable buffers, so a solo host's traffic allocates
/// nothing. <see cref="BeginRound"/> takes what was queued so far; <see cref="TryTake"/> then hands out
/// those messages in order. A message handed out stays valid until the next round begins: messages
/// queued while the round's are being handled go to the other buffer and wait for the next round.
/// </summary>
internal sealed class LocalInbox
{
    private const int InitialCapacity = 4096;

    private byte[] queued = new byte[InitialCapacity];
    private int queuedLength;
    private int queuedCount;
    private byte[] round = new byte[InitialCapacity];
    private int roundLength;
    private int roundRead;
    private int roundCount;

    /// <summary>Messages waiting, in this round and for the next.</summary>
    public int Count => queuedCount + roundCount;

    public void Enqueue(ReadOnlySpan<byte> message)
    {
        var need = queuedLength + 4 + message.Length;
        if (need > queued.Length) Array.Resize(ref queued, Math.Max(need, queued.Length * 2));
        BinaryPrimitives.WriteInt32LittleEndian(queued.AsSpan(queuedLength, 4), message.Length);
        message.CopyTo(queued.AsSpan(queuedLength + 4));
        queuedLength = need;
        queuedCount++;
    }

    /// <summary>
    /// Starts a round with every message queued so far. Messages an earlier round left unread (its
    /// reader stopped early) stay ahead of them.
    /// </summary>
    public void BeginRound()
    {
        if (roundCount > 0)
        {
            // Rare: keep the unread tail first, then what was queued since.
            var tail = roundLength - roundRead;
            var merged = new byte[Math.Max(InitialCapacity, tail + queuedLength)];
            round.AsSpan(roundRead, tail).CopyTo(merged);
            queued.AsSpan(0, queuedLength).CopyTo(merged.AsSpan(tail));
            round = merged;
            roundLength = tail + queuedLength;
            roundCount += queuedCount;
        }
        else
        {
            (round, queued) = (queued, round);
            roundLength = queuedLength;
            roundCount = queuedCount;
        }
        roundRead = 0;
        queuedLength = 0;
        queuedCount = 0;
    }

    /// <summary>The round's next message, valid until the next <see cref="BeginRound"/>; false once the round is done.</summary>
    public bool TryTake(out ArraySegment<byte> message)
    {
        if (roundCount == 0)
        {
            message = default;
            return false;
        }
        var length = BinaryPrimitives.ReadInt32LittleEndian(round.AsSpan(roundRead, 4));
        message = new ArraySegment<byte>(round, roundRead + 4, length);
        roundRead += 4 + length;
        roundCount--;
        return true;
    }
}
