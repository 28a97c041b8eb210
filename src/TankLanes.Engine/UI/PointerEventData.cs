using System.Numerics;
using TankLanes.Engine.Core;

namespace TankLanes.Engine.UI;

/// <summary>One finger (or the mouse, id 0) as the interface sees it: where it is and where it went down.</summary>
public sealed class PointerEventData
{
    public int pointerId { get; internal set; }

    /// <summary>Screen pixels from the top left.</summary>
    public Vector2 position { get; internal set; }

    /// <summary>Movement since the last event of this finger, in screen pixels.</summary>
    public Vector2 delta { get; internal set; }
    public Vector2 pressPosition { get; internal set; }

    /// <summary>The object that took the press (null when the finger went down on nothing).</summary>
    public GameObject? pointerPress { get; internal set; }

    /// <summary>Whether releasing over the pressed control still counts as a click.</summary>
    public bool eligibleForClick { get; internal set; }

    /// <summary>True once the finger moved far enough to drag a scroll list instead of pressing.</summary>
    public bool dragging { get; internal set; }

    /// <summary>Mouse wheel movement (scroll events).</summary>
    public float scrollDelta { get; internal set; }
}
