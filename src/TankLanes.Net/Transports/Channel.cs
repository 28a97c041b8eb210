namespace TankLanes.Net.Transports;

/// <summary>The two channels every transport offers.</summary>
public enum Channel : byte
{
    /// <summary>Reliable and ordered: spawns, state, commands, calls, messages.</summary>
    Reliable = 0,
    /// <summary>Unreliable and sequenced (late packets are dropped): position snapshots.</summary>
    Unreliable = 1,
}
