namespace TankLanes;

/// <summary>What the game does once it is up. Later: a battle straight away, hosting, joining.</summary>
public enum StartMode
{
    /// <summary>The splash, then the menus.</summary>
    Menu,
}
