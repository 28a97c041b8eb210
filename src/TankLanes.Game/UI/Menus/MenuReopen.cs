namespace TankLanes.Game.UI.Menus;

/// <summary>The window the menu scene opens instead of the main menu the next time it is built (the settings window after a change of language).</summary>
public sealed class MenuReopen
{
    public string? window;
}
