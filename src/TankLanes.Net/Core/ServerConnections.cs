using TankLanes.Engine.Diagnostics;
using TankLanes.Net.Serialization;
using TankLanes.Net.Transports;

namespace TankLanes.Net.Core;

/// <summary>
/// The server's connections: accepting them from the transport, the handshake that authenticates
/// them, refusals, handshake time-outs and the end of a connection (its objects destroyed, the other
/// peers going on).
/// </summary>
internal sealed class ServerConnections
{
    private readonly NetworkServer server;
    private readonly Transport transport;
    private readonly Dictionary<int, NetworkConnectionToClient> byId = new();
    private readonly List<NetworkConnectionToClient> list = new();

    public ServerConnections(NetworkServer server, Transport transport)
    {
        this.server = server;
        this.transport = transport;
    }

    private NetSettings Settings => server.Settings;

    /// <summary>The connections in the order they came (a list, so walking it allocates no enumerator).</summary>
    public List<NetworkConnectionToClient> List => list;
    public NetworkConnectionToClient? Local { get; private set; }
    public int Count => byId.Count;

    public bool TryGet(int id, out NetworkConnectionToClient conn) => byId.TryGetValue(id, out conn!);
    public bool Contains(NetworkConnectionToClient conn) => byId.TryGetValue(conn.connectionId, out var c) && c == conn;

    /// <summary>The host's own client: address "localhost", authenticated at once, no socket.</summary>
    public NetworkConnectionToClient AddLocal(NetworkConnectionToServer clientEnd)
    {
        var conn = new NetworkConnectionToClient(server, 0, NetworkConnection.LocalAddress, true, server.Now) { isAuthenticated = true };
        conn.LocalPeer = clientEnd;
        clientEnd.LocalPeer = conn;
        Local = conn;
        byId[0] = conn;
        list.Add(conn);
        server.RaiseConnected(conn);
        return conn;
    }

    public void OnTransportConnected(int id)
    {
        if (id <= 0 || byId.ContainsKey(id))
        {
            transport.ServerDisconnect(id);
            return;
        }
        var address = transport.ServerGetClientAddress(id);
        // A full room is told so at its handshake (one line the player can read), so it waits here like any other.
        var pending = Pending(address, out var fromAddress);
        var arrival = PendingPolicy.OnArrival(pending, fromAddress, Settings);
        if (arrival != PendingPolicy.Arrival.Admit)
        {
            // After a stall a whole flood arrives at once: those that have waited out their time go first.
            ExpirePending(server.Now);
            pending = Pending(address, out fromAddress);
            arrival = PendingPolicy.OnArrival(pending, fromAddress, Settings);
        }
        if (arrival != PendingPolicy.Arrival.Admit)
        {
            server.pendingRefused++;
            var why = arrival == PendingPolicy.Arrival.RefuseAddress
                ? $"{fromAddress} connections from this address wait for a handshake (at most {Settings.MaxPendingPerAddress})"
                : $"{pending} connections wait for a handshake (at most {Settings.MaxPendingConnections})";
            Log.WriteKind(LogLevel.Info, $"net: refused connection {id} from {address}: {why}", arrival.ToString());
            transport.ServerDisconnect(id);
            return;
        }
        var conn = new NetworkConnectionToClient(server, id, address, false, server.Now);
        var traffic = conn.traffic;
        conn.ReliableBatch = new Batcher(Channel.Reliable, Settings.BatchSize, Math.Min(Settings.MaxPacketSize, transport.GetMaxPacketSize(Channel.Reliable)),
            (data, ch) => { traffic.Sent(data.Length); transport.ServerSend(id, data, ch); });
        conn.UnreliableBatch = new Batcher(Channel.Unreliable, Settings.BatchSize, transport.GetMaxPacketSize(Channel.Unreliable),
            (data, ch) => { traffic.Sent(data.Length); transport.ServerSend(id, data, ch); });
        byId[id] = conn;
        list.Add(conn);
        server.OnRemoteConnectionAdded();
        Log.Info($"net: connection {id} from {address}");
    }

    public void OnTransportDisconnected(int id)
    {
        if (byId.TryGetValue(id, out var conn)) Remove(conn, transport.ServerDisconnectReason(id) ?? "closed by the peer", warn: false);
    }

    public void HandleAuth(NetworkConnectionToClient conn, NetReader r)
    {
        var handshake = r.ReadULong();
        r.ExpectEnd("handshake");
        if (conn.isAuthenticated) return;
        var ok = handshake == Settings.Handshake;
        var players = Authenticated;
        var full = ok && players >= server.MaxConnections;
        var w = NetWriterPool.Get();
        w.WriteUShort(MessageKind.AuthResult);
        w.WriteByte(!ok ? AuthResults.WrongHandshake : full ? AuthResults.Full : AuthResults.Accepted);
        if (full)
        {
            w.WriteVarUInt((ulong)players);
            w.WriteVarUInt((ulong)server.MaxConnections);
        }
        conn.SendMessage(w.Span, Channel.Reliable);
        NetWriterPool.Return(w);
        if (!ok || full)
        {
            conn.FlushBatches();
            transport.Flush();
            if (!ok) Drop(conn, "wrong handshake");
            else Drop(conn, $"server full ({players}/{server.MaxConnections})", warn: false);
            return;
        }
        conn.isAuthenticated = true;
        conn.authenticatedAt = server.Now;
        // Kept from the handshake on: a flood of connections that never shake hands leaves nothing behind.
        server.TrafficLog.Add(conn.traffic);
        server.RaiseConnected(conn);
    }

    /// <summary>Connections past their handshake, the host's own included.</summary>
    private int Authenticated
    {
        get
        {
            var n = 0;
            foreach (var c in list)
                if (c.isAuthenticated) n++;
            return n;
        }
    }

    /// <summary>How many connections wait for their handshake, and how many of them come from <paramref name="address"/>.</summary>
    private int Pending(string address, out int fromAddress)
    {
        var count = 0;
        fromAddress = 0;
        foreach (var c in list)
        {
            if (c.isAuthenticated) continue;
            count++;
            if (c.address == address) fromAddress++;
        }
        return count;
    }

    /// <summary>
    /// Drops every connection that has not presented its handshake in time (a short time while a flood is
    /// on), and every one past its handshake that has not become a player in time.
    /// </summary>
    public void ExpirePending(double now)
    {
        var pending = 0;
        foreach (var c in list)
            if (!c.isAuthenticated) pending++;
        var deadline = PendingPolicy.Deadline(pending, Settings);
        var join = Settings.JoinTimeout;
        for (var i = list.Count - 1; i >= 0; i--)
        {
            if (i >= list.Count) continue;
            var c = list[i];
            if (!c.isAuthenticated)
            {
                if (now - c.connectedAt > deadline)
                {
                    server.pendingExpired++;
                    Drop(c, $"no handshake within {deadline:0.##} s", warn: false);
                }
            }
            else if (join > 0 && !c.isLocal && !c.hadPlayer && now - c.authenticatedAt > join)
            {
                server.idleClosed++;
                Drop(c, $"no player within {join:0.##} s of the handshake");
            }
        }
    }

    /// <summary>Refuses one operation of a connection (logged); too many refusals drop it.</summary>
    public void Refuse(NetworkConnectionToClient conn, string what)
    {
        Log.WriteKind(LogLevel.Warn, $"net: refused {what} from {conn}", LogKind.Of(what));
        conn.Refusals++;
        if (!conn.isLocal && conn.Refusals > Settings.MaxRefusals) Drop(conn, $"more than {Settings.MaxRefusals} refused operations");
    }

    /// <summary>Ends a connection: its objects are destroyed and the other peers go on.</summary>
    public void Drop(NetworkConnectionToClient conn, string reason, bool warn = true)
    {
        if (!Contains(conn)) return;
        // Removed (and its reason logged) before the transport lets go: a transport that reports the
        // disconnect at once would otherwise log it as closed by the peer.
        Remove(conn, reason, warn);
        if (!conn.isLocal)
        {
            conn.ReliableBatch?.Clear();
            conn.UnreliableBatch?.Clear();
            transport.ServerDisconnect(conn.connectionId);
        }
    }

    public void DropAll(string reason)
    {
        foreach (var c in list.ToArray()) Drop(c, reason, warn: false);
    }

    private void Remove(NetworkConnectionToClient conn, string reason, bool warn)
    {
        if (!byId.Remove(conn.connectionId)) return;
        list.Remove(conn);
        // Repeats are counted by reason: a summary of many drops quotes a reason and counts only that one.
        if (warn) Log.WriteKind(LogLevel.Warn, $"net: dropped {conn}: {reason}", LogKind.Of(reason));
        else Log.WriteKind(LogLevel.Info, $"net: {conn} ended: {reason}", LogKind.Of(reason));
        if (conn == Local) Local = null;
        conn.traffic.endedAt = server.Now;
        server.OnConnectionRemoved(conn);
    }
}
