using System.Numerics;

namespace TankLanes.Engine.Platform;

/// <summary>A gamepad held by code (tests, the headless backend): buttons and axes set by hand, sampled each frame.</summary>
public sealed class SimulatedPad
{
    private readonly bool[] buttons = new bool[(int)PadButton.DpadRight + 1];
    private readonly float[] axes = new float[Gamepad.AxisCount];

    public bool Connected { get; set; }
    public string Name { get; set; } = "Simulated pad";

    public void Press(PadButton b) => buttons[(int)b] = true;
    public void Release(PadButton b) => buttons[(int)b] = false;

    /// <summary>Sets an axis (sticks -1..1 with y up, triggers 0..1).</summary>
    public void SetAxis(PadAxis a, float value) => axes[(int)a] = value;

    public void SetLeftStick(Vector2 v)
    {
        axes[(int)PadAxis.LeftX] = v.X;
        axes[(int)PadAxis.LeftY] = v.Y;
    }

    public void ReleaseAll()
    {
        Array.Clear(buttons);
        Array.Clear(axes);
    }

    public void SampleInto(Gamepad pad) => pad.Sample(Connected, Name, buttons, axes);
}
