/*
 * Checks how raw pad state becomes stick values, button edges and menu moves, and when the pad
 * counts as the device in use. Most tests start from Plugged, change the simulated pad or the
 * keys, and then step a frame, because results are read for the frame just begun. The fullscreen
 * test drives a headless platform through BeginFrame and EndFrame instead, since the shortcut acts
 * on the platform's window.
 */
using System.Numerics;
using TankLanes.Engine.Platform;
using Xunit;

namespace TankLanes.Engine.Tests.Devices;

public class GamepadTests
{
    /// <summary>
    /// The returned pad is the one the input reads, so changes made to it show after the next frame
    /// step.
    /// </summary>
    private static (ScriptedInput input, SimulatedPad pad) Plugged()
    {
        var input = new ScriptedInput();
        input.SimulatedPad.Connected = true;
        return (input, input.SimulatedPad);
    }

    /// <summary>
    /// Runs the change before stepping, so that it belongs to the new frame. It does not call
    /// EndFrame; tests that need the frame closed do that themselves.
    /// </summary>
    private static void Frame(ScriptedInput input, Action? before = null)
    {
        before?.Invoke();
        input.NextFrame();
    }

    /// <summary>
    /// With a dead zone of 0.22, a push of 0.61 reads (0.61 - 0.22) / (1 - 0.22) = 0.5. In the last
    /// row the NaN axis counts as zero, and 0.9 alone gives 0.68 / 0.78, about 0.8718.
    /// </summary>
    [Theory]
    [InlineData(0.1f, 0f, 0f, 0f)]          // inside the dead zone: rest
    [InlineData(0.22f, 0f, 0f, 0f)]
    [InlineData(1f, 0f, 1f, 0f)]            // full deflection stays full
    [InlineData(0.61f, 0f, 0.5f, 0f)]       // the rest of the range is stretched back to 0..1
    [InlineData(1f, 1f, 0.7071f, 0.7071f)]  // a square corner is held to the circle
    [InlineData(float.NaN, 0.9f, 0f, 0.8718f)]
    public void a_stick_has_a_round_dead_zone_and_never_reads_beyond_one(float x, float y, float ex, float ey)
    {
        var v = Gamepad.Stick(x, y);
        Assert.Equal(ex, v.X, 3);
        Assert.Equal(ey, v.Y, 3);
    }

    [Fact]
    public void buttons_have_edges_and_an_unplugged_pad_reads_released()
    {
        var (input, pad) = Plugged();
        Frame(input, () => pad.Press(PadButton.South));
        Assert.True(input.Pad.GetButtonDown(PadButton.South));
        Frame(input);
        Assert.True(input.Pad.GetButton(PadButton.South));
        Assert.False(input.Pad.GetButtonDown(PadButton.South));

        var changes = new List<bool>();
        input.Pad.ConnectionChanged += (connected, _) => changes.Add(connected);
        // South is still pressed on the pad when it is unplugged. The input must report a release
        // edge, so that code waiting for the button to come up is not left hanging.
        Frame(input, () => pad.Connected = false);
        Assert.False(input.Pad.GetButton(PadButton.South));
        Assert.True(input.Pad.GetButtonUp(PadButton.South));
        Frame(input, () => { pad.Connected = true; pad.SetLeftStick(new Vector2(0, 1)); });
        Assert.Equal(new[] { false, true }, changes);
        Assert.Equal(1f, input.Pad.LeftStick.Y, 3);
    }

    [Fact]
    public void a_stick_direction_presses_once_and_lets_go_only_well_below_its_push()
    {
        var (input, pad) = Plugged();
        var downs = new List<bool>();
        // The samples place the push point between 0.5 and 0.9 and the release point between 0.2
        // and 0.55.
        foreach (var y in new[] { 0.5f, 0.9f, 0.55f, 0.9f, 0.2f, 0.9f })
        {
            Frame(input, () => pad.SetLeftStick(new Vector2(0, y)));
            downs.Add(input.Pad.GetButtonDown(PadButton.StickUp));
        }
        // 0.55 after 0.9 is still held (hysteresis): no second press until the stick came back.
        Assert.Equal(new[] { false, true, false, false, false, true }, downs);
    }

    [Fact]
    public void triggers_that_report_only_as_axes_still_press_their_buttons()
    {
        var (input, pad) = Plugged();
        Frame(input, () => pad.SetAxis(PadAxis.RightTrigger, 0.8f));
        Assert.True(input.Pad.GetButtonDown(PadButton.RightTrigger));
        Assert.False(input.Pad.GetButton(PadButton.LeftTrigger));
    }

    /// <summary>
    /// The text only labels a failure. Shift+tab has to give Up although tab alone gives Down, and
    /// the "stick up" row leans slightly sideways, so the larger axis must win.
    /// </summary>
    public static TheoryData<string, Action<ScriptedInput>, MenuAction> MenuMoves => new()
    {
        { "up arrow", i => i.Press(Key.UpArrow), MenuAction.Up },
        { "shift+tab", i => { i.Press(Key.LeftShift); i.Press(Key.Tab); }, MenuAction.Up },
        { "d-pad up", i => i.SimulatedPad.Press(PadButton.DpadUp), MenuAction.Up },
        { "stick up", i => i.SimulatedPad.SetLeftStick(new Vector2(0.1f, 0.9f)), MenuAction.Up },
        { "tab", i => i.Press(Key.Tab), MenuAction.Down },
        { "down arrow", i => i.Press(Key.DownArrow), MenuAction.Down },
        { "stick down", i => i.SimulatedPad.SetLeftStick(new Vector2(0, -1)), MenuAction.Down },
        { "left arrow", i => i.Press(Key.LeftArrow), MenuAction.Left },
        { "d-pad left", i => i.SimulatedPad.Press(PadButton.DpadLeft), MenuAction.Left },
        { "stick right", i => i.SimulatedPad.SetLeftStick(new Vector2(0.95f, 0)), MenuAction.Right },
        { "enter", i => i.Press(Key.Enter), MenuAction.Confirm },
        { "space", i => i.Press(Key.Space), MenuAction.Confirm },
        { "pad A", i => i.SimulatedPad.Press(PadButton.South), MenuAction.Confirm },
        { "escape", i => i.Press(Key.Escape), MenuAction.Back },
        { "pad B", i => i.SimulatedPad.Press(PadButton.East), MenuAction.Back },
    };

    [Theory]
    [MemberData(nameof(MenuMoves))]
    public void keys_and_the_pad_ask_the_same_menu_moves(string what, Action<ScriptedInput> press, MenuAction expected)
    {
        var (input, _) = Plugged();
        // An idle frame comes first, so the press that follows is a fresh edge.
        Frame(input);
        input.EndFrame();
        Frame(input, () => press(input));
        Assert.True(MenuInput.Pressed(input, expected), what);
        Assert.Equal(expected, MenuInput.Current(input));
        input.EndFrame();
        // The key or button is still held here, so a null answer shows that holding it does not
        // repeat the move on the very next frame.
        Frame(input);
        Assert.Null(MenuInput.Current(input));
    }

    [Fact]
    public void alt_enter_toggles_the_whole_screen_and_is_not_a_menu_confirm()
    {
        var platform = new HeadlessPlatform();
        var input = platform.ScriptedInput;
        // Alt goes down a frame ahead of Enter, so the shortcut has to accept a held Alt together
        // with a new Enter.
        input.Press(Key.LeftAlt);
        platform.BeginFrame();
        platform.EndFrame();
        input.Press(Key.Enter);
        platform.BeginFrame();
        Assert.True(platform.Window.IsFullscreen);
        Assert.False(MenuInput.Pressed(input, MenuAction.Confirm));
        platform.EndFrame();
        // Both keys are let go so that F11 acts alone, and so that the later Enter is a new press
        // without Alt.
        input.Release(Key.Enter);
        input.Release(Key.LeftAlt);
        input.Press(Key.F11);
        platform.BeginFrame();
        Assert.False(platform.Window.IsFullscreen);
        platform.EndFrame();
        input.Release(Key.F11);
        input.Press(Key.Enter);
        platform.BeginFrame();
        Assert.False(platform.Window.IsFullscreen);
        Assert.True(MenuInput.Pressed(input, MenuAction.Confirm));
    }

    [Fact]
    public void the_pad_is_in_use_from_its_first_press_until_a_key_the_mouse_or_unplugging()
    {
        var (input, pad) = Plugged();
        // Plays one whole frame: the change, the step, then the close.
        void Step(Action a) { a(); input.NextFrame(); input.EndFrame(); }
        Step(() => { });
        Assert.False(input.PadInUse);
        Step(() => pad.Press(PadButton.South));
        Assert.True(input.PadInUse);
        Step(() => pad.Release(PadButton.South));
        Assert.True(input.PadInUse);
        Step(() => input.Press(Key.W));
        Assert.False(input.PadInUse);
        // W is still held from the step before, so new pad use must outweigh a key that is merely
        // down.
        Step(() => pad.SetLeftStick(new Vector2(0, 1)));
        Assert.True(input.PadInUse);
        // The stick is let go in the same step, leaving the mouse movement as the only new input.
        Step(() => { pad.ReleaseAll(); input.MousePosition = new Vector2(10, 10); });
        Assert.False(input.PadInUse);
        Step(() => pad.Press(PadButton.North));
        Assert.True(input.PadInUse);
        // North is still pressed at this point, so unplugging has to end pad use even with a
        // button down.
        Step(() => pad.Connected = false);
        Assert.False(input.PadInUse);
    }
}
