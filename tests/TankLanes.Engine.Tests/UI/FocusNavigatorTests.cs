/*
 * Checks how keys move and use the focus among buttons, and which window receives them when
 * several are open. xUnit builds a new instance for each test, so the constructor gives every test
 * its own fixture, a five-button window and an empty list of presses. Tests send keys through Tap,
 * which runs the frames in which the navigator reacts, then compare the focused control's name or
 * the recorded presses. Dialogs are further FocusScopes added on top and hidden with SetActive.
 */
using System.Numerics;
using TankLanes.Engine.Core;
using TankLanes.Engine.Platform;
using TankLanes.Engine.UI;
using Xunit;

namespace TankLanes.Engine.Tests.UI;

public sealed class FocusNavigatorTests : IDisposable
{
    private readonly UIFixture f = new();
    /// <summary>
    /// Names of the buttons pressed, in order, whether by key or mouse; moving the focus must leave
    /// it untouched.
    /// </summary>
    private readonly List<string> pressed = new();
    private readonly FocusNavigator nav;
    private readonly FocusScope scope;

    // A window of five buttons:      top
    //                          left  mid  right
    //                                bottom
    public FocusNavigatorTests()
    {
        nav = FocusNavigator.Of(f.Runtime);
        scope = f.Canvas.gameObject.AddComponent<FocusScope>();
        // Offsets grow upwards, so the button at 150 is the one the up arrow reaches from the
        // middle.
        Make("top", new Vector2(0, 150));
        Make("left", new Vector2(-300, 0));
        Make("mid", Vector2.Zero);
        Make("right", new Vector2(300, 0));
        Make("bottom", new Vector2(0, -150));
        f.Frame();
    }

    private Button Make(string name, Vector2 at, Component? parent = null) =>
        f.Button(name, at, new Vector2(120, 50), () => pressed.Add(name), parent);

    /// <summary>
    /// Shift goes down before the key so that both are held in the same frame. The second frame
    /// runs with everything released, so tapping the same key again counts as a new press.
    /// </summary>
    private void Tap(Key key, bool shift = false)
    {
        if (shift) f.Platform.ScriptedInput.Press(Key.LeftShift);
        f.Platform.ScriptedInput.Press(key);
        f.Frame();
        f.Platform.ScriptedInput.Release(key);
        if (shift) f.Platform.ScriptedInput.Release(Key.LeftShift);
        f.Frame();
    }

    /// <summary>
    /// Null while nothing has the focus.
    /// </summary>
    private string? Focused => nav.focused?.name;

    public void Dispose() => f.Dispose();

    /// <summary>
    /// Down does not go on to a lower button here: while no focus is shown, the first key only
    /// reveals it.
    /// </summary>
    [Fact]
    public void the_first_key_shows_the_focus_on_the_first_control_without_moving_it()
    {
        Assert.Null(nav.focused);
        Tap(Key.DownArrow);
        Assert.Equal("top", Focused);
        Assert.True(nav.showFocus);
    }

    public static TheoryData<Key, string> Moves => new()
    {
        { Key.UpArrow, "top" },
        { Key.DownArrow, "bottom" },
        { Key.LeftArrow, "left" },
        { Key.RightArrow, "right" },
    };

    [Theory]
    [MemberData(nameof(Moves))]
    public void an_arrow_moves_the_focus_to_the_nearest_control_that_way(Key key, string expected)
    {
        // Placing the focus by hand first makes the arrow a real move; otherwise the tap would
        // only show the focus on "top".
        nav.Focus(scope, f.Canvas.transform.Find("mid")!.gameObject.GetComponent<Button>()!);
        Tap(key);
        Assert.Equal(expected, Focused);
        Assert.Empty(pressed);
    }

    [Fact]
    public void an_arrow_with_nothing_that_way_keeps_the_focus()
    {
        nav.Focus(scope, f.Canvas.transform.Find("top")!.gameObject.GetComponent<Button>()!);
        Tap(Key.UpArrow);
        Assert.Equal("top", Focused);
    }

    /// <summary>
    /// Reading order goes by rows from the top, then left to right within a row, whatever the
    /// distance between buttons. The loop notes the focus before each of five tabs, so the fifth
    /// tab is the one that wraps from "bottom" to "top".
    /// </summary>
    [Fact]
    public void tab_walks_the_controls_in_reading_order_and_wraps_and_shift_tab_walks_back()
    {
        var seen = new List<string?>();
        Tap(Key.Tab); // shows the focus on the first control
        for (var i = 0; i < 5; i++)
        {
            seen.Add(Focused);
            Tap(Key.Tab);
        }
        Assert.Equal(new[] { "top", "left", "mid", "right", "bottom" }, seen);
        Assert.Equal("top", Focused);
        Tap(Key.Tab, shift: true);
        Assert.Equal("bottom", Focused);
    }

    [Fact]
    public void enter_presses_the_focused_control_and_a_disabled_or_hidden_one_is_skipped()
    {
        var mid = f.Canvas.transform.Find("mid")!.gameObject;
        mid.GetComponent<Button>()!.interactable = false;
        f.Canvas.transform.Find("right")!.gameObject.SetActive(false);
        nav.Focus(scope, f.Canvas.transform.Find("left")!.gameObject.GetComponent<Button>()!);
        // With "mid" disabled and "right" hidden, "top" and "bottom" remain, each 300 across and
        // 150 up or down from "left". They are equally far, and the upper one is expected.
        Tap(Key.RightArrow);
        Assert.Equal("top", Focused); // nothing straight to the right is usable; the nearest that way is up-right
        Tap(Key.Enter);
        Assert.Equal(new[] { "top" }, pressed);
    }

    [Fact]
    public void escape_runs_the_back_action_or_presses_the_back_button()
    {
        var backs = 0;
        scope.onBack = () => backs++;
        Tap(Key.Escape);
        Assert.Equal(1, backs);
        // With the action cleared, Escape falls through to the back button, which is pressed
        // through its normal click and so appears in the list.
        scope.onBack = null;
        scope.backButton = f.Canvas.transform.Find("bottom")!.gameObject.GetComponent<Button>();
        Tap(Key.Escape);
        Assert.Equal(new[] { "bottom" }, pressed);
    }

    [Fact]
    public void a_dialog_shown_over_the_window_takes_the_keys_until_it_is_gone()
    {
        var dialog = f.Rect("dialog", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400, 300));
        var ds = dialog.gameObject.AddComponent<FocusScope>();
        Make("ok", new Vector2(0, -50), dialog);
        Make("close", new Vector2(150, 120), dialog);
        ds.backButton = dialog.transform.Find("close")!.gameObject.GetComponent<Button>();
        f.Frame();
        Assert.Same(ds, nav.ActiveScope());
        // "close" comes first because it sits higher, at 120 against -50, although it was made
        // second.
        Assert.Equal(new[] { "close", "ok" }, nav.Controls(ds).Select(c => c.name));
        // Three tabs on two controls go past the end of the dialog; the focus must stay inside
        // rather than reach the window behind.
        Tap(Key.Tab);
        Tap(Key.Tab);
        Tap(Key.Tab);
        Assert.Contains(Focused, new[] { "ok", "close" });
        Tap(Key.Escape);
        Assert.Equal(new[] { "close" }, pressed);
        // The button only records its name, so the test hides the dialog itself. The active scope
        // is worked out when asked, so it changes without a frame.
        dialog.gameObject.SetActive(false);
        Assert.Same(scope, nav.ActiveScope());
        // The window never had a focus of its own in this test, so the arrow starts at its first
        // control.
        Tap(Key.DownArrow);
        Assert.Equal("top", Focused);
    }

    [Fact]
    public void a_mouse_press_hides_the_focus_frame_and_a_paused_navigator_moves_nothing()
    {
        Tap(Key.Tab);
        Assert.True(nav.screenVisible);
        // The corner is clear of the five buttons, so the click hides the frame without adding a
        // press of its own.
        f.Mouse(new Vector2(5, 5), true);
        f.Mouse(new Vector2(5, 5), false);
        Assert.False(nav.showFocus);
        nav.paused = true;
        Tap(Key.Enter);
        Tap(Key.Escape);
        Assert.Empty(pressed);
    }

    [Fact]
    public void while_the_keys_are_in_use_a_window_that_takes_over_gets_the_focus_at_once()
    {
        Tap(Key.Tab);
        Assert.Equal("top", Focused);
        var other = f.Rect("other", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(600, 400));
        var os = other.gameObject.AddComponent<FocusScope>();
        Make("a", new Vector2(0, 100), other);
        // Reading order would pick "a", which is higher; firstSelected overrides that the first
        // time the window gets the focus.
        os.firstSelected = Make("b", new Vector2(0, -100), other);
        // No key is tapped: because the focus is already showing, the frame alone moves it to the
        // new window.
        f.Frame();
        Assert.Equal("b", Focused);
        Tap(Key.UpArrow);
        Assert.Equal("a", Focused);
        other.gameObject.SetActive(false);
        f.Frame();
        Assert.Equal("top", Focused);   // back where it was in the window underneath
        other.gameObject.SetActive(true);
        f.Frame();
        // The window returns to the control it was left on, not to firstSelected, so each scope
        // has to remember its own last focus.
        Assert.Equal("a", Focused);
    }

    [Fact]
    public void a_modal_scope_keeps_the_keys_from_a_dialog_shown_after_it_but_not_from_one_inside_it()
    {
        var card = f.Rect("card", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(500, 400));
        var cs = card.gameObject.AddComponent<FocusScope>();
        cs.modal = true;
        cs.backButton = Make("cardClose", new Vector2(200, 150), card);
        f.Frame();
        // A dialog of the window behind, shown while the card is up.
        var behind = f.Rect("behind", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(300, 200));
        var bs = behind.gameObject.AddComponent<FocusScope>();
        bs.backButton = Make("behindOk", Vector2.Zero, behind);
        f.Frame();
        Assert.Same(cs, nav.ActiveScope());
        Tap(Key.Tab);
        Assert.Equal("cardClose", Focused);

        // Parented to the card, so the modal rule lets this scope take the keys.
        var inner = f.Rect("inner", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200, 100), card);
        var innerScope = inner.gameObject.AddComponent<FocusScope>();
        innerScope.backButton = Make("innerOk", Vector2.Zero, inner);
        f.Frame();
        Assert.Same(innerScope, nav.ActiveScope());
        inner.gameObject.SetActive(false);

        Tap(Key.Escape);
        Assert.Equal(new[] { "cardClose" }, pressed);
        card.gameObject.SetActive(false);
        // Once the card is hidden, its hold ends and the dialog that was waiting gets the keys,
        // ahead of the five-button window.
        Assert.Same(bs, nav.ActiveScope());
        Tap(Key.Escape);
        Assert.Equal(new[] { "cardClose", "behindOk" }, pressed);
    }
}
