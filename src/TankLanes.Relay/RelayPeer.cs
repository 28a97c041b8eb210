using TankLanes.Net.Core;

namespace TankLanes.Relay;

/// <summary>One connection to the relay: idle, the host of one room, or a client of one room.</summary>
public sealed class RelayPeer
{
    public RelayPeer(int id, string address, double now, double rate)
    {
        Id = id;
        Address = address;
        LastSeen = now;
        Limiter = new RateLimiter(rate, now);
    }

    public int Id { get; }
    public string Address { get; }
    public double LastSeen { get; set; }
    public RateLimiter Limiter { get; }
    public int Refusals { get; set; }
    public RelayRoom? Room { get; set; }
    public bool IsHost => Room?.Host == this;

    public override string ToString() => $"peer {Id} ({Address})";
}
