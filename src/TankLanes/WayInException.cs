namespace TankLanes;

/// <summary>A way in that cannot start as asked (an unknown tank and the like): a clear error and exit code 1.</summary>
internal sealed class WayInException : Exception
{
    public WayInException(string message) : base(message) { }
}
