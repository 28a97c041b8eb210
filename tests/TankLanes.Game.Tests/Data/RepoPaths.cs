using System.Runtime.CompilerServices;

namespace TankLanes.Game.Tests.Data;

/// <summary>Finds the checkout (the folder holding TankLanes.sln) from this source file's location,
/// so the tests read the real tables and sources even when the build output lives elsewhere.</summary>
internal static class RepoPaths
{
    public static string Root { get; } = Locate();

    public static string Assets => Path.Combine(Root, "assets");

    public static string Src => Path.Combine(Root, "src");

    private static string Locate([CallerFilePath] string thisFile = "")
    {
        foreach (var start in new[] { Path.GetDirectoryName(thisFile), AppContext.BaseDirectory })
        {
            for (var dir = string.IsNullOrEmpty(start) ? null : new DirectoryInfo(start); dir != null; dir = dir.Parent)
                if (File.Exists(Path.Combine(dir.FullName, "TankLanes.sln"))) return dir.FullName;
        }
        throw new DirectoryNotFoundException("the checkout holding TankLanes.sln was not found");
    }
}
