using System.Reflection;

namespace TankLanes.Game;

/// <summary>
/// The application's version text ("0.1.0"), read from the build's one version property. The menu shows
/// it, the lobby compares it with a room's, relay rooms are named by it and the log prints it.
/// </summary>
public static class GameVersion
{
    public static string Current { get; } = Read(typeof(GameVersion).Assembly);

    /// <summary>The informational version of an assembly without any build suffix ("+abc"), else its numeric version.</summary>
    public static string Read(Assembly assembly)
    {
        ArgumentNullException.ThrowIfNull(assembly);
        var info = assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
        if (!string.IsNullOrEmpty(info))
        {
            var plus = info.IndexOf('+', StringComparison.Ordinal);
            return plus >= 0 ? info[..plus] : info;
        }
        return assembly.GetName().Version?.ToString(3) ?? "0.0.0";
    }
}
