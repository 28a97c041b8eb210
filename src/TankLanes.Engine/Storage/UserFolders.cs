namespace TankLanes.Engine.Storage;

/// <summary>
/// Where the game keeps a user's files: the profile and user settings in the config folder,
/// the log and analytics in the state folder. Follows the XDG base-directory conventions;
/// TANKLANES_HOME (or an explicit profile folder) moves the config folder.
/// </summary>
public static class UserFolders
{
    public const string AppFolder = "tanklanes";

    /// <summary>Set by the executable's --profile-dir option; wins over every environment variable.</summary>
    public static string? ProfileDirOverride { get; set; }

    public static string ConfigFolder(Func<string, string?>? env = null)
    {
        env ??= Environment.GetEnvironmentVariable;
        if (!string.IsNullOrEmpty(ProfileDirOverride)) return Path.GetFullPath(ProfileDirOverride);
        var home = env("TANKLANES_HOME");
        if (!string.IsNullOrEmpty(home)) return Path.GetFullPath(home);
        var xdg = env("XDG_CONFIG_HOME");
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, AppFolder);
        return Path.Combine(UserHome(env), ".config", AppFolder);
    }

    public static string StateFolder(Func<string, string?>? env = null)
    {
        env ??= Environment.GetEnvironmentVariable;
        var xdg = env("XDG_STATE_HOME");
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, AppFolder);
        return Path.Combine(UserHome(env), ".local", "state", AppFolder);
    }

    /// <summary>
    /// The name of this process's log file (without ".log"): "tanklanes" for the usual profile folder,
    /// "tanklanes-NAME" for a profile folder chosen by hand (its last part), so that games with their own
    /// profiles on one machine each keep their own log.
    /// </summary>
    public static string LogBaseName(Func<string, string?>? env = null)
    {
        env ??= Environment.GetEnvironmentVariable;
        var chosen = !string.IsNullOrEmpty(ProfileDirOverride) || !string.IsNullOrEmpty(env("TANKLANES_HOME"));
        if (!chosen) return AppFolder;
        var folder = ConfigFolder(env).TrimEnd(Path.DirectorySeparatorChar, Path.AltDirectorySeparatorChar);
        var part = Diagnostics.LogFile.SafeName(Path.GetFileName(folder));
        return part.Length == 0 ? AppFolder : AppFolder + "-" + part;
    }

    private static string UserHome(Func<string, string?> env)
    {
        var home = env("HOME");
        if (!string.IsNullOrEmpty(home)) return home;
        return Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
    }
}
