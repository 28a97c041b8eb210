namespace TankLanes.Net.Core;

/// <summary>
/// Which connections may wait for their handshake, and for how long. An honest client sends its handshake
/// the moment it is connected, so under a flood of connections that never do, the ones that have waited
/// longest are the least likely to be honest, and the newest is the one whose handshake may be on its way:
/// <list type="bullet">
/// <item>one address holds at most <see cref="NetSettings.MaxPendingPerAddress"/> of the waiting places, so a
/// flood from one machine leaves room for players on others;</item>
/// <item>when every place is taken the newcomer is turned away, never a connection already waiting;</item>
/// <item>once a flood is on (an eighth of the places taken) a connection that has said nothing for
/// <see cref="NetSettings.FloodHandshakeTimeout"/> seconds makes way, so the places turn over far faster
/// than a flood can fill them, and an honest player (whose handshake takes one round trip) gets one.</item>
/// </list>
/// </summary>
public static class PendingPolicy
{
    public enum Arrival { Admit, RefuseFull, RefuseAddress }

    /// <summary>Waiting connections from which on a flood is taken to be on.</summary>
    public static int FloodThreshold(NetSettings s) => Math.Max(2, s.MaxPendingConnections / 8);

    public static bool FloodOn(int pending, NetSettings s) => pending >= FloodThreshold(s);

    /// <summary>What to do with a new connection, given how many wait already (in all, and from its address).</summary>
    public static Arrival OnArrival(int pending, int pendingFromAddress, NetSettings s)
    {
        if (pending >= s.MaxPendingConnections) return Arrival.RefuseFull;
        if (s.MaxPendingPerAddress > 0 && pendingFromAddress >= s.MaxPendingPerAddress) return Arrival.RefuseAddress;
        return Arrival.Admit;
    }

    /// <summary>Seconds a connection may wait for its handshake while <paramref name="pending"/> wait.</summary>
    public static double Deadline(int pending, NetSettings s) =>
        s.FloodHandshakeTimeout > 0 && FloodOn(pending, s) ? Math.Min(s.AuthTimeout, s.FloodHandshakeTimeout) : s.AuthTimeout;
}
