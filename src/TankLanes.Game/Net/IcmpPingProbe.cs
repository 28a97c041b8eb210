using TankLanes.Net.Discovery;

namespace TankLanes.Game.Net;

/// <summary>The real ping: one ICMP echo of the multiplayer layer.</summary>
public sealed class IcmpPingProbe : IPingProbe
{
    private readonly IcmpPing ping;

    public IcmpPingProbe(string address, int timeoutMs) { ping = IcmpPing.Start(address, timeoutMs); }

    public bool isDone => ping.isDone;
    public int time => ping.time;

    public void Dispose() => ping.Dispose();
}
