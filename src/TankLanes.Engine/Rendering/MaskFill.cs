namespace TankLanes.Engine.Rendering;

/// <summary>
/// The part of a mask's rectangle that counts as covered, for progress displays: all of it, a share from
/// the left, a share from the bottom, or a clockwise sweep from twelve o'clock.
/// </summary>
public enum MaskFill
{
    Whole,
    Horizontal,
    Vertical,
    Radial360,
}
