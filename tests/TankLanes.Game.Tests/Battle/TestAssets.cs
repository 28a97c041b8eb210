/*
 * Finds the assets folder once per process and caches it, taking TANKLANES_ASSETS first and
 * otherwise climbing from this source file's own path.
 */
using System.Runtime.CompilerServices;

namespace TankLanes.Game.Tests.Battle;

/// <summary>Points the asset lookup at the repository's assets folder, wherever the test binaries were built.</summary>
internal static class TestAssets
{
    private static string? root;

    public static string Root => root ??= Locate();

    public static string ReadText(string relative) => File.ReadAllText(Path.Combine(Root, relative));

    /// <summary>
    /// The compiler fills in the path of the calling source file, so the search needs the source
    /// tree to exist where it was built.
    /// </summary>
    private static string Locate([CallerFilePath] string here = "")
    {
        var env = Environment.GetEnvironmentVariable("TANKLANES_ASSETS");
        if (!string.IsNullOrEmpty(env) && File.Exists(Path.Combine(env, "settings.json"))) return env;
        var dir = new DirectoryInfo(Path.GetDirectoryName(here)!);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "assets", "settings.json"))) dir = dir.Parent;
        if (dir == null) throw new DirectoryNotFoundException("assets folder not found above " + here);
        var found = Path.Combine(dir.FullName, "assets");
        // Published to the process so that code reading the variable finds the same folder.
        Environment.SetEnvironmentVariable("TANKLANES_ASSETS", found);
        return found;
    }
}
