namespace TankLanes.Net.Serialization;

/// <summary>Input that does not follow the wire encoding: truncated, oversized or inconsistent.</summary>
public sealed class NetReadException : Exception
{
    public NetReadException(string message) : base(message) { }
}
