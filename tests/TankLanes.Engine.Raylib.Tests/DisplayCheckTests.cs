using Xunit;

namespace TankLanes.Engine.Raylib.Tests;

/// <summary>The check made before the window library is asked for a window: a display it cannot use is named in one phrase, never tried.</summary>
public class DisplayCheckTests
{
    public static TheoryData<string?, string?, string> Unusable => new()
    {
        { null, null, "no display found (DISPLAY is not set)" },
        { "", null, "no display found (DISPLAY is not set)" },
        { null, "wayland-0", "only a Wayland display was found and the window needs X11 (DISPLAY is not set)" },
        // A display number no server listens on (private servers count up from 0).
        { ":4999", null, "the display :4999 cannot be reached" },
    };

    [WindowTheory]
    [MemberData(nameof(Unusable))]
    public void a_display_the_window_cannot_use_is_named_before_any_window_is_tried(string? x11, string? wayland, string expected)
    {
        var problem = RaylibPlatform.DisplayProblem(Env(x11, wayland));

        Assert.Equal(expected, problem);
    }

    [WindowFact]
    public void a_running_private_display_passes_the_check_again_and_again()
    {
        using var display = new XvfbDisplay();

        // Each check connects and leaves; the display must still answer the next one and the window after it.
        for (var i = 0; i < 5; i++) Assert.Null(RaylibPlatform.DisplayProblem(Env(display.Display, null)));
    }

    private static Func<string, string?> Env(string? x11, string? wayland) => name => name switch
    {
        "DISPLAY" => x11,
        "WAYLAND_DISPLAY" => wayland,
        _ => null,
    };
}
