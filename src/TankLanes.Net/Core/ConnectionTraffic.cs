namespace TankLanes.Net.Core;

/// <summary>
/// What one connection carried: the layer's packets (batches of messages) and their bytes, each way,
/// without the transport's own headers. Kept after the connection ends, so a report written at exit
/// still has it.
/// </summary>
public sealed class ConnectionTraffic
{
    public ConnectionTraffic(int connectionId, string address, double startedAt)
    {
        this.connectionId = connectionId;
        this.address = address;
        this.startedAt = startedAt;
        endedAt = double.NaN;
    }

    public int connectionId { get; }
    public string address { get; }
    /// <summary>True for a client's connection to its host, false for a host's connection to a client.</summary>
    public bool toHost { get; internal set; }
    /// <summary>Seconds of the peer's clock when the connection began.</summary>
    public double startedAt { get; }
    /// <summary>Seconds of the peer's clock when it ended (NaN while it lasts).</summary>
    public double endedAt { get; internal set; }
    public long bytesSent { get; private set; }
    public long packetsSent { get; private set; }
    public long bytesReceived { get; private set; }
    public long packetsReceived { get; private set; }

    internal void Sent(int bytes)
    {
        bytesSent += bytes;
        packetsSent++;
    }

    internal void Received(int bytes)
    {
        bytesReceived += bytes;
        packetsReceived++;
    }

    /// <summary>Seconds the connection lasted, up to <paramref name="now"/> while it lasts.</summary>
    public double Seconds(double now) => (double.IsNaN(endedAt) ? now : endedAt) - startedAt;
}
