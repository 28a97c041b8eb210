namespace TankLanes.Engine.Rendering;

/// <summary>Which point of a text block sits on its anchor.</summary>
public enum TextAlignment
{
    Left,
    Center,
    Right,
}
