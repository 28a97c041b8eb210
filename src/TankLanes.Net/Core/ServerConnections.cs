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
        var players = Authenticated;
        if (players >= server.MaxConnections)
        {
            Log.Info($"net: refused connection {id} from {address}: server full ({players}/{server.MaxConnections})");
            transport.ServerDisconnect(id);
            return;
        }
        // Connections that never present a handshake must not fill the room: past the cap the oldest one
        // waiting makes way, so a real player, whose handshake follows at once, still gets in.
        if (OldestPending(out var waiting) is { } oldest && waiting >= Settings.MaxPendingConnections)
            Drop(oldest, $"no handshake yet and {waiting} connections waiting for one (at most {Settings.MaxPendingConnections})");
        var conn = new NetworkConnectionToClient(server, id, address, false, server.Now);
        var traffic = conn.traffic;
        server.TrafficLog.Add(traffic);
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
        if (byId.TryGetValue(id, out var conn)) Remove(conn, "closed by the peer", warn: false);
    }

    public void HandleAuth(NetworkConnectionToClient conn, NetReader r)
    {
        var handshake = r.ReadULong();
        r.ExpectEnd("handshake");
        if (conn.isAuthenticated) return;
        var ok = handshake == Settings.Handshake;
        var w = NetWriterPool.Get();
        w.WriteUShort(MessageKind.AuthResult);
        w.WriteBool(ok);
        conn.SendMessage(w.Span, Channel.Reliable);
        NetWriterPool.Return(w);
        if (!ok)
        {
            conn.FlushBatches();
            Drop(conn, "wrong handshake");
            return;
        }
        if (Authenticated >= server.MaxConnections)
        {
            Drop(conn, $"server full ({server.MaxConnections} players)", warn: false);
            return;
        }
        conn.isAuthenticated = true;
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

    /// <summary>The longest-waiting connection without a handshake (null when none), and how many wait.</summary>
    private NetworkConnectionToClient? OldestPending(out int count)
    {
        NetworkConnectionToClient? oldest = null;
        count = 0;
        foreach (var c in list)
        {
            if (c.isAuthenticated) continue;
            count++;
            if (oldest == null || c.connectedAt < oldest.connectedAt) oldest = c;
        }
        return oldest;
    }

    /// <summary>Drops every connection that has not presented its handshake in time.</summary>
    public void ExpirePending(double now)
    {
        for (var i = list.Count - 1; i >= 0; i--)
        {
            if (i >= list.Count) continue;
            var c = list[i];
            if (!c.isAuthenticated && now - c.connectedAt > Settings.AuthTimeout) Drop(c, $"no handshake within {Settings.AuthTimeout} s");
        }
    }

    /// <summary>Refuses one operation of a connection (logged); too many refusals drop it.</summary>
    public void Refuse(NetworkConnectionToClient conn, string what)
    {
        Log.Warn($"net: refused {what} from {conn}");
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
        if (warn) Log.Warn($"net: dropped {conn}: {reason}");
        else Log.Info($"net: {conn} ended: {reason}");
        if (conn == Local) Local = null;
        conn.traffic.endedAt = server.Now;
        server.OnConnectionRemoved(conn);
    }
}
