using System.Numerics;

namespace TankLanes.Engine.Platform;

/// <summary>Input driven by code: tests and the headless backend press keys and move the mouse by hand.</summary>
public sealed class ScriptedInput : IInput
{
    private readonly HashSet<Key> held = new();
    private readonly HashSet<Key> heldLastFrame = new();
    private readonly bool[] buttons = new bool[3];
    private readonly bool[] buttonsLastFrame = new bool[3];
    // Presses and releases since the last frame began, so a click made between two frames (down and up
    // again) shows as this frame's press and release.
    private readonly bool[] pressedSince = new bool[3], releasedSince = new bool[3];
    private readonly bool[] pressedNow = new bool[3], releasedNow = new bool[3];
    private readonly List<TouchPoint> touches = new();
    private float pendingWheel;
    private string pendingText = "";
    // Keys pressed or released since the last EndFrame: only then does the previous frame's set need copying.
    private bool heldChanged;
    private Vector2 mouseLastFrame;

    public Vector2 MousePosition { get; set; }
    public float MouseWheel { get; private set; }
    public string TypedText { get; private set; } = "";
    public IReadOnlyList<TouchPoint> Touches => touches;
    public Gamepad Pad { get; } = new();
    public bool PadInUse { get; private set; }

    /// <summary>The gamepad that tests plug in and hold; it is sampled into <see cref="Pad"/> each frame.</summary>
    public SimulatedPad SimulatedPad { get; } = new();

    public void Press(Key key) { if (held.Add(key)) heldChanged = true; }
    public void Release(Key key) { if (held.Remove(key)) heldChanged = true; }
    public void SetMouseButton(int button, bool down)
    {
        if (down && !buttons[button]) pressedSince[button] = true;
        if (!down && buttons[button]) releasedSince[button] = true;
        buttons[button] = down;
    }

    /// <summary>A press and release of the left button between two frames, at the mouse position.</summary>
    public void Click()
    {
        SetMouseButton(0, true);
        SetMouseButton(0, false);
    }
    public void Scroll(float amount) => pendingWheel += amount;
    public void Type(string text) => pendingText += text;

    /// <summary>Starts a new frame: this frame's edges are measured against the previous frame's state.</summary>
    public void NextFrame()
    {
        MouseWheel = pendingWheel;
        pendingWheel = 0;
        TypedText = pendingText;
        pendingText = "";
        for (var b = 0; b < buttons.Length; b++)
        {
            pressedNow[b] = pressedSince[b] || (buttons[b] && !buttonsLastFrame[b]);
            releasedNow[b] = releasedSince[b] || (!buttons[b] && buttonsLastFrame[b]);
            pressedSince[b] = releasedSince[b] = false;
        }
        touches.Clear();
        if (buttons[0] || buttonsLastFrame[0])
        {
            var phase = buttons[0] && !buttonsLastFrame[0] ? TouchPhase.Began : buttons[0] ? TouchPhase.Moved : TouchPhase.Ended;
            touches.Add(new TouchPoint(0, MousePosition, phase));
        }
        SimulatedPad.SampleInto(Pad);
        var otherDevice = heldChanged && held.Except(heldLastFrame).Any() || (buttons[0] && !buttonsLastFrame[0])
            || (buttons[1] && !buttonsLastFrame[1]) || MousePosition != mouseLastFrame || MouseWheel != 0;
        PadInUse = Pad.IsConnected && (Pad.WasUsed || (PadInUse && !otherDevice));
        mouseLastFrame = MousePosition;
    }

    /// <summary>Remembers this frame's state; call after the game has read it.</summary>
    public void EndFrame()
    {
        if (heldChanged)
        {
            heldLastFrame.Clear();
            heldLastFrame.UnionWith(held);
            heldChanged = false;
        }
        Array.Copy(buttons, buttonsLastFrame, buttons.Length);
    }

    public bool GetKey(Key key) => held.Contains(key);
    public bool GetKeyDown(Key key) => held.Contains(key) && !heldLastFrame.Contains(key);
    public bool GetKeyUp(Key key) => !held.Contains(key) && heldLastFrame.Contains(key);
    public bool GetMouseButton(int button) => buttons[button];
    public bool GetMouseButtonDown(int button) => pressedNow[button];
    public bool GetMouseButtonUp(int button) => releasedNow[button];
}
