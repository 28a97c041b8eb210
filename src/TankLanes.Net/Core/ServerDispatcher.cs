/*
 * Takes packets apart into length-prefixed messages and runs the matching handler for each. Remote
 * packets come in through OnTransportData and the host's own queued messages through ProcessLocal;
 * both meet in Handle, which limits the rate of remote connections, turns exceptions into a drop
 * or a refusal, and lets Dispatch choose by message id. The two readers are shared by all
 * messages, so a handler must finish reading before the next message is set as the source.
 */
using TankLanes.Engine.Diagnostics;
using TankLanes.Net.Serialization;
using TankLanes.Net.Transports;

namespace TankLanes.Net.Core;

/// <summary>
/// Reads the server's incoming packets and dispatches their messages: the handshake, the layer's own
/// messages and the game's typed ones. Every packet is hostile until read: one over the size limit,
/// a malformed or unknown message, a message before the handshake or one over the connection's rate
/// drops the connection, and the server goes on.
/// </summary>
internal sealed class ServerDispatcher
{
    private readonly NetworkServer server;
    private readonly ServerConnections connections;
    /// <summary>
    /// Typed handlers by message id; requireAuth makes Dispatch reject the message until the
    /// connection has passed its handshake.
    /// </summary>
    private readonly Dictionary<ushort, (bool requireAuth, Action<NetworkConnectionToClient, NetReader> run)> handlers = new();
    private readonly NetReader packetReader = new();
    private readonly NetReader messageReader = new();

    public ServerDispatcher(NetworkServer server, ServerConnections connections)
    {
        this.server = server;
        this.connections = connections;
        // Lets a message that names an object by netId resolve to the spawned one; Find gives null
        // for an id that is not spawned.
        messageReader.IdentityLookup = id => server.Objects.Find(id);
    }

    private NetSettings Settings => server.Settings;

    /// <summary>
    /// Registering an id again replaces its earlier handler. Dispatch looks up only ids from
    /// MessageKind.FirstTypedId upwards.
    /// </summary>
    public void Register(ushort id, bool requireAuthentication, Action<NetworkConnectionToClient, NetReader> run) =>
        handlers[id] = (requireAuthentication, run);

    public void Unregister(ushort id) => handlers.Remove(id);

    public void OnTransportData(int id, ArraySegment<byte> packet, Channel channel)
    {
        // Data for an id without a connection is ignored; the local connection is served by
        // ProcessLocal instead.
        if (!connections.TryGet(id, out var conn) || conn.isLocal) return;
        conn.traffic.Received(packet.Count);
        if (packet.Count > Settings.MaxPacketSize)
        {
            connections.Drop(conn, $"packet of {packet.Count} bytes is over the {Settings.MaxPacketSize}-byte limit");
            return;
        }
        packetReader.SetSource(packet);
        try
        {
            if (packetReader.Remaining == 0) throw new NetReadException("empty packet");
            while (packetReader.Remaining > 0)
            {
                // Each message is a ushort length followed by that many bytes, so messages of 3
                // and 10 bytes make a 17-byte packet, read in two passes.
                var length = packetReader.ReadUShort();
                var message = packetReader.ReadSegment(length);
                if (!Handle(conn, message, channel)) return;
            }
        }
        catch (NetReadException e)
        {
            connections.Drop(conn, e.Message);
        }
    }

    /// <summary>Handles what the host's own client queued since the last tick.</summary>
    public void ProcessLocal()
    {
        var conn = connections.Local;
        var inbox = conn?.LocalInbox;
        if (conn == null || inbox == null) return;
        // What the handlers queue meanwhile waits for the next tick.
        inbox.BeginRound();
        while (connections.Local == conn && inbox.TryTake(out var message)) Handle(conn, message, Channel.Reliable);
    }

    /// <summary>Handles one message; false when the connection is gone afterwards.</summary>
    private bool Handle(NetworkConnectionToClient conn, ArraySegment<byte> message, Channel channel)
    {
        var now = server.Now;
        if (!conn.isLocal && !conn.Limiter.TryTake(now))
        {
            connections.Drop(conn, $"over {Settings.MaxMessagesPerSecond} messages per second");
            return false;
        }
        conn.lastMessageTime = now;
        messageReader.SetSource(message);
        try
        {
            var id = messageReader.ReadUShort();
            Dispatch(conn, id, messageReader, channel);
        }
        catch (Exception e) when (e is NetReadException or NetProtocolException)
        {
            connections.Drop(conn, e.Message);
            return false;
        }
        catch (Exception e)
        {
            // A failure inside a handler counts as one refusal, so a remote connection survives it
            // until Settings.MaxRefusals is passed, while malformed data drops it at once.
            Log.Error($"net: handling a message from {conn} failed: {e}");
            connections.Refuse(conn, "a message whose handling failed");
        }
        // The handler may have dropped the connection, as a wrong handshake does, and the caller
        // must then stop reading its messages.
        return connections.Contains(conn);
    }

    private void Dispatch(NetworkConnectionToClient conn, ushort id, NetReader r, Channel channel)
    {
        // Comes ahead of the authentication checks, because this message is the one that
        // authenticates.
        if (id == MessageKind.Auth)
        {
            connections.HandleAuth(conn, r);
            return;
        }
        if (id >= MessageKind.FirstTypedId && handlers.TryGetValue(id, out var h))
        {
            if (h.requireAuth && !conn.isAuthenticated) throw new NetProtocolException($"message {id} before the handshake");
            h.run(conn, r);
            return;
        }
        // A typed id without a handler also gets here, and ends as a message before the handshake
        // or as an unknown id.
        if (!conn.isAuthenticated) throw new NetProtocolException($"message {id} before the handshake");
        switch (id)
        {
            case MessageKind.Ready:
                r.ExpectEnd("ready");
                server.OnClientReady(conn);
                break;
            case MessageKind.Ping:
                var t = r.ReadDouble();
                r.ExpectEnd("ping");
                var w = NetWriterPool.Get();
                w.WriteUShort(MessageKind.Pong);
                w.WriteDouble(t);
                conn.SendMessage(w.Span, Channel.Reliable);
                NetWriterPool.Return(w);
                break;
            case MessageKind.Command:
                server.Objects.HandleCommand(conn, r);
                break;
            case MessageKind.Transform:
                server.Objects.HandleTransform(conn, r);
                break;
            default:
                throw new NetProtocolException($"unknown message id {id}");
        }
    }
}
