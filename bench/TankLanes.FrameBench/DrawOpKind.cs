/*
 * Tells BareReplay.Draw which raylib call repeats a recorded DrawOp.
 */
namespace TankLanes.FrameBench;

public enum DrawOpKind
{
    Sprite,
    Triangles,
    Rectangle,
    RectangleLines,
    Line,
    Circle,
    Polygon,
    Text,
    BeginClip,
    EndClip,
}
