namespace TankLanes;

/// <summary>
/// A way in that cannot start as asked: an unknown tank and the like (exit code 1), or a room that
/// cannot be hosted on this machine (exit code 2). One clear line, no trace.
/// </summary>
internal sealed class WayInException : Exception
{
    public WayInException(string message, int exitCode = GameHost.ExitError) : base(message) => ExitCode = exitCode;

    public int ExitCode { get; }
}
