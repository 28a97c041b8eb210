using TankLanes.Engine.Core;

namespace TankLanes.Engine.UI;

/// <summary>Clips the drawing and the hit test of the object's children to its rectangle (a scroll list's viewport).</summary>
public sealed class RectMask : Component
{
}
