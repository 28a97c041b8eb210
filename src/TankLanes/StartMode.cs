namespace TankLanes;

/// <summary>What the game does once it is up. Later: a battle straight away, hosting, joining.</summary>
public enum StartMode
{
    /// <summary>The splash, then the menus.</summary>
    Menu,

    /// <summary>Straight into a single-player battle (--battle).</summary>
    Battle,

    /// <summary>A LAN host that starts the battle once enough players are in (--host).</summary>
    Host,

    /// <summary>A LAN client of a host at an address (--join).</summary>
    Join,
}
