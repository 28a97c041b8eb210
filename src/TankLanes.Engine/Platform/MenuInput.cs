namespace TankLanes.Engine.Platform;

/// <summary>
/// The menu moves of this frame, whichever device made them: the arrow keys, Tab (Shift+Tab back),
/// Enter or Space and Escape on the keyboard; the D-pad or the left stick, South ("A") and East ("B") on
/// a gamepad. Focus navigation asks this instead of the keys, so a pad moves every menu the keyboard does.
/// </summary>
public static class MenuInput
{
    /// <summary>True in the frame the action was asked for.</summary>
    public static bool Pressed(IInput input, MenuAction action)
    {
        var pad = input.Pad;
        var shift = input.GetKey(Key.LeftShift) || input.GetKey(Key.RightShift);
        return action switch
        {
            MenuAction.Up => input.GetKeyDown(Key.UpArrow) || (shift && input.GetKeyDown(Key.Tab))
                || pad.GetButtonDown(PadButton.DpadUp) || pad.GetButtonDown(PadButton.StickUp),
            MenuAction.Down => input.GetKeyDown(Key.DownArrow) || (!shift && input.GetKeyDown(Key.Tab))
                || pad.GetButtonDown(PadButton.DpadDown) || pad.GetButtonDown(PadButton.StickDown),
            MenuAction.Left => input.GetKeyDown(Key.LeftArrow) || pad.GetButtonDown(PadButton.DpadLeft) || pad.GetButtonDown(PadButton.StickLeft),
            MenuAction.Right => input.GetKeyDown(Key.RightArrow) || pad.GetButtonDown(PadButton.DpadRight) || pad.GetButtonDown(PadButton.StickRight),
            // Alt+Enter belongs to the window (the whole screen), not to the menu.
            MenuAction.Confirm => (input.GetKeyDown(Key.Enter) && !WindowKeys.AltHeld(input)) || input.GetKeyDown(Key.Space)
                || pad.GetButtonDown(PadButton.South),
            MenuAction.Back => input.GetKeyDown(Key.Escape) || pad.GetButtonDown(PadButton.East),
            _ => false,
        };
    }

    /// <summary>The action asked for this frame (the first in <see cref="MenuAction"/> order), or null.</summary>
    public static MenuAction? Current(IInput input)
    {
        for (var a = MenuAction.Up; a <= MenuAction.Back; a++)
            if (Pressed(input, a)) return a;
        return null;
    }
}
