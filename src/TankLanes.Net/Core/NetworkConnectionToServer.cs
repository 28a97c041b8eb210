/*
 * Passes the client's messages to the base class's batches or local peer, logs any too large to
 * send, and leaves disconnecting to the owning client.
 */
using TankLanes.Engine.Diagnostics;
using TankLanes.Net.Transports;

namespace TankLanes.Net.Core;

/// <summary>The client's end of its connection to the server.</summary>
public sealed class NetworkConnectionToServer : NetworkConnection
{
    private readonly NetworkClient client;

    internal NetworkConnectionToServer(NetworkClient client, string address, bool isLocal)
        : base(0, address, isLocal, client.Now)
    {
        this.client = client;
        // The base constructor has already created this traffic record, so it can be marked here.
        traffic.toHost = true;
    }

    protected override void OnMessageTooLarge(int length, Channel channel) =>
        Log.Error($"net: message of {length} bytes to the server is over what the {channel} channel carries; not sent");

    public override void Disconnect() => client.Disconnect();
}
