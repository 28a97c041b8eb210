using System.Diagnostics;
using TankLanes.Engine.Core;
using TankLanes.Engine.Platform;
using TankLanes.Engine.Rendering;

namespace TankLanes.FrameBench;

/// <summary>
/// Notes the time when the frame reaches it: as a system of a phase (put before and after the interface's
/// layout system) or as a screen drawable (drawn first and last of the screen layers, around the interface's drawing).
/// </summary>
public sealed class TimeMark : IRuntimeSystem, IScreenDrawable
{
    public TimeMark(int screenOrder = 0) { this.screenOrder = screenOrder; }

    public long At { get; private set; }
    /// <summary>Bytes allocated on the thread so far, when the frame reached the mark.</summary>
    public long Bytes { get; private set; }
    public int screenOrder { get; }
    public bool screenVisible => true;

    public void Run(FramePhase phase, float deltaTime, float unscaledDeltaTime) => Mark();

    public void DrawScreen(IRenderer renderer) => Mark();

    private void Mark()
    {
        Bytes = GC.GetAllocatedBytesForCurrentThread();
        At = Stopwatch.GetTimestamp();
    }
}
