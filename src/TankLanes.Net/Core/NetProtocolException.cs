namespace TankLanes.Net.Core;

/// <summary>A message that reads correctly but breaks the protocol (unknown id, bad index, wrong kind of call).</summary>
public sealed class NetProtocolException : Exception
{
    public NetProtocolException(string message) : base(message) { }
}
