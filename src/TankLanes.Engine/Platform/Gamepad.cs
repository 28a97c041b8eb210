using System.Numerics;

namespace TankLanes.Engine.Platform;

/// <summary>
/// The first connected gamepad as the game reads it, one sample per frame: buttons with their edges,
/// sticks with a round dead zone, triggers from 0 to 1, and the left stick pushed far in one direction as
/// four more buttons (so menus move with the stick as with the D-pad). The backend (or a test) feeds a
/// raw sample each frame with <see cref="Sample"/>; a pad that is unplugged reads as released.
/// </summary>
public sealed class Gamepad
{
    public const int ButtonCount = (int)PadButton.StickRight + 1;
    public const int AxisCount = (int)PadAxis.RightTrigger + 1;
    /// <summary>Stick deflection below this counts as rest (worn sticks do not come back to 0).</summary>
    public const float DeadZone = 0.22f;
    /// <summary>A stick counts as pushed in a direction past this, and as let go again below <see cref="StickRelease"/>.</summary>
    public const float StickPush = 0.6f, StickRelease = 0.4f;
    public const float TriggerPress = 0.5f;

    private readonly bool[] down = new bool[ButtonCount];
    private readonly bool[] downLast = new bool[ButtonCount];
    private readonly float[] axes = new float[AxisCount];

    public bool IsConnected { get; private set; }
    public string Name { get; private set; } = "";

    /// <summary>Whether anything on the pad was pressed or pushed this frame (a hint to show pad buttons).</summary>
    public bool WasUsed { get; private set; }

    /// <summary>Raised when a pad is plugged in (true) or out (false), with its name.</summary>
    public event Action<bool, string>? ConnectionChanged;

    public Vector2 LeftStick => new(axes[(int)PadAxis.LeftX], axes[(int)PadAxis.LeftY]);
    public Vector2 RightStick => new(axes[(int)PadAxis.RightX], axes[(int)PadAxis.RightY]);

    public bool GetButton(PadButton b) => down[(int)b];
    public bool GetButtonDown(PadButton b) => down[(int)b] && !downLast[(int)b];
    public bool GetButtonUp(PadButton b) => !down[(int)b] && downLast[(int)b];
    public float GetAxis(PadAxis a) => axes[(int)a];

    /// <summary>
    /// Takes this frame's raw state: <paramref name="buttons"/> indexed by <see cref="PadButton"/> up to the
    /// D-pad (the stick directions are worked out here), <paramref name="rawAxes"/> by <see cref="PadAxis"/>
    /// with sticks' y pointing up and triggers from 0 to 1. A disconnected pad reads all released.
    /// </summary>
    public void Sample(bool connected, string name, ReadOnlySpan<bool> buttons, ReadOnlySpan<float> rawAxes)
    {
        if (connected != IsConnected || (connected && name != Name))
        {
            var was = IsConnected;
            IsConnected = connected;
            if (connected) Name = name;
            if (connected || was) ConnectionChanged?.Invoke(connected, connected ? name : Name);
        }
        Array.Copy(down, downLast, ButtonCount);
        WasUsed = false;
        if (!connected)
        {
            Array.Clear(down);
            Array.Clear(axes);
            return;
        }

        var left = Stick(At(rawAxes, PadAxis.LeftX), At(rawAxes, PadAxis.LeftY));
        var right = Stick(At(rawAxes, PadAxis.RightX), At(rawAxes, PadAxis.RightY));
        axes[(int)PadAxis.LeftX] = left.X;
        axes[(int)PadAxis.LeftY] = left.Y;
        axes[(int)PadAxis.RightX] = right.X;
        axes[(int)PadAxis.RightY] = right.Y;
        axes[(int)PadAxis.LeftTrigger] = Math.Clamp(At(rawAxes, PadAxis.LeftTrigger), 0f, 1f);
        axes[(int)PadAxis.RightTrigger] = Math.Clamp(At(rawAxes, PadAxis.RightTrigger), 0f, 1f);

        for (var i = 0; i <= (int)PadButton.DpadRight; i++) down[i] = i < buttons.Length && buttons[i];
        // Triggers that report only as axes still press their buttons.
        down[(int)PadButton.LeftTrigger] |= axes[(int)PadAxis.LeftTrigger] >= TriggerPress;
        down[(int)PadButton.RightTrigger] |= axes[(int)PadAxis.RightTrigger] >= TriggerPress;
        Direction(PadButton.StickUp, left.Y);
        Direction(PadButton.StickDown, -left.Y);
        Direction(PadButton.StickRight, left.X);
        Direction(PadButton.StickLeft, -left.X);

        for (var i = 0; i < ButtonCount && !WasUsed; i++) WasUsed = down[i] && !downLast[i];
        WasUsed |= left != Vector2.Zero || right != Vector2.Zero;
    }

    /// <summary>A stick direction is a button with a little hysteresis, so a stick held near the line does not flicker.</summary>
    private void Direction(PadButton b, float along) =>
        down[(int)b] = along >= StickPush || (downLast[(int)b] && along >= StickRelease);

    private static float At(ReadOnlySpan<float> a, PadAxis axis)
    {
        var v = (int)axis < a.Length ? a[(int)axis] : 0f;
        return float.IsFinite(v) ? v : 0f;
    }

    /// <summary>A round dead zone, the rest stretched back to 0..1, and nothing beyond length 1.</summary>
    internal static Vector2 Stick(float x, float y)
    {
        if (!float.IsFinite(x)) x = 0;
        if (!float.IsFinite(y)) y = 0;
        var v = new Vector2(Math.Clamp(x, -1f, 1f), Math.Clamp(y, -1f, 1f));
        var len = v.Length();
        if (len <= DeadZone) return Vector2.Zero;
        var scaled = MathF.Min(1f, (len - DeadZone) / (1f - DeadZone));
        return v / len * scaled;
    }
}
