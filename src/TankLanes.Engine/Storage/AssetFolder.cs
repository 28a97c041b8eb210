namespace TankLanes.Engine.Storage;

/// <summary>
/// Finds the folder that holds the game's shipped data (settings, tables, maps, fonts).
/// Order: TANKLANES_ASSETS, "assets" beside the program, then "assets" in a parent folder
/// (which is where it is when tests or benchmarks run from the build tree).
/// </summary>
public static class AssetFolder
{
    private static string? cached;

    public static string Root
    {
        get
        {
            if (cached != null) return cached;
            cached = Locate() ?? throw new DirectoryNotFoundException(
                "the game's assets folder was not found (looked beside the program and in its parent folders; TANKLANES_ASSETS can name it)");
            return cached;
        }
    }

    /// <summary>Full path of a file inside the assets folder; the name must stay inside it.</summary>
    public static string PathOf(string relative)
    {
        var root = Path.GetFullPath(Root);
        var full = Path.GetFullPath(Path.Combine(root, relative));
        if (!full.StartsWith(root + Path.DirectorySeparatorChar, StringComparison.Ordinal))
            throw new ArgumentException($"asset path '{relative}' leaves the assets folder");
        return full;
    }

    private static string? Locate()
    {
        var env = Environment.GetEnvironmentVariable("TANKLANES_ASSETS");
        if (!string.IsNullOrEmpty(env) && File.Exists(Path.Combine(env, "settings.json"))) return Path.GetFullPath(env);
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null)
        {
            var candidate = Path.Combine(dir.FullName, "assets");
            if (File.Exists(Path.Combine(candidate, "settings.json"))) return candidate;
            dir = dir.Parent;
        }
        return null;
    }
}
