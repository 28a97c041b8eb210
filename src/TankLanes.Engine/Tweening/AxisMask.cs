namespace TankLanes.Engine.Tweening;

/// <summary>The components of a vector that a move or scale animates; the others are left as they are.</summary>
[Flags]
public enum AxisMask
{
    X = 1,
    Y = 2,
    Z = 4,
    XY = X | Y,
    All = X | Y | Z,
}
