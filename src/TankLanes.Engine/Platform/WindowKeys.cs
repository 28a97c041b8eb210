namespace TankLanes.Engine.Platform;

/// <summary>The keys every desktop game answers wherever the player is: F11 and Alt+Enter toggle the whole screen.</summary>
public static class WindowKeys
{
    /// <summary>True when this frame's keys ask to toggle the whole screen.</summary>
    public static bool TogglePressed(IInput input) =>
        input.GetKeyDown(Key.F11) || (input.GetKeyDown(Key.Enter) && AltHeld(input));

    public static bool AltHeld(IInput input) => input.GetKey(Key.LeftAlt) || input.GetKey(Key.RightAlt);

    /// <summary>Toggles the window when asked; true when it did.</summary>
    public static bool Apply(IInput input, IWindowControl window)
    {
        if (!TogglePressed(input)) return false;
        window.SetFullscreen(!window.IsFullscreen);
        return true;
    }
}
