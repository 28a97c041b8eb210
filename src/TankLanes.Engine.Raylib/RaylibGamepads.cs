using TankLanes.Engine.Diagnostics;
using TankLanes.Engine.Platform;
using Rl = Raylib_cs;
using RlApi = Raylib_cs.Raylib;

namespace TankLanes.Engine.Raylib;

/// <summary>
/// Reads the first gamepad the window library sees, each frame, so a pad plugged in or out mid-game is
/// picked up or let go at once (each change is one line of the log).
/// </summary>
internal sealed class RaylibGamepads
{
    public const int Slots = 4;

    /// <summary>Our buttons (by index, up to the D-pad) as the library names them.</summary>
    internal static readonly Rl.GamepadButton[] ButtonMap =
    {
        Rl.GamepadButton.RightFaceDown, Rl.GamepadButton.RightFaceRight, Rl.GamepadButton.RightFaceLeft, Rl.GamepadButton.RightFaceUp,
        Rl.GamepadButton.LeftTrigger1, Rl.GamepadButton.RightTrigger1, Rl.GamepadButton.LeftTrigger2, Rl.GamepadButton.RightTrigger2,
        Rl.GamepadButton.MiddleLeft, Rl.GamepadButton.MiddleRight, Rl.GamepadButton.LeftThumb, Rl.GamepadButton.RightThumb,
        Rl.GamepadButton.LeftFaceUp, Rl.GamepadButton.LeftFaceDown, Rl.GamepadButton.LeftFaceLeft, Rl.GamepadButton.LeftFaceRight,
    };

    private readonly bool[] buttons = new bool[ButtonMap.Length];
    private readonly float[] axes = new float[Gamepad.AxisCount];
    private int slot = -1;
    private string name = "";

    public RaylibGamepads() =>
        Pad.ConnectionChanged += (connected, padName) =>
            Log.Info(connected ? $"gamepad: \"{padName}\" connected" : $"gamepad: \"{padName}\" disconnected");

    public Gamepad Pad { get; } = new();

    public void Poll()
    {
        if (slot < 0 || !RlApi.IsGamepadAvailable(slot))
        {
            slot = -1;
            for (var i = 0; i < Slots && slot < 0; i++)
                if (RlApi.IsGamepadAvailable(i)) slot = i;
            name = slot >= 0 ? (RlApi.GetGamepadName_(slot) is { Length: > 0 } n ? n : $"pad {slot + 1}") : name;
        }
        if (slot < 0)
        {
            Pad.Sample(false, name, buttons, axes);
            return;
        }
        for (var i = 0; i < ButtonMap.Length; i++) buttons[i] = RlApi.IsGamepadButtonDown(slot, ButtonMap[i]);
        axes[(int)PadAxis.LeftX] = RlApi.GetGamepadAxisMovement(slot, Rl.GamepadAxis.LeftX);
        // The library's sticks point down for a positive y; ours point up.
        axes[(int)PadAxis.LeftY] = -RlApi.GetGamepadAxisMovement(slot, Rl.GamepadAxis.LeftY);
        axes[(int)PadAxis.RightX] = RlApi.GetGamepadAxisMovement(slot, Rl.GamepadAxis.RightX);
        axes[(int)PadAxis.RightY] = -RlApi.GetGamepadAxisMovement(slot, Rl.GamepadAxis.RightY);
        // Triggers rest at -1 and are fully in at 1.
        axes[(int)PadAxis.LeftTrigger] = (RlApi.GetGamepadAxisMovement(slot, Rl.GamepadAxis.LeftTrigger) + 1f) / 2f;
        axes[(int)PadAxis.RightTrigger] = (RlApi.GetGamepadAxisMovement(slot, Rl.GamepadAxis.RightTrigger) + 1f) / 2f;
        Pad.Sample(true, name, buttons, axes);
    }
}
