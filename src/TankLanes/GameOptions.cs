namespace TankLanes;

/// <summary>
/// The command line, parsed. New options (a battle at start, the tank, hosting, players, joining,
/// a report file) become properties here, an option in <see cref="GameCommandLine"/>, and a case of
/// the switch in <see cref="GameHost.Start"/>.
/// </summary>
public sealed record GameOptions
{
    /// <summary>No window and no sound; frames of 0.02 s as fast as the CPU allows.</summary>
    public bool Headless { get; init; }

    /// <summary>Exit after this many seconds of game time (null: run until the window closes).</summary>
    public float? Seconds { get; init; }

    /// <summary>PNG file for the window's picture at exit (or when <see cref="Seconds"/> have passed).</summary>
    public string? Screenshot { get; init; }

    /// <summary>Seed of the game's random source; null picks one and logs it.</summary>
    public int? Seed { get; init; }

    /// <summary>Folder of the profile and user settings instead of the config folder.</summary>
    public string? ProfileDir { get; init; }

    public StartMode Mode { get; init; } = StartMode.Menu;
}
