using Xunit;

namespace TankLanes.Engine.Raylib.Tests;

/// <summary>A table of cases that open a real window on a private Xvfb display; skipped, with the reason, when Xvfb is not installed.</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute()
    {
        if (XvfbDisplay.Find() == null) Skip = "Xvfb is not installed (apt-get install xvfb); window test skipped";
    }
}
