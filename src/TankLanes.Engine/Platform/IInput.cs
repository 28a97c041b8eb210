using System.Numerics;

namespace TankLanes.Engine.Platform;

/// <summary>Keyboard, mouse, touch and gamepad as the game reads them, sampled once per frame.</summary>
public interface IInput
{
    bool GetKey(Key key);
    bool GetKeyDown(Key key);
    bool GetKeyUp(Key key);

    /// <summary>Mouse position in screen pixels (origin top left).</summary>
    Vector2 MousePosition { get; }
    bool GetMouseButton(int button);
    bool GetMouseButtonDown(int button);
    bool GetMouseButtonUp(int button);
    /// <summary>Wheel movement this frame, positive away from the user.</summary>
    float MouseWheel { get; }

    /// <summary>Touch points this frame; the mouse's left button counts as the first finger.</summary>
    IReadOnlyList<TouchPoint> Touches { get; }

    /// <summary>Characters typed this frame (for text fields).</summary>
    string TypedText { get; }

    /// <summary>The first connected gamepad; with none plugged in it reads as released.</summary>
    Gamepad Pad { get; }

    /// <summary>
    /// True while the gamepad is the device the player used last: set by a pad button or stick, cleared by a
    /// key, a click, a touch or the mouse moving, and by unplugging the pad (screens show pad buttons while set).
    /// </summary>
    bool PadInUse { get; }
}

public enum TouchPhase { Began, Moved, Stationary, Ended }

public readonly record struct TouchPoint(int fingerId, Vector2 position, TouchPhase phase);
