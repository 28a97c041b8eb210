namespace TankLanes.Game.Report;

/// <summary>
/// What one network connection of this device carried: "host" when it is this client's link to its host,
/// "client" when it is this host's link to a client; the multiplayer layer's packets and bytes each way
/// (without the transport's headers) over the seconds it lasted.
/// </summary>
public sealed record TrafficReport(
    string peer, int connectionId, string address, double seconds,
    long bytesSent, long bytesReceived, long packetsSent, long packetsReceived)
{
    public double BytesSentPerSecond => seconds > 0 ? bytesSent / seconds : 0;
    public double BytesReceivedPerSecond => seconds > 0 ? bytesReceived / seconds : 0;
}
