using TankLanes.Game.Net;

namespace TankLanes.Game.Tests.Net;

/// <summary>A ping whose answer comes when the test says so.</summary>
internal sealed class FakeProbe : IPingProbe
{
    public bool isDone { get; set; }
    public int time { get; set; } = -1;
    public bool disposed;
    public void Dispose() => disposed = true;
}
