/*
 * Turns the window library's polled state into one snapshot per frame, which the rest of the game
 * reads through the properties. Poll must run once at the start of a frame: it refills the touch
 * list, typed text and gamepad, and compares with the previous frame's mouse button and fingers to
 * work out touch phases. Key and mouse button queries bypass the snapshot and ask the library
 * directly.
 */
using System.Numerics;
using System.Text;
using TankLanes.Engine.Platform;
using Rl = Raylib_cs;
using RlApi = Raylib_cs.Raylib;

namespace TankLanes.Engine.Raylib;

/// <summary>
/// Keyboard, mouse and touch from the window, sampled once per frame. The mouse's left button is the
/// first finger (id 0); touch points beyond the first that the window reports become fingers 1, 2, …
/// (the first touch point is the one the window already turns into the mouse).
/// </summary>
internal sealed class RaylibInput : IInput
{
    private readonly List<TouchPoint> touches = new();
    private readonly StringBuilder typed = new();
    private Dictionary<int, Vector2> fingers = new();
    private Dictionary<int, Vector2> fingersLast = new();
    private bool mouseDownLast;

    public Vector2 MousePosition { get; private set; }
    public float MouseWheel { get; private set; }
    public string TypedText { get; private set; } = "";
    public IReadOnlyList<TouchPoint> Touches => touches;
    public Gamepad Pad => pads.Pad;
    public bool PadInUse { get; private set; }

    private readonly RaylibGamepads pads = new();

    /// <summary>Reads this frame's state; the library polled the devices at the end of the last frame.</summary>
    public void Poll()
    {
        MousePosition = RlApi.GetMousePosition();
        MouseWheel = RlApi.GetMouseWheelMove();

        typed.Clear();
        // Each call takes one character off the library's queue, and 0 means it is empty.
        // Surrogate values are skipped because ConvertFromUtf32 throws on them.
        for (var c = RlApi.GetCharPressed(); c != 0; c = RlApi.GetCharPressed())
            if (c >= 0x20 && c <= 0x10FFFF && (c < 0xD800 || c > 0xDFFF)) typed.Append(char.ConvertFromUtf32(c));
        TypedText = typed.Length == 0 ? "" : typed.ToString();

        touches.Clear();
        var down = RlApi.IsMouseButtonDown(Rl.MouseButton.Left);
        // The frame after a release still enters here, so finger 0 gets one Ended touch before it
        // disappears.
        if (down || mouseDownLast)
        {
            var phase = down && !mouseDownLast ? TouchPhase.Began : down ? TouchPhase.Moved : TouchPhase.Ended;
            touches.Add(new TouchPoint(0, MousePosition, phase));
        }
        mouseDownLast = down;
        PollExtraFingers();

        pads.Poll();
        var delta = RlApi.GetMouseDelta();
        var otherDevice = RlApi.GetKeyPressed() != 0 || RlApi.IsMouseButtonPressed(Rl.MouseButton.Left)
            || RlApi.IsMouseButtonPressed(Rl.MouseButton.Right) || delta.X != 0 || delta.Y != 0 || MouseWheel != 0;
        // The check above took at most one key off the queue; this discards the rest.
        while (RlApi.GetKeyPressed() != 0) { }
        // The pad takes over when used, even if another device was touched in the same frame. It
        // then stays in use through idle frames until another device acts or it disconnects.
        PadInUse = Pad.IsConnected && (Pad.WasUsed || (PadInUse && !otherDevice));
    }

    private void PollExtraFingers()
    {
        (fingers, fingersLast) = (fingersLast, fingers);
        // After the swap this is the set from two frames ago, reused to avoid allocating.
        fingers.Clear();
        var count = RlApi.GetTouchPointCount();
        for (var i = 1; i < count; i++)
        {
            // Ids land in 1 to 1000, clear of the mouse's 0: 2005 becomes 6. Taking the remainder
            // first keeps Abs from overflowing on int.MinValue.
            var id = 1 + Math.Abs(RlApi.GetTouchPointId(i) % 1000);
            var pos = RlApi.GetTouchPosition(i);
            fingers[id] = pos;
            var phase = !fingersLast.TryGetValue(id, out var was) ? TouchPhase.Began
                : was == pos ? TouchPhase.Stationary : TouchPhase.Moved;
            touches.Add(new TouchPoint(id, pos, phase));
        }
        // A finger missing this frame ends once, at its last known position.
        foreach (var (id, pos) in fingersLast)
            if (!fingers.ContainsKey(id)) touches.Add(new TouchPoint(id, pos, TouchPhase.Ended));
    }

    public bool GetKey(Key key) => key != Key.None && RlApi.IsKeyDown(KeyMap.ToRaylib(key));
    public bool GetKeyDown(Key key) => key != Key.None && RlApi.IsKeyPressed(KeyMap.ToRaylib(key));
    public bool GetKeyUp(Key key) => key != Key.None && RlApi.IsKeyReleased(KeyMap.ToRaylib(key));

    public bool GetMouseButton(int button) => ToButton(button) is { } b && RlApi.IsMouseButtonDown(b);
    public bool GetMouseButtonDown(int button) => ToButton(button) is { } b && RlApi.IsMouseButtonPressed(b);
    public bool GetMouseButtonUp(int button) => ToButton(button) is { } b && RlApi.IsMouseButtonReleased(b);

    /// <summary>0 left, 1 right, 2 middle.</summary>
    private static Rl.MouseButton? ToButton(int button) => button switch
    {
        0 => Rl.MouseButton.Left,
        1 => Rl.MouseButton.Right,
        2 => Rl.MouseButton.Middle,
        _ => null,
    };
}
