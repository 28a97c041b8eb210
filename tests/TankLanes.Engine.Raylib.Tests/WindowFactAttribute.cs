using Xunit;

namespace TankLanes.Engine.Raylib.Tests;

/// <summary>A test that opens a real window on a private Xvfb display; skipped, with the reason, when Xvfb is not installed.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (XvfbDisplay.Find() == null) Skip = "Xvfb is not installed (apt-get install xvfb); window test skipped";
    }
}
