namespace TankLanes.Engine.UI;

/// <summary>Inner margins of a layout group, in reference units.</summary>
public readonly record struct RectOffset(float left, float right, float top, float bottom)
{
    public float horizontal => left + right;
    public float vertical => top + bottom;
}
