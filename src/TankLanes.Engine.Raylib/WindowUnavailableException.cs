namespace TankLanes.Engine.Raylib;

/// <summary>No window could be opened: no display, or the display refused one.</summary>
public sealed class WindowUnavailableException : Exception
{
    public WindowUnavailableException(string message) : base(message) { }
}
