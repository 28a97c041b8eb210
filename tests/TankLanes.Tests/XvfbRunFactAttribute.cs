using Xunit;

namespace TankLanes.Tests;

/// <summary>A test that runs the game in a window under xvfb-run; skipped, with the reason, when xvfb-run is not installed.</summary>
public sealed class XvfbRunFactAttribute : FactAttribute
{
    public XvfbRunFactAttribute()
    {
        if (Path == null) Skip = "xvfb-run is not installed (apt-get install xvfb); window test skipped";
    }

    public static string? Path =>
        (Environment.GetEnvironmentVariable("PATH") ?? "/usr/bin").Split(':')
            .Select(d => System.IO.Path.Combine(d, "xvfb-run"))
            .FirstOrDefault(File.Exists);
}
