namespace TankLanes.Net.Transports;

/// <summary>
/// Moves packets between a server and its clients. One transport can play the server role, the
/// client role, or both. Nothing is delivered until <see cref="Poll"/>, which raises the events on
/// the calling (game) thread; a packet's bytes are valid only during its event.
/// Server-side connection ids are positive; 0 is kept for a host's own local connection.
/// </summary>
public abstract class Transport : IDisposable
{
    public event Action<int>? ServerConnected;
    public event Action<int, ArraySegment<byte>, Channel>? ServerDataReceived;
    public event Action<int>? ServerDisconnected;

    public event Action? ClientConnected;
    public event Action<ArraySegment<byte>, Channel>? ClientDataReceived;
    /// <summary>The client's connection ended or could not be made; the text says why.</summary>
    public event Action<string>? ClientDisconnected;

    public abstract bool ServerActive { get; }
    public abstract void ServerStart();
    public abstract void ServerStop();
    public abstract void ServerSend(int connectionId, ReadOnlySpan<byte> packet, Channel channel);
    public abstract void ServerDisconnect(int connectionId);
    /// <summary>
    /// During <see cref="ServerDisconnected"/>: why the transport lost that connection, in a few words (for
    /// example "timed out"), or null when it cannot say (the peer closed it).
    /// </summary>
    public virtual string? ServerDisconnectReason(int connectionId) => null;

    /// <summary>The network address of a connected client as the server sees it.</summary>
    public abstract string ServerGetClientAddress(int connectionId);
    /// <summary>The address clients would use to reach this server, or null when the transport cannot say.</summary>
    public virtual Uri? ServerUri() => null;

    public abstract bool ClientActive { get; }
    public abstract bool ClientConnectedNow { get; }
    /// <summary>Starts connecting to a server at <paramref name="address"/> (a host name, an IP address or a room id).</summary>
    public abstract void ClientConnect(string address);
    public abstract void ClientSend(ReadOnlySpan<byte> packet, Channel channel);
    public abstract void ClientDisconnect();

    /// <summary>Largest packet this transport carries on the channel.</summary>
    public abstract int GetMaxPacketSize(Channel channel);

    /// <summary>Delivers what arrived since the last poll.</summary>
    public abstract void Poll();

    /// <summary>Pushes queued packets out now rather than at the transport's next tick.</summary>
    public virtual void Flush() { }

    protected void RaiseServerConnected(int id) => ServerConnected?.Invoke(id);
    protected void RaiseServerData(int id, ArraySegment<byte> data, Channel channel) => ServerDataReceived?.Invoke(id, data, channel);
    protected void RaiseServerDisconnected(int id) => ServerDisconnected?.Invoke(id);
    protected void RaiseClientConnected() => ClientConnected?.Invoke();
    protected void RaiseClientData(ArraySegment<byte> data, Channel channel) => ClientDataReceived?.Invoke(data, channel);
    protected void RaiseClientDisconnected(string reason) => ClientDisconnected?.Invoke(reason);

    public virtual void Dispose()
    {
        ClientDisconnect();
        ServerStop();
        GC.SuppressFinalize(this);
    }

    public override string ToString() => GetType().Name;
}
