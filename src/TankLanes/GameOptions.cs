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

    /// <summary>JSON file the visible interface tree is written to at exit.</summary>
    public string? UiTree { get; init; }

    /// <summary>Start on the screen that shows every interface control (hidden; for looking at the look).</summary>
    public bool UiGallery { get; init; }

    /// <summary>Seed of the game's random source; null picks one and logs it.</summary>
    public int? Seed { get; init; }

    /// <summary>Folder of the profile and user settings instead of the config folder.</summary>
    public string? ProfileDir { get; init; }

    public StartMode Mode { get; init; } = StartMode.Menu;

    /// <summary>Unit id of the tank to take into the battle or room; null takes the profile's selected tank.</summary>
    public string? Tank { get; init; }

    /// <summary>Players (the host included) a LAN host waits for before it starts the battle.</summary>
    public int Players { get; init; } = 1;

    /// <summary>--players was given: the host starts the battle by itself once they are in (a headless host always does).</summary>
    public bool PlayersGiven { get; init; }

    /// <summary>Address of the LAN host to join, or with <see cref="Relay"/> the id of the relay room.</summary>
    public string? JoinAddress { get; init; }

    /// <summary>The relay server that --host opens its room on and --join finds the room on; null plays on the LAN.</summary>
    public RelayAddress? Relay { get; init; }

    /// <summary>With <see cref="Mode"/> Join: the tank drives and fires by itself, by a seeded rule (load runs).</summary>
    public bool Bot { get; init; }

    /// <summary>JSON file the battle's summary is written to at exit.</summary>
    public string? Report { get; init; }
}
