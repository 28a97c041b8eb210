namespace TankLanes.Game.Net;

/// <summary>One running ping, polled from the game thread.</summary>
public interface IPingProbe : IDisposable
{
    /// <summary>True once an answer came (or the ping gave up).</summary>
    bool isDone { get; }

    /// <summary>Round trip in milliseconds; −1 while not done or without an answer.</summary>
    int time { get; }
}
