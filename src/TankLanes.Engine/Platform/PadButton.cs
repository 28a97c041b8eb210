namespace TankLanes.Engine.Platform;

/// <summary>
/// Gamepad buttons by place, as on the common layout: the four face buttons by compass point (South is
/// "A" on most pads), shoulders, triggers read as buttons, the middle buttons, the stick presses and the
/// D-pad. The last four are the left stick pushed far in a direction, read like the D-pad.
/// </summary>
public enum PadButton
{
    South, East, West, North,
    LeftShoulder, RightShoulder, LeftTrigger, RightTrigger,
    Back, Start, LeftStickPress, RightStickPress,
    DpadUp, DpadDown, DpadLeft, DpadRight,
    StickUp, StickDown, StickLeft, StickRight,
}
