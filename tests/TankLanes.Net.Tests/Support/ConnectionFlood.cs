using System.Net;
using LiteNetLib;

namespace TankLanes.Net.Tests.Support;

/// <summary>
/// Connection requests with the right key at a set rate to a host on loopback, none of which ever says a
/// word after it: each of <c>sockets</c> local sockets asks again and again (a new request from a socket
/// takes the place of its last one at the host). Bounded by the caller's loop; it sends only to 127.0.0.1.
/// </summary>
public sealed class ConnectionFlood : IDisposable
{
    private readonly List<NetManager> managers = new();
    private readonly IPEndPoint target;
    private readonly string key;
    private int next;
    private double owed;

    public ConnectionFlood(int port, string key, int sockets)
    {
        target = new IPEndPoint(IPAddress.Loopback, port);
        this.key = key;
        for (var i = 0; i < sockets; i++)
        {
            var m = new NetManager(new EventBasedNetListener()) { IPv6Enabled = false, MaxConnectAttempts = 1, DisconnectTimeout = 30_000 };
            if (!m.StartInManualMode(IPAddress.Loopback, IPAddress.IPv6None, 0)) throw new InvalidOperationException("no local socket for the flood");
            managers.Add(m);
        }
    }

    /// <summary>Requests sent so far.</summary>
    public long sent { get; private set; }

    /// <summary>Sends the requests due for <paramref name="seconds"/> at <paramref name="perSecond"/>, then lets every socket do its work.</summary>
    public void Pump(double seconds, double perSecond)
    {
        owed += seconds * perSecond;
        while (owed >= 1)
        {
            owed--;
            var m = managers[next];
            next = (next + 1) % managers.Count;
            if (m.FirstPeer is { } old) m.DisconnectPeerForce(old);
            m.Connect(target, key);
            sent++;
        }
        var ms = (float)(seconds * 1000);
        foreach (var m in managers) m.ManualUpdate(ms);
    }

    public void Dispose()
    {
        foreach (var m in managers) m.Stop();
    }
}
