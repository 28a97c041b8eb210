using TankLanes.Engine.Core;

namespace TankLanes.Engine.UI;

/// <summary>
/// What a child asks of the layout group it is in: a preferred or minimum size (negative: none, the
/// child's own size counts), or no part in the layout at all.
/// </summary>
public sealed class LayoutElement : Component
{
    public bool ignoreLayout { get; set; }
    public float preferredWidth { get; set; } = -1;
    public float preferredHeight { get; set; } = -1;
    public float minWidth { get; set; } = -1;
    public float minHeight { get; set; } = -1;
}
