namespace TankLanes.Net.Objects;

/// <summary>A well-formed call whose arguments are refused: the call does not run and, on the host, counts as a refusal of its sender.</summary>
internal sealed class CallRefusedException : Exception
{
    public CallRefusedException(string message) : base(message) { }
}
