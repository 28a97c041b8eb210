/*
 * Links peers in one process by letting each instance write straight into another's queue.
 * ClientConnect finds the server through the shared MemoryNetwork, takes an id from it and queues
 * a Connected event on both sides; later sends and disconnects add to the other side's inbox, and
 * Poll turns those entries into the base class's events. Server and client roles keep separate
 * state, so one instance can play both. There is no locking, so peers sharing a network must be
 * driven from one thread.
 */
namespace TankLanes.Net.Transports;

/// <summary>
/// The in-memory transport of <see cref="MemoryNetwork"/>. Sends copy the bytes into the receiver's
/// queue; nothing moves until the receiver polls. Packets over the channel's size are refused like a
/// socket would refuse them (the connection is dropped).
/// </summary>
public sealed class MemoryTransport : Transport
{
    private enum Kind { Connected, Data, Disconnected }

    private readonly record struct Event(Kind Kind, int ConnectionId, byte[]? Data, Channel Channel, string? Reason);

    private readonly MemoryNetwork network;
    private readonly string serverName;
    private readonly int maxPacketSize;
    private readonly int maxUnreliableSize;
    private readonly Queue<Event> serverInbox = new();
    private readonly Queue<Event> clientInbox = new();
    private readonly Dictionary<int, MemoryTransport> clients = new();
    /// <summary>
    /// Ids only count up, even across a stop and restart, so an event still queued under an old id
    /// cannot match a newer client.
    /// </summary>
    private int nextConnectionId = 1;
    private bool serverActive;
    /// <summary>
    /// Cleared as soon as the server lets go, while clientConnected stays true until Poll reaches
    /// the Disconnected event; sends in between are dropped.
    /// </summary>
    private MemoryTransport? server;
    private int idOnServer;
    private bool clientConnected;
    private bool clientActive;

    internal MemoryTransport(MemoryNetwork network, string serverName, int maxPacketSize, int maxUnreliableSize)
    {
        this.network = network;
        this.serverName = serverName;
        this.maxPacketSize = maxPacketSize;
        this.maxUnreliableSize = maxUnreliableSize;
    }

    /// <summary>Address reported for every memory client.</summary>
    public string ClientAddress { get; set; } = "memory";

    public override bool ServerActive => serverActive;

    public override void ServerStart()
    {
        if (serverActive) return;
        if (!network.Register(serverName, this)) throw new InvalidOperationException($"memory server '{serverName}' already runs");
        serverActive = true;
    }

    public override void ServerStop()
    {
        if (!serverActive) return;
        serverActive = false;
        network.Unregister(serverName, this);
        // Clients learn of the stop at their own next poll. No ServerDisconnected is raised for
        // them, as the server's inbox is emptied below.
        foreach (var (id, c) in clients.ToArray()) c.LoseServer(id, "server stopped");
        clients.Clear();
        serverInbox.Clear();
    }

    public override void ServerSend(int connectionId, ReadOnlySpan<byte> packet, Channel channel)
    {
        if (!serverActive || !clients.TryGetValue(connectionId, out var c)) return;
        if (packet.Length > GetMaxPacketSize(channel)) throw new ArgumentException($"packet of {packet.Length} bytes is over the channel's limit");
        network.Report(true, connectionId, packet, channel);
        c.clientInbox.Enqueue(new Event(Kind.Data, 0, packet.ToArray(), channel, null));
    }

    public override void ServerDisconnect(int connectionId)
    {
        // Removing the entry first makes Poll skip data this client had already queued, and a
        // second call for the same id does nothing.
        if (!clients.Remove(connectionId, out var c)) return;
        c.LoseServer(connectionId, "disconnected by the server");
        serverInbox.Enqueue(new Event(Kind.Disconnected, connectionId, null, default, null));
    }

    public override string ServerGetClientAddress(int connectionId) =>
        clients.TryGetValue(connectionId, out var c) ? c.ClientAddress : "";

    public override Uri? ServerUri() => new UriBuilder("memory", serverName).Uri;

    public override bool ClientActive => clientActive;
    public override bool ClientConnectedNow => clientConnected;

    public override void ClientConnect(string address)
    {
        if (clientActive) return;
        clientActive = true;
        var target = network.Find(address);
        if (target == null || !target.serverActive)
        {
            // Failure arrives as an event, not an exception. clientActive stays true until Poll
            // delivers it, and until then another ClientConnect is ignored.
            clientInbox.Enqueue(new Event(Kind.Disconnected, 0, null, default, $"no memory server '{address}'"));
            return;
        }
        server = target;
        idOnServer = target.nextConnectionId++;
        target.clients[idOnServer] = this;
        target.serverInbox.Enqueue(new Event(Kind.Connected, idOnServer, null, default, null));
        clientInbox.Enqueue(new Event(Kind.Connected, 0, null, default, null));
    }

    public override void ClientSend(ReadOnlySpan<byte> packet, Channel channel)
    {
        if (server == null || !clientConnected) return;
        if (packet.Length > GetMaxPacketSize(channel)) throw new ArgumentException($"packet of {packet.Length} bytes is over the channel's limit");
        network.Report(false, idOnServer, packet, channel);
        server.serverInbox.Enqueue(new Event(Kind.Data, idOnServer, packet.ToArray(), channel, null));
    }

    /// <summary>Sends bytes to the server whatever their size (fuzz tests: the server must refuse them itself).</summary>
    public void ClientSendUnchecked(ReadOnlySpan<byte> packet, Channel channel)
    {
        if (server == null || !clientConnected) return;
        server.serverInbox.Enqueue(new Event(Kind.Data, idOnServer, packet.ToArray(), channel, null));
    }

    public override void ClientDisconnect()
    {
        if (!clientActive) return;
        clientActive = false;
        var wasConnected = clientConnected;
        clientConnected = false;
        // Pending events are discarded so that none surfaces after the disconnect.
        // ClientDisconnected is then raised inside this call, not at a poll, and only if the
        // connection had been announced; giving up a pending attempt raises nothing.
        clientInbox.Clear();
        if (server != null && server.clients.Remove(idOnServer))
            server.serverInbox.Enqueue(new Event(Kind.Disconnected, idOnServer, null, default, null));
        server = null;
        if (wasConnected) RaiseClientDisconnected("disconnected");
    }

    /// <summary>
    /// Leaves clientConnected and the inbox alone, so data sent before the loss is still delivered
    /// ahead of the Disconnected event. The id check ignores a call meant for another connection.
    /// </summary>
    private void LoseServer(int id, string reason)
    {
        if (server == null || idOnServer != id) return;
        server = null;
        clientInbox.Enqueue(new Event(Kind.Disconnected, 0, null, default, reason));
    }

    public override int GetMaxPacketSize(Channel channel) => channel == Channel.Reliable ? maxPacketSize : maxUnreliableSize;

    public override void Poll()
    {
        // Bounded by what is queued now: events raised during the poll wait for the next one.
        for (var n = serverInbox.Count; n > 0 && serverInbox.Count > 0; n--)
        {
            var e = serverInbox.Dequeue();
            switch (e.Kind)
            {
                case Kind.Connected: RaiseServerConnected(e.ConnectionId); break;
                case Kind.Data:
                    if (clients.ContainsKey(e.ConnectionId)) RaiseServerData(e.ConnectionId, new ArraySegment<byte>(e.Data!), e.Channel);
                    break;
                case Kind.Disconnected: RaiseServerDisconnected(e.ConnectionId); break;
            }
        }
        // Counted after the server loop, so when one instance plays both roles, what its server
        // handlers send to its own client arrives in this same poll. The second test matters when
        // a handler calls ClientDisconnect, which empties the queue while n is still above zero.
        for (var n = clientInbox.Count; n > 0 && clientInbox.Count > 0; n--)
        {
            var e = clientInbox.Dequeue();
            switch (e.Kind)
            {
                case Kind.Connected:
                    // The server let go before this poll, so the connection is not announced; the
                    // Disconnected event queued behind it still is.
                    if (server == null) break;
                    clientConnected = true;
                    RaiseClientConnected();
                    break;
                case Kind.Data:
                    if (clientConnected) RaiseClientData(new ArraySegment<byte>(e.Data!), e.Channel);
                    break;
                case Kind.Disconnected:
                    clientActive = false;
                    clientConnected = false;
                    // State and queue are reset before raising, so a handler may call
                    // ClientConnect straight away; returning leaves the new connection's events
                    // for the next poll.
                    clientInbox.Clear();
                    RaiseClientDisconnected(e.Reason ?? "disconnected");
                    return;
            }
        }
    }
}
