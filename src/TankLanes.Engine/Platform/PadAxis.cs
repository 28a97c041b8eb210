namespace TankLanes.Engine.Platform;

/// <summary>Gamepad axes: sticks from -1 to 1 (y up), triggers from 0 (released) to 1.</summary>
public enum PadAxis { LeftX, LeftY, RightX, RightY, LeftTrigger, RightTrigger }
