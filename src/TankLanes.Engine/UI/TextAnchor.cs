namespace TankLanes.Engine.UI;

/// <summary>Which point of a rectangle its content is aligned to.</summary>
public enum TextAnchor
{
    UpperLeft, UpperCenter, UpperRight,
    MiddleLeft, MiddleCenter, MiddleRight,
    LowerLeft, LowerCenter, LowerRight,
}
